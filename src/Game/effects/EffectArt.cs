using System.Numerics;

namespace Tumblo.Game.effects;

/// <summary>
/// Particle pictures of the effects, all white or near white so a particle's colour tints them: soft puffs
/// for fire and smoke, a hot flash, a ring, spark streaks pointing along +x, wooden chips, a little ball and a
/// four-point sparkle.
/// </summary>
public static class EffectArt
{
    const float Ppu = 100f;

    static ArtCache Cache => ArtCache.Of(GameEngine.Current);

    /// <summary>A soft round puff with a brighter middle (fireball, smoke).</summary>
    public static Sprite Puff() => Cache.Sprite("fx/puff", 64, 64, p =>
    {
        p.Fill(Shape.Circle(32, 32, 31), Paint.Radial(32, 32, 31, Color.white, Color.white.WithAlpha(0)));
        p.Fill(Shape.Circle(32, 32, 20), Paint.Radial(32, 32, 20, Color.white, Color.white.WithAlpha(0.35f)));
    }, Ppu);

    /// <summary>A lumpy smoke cloud: three overlapping puffs.</summary>
    public static Sprite Smoke() => Cache.Sprite("fx/smoke", 64, 64, p =>
    {
        foreach (var (x, y, r) in new[] { (24f, 36f, 18f), (40f, 34f, 20f), (32f, 24f, 17f) })
            p.Fill(Shape.Circle(x, y, r), Paint.Radial(x, y, r, Color.white.WithAlpha(0.95f), Color.white.WithAlpha(0.1f)));
    }, Ppu);

    /// <summary>The flash: a white disc that glows out to nothing.</summary>
    public static Sprite Flash() => Cache.Sprite("fx/flash", 128, 128, p =>
    {
        p.Fill(Shape.Circle(64, 64, 63), Paint.Radial(64, 64, 63, Color.white, Color.white.WithAlpha(0)));
        p.Fill(Shape.Circle(64, 64, 26), Paint.Radial(64, 64, 26, Color.white, Color.white.WithAlpha(0.6f)));
    }, Ppu);

    /// <summary>A shock ring with a soft inner edge.</summary>
    public static Sprite Ring() => Cache.Sprite("fx/ring", 128, 128, p =>
    {
        p.Fill(Shape.Circle(64, 64, 56).Stroke(9), Color.white);
        p.Fill(Shape.Circle(64, 64, 50).Stroke(10), Color.white.WithAlpha(0.35f));
    }, Ppu);

    /// <summary>A spark streak along +x, hot at its head.</summary>
    public static Sprite Streak() => Cache.Sprite("fx/streak", 64, 16, p =>
    {
        p.Fill(Shape.Path(8, new Vector2(6, 8), new Vector2(58, 8)), Paint.Linear(6, 8, Color.white.WithAlpha(0), 58, 8, Color.white));
        p.Fill(Shape.Circle(56, 8, 4), Color.white);
    }, Ppu);

    /// <summary>A splinter of the crate: a plank chip with grain, in wood colours.</summary>
    public static Sprite Chip(int variant) => Cache.Sprite("fx/chip" + variant, 48, 32, p =>
    {
        var rng = new GameRandom(311 + variant * 13);
        var pts = new[]
        {
            new Vector2(4, 8 + rng.Range(-3f, 3f)), new Vector2(44, 6 + rng.Range(-3f, 3f)),
            new Vector2(40 + rng.Range(-3f, 3f), 26), new Vector2(8, 24 + rng.Range(-3f, 3f)),
        };
        var chip = Shape.Polygon(pts);
        var wood = variant % 2 == 0 ? Color.Hex("#C9302C") : Color.Hex("#B97A45");
        p.FillOutlined(chip, Paint.Vertical(Tint.Lighter(wood, 0.2f), wood, 6, 26), Tint.Deep(wood), 2.5f);
        p.Fill(Shape.Line(new Vector2(10, 15), new Vector2(38, 14), 1.6f), Tint.Deep(wood, 0.3f).WithAlpha(0.7f), chip);
    }, Ppu);

    /// <summary>A little glossy ball of the mini-ball burst (tinted by the particle).</summary>
    public static Sprite MiniBall() => Cache.Sprite("fx/miniball", 32, 32, p =>
    {
        var disc = Shape.Circle(16, 16, 13);
        p.FillOutlined(disc, Paint.Vertical(Color.white, new Color(0.78f, 0.78f, 0.78f), 3, 29), new Color(0.45f, 0.45f, 0.45f), 2.2f);
        p.Fill(Shape.Ellipse(11, 10, 5, 3.2f), Color.white.WithAlpha(0.9f));
    }, Ppu);

    /// <summary>A four-point sparkle with a soft glow.</summary>
    public static Sprite Sparkle() => Cache.Sprite("fx/sparkle", 48, 48, p =>
    {
        p.Fill(Shape.Circle(24, 24, 23), Paint.Radial(24, 24, 23, Color.white.WithAlpha(0.55f), Color.white.WithAlpha(0)));
        p.Fill(Shape.Polygon(Picture.StarPoints(24, 24, 22, 4.5f, 4)), Color.white);
    }, Ppu);
}

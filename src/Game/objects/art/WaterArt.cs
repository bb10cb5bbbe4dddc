using System.Numerics;

namespace Tumblo.Game.objects.art;

/// <summary>Water pictures: the translucent body, its bubbles, the waterfall's sheet and running streaks, and the
/// splash's drops and ring.</summary>
public static class WaterArt
{
    /// <summary>The body is a soft gradient: half the blocks' detail is plenty.</summary>
    const float BodyPpu = BlockArt.PixelsPerUnit / 2;

    public static readonly Color Light = Color.Hex("#8FDcFF"), Deep = Color.Hex("#1E6FCC"), Foam = Color.Hex("#F2FBFF");

    /// <summary>The water below the surface, <paramref name="size"/> world units, centred: light at the top, deep at
    /// the bottom, with a pale band under the surface and faint light ribbons.</summary>
    public static Sprite Body(ArtCache cache, Vector2 size)
    {
        int w = Math.Max(4, (int)MathF.Ceiling(size.X * BodyPpu)), h = Math.Max(4, (int)MathF.Ceiling(size.Y * BodyPpu));
        return cache.Sprite($"water.body:{size.X:0.##}x{size.Y:0.##}", w, h, p =>
        {
            var all = Shape.Rect(0, 0, w, h);
            p.Fill(all, Paint.Vertical(Light.WithAlpha(0.45f), Deep.WithAlpha(0.66f), 0, h));
            float band = MathF.Min(h * 0.3f, BodyPpu * 0.35f);
            p.Fill(Shape.Rect(0, 0, w, band), Paint.Vertical(Color.white.WithAlpha(0.32f), Color.white.WithAlpha(0), 0, band));
            // light ribbons drifting through the body
            for (int k = 0; k < 3; k++)
            {
                float y0 = h * (0.3f + 0.22f * k), amp = BodyPpu * 0.08f, phase = k * 1.7f;
                var pts = new Vector2[24];
                for (int i = 0; i < pts.Length; i++)
                {
                    float x = w * i / (pts.Length - 1f);
                    pts[i] = new Vector2(x, y0 + amp * MathF.Sin(x / BodyPpu * 2.4f + phase));
                }
                p.Fill(Shape.Path(MathF.Max(1.5f, BodyPpu * 0.05f), pts), Color.white.WithAlpha(0.09f - 0.02f * k));
            }
            // the sides and the floor slightly darker, so the water reads as held
            float edge = MathF.Max(2f, BodyPpu * 0.06f);
            p.Fill(Shape.Rect(0, 0, edge, h), Deep.WithAlpha(0.25f));
            p.Fill(Shape.Rect(w - edge, 0, edge, h), Deep.WithAlpha(0.25f));
        }, BodyPpu);
    }

    /// <summary>A bubble: a pale ring with a glint.</summary>
    public static Sprite Bubble(ArtCache cache) =>
        cache.Sprite("water.bubble", 32, 32, p =>
        {
            var c = Shape.Circle(16, 16, 13);
            p.Fill(c, Color.white.WithAlpha(0.12f));
            p.Fill(c.Stroke(3f), Color.white.WithAlpha(0.8f));
            p.Fill(Shape.Circle(11.5f, 11.5f, 3.2f), Color.white.WithAlpha(0.95f));
        }, 32 / 0.2f);

    /// <summary>A drop of the splash: a light blue bead with a glint.</summary>
    public static Sprite Drop(ArtCache cache) =>
        cache.Sprite("water.drop", 32, 32, p =>
        {
            var c = Shape.Circle(16, 16, 13);
            p.Fill(c.Grow(1.5f), Deep.WithAlpha(0.5f));
            p.Fill(c, Paint.Vertical(Foam, Light, 3, 29));
            p.Fill(Shape.Circle(11, 11, 3.5f), Color.white);
        }, 32 / 0.2f);

    /// <summary>The ring a splash leaves on the surface: a flat pale ellipse, 1 unit across at size 1.</summary>
    public static Sprite Ring(ArtCache cache) =>
        cache.Sprite("water.ring", 128, 40, p =>
        {
            var e = Shape.Ellipse(64, 20, 58, 14);
            p.Fill(e.Stroke(5f), Color.white.WithAlpha(0.9f));
            p.Fill(Shape.Ellipse(64, 20, 44, 9).Stroke(2.5f), Color.white.WithAlpha(0.45f));
        }, 128f);

    /// <summary>The waterfall's sheet: translucent blue, lighter at the lip, fading at the foot.</summary>
    public static Sprite Sheet(ArtCache cache, Vector2 size)
    {
        int w = Math.Max(4, (int)MathF.Ceiling(size.X * BodyPpu)), h = Math.Max(4, (int)MathF.Ceiling(size.Y * BodyPpu));
        return cache.Sprite($"water.sheet:{size.X:0.##}x{size.Y:0.##}", w, h, p =>
        {
            var body = Shape.RoundRect(0, 0, w, h, MathF.Min(w * 0.3f, BodyPpu * 0.12f));
            p.Fill(body, Paint.Vertical(Light.WithAlpha(0.75f), Deep.WithAlpha(0.45f), 0, h));
            // the sides catch the light
            float side = MathF.Max(2f, w * 0.08f);
            p.Fill(Shape.Rect(0, 0, side, h), Color.white.WithAlpha(0.25f), body);
            p.Fill(Shape.Rect(w - side, 0, side, h), Deep.WithAlpha(0.3f), body);
        }, BodyPpu);
    }

    /// <summary>World units one repeat of the streaks covers (a texture of 64 × 128 pixels).</summary>
    public static readonly Vector2 StreakTile = new(0.8f, 1.6f);

    /// <summary>The running streaks: light dashes of several lengths, repeating every tile.</summary>
    public static Sprite Streaks(ArtCache cache)
    {
        var tex = cache.Texture("water.streaks", 64, 128, p =>
        {
            var rng = new GameRandom(31);
            for (int k = 0; k < 9; k++)
            {
                float x = 4 + k * 7 + rng.Range(-1.5f, 1.5f), len = rng.Range(22f, 60f), y = rng.Range(0f, 128f);
                float width = rng.Range(1.8f, 3.6f), a = rng.Range(0.35f, 0.8f);
                // drawn twice, so a streak that runs over the bottom comes back at the top
                for (int copy = -1; copy <= 0; copy++)
                {
                    float y0 = y + copy * 128;
                    p.Fill(Shape.Line(new Vector2(x, y0), new Vector2(x, y0 + len), width), Paint.Vertical(Color.white.WithAlpha(0), Color.white.WithAlpha(a), y0, y0 + len));
                }
            }
        });
        return new Sprite(tex, "water.streaks", 64 / StreakTile.X);
    }

    /// <summary>A puff of foam at a waterfall's foot.</summary>
    public static Sprite FoamPuff(ArtCache cache) =>
        cache.Sprite("water.foam", 48, 48, p =>
        {
            p.Fill(Shape.Circle(24, 24, 21), Paint.Radial(24, 24, 21, Color.white, Foam.WithAlpha(0.55f)));
            p.Fill(Shape.Circle(18, 18, 6), Color.white);
        }, 48 / 0.35f);
}

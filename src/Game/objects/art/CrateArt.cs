using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// The explosive crate: red planks with a dark outline, corner bolts and a white band carrying a flame; the
/// plunger is a metal rod with a red T-handle standing on the lid (pivot at the rod's foot), and the blast
/// particles are small hot embers.
/// </summary>
public static class CrateArt
{
    public const float Ppu = 200f;
    /// <summary>Height of the plunger above the lid, world units; the fuse sinks it by <see cref="PlungerTravel"/>.</summary>
    public const float PlungerHeight = 0.34f, PlungerTravel = 0.24f;

    static readonly Color Red = Color.Hex("#D8352A"), Band = Color.Hex("#FFF6E8"), Flame = Color.Hex("#FF8A1F"), Core = Color.Hex("#FFD43B");

    public static Sprite Crate(ArtCache cache, Vector2 size)
    {
        int w = Math.Max(8, (int)MathF.Round(size.X * Ppu)), h = Math.Max(8, (int)MathF.Round(size.Y * Ppu));
        return cache.Sprite($"crate/{w}x{h}", w, h, p =>
        {
            float s = MathF.Min(w, h);
            float edge = MathF.Max(2f, s * 0.045f);
            var box = Shape.RoundRect(edge * 0.5f, edge * 0.5f, w - edge, h - edge, s * 0.08f);
            p.FillOutlined(box, Paint.Vertical(Tint.Lighter(Red, 0.18f), Tint.Darker(Red, 0.12f), 0, h), Tint.Deep(Red), edge);
            // planks and their grain
            int planks = Math.Max(2, (int)MathF.Round(w / (s * 0.3f)));
            for (int i = 1; i < planks; i++)
            {
                float x = w * i / (float)planks;
                p.Fill(Shape.Line(new Vector2(x, edge), new Vector2(x, h - edge), MathF.Max(1.5f, s * 0.02f)), Tint.Deep(Red, 0.35f).WithAlpha(0.8f), box);
            }
            for (int i = 0; i < planks; i++)
            {
                float x = w * (i + 0.45f) / planks;
                p.Fill(Shape.Path(MathF.Max(1f, s * 0.01f), new Vector2(x, h * 0.12f), new Vector2(x + s * 0.03f, h * 0.3f), new Vector2(x - s * 0.02f, h * 0.45f)),
                    Tint.Deep(Red, 0.2f).WithAlpha(0.35f), box);
            }
            // the white band across the middle with a flame on it
            float bh = h * 0.34f, by = (h - bh) / 2;
            var band = Shape.Rect(0, by, w, bh);
            p.Fill(band, Paint.Vertical(Band, Tint.Darker(Band, 0.08f), by, by + bh), box);
            p.Fill(Shape.Line(new Vector2(0, by), new Vector2(w, by), MathF.Max(1.5f, s * 0.02f)), Tint.Deep(Red, 0.3f), box);
            p.Fill(Shape.Line(new Vector2(0, by + bh), new Vector2(w, by + bh), MathF.Max(1.5f, s * 0.02f)), Tint.Deep(Red, 0.3f), box);
            DrawFlame(p, w / 2f, by + bh / 2, bh * 0.42f);
            // bolts in the corners
            float r = s * 0.045f, inset = s * 0.12f;
            foreach (var (x, y) in new[] { (inset, inset), (w - inset, inset), (inset, h - inset), (w - inset, h - inset) })
            {
                p.FillOutlined(Shape.Circle(x, y, r), Paint.Vertical(Color.Hex("#E9E4DA"), Color.Hex("#9C958A"), y - r, y + r), Color.Hex("#5C544A"), MathF.Max(1f, r * 0.35f));
            }
            p.Gloss(box.Grow(-edge), edge, edge, w * 0.5f, h * 0.3f, 0.35f);
        }, Ppu);
    }

    /// <summary>A flame of two tongues, centred on (cx, cy), about 2 × <paramref name="r"/> high.</summary>
    static void DrawFlame(Picture p, float cx, float cy, float r)
    {
        var outer = Shape.Polygon(
            new Vector2(cx, cy - r * 1.15f), new Vector2(cx + r * 0.35f, cy - r * 0.45f), new Vector2(cx + r * 0.72f, cy + r * 0.1f),
            new Vector2(cx + r * 0.6f, cy + r * 0.75f), new Vector2(cx, cy + r * 1.0f), new Vector2(cx - r * 0.6f, cy + r * 0.75f),
            new Vector2(cx - r * 0.72f, cy + r * 0.05f), new Vector2(cx - r * 0.3f, cy - r * 0.55f), new Vector2(cx - r * 0.12f, cy - r * 0.2f))
            .Grow(r * 0.06f);
        p.FillOutlined(outer, Paint.Vertical(Core, Flame, cy - r, cy + r), Tint.Deep(Flame), MathF.Max(1.2f, r * 0.12f));
        var inner = Shape.Polygon(new Vector2(cx, cy - r * 0.35f), new Vector2(cx + r * 0.32f, cy + r * 0.3f), new Vector2(cx, cy + r * 0.72f),
            new Vector2(cx - r * 0.32f, cy + r * 0.3f)).Grow(r * 0.05f);
        p.Fill(inner, Paint.Vertical(Color.white, Core, cy - r * 0.35f, cy + r * 0.7f));
    }

    /// <summary>The plunger: pivot at the rod's foot (bottom middle).</summary>
    public static Sprite Plunger(ArtCache cache, float crateWidth)
    {
        float wWorld = MathF.Min(0.62f, crateWidth * 0.75f), hWorld = PlungerHeight + 0.02f;
        int w = (int)MathF.Ceiling(wWorld * Ppu), h = (int)MathF.Ceiling(hWorld * Ppu);
        return cache.Sprite($"crate/plunger{w}", w, h, p =>
        {
            float rod = 0.06f * Ppu, bar = 0.09f * Ppu;
            var steel = Color.Hex("#A9B3BC");
            p.FillOutlined(Shape.Rect(w / 2f - rod / 2, bar * 0.6f, rod, h - bar * 0.6f), Paint.Linear(w / 2f - rod / 2, 0, Tint.Lighter(steel, 0.3f), w / 2f + rod / 2, 0, Tint.Darker(steel, 0.25f)),
                Tint.Deep(steel), 2f);
            var handle = Shape.RoundRect(3, 2, w - 6, bar, bar * 0.45f);
            p.FillOutlined(handle, Paint.Vertical(Tint.Lighter(Red, 0.25f), Red, 2, 2 + bar), Tint.Deep(Red), 2.5f);
            p.Fill(Shape.Line(new Vector2(8, 2 + bar * 0.3f), new Vector2(w * 0.45f, 2 + bar * 0.3f), bar * 0.18f), Color.white.WithAlpha(0.6f), handle);
        }, Ppu, new Vector2(0.5f, 0f));
    }

    /// <summary>A hot ember of the blast.</summary>
    public static Sprite Ember(ArtCache cache) => cache.Sprite("crate/ember", 24, 24, p =>
    {
        p.Fill(Shape.Circle(12, 12, 11), Paint.Radial(12, 12, 11, Color.white, Color.white.WithAlpha(0)));
        p.Fill(Shape.Circle(12, 12, 4), Color.white);
    });
}

using System.Numerics;

namespace Tumblo.Game.objects.art;

/// <summary>The conveyor: a dark rubber belt looped round two steel wheels over a side plate, light chevrons on
/// the belt runs (a repeating texture the belt scrolls), spoked wheels and slotted studs that spin.</summary>
public static class ConveyorArt
{
    const float Ppu = BlockArt.PixelsPerUnit;

    static readonly Color Rubber = Color.Hex("#3B4150"), RubberDeep = Color.Hex("#1F2330");
    static readonly Color Plate = Color.Hex("#F2A93B"), PlateDeep = Color.Hex("#8A5312");
    static readonly Color Steel = Color.Hex("#C9D2DD"), SteelShade = Color.Hex("#7E8AA0"), SteelDeep = Color.Hex("#3A4356");

    /// <summary>World units one repeat of the belt's chevrons covers.</summary>
    public const float ChevronRepeat = 0.5f;

    /// <summary>The loop of belt round both ends and the side plate inside it; the runs and wheels draw over it.
    /// <paramref name="length"/> is the distance between the wheel centres, <paramref name="radius"/> the
    /// wheels' radius with the belt on, <paramref name="belt"/> the belt's thickness.</summary>
    public static Sprite Body(ArtCache cache, float length, float radius, float belt)
    {
        var h = new Vector2(length / 2 + radius, radius);
        var frame = new ArtFrame(-h, h, Ppu);
        return cache.Sprite($"conveyor.body:{length:0.##}:{radius:0.##}:{belt:0.##}", frame.width, frame.height, p =>
        {
            var a = frame.ToPixel(new Vector2(-h.X, h.Y));
            float w = h.X * 2 * Ppu, ht = h.Y * 2 * Ppu, r = radius * Ppu, t = belt * Ppu;
            float ow = BlockArt.OutlineWidth(ht);
            var loop = Shape.RoundRect(a.X, a.Y, w, ht, r);
            p.FillOutlined(loop, Paint.Vertical(Tint.Lighter(Rubber, 0.12f), Rubber, a.Y, a.Y + ht), RubberDeep, ow);
            var plate = Shape.RoundRect(a.X + t, a.Y + t, w - 2 * t, ht - 2 * t, MathF.Max(2f, r - t));
            p.FillOutlined(plate, Paint.Vertical(Tint.Lighter(Plate, 0.2f), Tint.Darker(Plate, 0.1f), a.Y + t, a.Y + ht - t), PlateDeep, MathF.Max(2f, ow * 0.7f));
            // Hazard stripes on the plate between the wheels.
            var band = Shape.Rect(a.X + r * 1.9f, a.Y + t + ow, MathF.Max(1f, w - r * 3.8f), ht - 2 * t - 2 * ow);
            p.Fill(Shape.Stripes(55, MathF.Max(10f, ht * 0.35f), MathF.Max(4f, ht * 0.14f)), RubberDeep.WithAlpha(0.35f), band.Intersect(plate.Grow(-ow)));
        }, Ppu, frame.Pivot);
    }

    /// <summary>
    /// One repeat of a belt run, <paramref name="belt"/> world units high: dark rubber with a light chevron
    /// pointing right (<paramref name="right"/>) or left. Repeats sideways; the runs scroll it.
    /// </summary>
    public static Sprite Run(ArtCache cache, float belt, bool right)
    {
        const int w = 50;
        int h = Math.Max(8, (int)MathF.Round(belt * Ppu));
        var tex = cache.Texture($"conveyor.run:{h}:{right}", w, h, p =>
        {
            p.Fill(Shape.Rect(0, 0, w, h), Paint.Vertical(Tint.Lighter(Rubber, 0.18f), Rubber, 0, h));
            p.Fill(Shape.Rect(0, 0, w, MathF.Max(1.5f, h * 0.12f)), Color.white.WithAlpha(0.16f));
            p.Fill(Shape.Rect(0, h - MathF.Max(1.5f, h * 0.12f), w, h), RubberDeep.WithAlpha(0.8f));
            float s = right ? 1 : -1, cx = w / 2f, cy = h / 2f, arm = h * 0.3f;
            var chevron = new[] { new Vector2(cx - s * arm * 0.6f, cy - arm), new Vector2(cx + s * arm * 0.6f, cy), new Vector2(cx - s * arm * 0.6f, cy + arm) };
            p.Fill(Shape.Path(MathF.Max(3f, h * 0.17f), chevron), Color.Hex("#F4F1E6").WithAlpha(0.85f));
        });
        return new Sprite(tex, tex.name, w / ChevronRepeat, new Vector2(0.5f, 0.5f));
    }

    /// <summary>A steel wheel of <paramref name="radius"/> world units with spokes, so its turning shows.</summary>
    public static Sprite Wheel(ArtCache cache, float radius)
    {
        var frame = new ArtFrame(new Vector2(-radius), new Vector2(radius), Ppu);
        return cache.Sprite($"conveyor.wheel:{radius:0.##}", frame.width, frame.height, p =>
        {
            var c = frame.ToPixel(Vector2.Zero);
            float r = radius * Ppu, ow = BlockArt.OutlineWidth(r * 2);
            var rim = Shape.Circle(c.X, c.Y, r);
            p.FillOutlined(rim, Paint.Radial(c.X - r * 0.35f, c.Y - r * 0.35f, r * 1.5f, Color.white, Steel), SteelDeep, ow);
            p.Fill(Shape.Circle(c.X, c.Y, r * 0.68f), Paint.Radial(c.X, c.Y, r * 0.68f, SteelShade, Tint.Darker(SteelShade, 0.25f)));
            for (int i = 0; i < 5; i++)
            {
                float ang = i * MathF.Tau / 5;
                var tip = new Vector2(c.X + MathF.Cos(ang) * r * 0.66f, c.Y + MathF.Sin(ang) * r * 0.66f);
                p.Fill(Shape.Line(new Vector2(c.X, c.Y), tip, MathF.Max(2.5f, r * 0.2f)), Steel);
            }
            p.FillOutlined(Shape.Circle(c.X, c.Y, r * 0.24f), Steel, SteelDeep, MathF.Max(1.5f, ow * 0.6f));
            p.Gloss(rim, c.X - r, c.Y - r, 2 * r, 2 * r, 0.5f);
        }, Ppu, frame.Pivot);
    }

    /// <summary>A round stud with a cross slot, <paramref name="radius"/> world units, for the plate's rollers.</summary>
    public static Sprite Stud(ArtCache cache, float radius)
    {
        var frame = new ArtFrame(new Vector2(-radius), new Vector2(radius), Ppu);
        return cache.Sprite($"conveyor.stud:{radius:0.##}", frame.width, frame.height, p =>
        {
            var c = frame.ToPixel(Vector2.Zero);
            float r = radius * Ppu;
            var head = Shape.Circle(c.X, c.Y, r);
            p.FillOutlined(head, Paint.Radial(c.X - r * 0.3f, c.Y - r * 0.3f, r * 1.4f, Color.white, SteelShade), SteelDeep, MathF.Max(1.5f, r * 0.14f));
            float slot = MathF.Max(1.5f, r * 0.22f);
            p.Fill(Shape.Line(new Vector2(c.X - r * 0.6f, c.Y), new Vector2(c.X + r * 0.6f, c.Y), slot), SteelDeep);
            p.Fill(Shape.Line(new Vector2(c.X, c.Y - r * 0.6f), new Vector2(c.X, c.Y + r * 0.6f), slot), SteelDeep);
        }, Ppu, frame.Pivot);
    }
}

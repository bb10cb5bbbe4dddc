using System.Numerics;

namespace Tumblo.Game.objects.art;

/// <summary>
/// The eleven block looks, drawn to the block's own outline so corners, outline and grain fit its size:
/// brown wood with grain, candy colours with a bevel and shine, grass-topped soil, plain brown, light wood,
/// and the default stone.
/// </summary>
public static class BlockArt
{
    /// <summary>Texture pixels per world unit (the 1080×1920 window shows 100).</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>The body colour of a look.</summary>
    public static Color BodyColor(BlockType type) => type switch
    {
        BlockType.BrownWood => Color.Hex("#B8702F"),
        BlockType.Yellow => Color.Hex("#FFC928"),
        BlockType.Orange => Color.Hex("#FF8A2A"),
        BlockType.BlueBery => Color.Hex("#4C63E6"),
        BlockType.Green => Color.Hex("#47BE55"),
        BlockType.Lavender => Color.Hex("#A988F2"),
        BlockType.Red => Color.Hex("#EE4646"),
        BlockType.Grass => Color.Hex("#A0673A"),
        BlockType.Brown => Color.Hex("#8C5534"),
        BlockType.Wood => Color.Hex("#EDC27E"),
        _ => Color.Hex("#AEBCCB"),
    };

    public static Color GrassColor => Color.Hex("#5FC23A");

    /// <summary>A box block <paramref name="size"/> world units across, centred on its origin.</summary>
    public static Sprite Box(ArtCache cache, BlockType type, Vector2 size)
    {
        var h = size / 2;
        var frame = new ArtFrame(-h, h, PixelsPerUnit);
        return cache.Sprite($"block:{type}:box:{size.X:0.##}x{size.Y:0.##}", frame.width, frame.height, p =>
        {
            var a = frame.ToPixel(new Vector2(-h.X, h.Y));
            float w = size.X * frame.ppu, ht = size.Y * frame.ppu;
            var body = Shape.RoundRect(a.X, a.Y, w, ht, MathF.Min(w, ht) * 0.2f);
            Paint(p, type, body, new Box(a.X, a.Y, a.X + w, a.Y + ht), round: false);
        }, PixelsPerUnit, frame.Pivot);
    }

    /// <summary>A round block of <paramref name="radius"/> world units.</summary>
    public static Sprite Circle(ArtCache cache, BlockType type, float radius)
    {
        var frame = new ArtFrame(new Vector2(-radius), new Vector2(radius), PixelsPerUnit);
        return cache.Sprite($"block:{type}:circle:{radius:0.##}", frame.width, frame.height, p =>
        {
            var c = frame.ToPixel(Vector2.Zero);
            float r = radius * frame.ppu;
            Paint(p, type, Shape.Circle(c.X, c.Y, r), new Box(c.X - r, c.Y - r, c.X + r, c.Y + r), round: true);
        }, PixelsPerUnit, frame.Pivot);
    }

    /// <summary>A block of any outline (triangles, ramps), in local world units.</summary>
    public static Sprite Polygon(ArtCache cache, BlockType type, IReadOnlyList<Vector2> points)
    {
        var frame = ArtFrame.Around(points, PixelsPerUnit);
        var key = $"block:{type}:poly:" + string.Join(";", points.Select(v => $"{v.X:0.##},{v.Y:0.##}"));
        return cache.Sprite(key, frame.width, frame.height, p =>
        {
            var px = frame.ToPixels(points);
            var b = Bounds(px);
            // Slightly rounded corners: shrink, then grow back.
            float round = MathF.Min(b.width, b.height) * 0.06f;
            Paint(p, type, Shape.Polygon(px).Grow(-round).Grow(round), b, round: false);
        }, PixelsPerUnit, frame.Pivot);
    }

    static Box Bounds(Vector2[] px)
    {
        var b = new Box(px[0].X, px[0].Y, px[0].X, px[0].Y);
        foreach (var v in px) b = b.Union(new Box(v.X, v.Y, v.X, v.Y));
        return b;
    }

    /// <summary>Outline width in pixels for a body whose short side is <paramref name="shortSide"/> pixels.</summary>
    internal static float OutlineWidth(float shortSide) => Math.Clamp(shortSide * 0.045f, 3f, 7f);

    /// <summary>Paints a block body in the look of <paramref name="type"/>; <paramref name="b"/> is its pixel box.</summary>
    internal static void Paint(Picture p, BlockType type, Shape body, Box b, bool round)
    {
        var col = BodyColor(type);
        float shortSide = MathF.Min(b.width, b.height);
        float ow = OutlineWidth(shortSide);
        var deep = Tint.Deep(col, 0.6f);
        var inner = body.Grow(-ow);

        // Soft drop shade under the body so it sits on what is behind it.
        switch (type)
        {
            case BlockType.Grass:
                PaintGrass(p, body, inner, b, ow, deep);
                return;
            case BlockType.BrownWood:
            case BlockType.Wood:
                p.FillOutlined(body, Engine.Art.Paint.Vertical(Tint.Lighter(col, 0.18f), Tint.Darker(col, 0.12f), b.y0, b.y1), deep, ow);
                Grain(p, inner, b, type == BlockType.Wood ? Tint.Darker(col, 0.22f).WithAlpha(0.75f) : Tint.Darker(col, 0.32f).WithAlpha(0.8f),
                    lightWood: type == BlockType.Wood);
                break;
            case BlockType.Brown:
                p.FillOutlined(body, Engine.Art.Paint.Vertical(Tint.Lighter(col, 0.1f), Tint.Darker(col, 0.15f), b.y0, b.y1), deep, ow);
                p.Fill(inner.Grow(-shortSide * 0.12f).Stroke(MathF.Max(2f, shortSide * 0.05f)), Tint.Darker(col, 0.22f).WithAlpha(0.7f), inner);
                break;
            case BlockType.Default:
                p.FillOutlined(body, Engine.Art.Paint.Vertical(Tint.Lighter(col, 0.25f), Tint.Darker(col, 0.1f), b.y0, b.y1), deep, ow);
                p.Fill(Shape.Dots(MathF.Max(10f, shortSide * 0.22f), MathF.Max(1.5f, shortSide * 0.03f)), Tint.Darker(col, 0.25f).WithAlpha(0.55f), inner.Grow(-ow));
                break;
            default:
                // Candy colours: a bevel (lighter band just inside the outline, darker lower edge) and a shine.
                p.FillOutlined(body, Engine.Art.Paint.Vertical(Tint.Lighter(col, 0.28f), Tint.Darker(col, 0.08f), b.y0, b.y1), deep, ow);
                p.Fill(inner.Stroke(MathF.Max(2f, shortSide * 0.07f)), Color.white.WithAlpha(0.22f), inner);
                p.Fill(inner.Subtract(new ShiftedShape(inner, 0, _ => -shortSide * 0.1f)), Tint.Darker(col, 0.2f).WithAlpha(0.6f));
                break;
        }
        if (round) p.Gloss(inner, b.x0, b.y0, b.width, b.height, 0.7f);
        else
        {
            // One long shine along the top, inside the outline.
            float bandH = MathF.Max(2f, MathF.Min(shortSide * 0.14f, 12f));
            var band = Shape.RoundRect(b.x0 + ow + shortSide * 0.12f, b.y0 + ow + shortSide * 0.08f,
                MathF.Max(2f, b.width - 2 * ow - shortSide * 0.24f), bandH, bandH / 2);
            p.Fill(band, Color.white.WithAlpha(0.38f), inner);
        }
    }

    static void PaintGrass(Picture p, Shape body, Shape inner, Box b, float ow, Color deep)
    {
        var soil = BodyColor(BlockType.Grass);
        var grass = GrassColor;
        p.FillOutlined(body, Engine.Art.Paint.Vertical(Tint.Lighter(soil, 0.1f), Tint.Darker(soil, 0.2f), b.y0, b.y1), deep, ow);
        float s = MathF.Min(b.width, b.height);
        p.Fill(Shape.Dots(MathF.Max(14f, s * 0.3f), MathF.Max(2f, s * 0.045f)), Tint.Darker(soil, 0.3f).WithAlpha(0.6f), inner);
        // The grass cap follows the top edge, with a scalloped lower rim.
        float depth = Math.Clamp(s * 0.32f, 8f, 26f);
        float wave = depth * 0.22f, period = MathF.Max(10f, depth * 1.2f);
        var cap = body.Subtract(new ShiftedShape(body, 0, x => depth + wave * MathF.Sin(x / period * MathF.Tau)));
        var capDeep = Tint.Deep(grass, 0.55f);
        p.Fill(cap, capDeep);
        var capInner = cap.Grow(-ow * 0.8f).Intersect(inner);
        p.Fill(capInner, Engine.Art.Paint.Vertical(Tint.Lighter(grass, 0.3f), grass, b.y0, b.y0 + depth));
        p.Fill(capInner.Subtract(new ShiftedShape(capInner, 0, _ => depth * 0.25f)), Color.white.WithAlpha(0.3f));
    }

    /// <summary>Wavy grain lines across a wooden body, with a knot on dark wood.</summary>
    static void Grain(Picture p, Shape inner, Box b, Color grain, bool lightWood)
    {
        float s = MathF.Min(b.width, b.height);
        float gap = Math.Clamp(s * 0.28f, 9f, 22f);
        float lw = MathF.Max(1.6f, s * 0.022f);
        int row = 0;
        for (float y = b.y0 + gap * 0.7f; y < b.y1 - gap * 0.3f; y += gap, row++)
        {
            int n = Math.Max(4, (int)(b.width / 18f));
            var pts = new Vector2[n + 1];
            for (int k = 0; k <= n; k++)
            {
                float x = b.x0 + b.width * k / n;
                pts[k] = new Vector2(x, y + MathF.Sin(k * 0.9f + row * 2.3f) * gap * (lightWood ? 0.08f : 0.14f));
            }
            p.Fill(Shape.Path(lw, pts), grain, inner);
        }
        if (!lightWood && b.width > s * 1.4f)
        {
            float kx = b.x0 + b.width * 0.68f, ky = b.y0 + b.height * 0.5f;
            p.Fill(Shape.Ellipse(kx, ky, s * 0.16f, s * 0.09f).Stroke(lw), grain, inner);
            p.Fill(Shape.Ellipse(kx, ky, s * 0.06f, s * 0.035f), grain, inner);
        }
        else if (lightWood && b.width > s * 1.8f)
        {
            // Planks: seams across the board.
            float plank = MathF.Max(s * 1.6f, 60f);
            for (float x = b.x0 + plank; x < b.x1 - plank * 0.3f; x += plank)
                p.Fill(Shape.Line(new Vector2(x, b.y0), new Vector2(x, b.y1), lw * 1.3f), grain, inner);
        }
    }

    /// <summary>A seamless repeating texture of a look (ground fill), 128 pixels square.</summary>
    public static Texture Tile(ArtCache cache, BlockType type) =>
        cache.Texture($"block.tile:{type}", 128, 128, p =>
        {
            var col = BodyColor(type);
            // Flat base colour: any gradient would show a seam at every repeat.
            p.Fill(Shape.Rect(0, 0, 128, 128), col);
            switch (type)
            {
                case BlockType.Grass:
                case BlockType.Brown:
                case BlockType.Default:
                    // Pebbles and specks, wrapped at the edges so the tile repeats without a seam.
                    var rnd = new GameRandom(type == BlockType.Default ? 7 : 11);
                    for (int i = 0; i < 22; i++)
                    {
                        float x = rnd.Range(0f, 128f), y = rnd.Range(0f, 128f), r = rnd.Range(2f, 6f);
                        var c = (i % 3 == 0 ? Tint.Lighter(col, 0.22f) : Tint.Darker(col, 0.28f)).WithAlpha(0.75f);
                        for (int ox = -1; ox <= 1; ox++)
                            for (int oy = -1; oy <= 1; oy++)
                                p.Fill(Shape.Ellipse(x + ox * 128, y + oy * 128, r * 1.3f, r), c);
                    }
                    break;
                case BlockType.BrownWood:
                case BlockType.Wood:
                    for (int i = 0; i < 4; i++)
                    {
                        var pts = new Vector2[17];
                        for (int k = 0; k <= 16; k++)
                            pts[k] = new Vector2(k * 8f, 16 + i * 32 + MathF.Sin(k * MathF.Tau / 16f * 2 + i) * 3f);
                        p.Fill(Shape.Path(2.4f, pts), Tint.Darker(col, 0.3f).WithAlpha(0.8f));
                    }
                    break;
                default:
                    p.Fill(Shape.Stripes(45, 128 / 4f / MathF.Sqrt(2) * 2, 10), Color.white.WithAlpha(0.16f));
                    break;
            }
        });
}

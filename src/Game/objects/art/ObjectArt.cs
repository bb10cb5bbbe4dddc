/*
 * Draws the pictures for spikes, portals, coloured pieces, gravity blocks and clouds from shapes
 * in code. A typical method turns world sizes into pixels, then hands the cache a key, a pixel
 * size and a callback that paints back to front, so later fills cover earlier ones. The class
 * holds no changing state, and its methods can be called in any order. A key has to name each
 * input that alters its picture; sizes enter it rounded to two decimals, so sizes that round alike
 * share a key. The portal's ring and swirl take their hue from the same pair number, and a
 * coloured piece gets its marks from the pattern name of its colour.
 */
using System.Numerics;

namespace Tumblo.Game.objects.art;

/// <summary>Spikes, portals, coloured pieces, the custom-gravity flow and the drifting cloud.</summary>
public static class ObjectArt
{
    /// <summary>
    /// The same scale sizes the drawing and is passed on with the sprite, so a shape drawn 2 × Ppu
    /// pixels wide shows as 2 world units. Using different values in the two places would resize
    /// the object.
    /// </summary>
    const float Ppu = BlockArt.PixelsPerUnit;

    /// <summary>A row of steel teeth on a base, <paramref name="size"/> world units, teeth up, centred.</summary>
    public static Sprite Spikes(ArtCache cache, Vector2 size)
    {
        var h = size / 2;
        var frame = new ArtFrame(-h, h, Ppu);
        return cache.Sprite($"spike:{size.X:0.##}x{size.Y:0.##}", frame.width, frame.height, p =>
        {
            // The top left corner: local y grows upwards but pixel y grows downwards, so the
            // offsets below are added to go down the picture.
            var a = frame.ToPixel(new Vector2(-h.X, h.Y));
            float w = size.X * Ppu, ht = size.Y * Ppu;
            // The outline follows the height only between about 42 and 83 pixels; outside that
            // range it stays at 2.5 or 5.
            float baseH = ht * 0.28f, ow = Math.Clamp(ht * 0.06f, 2.5f, 5f);
            var steel = Color.Hex("#C9D2DD");
            var deep = Color.Hex("#3A4356");
            // Teeth aim at 0.7 of the height in width, never under 0.22 units, and the count is
            // rounded so that whole teeth fill the row. A 2 × 0.5 row gives 2 / 0.35 = 5.7, so 6
            // teeth. At least one is kept, which also keeps the division below from meeting zero.
            int teeth = Math.Max(1, (int)MathF.Round(size.X / MathF.Max(0.22f, size.Y * 0.7f)));
            float tw = w / teeth;
            for (int i = 0; i < teeth; i++)
            {
                float x0 = a.X + i * tw, xm = x0 + tw / 2, x1 = x0 + tw;
                var tip = new Vector2(xm, a.Y + ow * 0.5f);
                // The feet end halfway down the base, where the plate drawn after the loop hides
                // them.
                var tooth = Shape.Polygon(new Vector2(x0 + ow * 0.3f, a.Y + ht - baseH * 0.5f), tip, new Vector2(x1 - ow * 0.3f, a.Y + ht - baseH * 0.5f));
                p.Fill(tooth.Grow(ow * 0.5f), deep);
                // Lit from the top left: the left facet bright, the right one in shade.
                var left = Shape.Polygon(new Vector2(x0 + ow, a.Y + ht - baseH * 0.5f), tip + new Vector2(0, ow), new Vector2(xm, a.Y + ht - baseH * 0.5f));
                var right = Shape.Polygon(new Vector2(xm, a.Y + ht - baseH * 0.5f), tip + new Vector2(0, ow), new Vector2(x1 - ow, a.Y + ht - baseH * 0.5f));
                p.Fill(left, Paint.Vertical(Color.white, steel, a.Y, a.Y + ht));
                p.Fill(right, Paint.Vertical(Color.Hex("#A9B4C3"), Color.Hex("#7E8AA0"), a.Y, a.Y + ht));
                p.Fill(Shape.Circle(tip.X, tip.Y + ow * 1.4f, MathF.Max(1.2f, ow * 0.45f)), Color.white.WithAlpha(0.9f));
            }
            var plate = Shape.RoundRect(a.X, a.Y + ht - baseH, w, baseH, baseH * 0.35f);
            p.FillOutlined(plate, Paint.Vertical(Color.Hex("#8390A6"), Color.Hex("#566178"), a.Y + ht - baseH, a.Y + ht), deep, ow);
            // One rivet under the middle of each tooth. The position after the last rivet lies
            // half a tooth beyond the row, so small float errors in the sum can't add or lose one.
            for (float x = a.X + tw / 2; x < a.X + w; x += tw)
                p.Fill(Shape.Circle(x, a.Y + ht - baseH / 2, MathF.Max(1.5f, baseH * 0.14f)), Color.Hex("#D9E0EA"));
        }, Ppu, frame.Pivot);
    }

    /// <summary>Colour of portal pair <paramref name="pair"/> (pairs differ in colour and in the number of rim studs).</summary>
    public static Color PortalColor(int pair) => (pair % 4) switch
    {
        0 => Color.Hex("#8A4DFF"),
        1 => Color.Hex("#1FB8C9"),
        2 => Color.Hex("#FF7A1F"),
        _ => Color.Hex("#FF4FA3"),
    };

    /// <summary>The portal's mouth: a dark well with a bright rim, <paramref name="radius"/> world units.</summary>
    public static Sprite PortalRing(ArtCache cache, int pair, float radius)
    {
        var frame = new ArtFrame(new Vector2(-radius), new Vector2(radius), Ppu);
        return cache.Sprite($"portal.ring:{pair}:{radius:0.##}", frame.width, frame.height, p =>
        {
            var c = frame.ToPixel(Vector2.Zero);
            float r = radius * Ppu;
            var col = PortalColor(pair);
            var deep = Tint.Deep(col, 0.7f);
            var rim = Shape.Circle(c.X, c.Y, r);
            p.Fill(rim, deep);
            p.Fill(rim.Grow(-r * 0.06f), Paint.Radial(c.X - r * 0.3f, c.Y - r * 0.35f, r * 1.3f, Tint.Lighter(col, 0.55f), col));
            var well = Shape.Circle(c.X, c.Y, r * 0.74f);
            p.Fill(well.Grow(r * 0.03f), deep);
            p.Fill(well, Paint.Radial(c.X, c.Y, r * 0.74f, Tint.Deep(col, 0.9f), Tint.Deep(col, 0.35f)));
            // Four to seven studs for pairs from 0 up, using the same remainder as the colour:
            // pair 1 has 5 studs, and so does pair 5, in the same hue. Change both together to
            // tell more pairs apart.
            int studs = 4 + pair % 4;
            for (int i = 0; i < studs; i++)
            {
                // The quarter turn back puts the first stud at the top. The 0.87 below is midway
                // between the well's edge at 0.74 and the rim at 1.
                float ang = i * MathF.Tau / studs - MathF.PI / 2;
                p.Fill(Shape.Circle(c.X + MathF.Cos(ang) * r * 0.87f, c.Y + MathF.Sin(ang) * r * 0.87f, r * 0.055f), Color.white.WithAlpha(0.85f));
            }
            p.Fill(Shape.Circle(c.X, c.Y, r).Stroke(r * 0.05f).Intersect(Shape.Rect(c.X - r, c.Y - r, r * 1.1f, r * 0.9f)), Color.white.WithAlpha(0.55f));
        }, Ppu, frame.Pivot);
    }

    /// <summary>The swirl drawn inside the mouth (the portal spins it).</summary>
    public static Sprite PortalSwirl(ArtCache cache, int pair, float radius)
    {
        var frame = new ArtFrame(new Vector2(-radius), new Vector2(radius), Ppu);
        return cache.Sprite($"portal.swirl:{pair}:{radius:0.##}", frame.width, frame.height, p =>
        {
            var c = frame.ToPixel(Vector2.Zero);
            float r = radius * Ppu;
            var col = Tint.Lighter(PortalColor(pair), 0.45f);
            var disc = Shape.Circle(c.X, c.Y, r);
            for (int arm = 0; arm < 3; arm++)
            {
                var pts = new Vector2[24];
                for (int k = 0; k < pts.Length; k++)
                {
                    // Runs from 0 to 1 with both ends included. Each arm thereby winds 288 degrees
                    // while its distance from the centre grows from 0.12 to 0.97 of the radius.
                    float t = k / (pts.Length - 1f);
                    float ang = arm * MathF.Tau / 3 + t * MathF.PI * 1.6f;
                    float rr = r * (0.12f + 0.85f * t);
                    pts[k] = new Vector2(c.X + MathF.Cos(ang) * rr, c.Y + MathF.Sin(ang) * rr);
                }
                // The clip matters at the outer end, where half the stroke's width would carry it
                // past the disc.
                p.Fill(Shape.Path(MathF.Max(2f, r * 0.13f), pts), col.WithAlpha(0.75f), disc);
                p.Fill(Shape.Path(MathF.Max(1f, r * 0.045f), pts), Color.white.WithAlpha(0.8f), disc);
            }
            p.Fill(Shape.Circle(c.X, c.Y, r * 0.16f), Color.white.WithAlpha(0.9f));
        }, Ppu, frame.Pivot);
    }

    /// <summary>A soft dot for the portal's particles.</summary>
    public static Sprite Spark(ArtCache cache) =>
        cache.Sprite("portal.spark", 32, 32, p =>
        {
            // Both ends of the gradient are white, so only the opacity falls off towards the edge.
            p.Fill(Shape.Circle(16, 16, 15), Paint.Radial(16, 16, 15, Color.white, Color.white.WithAlpha(0)));
            p.Fill(Shape.Circle(16, 16, 5), Color.white);
        });

    /// <summary>The pattern each colour carries, so no puzzle needs colour vision.</summary>
    public static string PatternOf(ObjectColor c) => c switch
    {
        ObjectColor.blue => "stripes",
        ObjectColor.pink => "dots",
        ObjectColor.green => "chevrons",
        ObjectColor.yellow => "grid",
        ObjectColor.orange => "hatch",
        _ => "grain",
    };

    /// <summary>
    /// A coloured piece drawn in light greys with its colour's pattern: the renderer's colour tints it, so the
    /// outline becomes a deep shade of the colour and the pattern a darker one.
    /// <paramref name="outline"/> is the local outline, or null with <paramref name="radius"/> for a round piece.
    /// </summary>
    public static Sprite ColorPiece(ArtCache cache, ObjectColor color, IReadOnlyList<Vector2>? outline, float radius)
    {
        var pattern = PatternOf(color);
        // Two opposite corners of the circle's bounding square are enough to size the frame.
        var pts = outline ?? [new Vector2(-radius), new Vector2(radius)];
        var frame = ArtFrame.Around(pts, Ppu);
        // The key holds the pattern, not the colour, because the picture is grey and colours with
        // the same pattern can share it. Anything drawn from the colour itself would have to join
        // the key.
        var key = outline is null
            ? $"colorPiece:{pattern}:circle:{radius:0.##}"
            : $"colorPiece:{pattern}:poly:" + string.Join(";", outline.Select(v => $"{v.X:0.##},{v.Y:0.##}"));
        return cache.Sprite(key, frame.width, frame.height, p =>
        {
            Shape body;
            Box b;
            if (outline is null)
            {
                var c = frame.ToPixel(Vector2.Zero);
                float r = radius * Ppu;
                body = Shape.Circle(c.X, c.Y, r);
                b = new Box(c.X - r, c.Y - r, c.X + r, c.Y + r);
            }
            else
            {
                var px = frame.ToPixels(outline);
                b = new Box(px.Min(v => v.X), px.Min(v => v.Y), px.Max(v => v.X), px.Max(v => v.Y));
                float round = MathF.Min(b.width, b.height) * 0.12f;
                // Going in and out by the same distance leaves straight edges where the outline
                // put them, so the box measured above still bounds the body.
                body = Shape.Polygon(px).Grow(-round).Grow(round);
            }
            float s = MathF.Min(b.width, b.height);
            float ow = BlockArt.OutlineWidth(s);
            var inner = body.Grow(-ow);
            // The greys must keep their order, fill lightest, then pattern at 0.66, then outline
            // at 0.4, or the pattern is lost against the fill or competes with the edge.
            p.FillOutlined(body, Paint.Vertical(Hue.Gray(1f), Hue.Gray(0.84f), b.y0, b.y1), Hue.Gray(0.4f), ow);
            var mark = Hue.Gray(0.66f);
            // Spacing grows with the shorter side from about 46 to 100 pixels: 60 gives 15.6.
            // Larger pieces stay at 26 and so show more repeats, not bigger marks.
            float step = Math.Clamp(s * 0.26f, 12f, 26f);
            // Leaves a plain margin between the pattern and the outline.
            var patternClip = inner.Grow(-ow * 0.6f);
            // The names must match those PatternOf returns; one without a case here is drawn as
            // grain.
            switch (pattern)
            {
                case "stripes": p.Fill(Shape.Stripes(45, step, step * 0.42f), mark, patternClip); break;
                case "dots": p.Fill(Shape.Dots(step, step * 0.24f), mark, patternClip); break;
                case "chevrons": p.Fill(Shape.Chevrons(step * 1.1f, step * 0.34f, 0.9f), mark, patternClip); break;
                case "grid":
                    p.Fill(Shape.Stripes(0, step, step * 0.2f), mark, patternClip);
                    p.Fill(Shape.Stripes(90, step, step * 0.2f), mark, patternClip);
                    break;
                case "hatch":
                    p.Fill(Shape.Stripes(45, step * 0.8f, step * 0.14f), mark, patternClip);
                    p.Fill(Shape.Stripes(135, step * 0.8f, step * 0.14f), mark, patternClip);
                    break;
                default:
                    // Wavy grain lines. In a piece 80 pixels square the step is 20.8, so lines
                    // start about 17, 37 and 58 pixels down, and the next, at 79, is past the
                    // limit of 74.
                    for (float y = b.y0 + step * 0.8f; y < b.y1 - step * 0.3f; y += step)
                    {
                        var line = new Vector2[9];
                        for (int k = 0; k < line.Length; k++)
                            line[k] = new Vector2(b.x0 + b.width * k / 8f, y + MathF.Sin(k * 1.1f + y * 0.07f) * step * 0.12f);
                        p.Fill(Shape.Path(MathF.Max(1.6f, s * 0.025f), line), mark, patternClip);
                    }
                    break;
            }
            if (outline is null) p.Gloss(inner, b.x0, b.y0, b.width, b.height, 0.7f);
            else p.Fill(inner.Subtract(new ShiftedShape(inner, 0, _ => MathF.Min(s * 0.12f, 10f))), Color.white.WithAlpha(0.5f));
        }, Ppu, frame.Pivot);
    }

    /// <summary>The colours of <see cref="ObjectColor"/>, in its order.</summary>
    public static Color[] ObjectColors() =>
    [
        Color.Hex("#B97A45"), // brown
        Color.Hex("#3F8CFF"), // blue
        Color.Hex("#FF6FB5"), // pink
        Color.Hex("#3CC45A"), // green
        Color.Hex("#FFD02E"), // yellow
        Color.Hex("#FF8B2B"), // orange
    ];

    /// <summary>Repeating chevrons pointing along a custom gravity (scrolled over the block).</summary>
    public static Texture GravityFlow(ArtCache cache, Block.GravityType g) =>
        cache.Texture($"gravity.flow:{g}", 64, 64, p =>
        {
            // Drawn pointing up, then the picture is turned by where it should point.
            Vector2 Turn(Vector2 v) => g switch
            {
                Block.GravityType.Left => new Vector2(v.Y, 64 - v.X),
                Block.GravityType.Right => new Vector2(64 - v.Y, v.X),
                Block.GravityType.Down => new Vector2(64 - v.X, 64 - v.Y),
                _ => v,
            };
            for (int copy = -1; copy <= 1; copy++)
            {
                float oy = copy * 64;
                // The tip at y 22 is above the feet at y 40, so the chevron points up before
                // turning. For Right the tip (32, 22) becomes (42, 32) and the feet land at x 24,
                // so it points right.
                var pts = new[] { new Vector2(14, 40 + oy), new Vector2(32, 22 + oy), new Vector2(50, 40 + oy) }.Select(Turn).ToArray();
                p.Fill(Shape.Path(9f, pts), Color.white.WithAlpha(0.42f));
            }
        });

    /// <summary>A soft cloud for the drifting decoration.</summary>
    public static Sprite Cloud(ArtCache cache, float width = 1.6f)
    {
        int w = (int)(width * Ppu), h = (int)(width * Ppu * 0.6f);
        return cache.Sprite($"cloud:{width:0.##}", w, h, p =>
        {
            var puff = Shape.Circle(w * 0.3f, h * 0.6f, h * 0.3f)
                .Union(Shape.Circle(w * 0.52f, h * 0.42f, h * 0.38f))
                .Union(Shape.Circle(w * 0.74f, h * 0.6f, h * 0.28f))
                .Union(Shape.RoundRect(w * 0.12f, h * 0.55f, w * 0.76f, h * 0.36f, h * 0.18f));
            // Only a 2.5 pixel rim of this larger shape stays visible round the white one. The
            // highest puff stops 0.04 of the height below the top, so the rim fits uncut when the
            // picture is at least 63 pixels high.
            p.Fill(puff.Grow(2.5f), Color.Hex("#B9DDF0").WithAlpha(0.9f));
            p.Fill(puff, Paint.Vertical(Color.white, Color.Hex("#E8F5FC"), 0, h));
        }, Ppu);
    }
}

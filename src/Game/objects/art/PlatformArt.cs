using System.Numerics;

namespace Tumblo.Game.objects.art;

/// <summary>The moving platform: a wooden plank in steel end caps and edge strips with rivets, and the faint
/// track of its path.</summary>
public static class PlatformArt
{
    const float Ppu = BlockArt.PixelsPerUnit;

    static readonly Color Steel = Color.Hex("#C3CCD8"), SteelShade = Color.Hex("#7D899C"), SteelDeep = Color.Hex("#394357");

    /// <summary>The plank, <paramref name="size"/> world units, centred. <paramref name="nose"/> marks its front
    /// (the left end) with an arrow, for a platform that turns to face where it goes.</summary>
    public static Sprite Plank(ArtCache cache, Vector2 size, bool nose)
    {
        var h = size / 2;
        var frame = new ArtFrame(-h, h, Ppu);
        return cache.Sprite($"platform.plank:{size.X:0.##}x{size.Y:0.##}:{nose}", frame.width, frame.height, p =>
        {
            var a = frame.ToPixel(new Vector2(-h.X, h.Y));
            float w = size.X * Ppu, ht = size.Y * Ppu;
            var body = Shape.RoundRect(a.X, a.Y, w, ht, ht * 0.22f);
            BlockArt.Paint(p, BlockType.Wood, body, new Box(a.X, a.Y, a.X + w, a.Y + ht), round: false);

            float ow = BlockArt.OutlineWidth(ht);
            float strip = MathF.Max(3f, ht * 0.16f);
            var metal = Paint.Vertical(Color.white, Steel, a.Y, a.Y + ht);
            // Edge strips along the top and bottom, then the caps over both ends.
            p.Fill(Shape.Rect(a.X, a.Y + ow * 0.5f, w, strip), metal, body.Grow(-ow * 0.5f));
            p.Fill(Shape.Rect(a.X, a.Y + ht - ow * 0.5f - strip, w, strip), Paint.Vertical(Steel, SteelShade, a.Y + ht - strip, a.Y + ht), body.Grow(-ow * 0.5f));
            float cap = MathF.Min(w * 0.2f, ht * 0.95f);
            foreach (var x in new[] { a.X, a.X + w - cap })
            {
                var c = Shape.Rect(x, a.Y, cap, ht).Intersect(body);
                p.FillOutlined(c, metal, SteelDeep, ow);
                p.Fill(Shape.Rect(x + cap * 0.5f - 1f, a.Y + ow, 2f, ht - 2 * ow), SteelShade.WithAlpha(0.6f), c);
                for (int k = 0; k < 2; k++)
                {
                    float rx = x + cap * (k == 0 ? 0.3f : 0.7f), ry = a.Y + ht / 2;
                    float rr = MathF.Max(2f, ht * 0.09f);
                    p.Fill(Shape.Circle(rx, ry + rr * 0.25f, rr), SteelDeep.WithAlpha(0.7f));
                    p.Fill(Shape.Circle(rx, ry, rr), Paint.Radial(rx - rr * 0.3f, ry - rr * 0.3f, rr * 1.2f, Color.white, SteelShade));
                }
            }
            // Rivets along the strips between the caps.
            float step = MathF.Max(ht * 0.9f, 24f);
            for (float x = a.X + cap + step * 0.5f; x < a.X + w - cap - step * 0.3f; x += step)
                foreach (var y in new[] { a.Y + ow * 0.5f + strip / 2, a.Y + ht - ow * 0.5f - strip / 2 })
                    p.Fill(Shape.Circle(x, y, MathF.Max(1.4f, strip * 0.3f)), SteelDeep.WithAlpha(0.75f));
            if (nose)
            {
                float cx = a.X + w * 0.5f, cy = a.Y + ht / 2, s = ht * 0.28f;
                var arrow = Shape.Path(MathF.Max(3f, ht * 0.12f), new Vector2(cx + s * 0.6f, cy - s), new Vector2(cx - s * 0.6f, cy), new Vector2(cx + s * 0.6f, cy + s));
                p.Fill(arrow, Tint.Deep(BlockArt.BodyColor(BlockType.Wood), 0.55f).WithAlpha(0.85f));
            }
        }, Ppu, frame.Pivot);
    }

    /// <summary>
    /// The path of a platform as a faint dashed loop with a pin at each way point; <paramref name="path"/> is
    /// the closed path in the track object's own units (the start at the origin).
    /// </summary>
    public static Sprite Track(ArtCache cache, TweenPath path, IReadOnlyList<Vector3> wayPoints)
    {
        const int samples = 160;
        var pts = new Vector2[samples + 1];
        for (int i = 0; i <= samples; i++) { var q = path.Evaluate(i / (float)samples); pts[i] = new Vector2(q.X, q.Y); }
        var ends = pts.Concat(wayPoints.Select(w => new Vector2(w.X, w.Y))).ToArray();
        var min = new Vector2(ends.Min(v => v.X), ends.Min(v => v.Y)) - new Vector2(0.15f);
        var max = new Vector2(ends.Max(v => v.X), ends.Max(v => v.Y)) + new Vector2(0.15f);
        var frame = new ArtFrame(min, max, Ppu);
        var key = $"platform.track:{path.type}:" + string.Join(";", wayPoints.Select(v => $"{v.X:0.##},{v.Y:0.##}"));
        return cache.Sprite(key, frame.width, frame.height, p =>
        {
            var px = frame.ToPixels(pts);
            // Dashes of even length along the loop.
            float dash = 16f, gap = 12f, along = 0;
            var run = new List<Vector2> { px[0] };
            bool on = true;
            for (int i = 1; i < px.Length; i++)
            {
                along += Vector2.Distance(px[i - 1], px[i]);
                run.Add(px[i]);
                if (along < (on ? dash : gap)) continue;
                if (on && run.Count > 1)
                {
                    p.Fill(Shape.Path(7f, run.ToArray()), Color.Hex("#5B6B86").WithAlpha(0.22f));
                    p.Fill(Shape.Path(3.5f, run.ToArray()), Color.white.WithAlpha(0.5f));
                }
                on = !on;
                along = 0;
                run = new List<Vector2> { px[i] };
            }
            foreach (var w in wayPoints)
            {
                var c = frame.ToPixel(new Vector2(w.X, w.Y));
                p.Fill(Shape.Circle(c.X, c.Y, 7f), Color.Hex("#5B6B86").WithAlpha(0.35f));
                p.Fill(Shape.Circle(c.X, c.Y, 4.5f), Color.white.WithAlpha(0.7f));
            }
        }, Ppu, frame.Pivot);
    }
}

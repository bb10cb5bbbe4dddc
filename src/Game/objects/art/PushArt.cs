using System.Numerics;

namespace Tumblo.Game.objects.art;

/// <summary>The things that push: the spring's base, coil and plate; the sliding door and its track; the button
/// with its cap and light; the blower pipe, its mouth and the light of its stream. Sizes in local world units.</summary>
public static class PushArt
{
    const float Ppu = BlockArt.PixelsPerUnit;

    static readonly Color Steel = Color.Hex("#B9C3CF"), SteelDark = Color.Hex("#6F7B8C"), Ink = Color.Hex("#2E3546");

    /// <summary>A box centred on the origin in a frame of its own, drawn by <paramref name="draw"/> with its pixel box.</summary>
    static Sprite Boxed(ArtCache cache, string key, Vector2 size, Action<Picture, Box> draw, Vector2? pivot = null)
    {
        var h = size / 2;
        var frame = new ArtFrame(-h, h, Ppu);
        return cache.Sprite(key, frame.width, frame.height, p =>
        {
            var a = frame.ToPixel(new Vector2(-h.X, h.Y));
            draw(p, new Box(a.X, a.Y, a.X + size.X * Ppu, a.Y + size.Y * Ppu));
        }, Ppu, pivot ?? frame.Pivot);
    }

    static void Rivets(Picture p, Box b, int count, float y, float r)
    {
        for (int i = 0; i < count; i++)
        {
            float x = b.x0 + b.width * (i + 0.5f) / count;
            p.Fill(Shape.Circle(x, y, r), Ink.WithAlpha(0.55f));
            p.Fill(Shape.Circle(x - r * 0.25f, y - r * 0.25f, r * 0.6f), Color.Hex("#E9EEF4"));
        }
    }

    // ---- spring -----------------------------------------------------------------------------------------

    /// <summary>The heavy steel foot the coil stands on.</summary>
    public static Sprite SpringBase(ArtCache cache, Vector2 size) =>
        Boxed(cache, $"spring.base:{size.X:0.##}x{size.Y:0.##}", size, (p, b) =>
        {
            float ow = BlockArt.OutlineWidth(b.height);
            var body = Shape.RoundRect(b.x0, b.y0, b.width, b.height, b.height * 0.3f);
            p.FillOutlined(body, Paint.Vertical(Color.Hex("#8D99AB"), Color.Hex("#4E596B"), b.y0, b.y1), Ink, ow);
            p.Fill(Shape.RoundRect(b.x0 + ow * 2, b.y0 + ow * 1.2f, b.width - ow * 4, b.height * 0.22f, b.height * 0.1f), Color.white.WithAlpha(0.35f));
            Rivets(p, b, 4, b.y0 + b.height * 0.6f, MathF.Max(2f, b.height * 0.1f));
        });

    /// <summary>The kicking plate: a red cap plate with a shine.</summary>
    public static Sprite SpringPlate(ArtCache cache, Vector2 size) =>
        Boxed(cache, $"spring.plate:{size.X:0.##}x{size.Y:0.##}", size, (p, b) =>
        {
            var red = Color.Hex("#F0473C");
            float ow = BlockArt.OutlineWidth(b.height);
            var body = Shape.RoundRect(b.x0, b.y0, b.width, b.height, b.height * 0.45f);
            p.FillOutlined(body, Paint.Vertical(Tint.Lighter(red, 0.25f), Tint.Darker(red, 0.25f), b.y0, b.y1), Tint.Deep(red, 0.6f), ow);
            p.Fill(Shape.RoundRect(b.x0 + b.height * 0.5f, b.y0 + ow * 1.3f, b.width - b.height, b.height * 0.2f, b.height * 0.1f), Color.white.WithAlpha(0.6f));
        });

    /// <summary>The coil, <paramref name="width"/> across and <paramref name="height"/> tall, its pivot at the bottom
    /// middle so it grows up from the base.</summary>
    public static Sprite SpringCoil(ArtCache cache, float width, float height, int turns)
    {
        var size = new Vector2(width, height);
        return Boxed(cache, $"spring.coil:{width:0.##}x{height:0.##}:{turns}", size, (p, b) =>
        {
            float wire = MathF.Max(4f, b.width * 0.09f);
            float left = b.x0 + wire, right = b.x1 - wire;
            // Back strands first (darker), then the front ones over them: reads as a helix.
            float step = (b.height - wire * 2) / turns;
            for (int i = 0; i < turns; i++)
            {
                float yBot = b.y1 - wire - i * step;
                var back = new[] { new Vector2(right, yBot - step * 0.5f), new Vector2(left, yBot - step) };
                p.Fill(Shape.Path(wire * 1.35f, back), Ink);
                p.Fill(Shape.Path(wire * 0.8f, back), SteelDark);
            }
            for (int i = 0; i < turns; i++)
            {
                float yBot = b.y1 - wire - i * step;
                var front = new[] { new Vector2(left, yBot), new Vector2(right, yBot - step * 0.5f) };
                p.Fill(Shape.Path(wire * 1.4f, front), Ink);
                p.Fill(Shape.Path(wire * 0.9f, front), Paint.Vertical(Color.white, Steel, b.y0, b.y1));
                p.Fill(Shape.Path(wire * 0.3f, front[0] + new Vector2(0, -wire * 0.15f), front[1] + new Vector2(0, -wire * 0.15f)), Color.white.WithAlpha(0.8f));
            }
        }, new Vector2(0.5f, ArtFrame.Margin / (height * Ppu + 2 * ArtFrame.Margin)));
    }

    // ---- door and button --------------------------------------------------------------------------------

    /// <summary>A steel door panel with hazard stripes across both ends and a row of rivets.</summary>
    public static Sprite DoorPanel(ArtCache cache, Vector2 size) =>
        Boxed(cache, $"door.panel:{size.X:0.##}x{size.Y:0.##}", size, (p, b) =>
        {
            float s = MathF.Min(b.width, b.height);
            float ow = BlockArt.OutlineWidth(s) * 1.2f;
            var body = Shape.RoundRect(b.x0, b.y0, b.width, b.height, s * 0.18f);
            p.FillOutlined(body, Paint.Linear(b.x0, b.y0, Color.Hex("#A7B2C0"), b.x1, b.y1, Color.Hex("#6B778A")), Ink, ow);
            var inner = body.Grow(-ow);
            bool tall = b.height >= b.width;
            float band = MathF.Min(b.width, b.height) * 1.1f;
            var bands = tall
                ? Shape.Rect(b.x0, b.y0, b.width, band).Union(Shape.Rect(b.x0, b.y1 - band, b.width, band))
                : Shape.Rect(b.x0, b.y0, band, b.height).Union(Shape.Rect(b.x1 - band, b.y0, band, b.height));
            var zone = inner.Intersect(bands);
            p.Fill(zone, Color.Hex("#FFC425"));
            p.Fill(Shape.Stripes(45, s * 0.5f, s * 0.24f), Ink, zone);
            // A recessed middle with a shine down the lit side.
            var mid = tall
                ? Shape.RoundRect(b.x0 + ow * 2.2f, b.y0 + band + ow, b.width - ow * 4.4f, b.height - band * 2 - ow * 2, s * 0.1f)
                : Shape.RoundRect(b.x0 + band + ow, b.y0 + ow * 2.2f, b.width - band * 2 - ow * 2, b.height - ow * 4.4f, s * 0.1f);
            p.Fill(mid, Color.black.WithAlpha(0.12f));
            p.Fill(tall ? Shape.Rect(b.x0 + ow * 1.5f, b.y0 + band, s * 0.14f, b.height - band * 2) : Shape.Rect(b.x0 + band, b.y0 + ow * 1.5f, b.width - band * 2, s * 0.14f),
                Color.white.WithAlpha(0.35f), inner);
            float r = MathF.Max(2f, s * 0.07f);
            if (tall)
                for (float y = b.y0 + band + s * 0.4f; y < b.y1 - band - s * 0.2f; y += s * 0.7f)
                    p.Fill(Shape.Circle(b.x0 + b.width / 2, y, r), Color.Hex("#E3E8EF"));
            else
                for (float x = b.x0 + band + s * 0.4f; x < b.x1 - band - s * 0.2f; x += s * 0.7f)
                    p.Fill(Shape.Circle(x, b.y0 + b.height / 2, r), Color.Hex("#E3E8EF"));
        });

    /// <summary>The rails the door slides along: two faint lines on the long sides and a soft slot between.</summary>
    public static Sprite DoorTrack(ArtCache cache, Vector2 size) =>
        Boxed(cache, $"door.track:{size.X:0.##}x{size.Y:0.##}", size, (p, b) =>
        {
            float s = MathF.Min(b.width, b.height);
            var slot = Shape.RoundRect(b.x0, b.y0, b.width, b.height, s * 0.3f);
            p.Fill(slot, Ink.WithAlpha(0.1f));
            float rail = MathF.Max(2f, s * 0.1f);
            bool tall = b.height >= b.width;
            var rails = tall
                ? Shape.Rect(b.x0, b.y0 + s * 0.2f, rail, b.height - s * 0.4f).Union(Shape.Rect(b.x1 - rail, b.y0 + s * 0.2f, rail, b.height - s * 0.4f))
                : Shape.Rect(b.x0 + s * 0.2f, b.y0, b.width - s * 0.4f, rail).Union(Shape.Rect(b.x0 + s * 0.2f, b.y1 - rail, b.width - s * 0.4f, rail));
            p.Fill(rails, Ink.WithAlpha(0.35f));
        });

    /// <summary>The button's dark base, its origin at the bottom middle.</summary>
    public static Sprite ButtonBase(ArtCache cache, Vector2 size) =>
        Boxed(cache, $"button.base:{size.X:0.##}x{size.Y:0.##}", size, (p, b) =>
        {
            float ow = BlockArt.OutlineWidth(b.height) * 1.4f;
            var body = Shape.RoundRect(b.x0, b.y0, b.width, b.height, b.height * 0.35f);
            p.FillOutlined(body, Paint.Vertical(Color.Hex("#6E7A8E"), Color.Hex("#3E475A"), b.y0, b.y1), Ink, ow);
            p.Fill(Shape.RoundRect(b.x0 + ow * 2, b.y0 + ow * 1.2f, b.width - ow * 4, b.height * 0.2f, b.height * 0.1f), Color.white.WithAlpha(0.3f));
        }, new Vector2(0.5f, ArtFrame.Margin / (size.Y * Ppu + 2 * ArtFrame.Margin)));

    /// <summary>The round red cap, its origin at the bottom middle.</summary>
    public static Sprite ButtonCap(ArtCache cache, Vector2 size) =>
        Boxed(cache, $"button.cap:{size.X:0.##}x{size.Y:0.##}", size, (p, b) =>
        {
            var red = Color.Hex("#EE3B3B");
            float ow = BlockArt.OutlineWidth(b.height) * 1.5f;
            var dome = Shape.Ellipse(b.x0 + b.width / 2, b.y1, b.width / 2, b.height).Intersect(Shape.Rect(b.x0, b.y0, b.width, b.height));
            p.FillOutlined(dome, Paint.Radial(b.x0 + b.width * 0.35f, b.y0 + b.height * 0.3f, b.width * 0.7f, Tint.Lighter(red, 0.4f), Tint.Darker(red, 0.2f)), Tint.Deep(red, 0.6f), ow);
            p.Fill(Shape.Ellipse(b.x0 + b.width * 0.36f, b.y0 + b.height * 0.4f, b.width * 0.16f, b.height * 0.16f), Color.white.WithAlpha(0.75f));
        }, new Vector2(0.5f, ArtFrame.Margin / (size.Y * Ppu + 2 * ArtFrame.Margin)));

    /// <summary>The light on the base: a white glossy dot that the animator tints red, then green.</summary>
    public static Sprite Lamp(ArtCache cache, float radius)
    {
        var frame = new ArtFrame(new Vector2(-radius), new Vector2(radius), Ppu);
        return cache.Sprite($"button.lamp:{radius:0.##}", frame.width, frame.height, p =>
        {
            var c = frame.ToPixel(Vector2.Zero);
            float r = radius * Ppu;
            var dot = Shape.Circle(c.X, c.Y, r);
            p.Fill(dot, Hue.Gray(0.35f));
            p.Fill(dot.Grow(-MathF.Max(1.5f, r * 0.2f)), Paint.Radial(c.X - r * 0.3f, c.Y - r * 0.3f, r, Color.white, Hue.Gray(0.8f)));
            p.Fill(Shape.Circle(c.X - r * 0.3f, c.Y - r * 0.3f, r * 0.25f), Color.white);
        }, Ppu, frame.Pivot);
    }

    // ---- blower -----------------------------------------------------------------------------------------

    /// <summary>The pipe: a green metal tube ending in a wider rim at the top (the mouth end), origin at the mouth.</summary>
    public static Sprite PipeBody(ArtCache cache, Vector2 size)
    {
        var pivotY = ArtFrame.Margin / (size.Y * Ppu + 2 * ArtFrame.Margin);
        return Boxed(cache, $"pipe.body:{size.X:0.##}x{size.Y:0.##}", size, (p, b) =>
        {
            var green = Color.Hex("#3DB56A");
            float ow = BlockArt.OutlineWidth(b.width);
            float rimH = b.width * 0.32f, inset = b.width * 0.1f;
            var tube = Shape.RoundRect(b.x0 + inset, b.y0 + rimH * 0.5f, b.width - inset * 2, b.height - rimH * 0.5f, b.width * 0.08f);
            var across = Paint.Linear(b.x0, 0, Tint.Lighter(green, 0.35f), b.x1, 0, Tint.Darker(green, 0.35f));
            p.FillOutlined(tube, across, Tint.Deep(green, 0.65f), ow);
            var rim = Shape.RoundRect(b.x0, b.y0, b.width, rimH, rimH * 0.3f);
            p.FillOutlined(rim, across, Tint.Deep(green, 0.65f), ow);
            p.Fill(Shape.Rect(b.x0 + inset + ow * 1.6f, b.y0 + rimH + ow, b.width * 0.1f, b.height - rimH - ow * 3), Color.white.WithAlpha(0.45f));
            p.Fill(Shape.Rect(b.x0 + ow * 1.5f, b.y0 + ow * 1.5f, b.width * 0.12f, rimH - ow * 3), Color.white.WithAlpha(0.5f));
            for (float y = b.y0 + rimH + b.width * 0.45f; y < b.y1 - b.width * 0.2f; y += b.width * 0.55f)
                p.Fill(Shape.Rect(b.x0 + inset + ow, y, b.width - inset * 2 - ow * 2, MathF.Max(2f, b.width * 0.05f)), Tint.Deep(green, 0.4f).WithAlpha(0.6f));
        }, new Vector2(0.5f, 1f - pivotY));
    }

    /// <summary>The dark mouth seen from a little above: an ellipse, darker towards its back.</summary>
    public static Sprite PipeMouth(ArtCache cache, float width)
    {
        var size = new Vector2(width, width * 0.28f);
        return Boxed(cache, $"pipe.mouth:{width:0.##}", size, (p, b) =>
        {
            var e = Shape.Ellipse(b.x0 + b.width / 2, b.y0 + b.height / 2, b.width / 2, b.height / 2);
            p.Fill(e, Color.Hex("#1C3A2A"));
            p.Fill(e.Grow(-MathF.Max(1.5f, b.height * 0.14f)), Paint.Vertical(Color.Hex("#0B1510"), Color.Hex("#28513A"), b.y0, b.y1));
        });
    }

    /// <summary>A stretched soft streak, the light of the stream.</summary>
    public static Sprite StreamLight(ArtCache cache) =>
        cache.Sprite("pipe.light", 24, 40, p =>
        {
            p.Fill(Shape.Ellipse(12, 20, 11, 19), Paint.Radial(12, 20, 19, Color.white.WithAlpha(0.9f), Color.white.WithAlpha(0)));
            p.Fill(Shape.Ellipse(12, 20, 4, 9), Color.white.WithAlpha(0.9f));
        });
}

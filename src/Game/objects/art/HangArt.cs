using System.Numerics;

namespace Tumblo.Game.objects.art;

/// <summary>Ropes, their mounting ring, hooks and the hook wheel: braided hemp and grey metal with a shine.</summary>
public static class HangArt
{
    const float Ppu = BlockArt.PixelsPerUnit;

    public static readonly Color Hemp = Color.Hex("#D9A55B");
    public static readonly Color Steel = Color.Hex("#B8C3D1");
    static readonly Color SteelDeep = Color.Hex("#3D4658");

    /// <summary>One rope segment, <paramref name="length"/> along its local y and <paramref name="width"/> thick,
    /// centred; drawn a little longer than the segment so neighbours overlap without gaps.</summary>
    public static Sprite RopeSegment(ArtCache cache, float length, float width)
    {
        float drawn = length * 1.3f + width * 0.5f;
        var h = new Vector2(width / 2, drawn / 2);
        var frame = new ArtFrame(-h, h, Ppu);
        return cache.Sprite($"rope.segment:{length:0.###}x{width:0.###}", frame.width, frame.height, p =>
        {
            var a = frame.ToPixel(new Vector2(-h.X, h.Y));
            float w = width * Ppu, ht = drawn * Ppu;
            var body = Shape.RoundRect(a.X, a.Y, w, ht, w * 0.5f);
            var deep = Tint.Deep(Hemp, 0.55f);
            float ow = MathF.Max(1.5f, w * 0.16f);
            p.FillOutlined(body, Paint.Linear(a.X, 0, Tint.Lighter(Hemp, 0.35f), a.X + w, 0, Tint.Darker(Hemp, 0.15f)), deep, ow);
            // The twist: strands leaning one way, a darker groove between them.
            var inner = body.Grow(-ow);
            float period = MathF.Max(6f, w * 0.9f);
            p.Fill(Shape.Stripes(60, period, period * 0.22f), Tint.Darker(Hemp, 0.35f), inner);
            p.Fill(Shape.Rect(a.X + ow, a.Y, w * 0.22f, ht), Color.white.WithAlpha(0.3f), inner);
        }, Ppu, frame.Pivot);
    }

    /// <summary>The knot where a rope is tied onto what hangs on it, <paramref name="radius"/> world units.</summary>
    public static Sprite Knot(ArtCache cache, float radius)
    {
        var frame = new ArtFrame(new Vector2(-radius), new Vector2(radius), Ppu);
        return cache.Sprite($"rope.knot:{radius:0.###}", frame.width, frame.height, p =>
        {
            var c = frame.ToPixel(Vector2.Zero);
            float r = radius * Ppu, ow = MathF.Max(1.5f, r * 0.18f);
            var knot = Shape.Ellipse(c.X, c.Y, r, r * 0.8f);
            p.FillOutlined(knot, Paint.Radial(c.X - r * 0.3f, c.Y - r * 0.3f, r * 1.6f, Tint.Lighter(Hemp, 0.4f), Tint.Darker(Hemp, 0.2f)), Tint.Deep(Hemp, 0.55f), ow);
            // Two turns of the rope round itself.
            p.Fill(Shape.Line(new Vector2(c.X - r * 0.55f, c.Y - r * 0.35f), new Vector2(c.X + r * 0.35f, c.Y + r * 0.45f), ow), Tint.Darker(Hemp, 0.4f), knot.Grow(-ow));
            p.Fill(Shape.Line(new Vector2(c.X - r * 0.2f, c.Y - r * 0.6f), new Vector2(c.X + r * 0.6f, c.Y + r * 0.15f), ow), Tint.Darker(Hemp, 0.4f), knot.Grow(-ow));
        }, Ppu, frame.Pivot);
    }

    /// <summary>The plate and ring a rope hangs from, <paramref name="radius"/> world units.</summary>
    public static Sprite Ring(ArtCache cache, float radius)
    {
        var frame = new ArtFrame(new Vector2(-radius), new Vector2(radius), Ppu);
        return cache.Sprite($"rope.ring:{radius:0.##}", frame.width, frame.height, p =>
        {
            var c = frame.ToPixel(Vector2.Zero);
            float r = radius * Ppu, ow = MathF.Max(2f, r * 0.12f);
            var plate = Shape.Circle(c.X, c.Y, r);
            p.FillOutlined(plate, Paint.Radial(c.X - r * 0.35f, c.Y - r * 0.4f, r * 1.6f, Color.white, Steel), SteelDeep, ow);
            var bolt = Shape.Circle(c.X, c.Y, r * 0.42f);
            p.FillOutlined(bolt, Paint.Vertical(Tint.Lighter(Steel, 0.4f), Tint.Darker(Steel, 0.3f), c.Y - r * 0.4f, c.Y + r * 0.4f), SteelDeep, ow * 0.8f);
            p.Fill(Shape.Line(new Vector2(c.X - r * 0.22f, c.Y), new Vector2(c.X + r * 0.22f, c.Y), ow * 0.8f), SteelDeep);
            p.Fill(Shape.Circle(c.X - r * 0.45f, c.Y - r * 0.5f, r * 0.14f), Color.white.WithAlpha(0.9f));
        }, Ppu, frame.Pivot);
    }

    /// <summary>The centre line of a hook, local units: the eye at the top, the shank down, the bend, the tip up on the right.</summary>
    public static Vector2[] HookLine(float size)
    {
        var pts = new List<Vector2> { new(0, 0.32f * size), new(0, -0.12f * size) };
        const int Steps = 10;
        float r = 0.16f * size;
        var centre = new Vector2(r, -0.12f * size);
        for (int i = 1; i <= Steps; i++)
        {
            float ang = MathF.PI + i * MathF.PI / Steps; // along the bottom from the left to the right
            pts.Add(centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r);
        }
        pts.Add(new Vector2(2 * r, 0.04f * size));
        return pts.ToArray();
    }

    /// <summary>Where a hook of <paramref name="size"/> grabs (inside its bend) and where a rope ties on (its eye).</summary>
    public static Vector2 HookTip(float size) => new(0.16f * size, -0.16f * size);
    public static Vector2 HookEye(float size) => new(0, 0.42f * size);

    /// <summary>A grey metal hook with an eye, <paramref name="size"/> world units tall, origin at the shank's middle.</summary>
    public static Sprite Hook(ArtCache cache, float size)
    {
        var min = new Vector2(-0.14f * size, -0.36f * size);
        var max = new Vector2(0.42f * size, 0.56f * size);
        var frame = new ArtFrame(min, max, Ppu);
        return cache.Sprite($"hook:{size:0.##}", frame.width, frame.height, p =>
        {
            float s = size * Ppu, thick = 0.085f * s, ow = MathF.Max(2f, thick * 0.28f);
            var line = frame.ToPixels(HookLine(size));
            var eye = frame.ToPixel(HookEye(size));
            var ring = Shape.Circle(eye.X, eye.Y, 0.1f * s).Stroke(thick * 0.9f);
            var bar = Shape.Path(thick, line);
            var top = frame.ToPixel(new Vector2(0, 0.56f * size)).Y;
            var bottom = frame.ToPixel(new Vector2(0, -0.36f * size)).Y;
            var paint = Paint.Linear(line[0].X - thick, 0, Color.white, line[0].X + thick * 3, 0, Tint.Darker(Steel, 0.25f));
            p.Fill(ring.Grow(ow), SteelDeep);
            p.Fill(bar.Grow(ow), SteelDeep);
            p.Fill(ring, Paint.Vertical(Tint.Lighter(Steel, 0.5f), Steel, top, bottom));
            p.Fill(bar, paint);
            // The shine down the lit side of the shank and round the bend.
            var shine = line.Take(line.Length - 4).Select(v => v + new Vector2(-thick * 0.18f, -thick * 0.1f)).ToArray();
            p.Fill(Shape.Path(thick * 0.22f, shine), Color.white.WithAlpha(0.75f));
            p.Fill(Shape.Circle(line[^1].X, line[^1].Y, thick * 0.5f).Grow(ow), SteelDeep);
            p.Fill(Shape.Circle(line[^1].X, line[^1].Y, thick * 0.5f), Steel);
        }, Ppu, frame.Pivot);
    }

    /// <summary>Where the hooks of a wheel sit: angle of hook <paramref name="i"/> of <paramref name="count"/>, degrees.</summary>
    public static float RimHookAngle(int i, int count) => 90f + i * 360f / count;

    /// <summary>The hook wheel: a wooden rim on metal spokes with <paramref name="hooks"/> hooks round it.</summary>
    public static Sprite Wheel(ArtCache cache, float radius, int spokes, int hooks)
    {
        float outer = radius + WheelHookReach(radius);
        var frame = new ArtFrame(new Vector2(-outer), new Vector2(outer), Ppu);
        return cache.Sprite($"hookwheel:{radius:0.##}:{spokes}:{hooks}", frame.width, frame.height, p =>
        {
            var c = frame.ToPixel(Vector2.Zero);
            float r = radius * Ppu, rim = MathF.Max(8f, r * 0.14f), ow = MathF.Max(2f, rim * 0.22f);
            var wood = Color.Hex("#B8702F");
            var woodDeep = Tint.Deep(wood, 0.6f);
            for (int i = 0; i < spokes; i++)
            {
                float ang = (i + 0.5f) * MathF.Tau / spokes;
                var end = c + new Vector2(MathF.Cos(ang), -MathF.Sin(ang)) * (r - rim * 0.5f);
                p.Fill(Shape.Line(c, end, rim * 0.5f).Grow(ow), SteelDeep);
                p.Fill(Shape.Line(c, end, rim * 0.5f), Paint.Radial(c.X, c.Y, r, Tint.Lighter(Steel, 0.3f), Steel));
            }
            for (int i = 0; i < hooks; i++)
            {
                var pts = RimHook(radius, RimHookAngle(i, hooks)).Select(frame.ToPixel).ToArray();
                p.Fill(Shape.Path(rim * 0.55f, pts).Grow(ow), SteelDeep);
                p.Fill(Shape.Path(rim * 0.55f, pts), Paint.Radial(c.X - r * 0.3f, c.Y - r * 0.3f, r * 2f, Color.white, Steel));
            }
            var ring = Shape.Circle(c.X, c.Y, r - rim / 2).Stroke(rim);
            p.Fill(ring.Grow(ow), woodDeep);
            p.Fill(ring, Paint.Vertical(Tint.Lighter(wood, 0.3f), Tint.Darker(wood, 0.15f), c.Y - r, c.Y + r));
            p.Fill(Shape.Circle(c.X, c.Y, r - rim * 0.25f).Stroke(rim * 0.12f), Tint.Lighter(wood, 0.45f).WithAlpha(0.8f),
                Shape.Rect(c.X - r, c.Y - r, r, r));
            for (int i = 0; i < spokes; i++)
            {
                float ang = (i + 0.5f) * MathF.Tau / spokes;
                var at = c + new Vector2(MathF.Cos(ang), -MathF.Sin(ang)) * (r - rim / 2);
                p.Fill(Shape.Circle(at.X, at.Y, rim * 0.2f), Color.Hex("#E6ECF3"));
            }
        }, Ppu, frame.Pivot);
    }

    /// <summary>How far a rim hook stands out from the rim.</summary>
    public static float WheelHookReach(float radius) => MathF.Max(0.35f, radius * 0.32f);

    /// <summary>A rim hook's centre line, wheel-local units: straight out from the rim, then curled forward
    /// (counter-clockwise) and back towards the rim, a J whose cup faces the way the wheel turns.</summary>
    public static Vector2[] RimHook(float radius, float angleDegrees)
    {
        float a = angleDegrees * MathF.PI / 180f, reach = WheelHookReach(radius);
        var outward = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var forward = new Vector2(-outward.Y, outward.X);
        float curl = reach * 0.42f;
        var centre = outward * (radius + reach - curl) + forward * curl;
        var pts = new List<Vector2> { outward * (radius * 0.92f), outward * (radius + reach - curl) };
        const int Steps = 5;
        for (int i = 1; i <= Steps; i++)
        {
            // From pointing back at the shank (-forward) round the outside to pointing in along -outward.
            float t = i / (float)Steps * MathF.PI * 0.95f;
            var dir = -forward * MathF.Cos(t) + outward * MathF.Sin(t);
            pts.Add(centre + dir * curl);
        }
        return pts.ToArray();
    }

    /// <summary>The small gear at the wheel's hub, turned by its axle; <paramref name="radius"/> world units.</summary>
    public static Sprite Gear(ArtCache cache, float radius, int teeth = 10)
    {
        var frame = new ArtFrame(new Vector2(-radius), new Vector2(radius), Ppu);
        return cache.Sprite($"hookwheel.gear:{radius:0.##}:{teeth}", frame.width, frame.height, p =>
        {
            var c = frame.ToPixel(Vector2.Zero);
            float r = radius * Ppu, ow = MathF.Max(2f, r * 0.08f);
            var pts = new Vector2[teeth * 4];
            for (int i = 0; i < teeth; i++)
            {
                float a0 = i * MathF.Tau / teeth;
                float step = MathF.Tau / teeth;
                Vector2 At(float ang, float rr) => c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * rr;
                pts[i * 4] = At(a0, r * 0.76f);
                pts[i * 4 + 1] = At(a0 + step * 0.2f, r - ow);
                pts[i * 4 + 2] = At(a0 + step * 0.5f, r - ow);
                pts[i * 4 + 3] = At(a0 + step * 0.7f, r * 0.76f);
            }
            var cog = Shape.Polygon(pts);
            p.FillOutlined(cog.Grow(ow * 0.5f), Paint.Radial(c.X - r * 0.3f, c.Y - r * 0.35f, r * 1.5f, Color.white, Tint.Darker(Steel, 0.1f)), SteelDeep, ow);
            p.Fill(Shape.Circle(c.X, c.Y, r * 0.42f).Stroke(ow), SteelDeep.WithAlpha(0.6f));
            p.FillOutlined(Shape.Circle(c.X, c.Y, r * 0.24f), Paint.Vertical(Tint.Lighter(Steel, 0.4f), Tint.Darker(Steel, 0.35f), c.Y - r * 0.24f, c.Y + r * 0.24f), SteelDeep, ow);
            p.Fill(Shape.Circle(c.X - r * 0.3f, c.Y - r * 0.4f, r * 0.09f), Color.white.WithAlpha(0.9f));
        }, Ppu, frame.Pivot);
    }
}

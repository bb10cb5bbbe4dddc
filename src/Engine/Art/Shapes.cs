using System.Numerics;

namespace Tumblo.Engine.Art;

/// <summary>Axis-aligned box in picture pixels (y down).</summary>
public readonly record struct Box(float x0, float y0, float x1, float y1)
{
    public static readonly Box Infinite = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public Box Grow(float d) => new(x0 - d, y0 - d, x1 + d, y1 + d);
    public Box Intersect(Box o) => new(MathF.Max(x0, o.x0), MathF.Max(y0, o.y0), MathF.Min(x1, o.x1), MathF.Min(y1, o.y1));
    public Box Union(Box o) => new(MathF.Min(x0, o.x0), MathF.Min(y0, o.y0), MathF.Max(x1, o.x1), MathF.Max(y1, o.y1));
    public float width => x1 - x0;
    public float height => y1 - y0;
}

/// <summary>
/// A shape as a signed distance in picture pixels (negative inside). Coverage of a pixel is
/// clamp(0.5 − distance), which anti-aliases every edge by one pixel; growing, stroking and clipping are
/// plain arithmetic on distances.
/// </summary>
public abstract class Shape
{
    /// <summary>Signed distance from (x, y) to the edge, in pixels; negative inside.</summary>
    public abstract float Distance(float x, float y);

    /// <summary>Box outside which the shape has no coverage.</summary>
    public abstract Box Bounds { get; }

    /// <summary>Whether <see cref="Distance"/> changes by at most one per pixel moved (a true distance, or an
    /// arithmetic of such): a fill may then step over the pixels a distance proves empty or full. Say so only
    /// when it holds.</summary>
    public virtual bool Steady => false;

    /// <summary>The shape grown by <paramref name="d"/> pixels (shrunk when negative).</summary>
    public Shape Grow(float d) => new OffsetShape(this, d);
    /// <summary>A band of <paramref name="width"/> pixels centred on the edge.</summary>
    public Shape Stroke(float width) => new StrokeShape(this, width * 0.5f);
    public Shape Intersect(Shape other) => new IntersectShape(this, other);
    /// <summary>Both shapes together.</summary>
    public Shape Union(Shape other) => new UnionShape(this, other);
    public Shape Subtract(Shape other) => new SubtractShape(this, other);

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);
    public static Shape Rect(float x, float y, float w, float h) => new RoundRectShape(x, y, w, h, 0);
    public static Shape RoundRect(float x, float y, float w, float h, float radius) => new RoundRectShape(x, y, w, h, radius);
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);
    /// <summary>A thick line between two points with round ends.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float width) => new PolylineShape([a, b], width * 0.5f);
    /// <summary>A thick open path with round joins and ends.</summary>
    public static Shape Path(float width, params Vector2[] points) => new PolylineShape(points, width * 0.5f);
    /// <summary>Parallel bands across the whole picture (clip them to a body).</summary>
    public static Shape Stripes(float angleDegrees, float period, float bandWidth) => new StripesShape(angleDegrees, period, bandWidth);
    /// <summary>A grid of dots, every other row shifted by half a step.</summary>
    public static Shape Dots(float spacing, float radius) => new DotsShape(spacing, radius);
    /// <summary>Horizontal zig-zag bands pointing up.</summary>
    public static Shape Chevrons(float period, float bandWidth, float slope = 1f) => new ChevronShape(period, bandWidth, slope);
}

sealed class CircleShape(float cx, float cy, float r) : Shape
{
    public override float Distance(float x, float y) { float dx = x - cx, dy = y - cy; return MathF.Sqrt(dx * dx + dy * dy) - r; }
    public override Box Bounds => new(cx - r, cy - r, cx + r, cy + r);
    public override bool Steady => true;
}

sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
{
    public override float Distance(float x, float y)
    {
        float px = (x - cx), py = (y - cy);
        float k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        if (k0 < 1e-6f) return -MathF.Min(rx, ry);
        float k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
        return k0 * (k0 - 1f) / k1;
    }
    public override Box Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);
    // not steady: an estimate, steeper than one far from a narrow ellipse
}

sealed class RoundRectShape(float x, float y, float w, float h, float radius) : Shape
{
    readonly float cx = x + w / 2, cy = y + h / 2, hx = w / 2, hy = h / 2, r = MathF.Min(radius, MathF.Min(w, h) / 2);
    public override float Distance(float px, float py)
    {
        float qx = MathF.Abs(px - cx) - hx + r, qy = MathF.Abs(py - cy) - hy + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
    public override Box Bounds => new(cx - hx, cy - hy, cx + hx, cy + hy);
    public override bool Steady => true;
}

sealed class PolygonShape : Shape
{
    readonly Vector2[] p;
    readonly Box box;
    public PolygonShape(Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.");
        p = (Vector2[])points.Clone();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in p) { x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y); x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y); }
        box = new Box(x0, y0, x1, y1);
    }
    public override Box Bounds => box;
    public override bool Steady => true;
    public override float Distance(float x, float y)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            var a = p[j]; var b = p[i];
            float ex = b.X - a.X, ey = b.Y - a.Y, wx = x - a.X, wy = y - a.Y;
            float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey + 1e-12f), 0f, 1f);
            float dx = wx - ex * t, dy = wy - ey * t;
            float d = dx * dx + dy * dy;
            if (d < best) best = d;
            if ((a.Y > y) != (b.Y > y) && x < a.X + (y - a.Y) * ex / ey) inside = !inside;
        }
        float dist = MathF.Sqrt(best);
        return inside ? -dist : dist;
    }
}

sealed class PolylineShape : Shape
{
    readonly Vector2[] p;
    readonly float half;
    readonly Box box;
    public PolylineShape(Vector2[] points, float halfWidth)
    {
        if (points.Length < 2) throw new ArgumentException("A path needs at least two points.");
        p = (Vector2[])points.Clone();
        half = halfWidth;
        var b = new Box(p[0].X, p[0].Y, p[0].X, p[0].Y);
        foreach (var v in p) b = b.Union(new Box(v.X, v.Y, v.X, v.Y));
        box = b.Grow(halfWidth);
    }
    public override Box Bounds => box;
    public override bool Steady => true;
    public override float Distance(float x, float y)
    {
        float best = float.MaxValue;
        for (int i = 1; i < p.Length; i++)
        {
            var a = p[i - 1]; var b = p[i];
            float ex = b.X - a.X, ey = b.Y - a.Y, wx = x - a.X, wy = y - a.Y;
            float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey + 1e-12f), 0f, 1f);
            float dx = wx - ex * t, dy = wy - ey * t;
            best = MathF.Min(best, dx * dx + dy * dy);
        }
        return MathF.Sqrt(best) - half;
    }
}

sealed class OffsetShape(Shape s, float d) : Shape
{
    public override float Distance(float x, float y) => s.Distance(x, y) - d;
    public override Box Bounds => s.Bounds.Grow(MathF.Max(d, 0));
    public override bool Steady => s.Steady;
}

sealed class StrokeShape(Shape s, float half) : Shape
{
    public override float Distance(float x, float y) => MathF.Abs(s.Distance(x, y)) - half;
    public override Box Bounds => s.Bounds.Grow(half);
    public override bool Steady => s.Steady;
}

sealed class IntersectShape(Shape a, Shape b) : Shape
{
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
    public override Box Bounds => a.Bounds.Intersect(b.Bounds);
    public override bool Steady => a.Steady && b.Steady;
}

sealed class UnionShape(Shape a, Shape b) : Shape
{
    public override float Distance(float x, float y) => MathF.Min(a.Distance(x, y), b.Distance(x, y));
    public override Box Bounds => a.Bounds.Union(b.Bounds);
    public override bool Steady => a.Steady && b.Steady;
}

sealed class SubtractShape(Shape a, Shape b) : Shape
{
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    public override Box Bounds => a.Bounds;
    public override bool Steady => a.Steady && b.Steady;
}

sealed class StripesShape(float angleDegrees, float period, float band) : Shape
{
    readonly float nx = MathF.Cos(angleDegrees * MathF.PI / 180f), ny = MathF.Sin(angleDegrees * MathF.PI / 180f);
    public override float Distance(float x, float y)
    {
        float u = x * nx + y * ny;
        float m = u - period * MathF.Floor(u / period);
        return MathF.Abs(m - period / 2) - band / 2;
    }
    public override Box Bounds => Box.Infinite;
    public override bool Steady => true;
}

sealed class DotsShape(float spacing, float radius) : Shape
{
    public override float Distance(float x, float y)
    {
        float row = MathF.Floor(y / spacing);
        float sx = x + ((int)row & 1) * spacing * 0.5f;
        float cx = (MathF.Floor(sx / spacing) + 0.5f) * spacing, cy = (row + 0.5f) * spacing;
        float dx = sx - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }
    public override Box Bounds => Box.Infinite;
    // not steady: each cell measures to its own dot only, so it jumps at the cells' borders
}

sealed class ChevronShape(float period, float band, float slope) : Shape
{
    public override float Distance(float x, float y)
    {
        // A zig-zag is a stripe along y shifted by a triangle wave of x.
        float tri = MathF.Abs((x / period) - MathF.Floor(x / period + 0.5f)) * period * slope;
        float u = y + tri;
        float m = u - period * MathF.Floor(u / period);
        return (MathF.Abs(m - period / 2) - band / 2) / MathF.Sqrt(1 + slope * slope);
    }
    public override Box Bounds => Box.Infinite;
    public override bool Steady => true;
}

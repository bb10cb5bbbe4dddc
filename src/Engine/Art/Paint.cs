namespace Tumblo.Engine.Art;

/// <summary>The colour a fill puts at each pixel (picture pixels, y down).</summary>
public abstract class Paint
{
    public abstract Color At(float x, float y);

    public static implicit operator Paint(Color c) => new SolidPaint(c);

    public static Paint Solid(Color c) => new SolidPaint(c);
    /// <summary>Top colour at <paramref name="y0"/>, bottom colour at <paramref name="y1"/>, clamped beyond.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) => new LinearPaint(0, y0, top, 0, y1, bottom);
    public static Paint Linear(float x0, float y0, Color c0, float x1, float y1, Color c1) => new LinearPaint(x0, y0, c0, x1, y1, c1);
    /// <summary>Inner colour at the centre fading to the outer colour at <paramref name="radius"/>.</summary>
    public static Paint Radial(float cx, float cy, float radius, Color inner, Color outer) => new RadialPaint(cx, cy, radius, inner, outer);
}

sealed class SolidPaint(Color c) : Paint
{
    public readonly Color color = c;
    public override Color At(float x, float y) => color;
}

sealed class LinearPaint(float x0, float y0, Color c0, float x1, float y1, Color c1) : Paint
{
    readonly float dx = x1 - x0, dy = y1 - y0, inv = 1f / MathF.Max(1e-6f, (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
    public override Color At(float x, float y) => Color.Lerp(c0, c1, ((x - x0) * dx + (y - y0) * dy) * inv);
}

sealed class RadialPaint(float cx, float cy, float r, Color inner, Color outer) : Paint
{
    public override Color At(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return Color.Lerp(inner, outer, MathF.Sqrt(dx * dx + dy * dy) / r);
    }
}

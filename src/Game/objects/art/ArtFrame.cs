using System.Numerics;

namespace Tumblo.Game.objects.art;

/// <summary>
/// Maps an object's local outline (world units, y up) onto a picture (pixels, y down) with a small margin,
/// and gives the pivot that puts the object's origin back where it was.
/// </summary>
internal readonly struct ArtFrame
{
    public const float Margin = 2f;

    public readonly float ppu, minX, maxY;
    public readonly int width, height;

    public ArtFrame(Vector2 min, Vector2 max, float pixelsPerUnit)
    {
        ppu = pixelsPerUnit;
        minX = min.X;
        maxY = max.Y;
        width = Math.Max(4, (int)MathF.Ceiling((max.X - min.X) * ppu + 2 * Margin));
        height = Math.Max(4, (int)MathF.Ceiling((max.Y - min.Y) * ppu + 2 * Margin));
    }

    public static ArtFrame Around(IReadOnlyList<Vector2> points, float ppu)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return new ArtFrame(min, max, ppu);
    }

    public Vector2 ToPixel(Vector2 local) => new((local.X - minX) * ppu + Margin, (maxY - local.Y) * ppu + Margin);

    public Vector2[] ToPixels(IReadOnlyList<Vector2> local)
    {
        var o = new Vector2[local.Count];
        for (int i = 0; i < o.Length; i++) o[i] = ToPixel(local[i]);
        return o;
    }

    /// <summary>Pivot (0..1, bottom left) of the local origin.</summary>
    public Vector2 Pivot
    {
        get
        {
            var o = ToPixel(Vector2.Zero);
            return new Vector2(o.X / width, 1f - o.Y / height);
        }
    }
}

/// <summary>A shape moved by a distance that may vary along x (wavy edges for grass and soil lines).</summary>
internal sealed class ShiftedShape(Shape inner, float dx, Func<float, float> dy) : Shape
{
    public override float Distance(float x, float y) => inner.Distance(x - dx, y - dy(x));
    public override Box Bounds => inner.Bounds.Grow(64);
}

/// <summary>Colour helpers shared by the object pictures.</summary>
internal static class Hue
{
    public static Color Gray(float v, float a = 1f) => new(v, v, v, a);
}

using System.Numerics;

namespace Tumblo.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left/Right; vertical: Bottom/Top; radial: Bottom/Right/Top/Left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A sprite (or a plain colour when there is none) stretched over the rectangle, nine-sliced, or partly filled.
/// One canvas unit is one sprite pixel at 100 pixels per unit.
/// </summary>
public sealed class Image : Graphic, Animation.ISpriteTarget
{
    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>Nine-slice borders in sprite pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 border { get; set; }
    /// <summary>Larger values draw the sliced borders thinner.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;
    public bool fillCenter { get; set; } = true;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    float fill = 1f;
    /// <summary>Share of the picture shown, 0..1 (Filled type only).</summary>
    public float fillAmount { get => fill; set => fill = float.IsNaN(value) ? 0 : Mathf.Clamp01(value); }

    /// <summary>Keep the sprite's aspect inside the rectangle (Simple and Filled).</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Canvas units per sprite pixel.</summary>
    internal float UnitsPerPixel => sprite is null ? 1f : 100f / sprite.pixelsPerUnit;

    /// <summary>Sizes the rectangle to the sprite's own size (at 100 pixels per unit: one unit per pixel).</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rt = rectTransform;
        var size = new Vector2(sprite.rect.width, sprite.rect.height) * UnitsPerPixel;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = size;
    }

    /// <summary>The rectangle actually covered by the picture (aspect kept when asked).</summary>
    internal UiRect DrawRect(UiRect r)
    {
        if (!preserveAspect || sprite is null || type == ImageType.Sliced || sprite.rect.height == 0 || r.height == 0) return r;
        float aspect = sprite.rect.width / (float)sprite.rect.height;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new UiRect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new UiRect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    /// <summary>Builds the triangles in the object's frame.</summary>
    internal void PopulateMesh(UiMesh mesh, UiRect rect)
    {
        var c = drawColor;
        var uv = UvRect();
        var r = DrawRect(rect);
        switch (type)
        {
            case ImageType.Sliced when sprite is not null && border != Vector4.Zero:
                Sliced(mesh, r, uv, c);
                break;
            case ImageType.Filled:
                Filled(mesh, r, uv, c);
                break;
            default:
                mesh.Quad(r, uv, c);
                break;
        }
    }

    /// <summary>Texture coordinates of the sprite, u right and v up (0,0 bottom left of the texture).</summary>
    internal UiRect UvRect()
    {
        if (sprite is null) return new UiRect(0, 0, 1, 1);
        var t = sprite.texture;
        var sr = sprite.rect;
        float u0 = sr.x / (float)t.width, u1 = (sr.x + sr.width) / (float)t.width;
        float vTop = 1f - sr.y / (float)t.height, vBottom = 1f - (sr.y + sr.height) / (float)t.height;
        return new UiRect(u0, vBottom, u1 - u0, vTop - vBottom);
    }

    void Sliced(UiMesh mesh, UiRect r, UiRect uv, Color c)
    {
        var sr = sprite!.rect;
        float k = UnitsPerPixel / Math.Max(1e-4f, pixelsPerUnitMultiplier);
        float l = border.X * k, b = border.Y * k, rt = border.Z * k, tp = border.W * k;
        // Borders wider than the rectangle shrink together so the corners meet.
        float sx = l + rt > r.width && l + rt > 0 ? r.width / (l + rt) : 1f;
        float sy = b + tp > r.height && b + tp > 0 ? r.height / (b + tp) : 1f;
        l *= sx; rt *= sx; b *= sy; tp *= sy;
        float[] xs = [r.xMin, r.xMin + l, r.xMax - rt, r.xMax];
        float[] ys = [r.yMin, r.yMin + b, r.yMax - tp, r.yMax];
        float[] us = [uv.xMin, uv.xMin + uv.width * border.X / sr.width, uv.xMax - uv.width * border.Z / sr.width, uv.xMax];
        float[] vs = [uv.yMin, uv.yMin + uv.height * border.Y / sr.height, uv.yMax - uv.height * border.W / sr.height, uv.yMax];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                var cell = UiRect.MinMax(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]));
                if (cell.width <= 0 || cell.height <= 0) continue;
                mesh.Quad(cell, UiRect.MinMax(new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1])), c);
            }
    }

    void Filled(UiMesh mesh, UiRect r, UiRect uv, Color c)
    {
        float f = fill;
        if (f <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var cut = fillOrigin == FillOrigin.Right
                    ? new Vector2(1 - f, 1) : new Vector2(f, 1);
                var lo = fillOrigin == FillOrigin.Right ? new Vector2(1 - f, 0) : Vector2.Zero;
                var hi = fillOrigin == FillOrigin.Right ? Vector2.One : cut;
                mesh.Quad(UiRect.MinMax(r.PointAt(lo), r.PointAt(hi)), UiRect.MinMax(uv.PointAt(lo), uv.PointAt(hi)), c);
                break;
            }
            case FillMethod.Vertical:
            {
                var lo = fillOrigin == FillOrigin.Top ? new Vector2(0, 1 - f) : Vector2.Zero;
                var hi = fillOrigin == FillOrigin.Top ? Vector2.One : new Vector2(1, f);
                mesh.Quad(UiRect.MinMax(r.PointAt(lo), r.PointAt(hi)), UiRect.MinMax(uv.PointAt(lo), uv.PointAt(hi)), c);
                break;
            }
            default:
                foreach (var (a, b) in RadialFan(f, fillOrigin, fillClockwise))
                    mesh.Triangle(r, uv, c, new Vector2(0.5f, 0.5f), a, b);
                break;
        }
    }

    /// <summary>
    /// The radial fill as a fan of triangles around the centre, in normalised rect coordinates: the wedge
    /// from the origin direction sweeping <paramref name="amount"/>·360° (clockwise on screen when asked),
    /// clipped to the rectangle.
    /// </summary>
    internal static List<(Vector2 a, Vector2 b)> RadialFan(float amount, int origin, bool clockwise)
    {
        var tris = new List<(Vector2, Vector2)>();
        if (amount <= 0) return tris;
        // Start angle (degrees, counter-clockwise from +x): bottom, right, top, left.
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = Math.Min(amount, 1f) * 360f;
        float dir = clockwise ? -1f : 1f;
        // Split at every 45° boundary so each piece stays on one edge of the square (corners at 45°+k·90°).
        var angles = new List<float> { start };
        float firstCorner = start + dir * 45f;
        for (float a = firstCorner; MathF.Abs(a - start) < sweep - 1e-4f; a += dir * 90f) angles.Add(a);
        angles.Add(start + dir * sweep);
        for (int i = 0; i + 1 < angles.Count; i++)
            tris.Add((EdgePoint(angles[i]), EdgePoint(angles[i + 1])));
        return tris;
    }

    /// <summary>Where a ray from the centre at <paramref name="deg"/> meets the unit square's edge (0..1 coordinates).</summary>
    static Vector2 EdgePoint(float deg)
    {
        float rad = deg * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float m = Math.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d / m * 0.5f;
    }
}

/// <summary>Triangles of a graphic in its object's frame: position, texture coordinate (v up), colour.</summary>
internal sealed class UiMesh
{
    public readonly List<Vector2> positions = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<Color> colors = new();

    public int TriangleCount => positions.Count / 3;

    public void Clear() { positions.Clear(); uvs.Clear(); colors.Clear(); }

    public void Add(Vector2 p, Vector2 uv, Color c) { positions.Add(p); uvs.Add(uv); colors.Add(c); }

    public void Quad(UiRect r, UiRect uv, Color c)
    {
        Add(r.min, uv.min, c); Add(new(r.xMax, r.yMin), new(uv.xMax, uv.yMin), c); Add(r.max, uv.max, c);
        Add(r.min, uv.min, c); Add(r.max, uv.max, c); Add(new(r.xMin, r.yMax), new(uv.xMin, uv.yMax), c);
    }

    /// <summary>A triangle given in normalised coordinates of <paramref name="r"/>, texture mapped linearly.</summary>
    public void Triangle(UiRect r, UiRect uv, Color c, Vector2 a, Vector2 b, Vector2 d)
    {
        Add(r.PointAt(a), uv.PointAt(a), c);
        Add(r.PointAt(b), uv.PointAt(b), c);
        Add(r.PointAt(d), uv.PointAt(d), c);
    }

    /// <summary>Total area covered (triangles do not overlap in our meshes).</summary>
    public float Area()
    {
        float sum = 0;
        for (int i = 0; i + 2 < positions.Count; i += 3)
        {
            var a = positions[i]; var b = positions[i + 1]; var d = positions[i + 2];
            sum += MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}

using System.Numerics;

namespace Tumblo.Engine.Tweening;

public enum PathType
{
    /// <summary>Straight segments between the points.</summary>
    Linear,
    /// <summary>A smooth uniform Catmull-Rom curve that passes through every point.</summary>
    CatmullRom,
}

/// <summary>
/// A path through points, parameterised by arc length: <see cref="Evaluate"/>(0.5) is halfway along the
/// path's length, not halfway through its points. Curved segments are measured with
/// <c>resolution</c> samples each; a closed path runs back to its first point.
/// </summary>
public sealed class TweenPath
{
    readonly Vector3[] pts;      // the points, with the first repeated at the end when closed
    readonly Vector3[] controls; // pts with one extra control point at each end
    readonly float[] cumulative; // arc length at each sample, segments * resolution + 1 entries
    readonly int resolution;

    public PathType type { get; }
    public bool closed { get; }
    public float length { get; }
    public int segmentCount => pts.Length - 1;

    public TweenPath(IReadOnlyList<Vector3> points, PathType type = PathType.Linear, bool closed = false, int resolution = 10)
    {
        if (points is null || points.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        this.type = type;
        this.closed = closed && points.Count > 1;
        this.resolution = type == PathType.Linear ? 1 : Math.Max(1, resolution);
        var list = new List<Vector3>(points);
        if (this.closed && list[^1] != list[0]) list.Add(list[0]);
        if (list.Count == 1) list.Add(list[0]);
        pts = list.ToArray();

        int n = pts.Length;
        controls = new Vector3[n + 2];
        Array.Copy(pts, 0, controls, 1, n);
        if (this.closed)
        {
            // Wrap around so the curve is smooth through the start point as well.
            controls[0] = pts[n - 2 < 0 ? 0 : n - 2];
            controls[n + 1] = pts[n > 2 ? 1 : n - 1];
        }
        else
        {
            controls[0] = 2 * pts[0] - pts[Math.Min(1, n - 1)];
            controls[n + 1] = 2 * pts[n - 1] - pts[Math.Max(0, n - 2)];
        }

        cumulative = new float[segmentCount * this.resolution + 1];
        var prev = pts[0];
        float total = 0;
        for (int s = 0; s < segmentCount; s++)
        {
            for (int k = 1; k <= this.resolution; k++)
            {
                var p = SegmentPoint(s, (float)k / this.resolution);
                total += Vector3.Distance(prev, p);
                cumulative[s * this.resolution + k] = total;
                prev = p;
            }
        }
        length = total;
    }

    /// <summary>Point of segment <paramref name="segment"/> (from point i to i+1) at local parameter 0..1.</summary>
    public Vector3 SegmentPoint(int segment, float u)
    {
        var p1 = pts[segment];
        var p2 = pts[segment + 1];
        if (type == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        var p0 = controls[segment];
        var p3 = controls[segment + 3];
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>Position at fraction <paramref name="t"/> (0..1) of the path's length.</summary>
    public Vector3 Evaluate(float t)
    {
        if (length <= 0f || t <= 0f) return pts[0];
        if (t >= 1f) return pts[^1];
        float target = t * length;
        int hi = Array.BinarySearch(cumulative, target);
        if (hi >= 0) return SampleToPoint(hi, 0f);
        hi = ~hi;                      // first sample past the target
        int lo = hi - 1;
        float span = cumulative[hi] - cumulative[lo];
        float f = span > 0 ? (target - cumulative[lo]) / span : 0f;
        return SampleToPoint(lo, f);
    }

    Vector3 SampleToPoint(int sample, float frac)
    {
        int seg = Math.Min(sample / resolution, segmentCount - 1);
        float u = (sample - seg * resolution + frac) / resolution;
        return SegmentPoint(seg, Math.Min(1f, u));
    }

    /// <summary>The first and last point (equal on a closed path).</summary>
    public Vector3 start => pts[0];
    public Vector3 end => pts[^1];

    /// <summary>Fraction of the length at which the path reaches its point <paramref name="index"/>.</summary>
    public float FractionAtPoint(int index) => length <= 0 ? 0 : cumulative[Math.Clamp(index, 0, segmentCount) * resolution] / length;
}

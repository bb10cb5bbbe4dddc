using System.Numerics;

namespace Tumblo.Engine.Physics;

/// <summary>One piece of a sliced outline: its points (same winding as the outline) and which of its edges lie
/// on the cut line (edge k runs from point k to point k + 1).</summary>
public sealed record SlicePiece(Vector2[] points, bool[] cutEdges)
{
    public float Area => MathF.Abs(PolygonSlicer.SignedArea(points));

    /// <summary>Twice the area over the perimeter: about the thickness of a long thin piece.</summary>
    public float Thickness
    {
        get
        {
            float per = 0;
            for (int i = 0; i < points.Length; i++) per += Vector2.Distance(points[i], points[(i + 1) % points.Length]);
            return per > 0 ? 2 * Area / per : 0;
        }
    }
}

/// <summary>
/// Splits a simple polygon (convex or not) along a straight segment. Only the stretches where the segment runs
/// right through the outline cut it: a segment that ends inside the polygon leaves that stretch whole, so a
/// swipe that stops halfway through a block does not cut it. A line that only touches a corner or runs along
/// an edge is a miss. Pure geometry: no physics world is touched.
/// </summary>
public static class PolygonSlicer
{
    /// <summary>Distances below this count as on the line; such points are taken to lie on its left.</summary>
    const float Eps = 1e-5f;

    /// <summary>The pieces of <paramref name="outline"/> cut by the segment <paramref name="a"/>–<paramref name="b"/>
    /// (same space as the outline), or an empty list when the segment cuts nothing.</summary>
    public static List<SlicePiece> Slice(IReadOnlyList<Vector2> outline, Vector2 a, Vector2 b)
    {
        var result = new List<SlicePiece>();
        int n = outline.Count;
        var dir = b - a;
        float len = dir.Length();
        if (n < 3 || !(len > 1e-6f)) return result;
        dir /= len;
        var normal = new Vector2(-dir.Y, dir.X);

        // Side of each vertex: never exactly 0, so every crossing is a clean change of side.
        var d = new float[n];
        for (int i = 0; i < n; i++)
        {
            float s = Vector2.Dot(outline[i] - a, normal);
            d[i] = MathF.Abs(s) < Eps ? Eps : s;
        }

        // Crossings of the line with the edges, with their place along the line.
        var cross = new List<(int edge, Vector2 p, float t)>();
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            if ((d[i] > 0) == (d[j] > 0)) continue;
            float u = d[i] / (d[i] - d[j]);
            var p = outline[i] + (outline[j] - outline[i]) * u;
            cross.Add((i, p, Vector2.Dot(p - a, dir)));
        }
        if (cross.Count < 2) return result;
        cross.Sort((x, y) => x.t.CompareTo(y.t));

        // Consecutive crossings along the line bound the stretches inside; keep those the segment covers whole.
        var chords = new List<(int i0, int i1)>();
        for (int k = 0; k + 1 < cross.Count; k += 2)
        {
            var (t0, t1) = (cross[k].t, cross[k + 1].t);
            if (t0 >= -Eps && t1 <= len + Eps && t1 - t0 > 1e-4f) chords.Add((k, k + 1));
        }
        if (chords.Count == 0) return result;

        // The outline with the chord ends inserted; each chord end knows its partner.
        var partnerOf = new Dictionary<int, int>();
        foreach (var (i0, i1) in chords) { partnerOf[i0] = i1; partnerOf[i1] = i0; }
        var nodes = new List<(Vector2 p, int vertex, int crossing)>();
        var nodeOfCrossing = new Dictionary<int, int>();
        var byEdge = cross.Select((c, k) => (c, k)).Where(x => partnerOf.ContainsKey(x.k)).ToLookup(x => x.c.edge);
        for (int i = 0; i < n; i++)
        {
            nodes.Add((outline[i], i, -1));
            // An edge crosses a straight line at most once.
            foreach (var (c, k) in byEdge[i])
            {
                nodeOfCrossing[k] = nodes.Count;
                nodes.Add((c.p, -1, k));
            }
        }
        int m = nodes.Count;
        var jump = new int[m];
        for (int q = 0; q < m; q++) jump[q] = nodes[q].crossing >= 0 ? nodeOfCrossing[partnerOf[nodes[q].crossing]] : -1;

        // Walk the outline; at a chord end, cross the chord and walk on. Each loop is one piece.
        var seen = new bool[n];
        for (int start = 0; start < m; start++)
        {
            if (nodes[start].vertex < 0 || seen[nodes[start].vertex]) continue;
            var pts = new List<Vector2>();
            var onCut = new List<bool>();
            int q0 = start;
            bool jumped = false;
            for (int guard = 0; guard <= 2 * m; guard++)
            {
                pts.Add(nodes[q0].p);
                if (nodes[q0].vertex >= 0) seen[nodes[q0].vertex] = true;
                bool crossChord = jump[q0] >= 0 && !jumped;
                onCut.Add(crossChord);
                if (crossChord) { q0 = jump[q0]; jumped = true; }
                else { q0 = (q0 + 1) % m; jumped = false; }
                if (q0 == start) break;
            }
            var clean = Clean(pts, onCut);
            if (clean is not null) result.Add(clean);
        }
        return result.Count > 1 ? result : [];
    }

    /// <summary>Drops repeated points (a chord end on a vertex) and straight-through points; null if nothing is left.</summary>
    static SlicePiece? Clean(List<Vector2> pts, List<bool> onCut)
    {
        const float MinGap = 1e-4f;
        var p = new List<Vector2>(pts);
        var c = new List<bool>(onCut);
        for (bool changed = true; changed && p.Count >= 3;)
        {
            changed = false;
            for (int i = 0; i < p.Count && p.Count >= 3; i++)
            {
                int j = (i + 1) % p.Count;
                if (Vector2.Distance(p[i], p[j]) < MinGap)
                {
                    // Keep the cut flag of the edge that leaves the merged point.
                    c[i] = c[j];
                    p.RemoveAt(j); c.RemoveAt(j);
                    changed = true;
                    i--;
                    continue;
                }
                int h = (i - 1 + p.Count) % p.Count;
                var e1 = p[i] - p[h];
                var e2 = p[j] - p[i];
                float crossZ = e1.X * e2.Y - e1.Y * e2.X;
                if (MathF.Abs(crossZ) < 1e-7f && Vector2.Dot(e1, e2) > 0)
                {
                    // p[i] lies on a straight run: edge h→j replaces h→i and i→j.
                    c[h] = c[h] && c[i];
                    p.RemoveAt(i); c.RemoveAt(i);
                    changed = true;
                    i--;
                }
            }
        }
        if (p.Count < 3 || MathF.Abs(SignedArea(p)) < 1e-7f) return null;
        return new SlicePiece(p.ToArray(), c.ToArray());
    }

    /// <summary>Signed area (positive when counter-clockwise).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float s = 0;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) s += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return s / 2;
    }
}

/*
 * Keeps an editable list of points and turns it into screen-space quads each time the renderer
 * draws. Draw flattens the points to 2D, picks the matrix for world or local space, converts
 * widths to pixels and hands over to DrawPolyline. That static method holds no state of its own:
 * it emits one quad per segment through rlgl and leaves the round joins to Gpu.Disc.
 */
using System.Numerics;

namespace Tumblo.Engine.Rendering;

/// <summary>
/// A thick line through points, in world space or in the object's local space, with round joins and a
/// width and colour that run from start to end.
/// </summary>
public sealed class LineRenderer : Renderer
{
    List<Vector3> pts = new();

    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white, endColor = Color.white;

    /// <summary>
    /// Shrinking drops points from the end; growing appends points at the origin, which show as
    /// such until SetPosition moves them.
    /// </summary>
    public int positionCount
    {
        get => pts.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (pts.Count > value) pts.RemoveAt(pts.Count - 1);
            while (pts.Count < value) pts.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 p) => pts[index] = p;
    public Vector3 GetPosition(int index) => pts[index];

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        pts.Clear();
        pts.AddRange(positions);
    }

    public Color color { set { startColor = endColor = value; } }
    /// <summary>
    /// Resets the multiplier too, so the value given is the final width in world units.
    /// </summary>
    public float width { set { startWidth = endWidth = value; widthMultiplier = 1f; } }

    [NonSerialized] Vector2[] scratch = [];

    internal override void Draw(DrawContext ctx)
    {
        int n = pts.Count;
        if (n < 2) return;
        // The buffer only grows, so entries past n may be left from a longer line; the span below
        // cuts them off.
        if (scratch.Length < n) scratch = new Vector2[n];
        for (int i = 0; i < n; i++) scratch[i] = pts[i].XY();
        var m = useWorldSpace ? ctx.view : ctx.WorldToScreen(transform);
        // Widths bypass the matrix, so an object's scale moves local points without thickening the
        // line.
        float k = widthMultiplier * ctx.pixelsPerUnit;
        DrawPolyline(scratch.AsSpan(0, n), loop, m, startWidth * k, endWidth * k, startColor, endColor);
    }

    /// <summary>Draws points (mapped by <paramref name="m"/> to screen) as quads with round joins; widths in pixels.</summary>
    internal static void DrawPolyline(ReadOnlySpan<Vector2> local, bool closed, in Matrix3x2 m, float w0, float w1, Color c0, Color c1)
    {
        int n = local.Length;
        // A closed line has one more segment, from the last point back to the first, where end
        // width and colour meet those of the start.
        int segs = closed ? n : n - 1;
        if (segs <= 0) return;
        uint id = Gpu.WhiteId;
        for (int i = 0; i < segs; i++)
        {
            var a = Vector2.Transform(local[i], m);
            var b = Vector2.Transform(local[(i + 1) % n], m);
            float t0 = (float)i / segs, t1 = (float)(i + 1) / segs;
            // Half widths: with 3 open points and widths 4 to 8, the first segment runs from 2 to
            // 3, the second from 3 to 4.
            float wa = (w0 + (w1 - w0) * t0) * 0.5f, wb = (w0 + (w1 - w0) * t1) * 0.5f;
            var d = b - a;
            float len = d.Length();
            // Coinciding points have no direction, and dividing by their length would give NaN
            // corners.
            if (len < 1e-4f) continue;
            var nrm = new Vector2(-d.Y, d.X) / len;
            var ca = Gpu.ToRl(Color.Lerp(c0, c1, t0));
            var cb = Gpu.ToRl(Color.Lerp(c0, c1, t1));
            Raylib_cs.Rlgl.CheckRenderBatchLimit(4);
            Raylib_cs.Rlgl.SetTexture(id);
            Raylib_cs.Rlgl.Begin(Raylib_cs.DrawMode.Quads);
            Raylib_cs.Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
            Raylib_cs.Rlgl.TexCoord2f(0.5f, 0.5f); Raylib_cs.Rlgl.Vertex2f(a.X + nrm.X * wa, a.Y + nrm.Y * wa);
            Raylib_cs.Rlgl.TexCoord2f(0.5f, 0.5f); Raylib_cs.Rlgl.Vertex2f(a.X - nrm.X * wa, a.Y - nrm.Y * wa);
            Raylib_cs.Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
            Raylib_cs.Rlgl.TexCoord2f(0.5f, 0.5f); Raylib_cs.Rlgl.Vertex2f(b.X - nrm.X * wb, b.Y - nrm.Y * wb);
            Raylib_cs.Rlgl.TexCoord2f(0.5f, 0.5f); Raylib_cs.Rlgl.Vertex2f(b.X + nrm.X * wb, b.Y + nrm.Y * wb);
            Raylib_cs.Rlgl.End();
            Raylib_cs.Rlgl.SetTexture(0);
            // Round joins (and ends) where the line is wide enough to show a corner.
            if (wb > 1.5f && (closed || i < segs - 1)) Gpu.Disc(b, wb, cb, wb > 6 ? 16 : 8);
        }
    }
}

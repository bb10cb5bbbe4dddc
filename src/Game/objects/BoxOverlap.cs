/*
 * Measures how much of a body lies inside a world-space box by turning each solid fixture into a
 * polygon and clipping it. Of walks the fixtures, takes each outline's full area with Area, cuts
 * it with Clip and measures what is left the same way. The sums run over fixtures, so places where
 * two fixtures overlap count twice. Nothing is kept between calls.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Tumblo.Game.objects;

/// <summary>How much of a body lies inside an axis-aligned box (the water under its surface, a waterfall's
/// stream): the area of its solid colliders, the area of their part inside, and where that part's centre is.</summary>
public static class BoxOverlap
{
    public static (float area, float inside, Vector2 centre) Of(Rigidbody2D rb, Vector2 min, Vector2 max)
    {
        var body = rb.AetherBody;
        if (body is null) return (0, 0, default);
        float area = 0, wet = 0;
        Vector2 moment = default;
        var poly = new List<Vector2>(16);
        foreach (var f in body.FixtureList)
        {
            if (f.IsSensor) continue;
            poly.Clear();
            switch (f.Shape)
            {
                case PolygonShape p:
                    foreach (var v in p.Vertices)
                    {
                        var w = body.GetWorldPoint(v);
                        poly.Add(new Vector2(w.X, w.Y));
                    }
                    break;
                // The circle becomes an inscribed 16-gon, about 3.06 r² instead of 3.14 r². Total
                // and inside area both come from this outline, so a wholly covered circle still
                // gives a ratio of about 1.
                case CircleShape c:
                    var at = body.GetWorldPoint(c.Position);
                    for (int i = 0; i < 16; i++)
                    {
                        float a = i * MathF.Tau / 16;
                        poly.Add(new Vector2(at.X + MathF.Cos(a) * c.Radius, at.Y + MathF.Sin(a) * c.Radius));
                    }
                    break;
                default:
                    continue;
            }
            area += MathF.Abs(Area(poly, out _));
            var clipped = Clip(poly, min, max);
            if (clipped.Count < 3) continue;
            float part = MathF.Abs(Area(clipped, out var c2));
            wet += part;
            // Centres are weighted by area: parts of 1 at x = 0 and 3 at x = 4 give 12 / 4 = 3.
            moment += c2 * part;
        }
        return (area, wet, wet > 0 ? moment / wet : default);
    }

    /// <summary>
    /// Shoelace sum, signed by winding, hence the callers' Abs; in the centroid the sign cancels.
    /// An outline with almost no area answers its first point, avoiding a division by nearly zero.
    /// </summary>
    static float Area(List<Vector2> p, out Vector2 centroid)
    {
        float a = 0;
        Vector2 c = default;
        for (int i = 0; i < p.Count; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Count];
            float cross = u.X * v.Y - v.X * u.Y;
            a += cross;
            c += (u + v) * cross;
        }
        a *= 0.5f;
        centroid = MathF.Abs(a) > 1e-9f ? c / (6 * a) : p.Count > 0 ? p[0] : default;
        return a;
    }

    /// <summary>The part of a convex outline inside the box (Sutherland–Hodgman, one side at a time).</summary>
    static List<Vector2> Clip(List<Vector2> poly, Vector2 min, Vector2 max)
    {
        // Cut runs only for an edge with one end outside, so the divisor is not zero. From Y 3 to
        // Y 1 with max.Y 2, t = 1 / 2.
        var cur = ClipSide(poly, p => p.Y - max.Y, (a, b) => Cut(a, b, (a.Y - max.Y) / (a.Y - b.Y)));
        cur = ClipSide(cur, p => min.Y - p.Y, (a, b) => Cut(a, b, (min.Y - a.Y) / (b.Y - a.Y)));
        cur = ClipSide(cur, p => p.X - max.X, (a, b) => Cut(a, b, (a.X - max.X) / (a.X - b.X)));
        return ClipSide(cur, p => min.X - p.X, (a, b) => Cut(a, b, (min.X - a.X) / (b.X - a.X)));
    }

    static Vector2 Cut(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    /// <summary>Keeps the points where <paramref name="outside"/> is not positive, and the crossings.</summary>
    static List<Vector2> ClipSide(List<Vector2> poly, Func<Vector2, float> outside, Func<Vector2, Vector2, Vector2> cross)
    {
        var o = new List<Vector2>(poly.Count + 4);
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            bool ina = outside(a) <= 0, inb = outside(b) <= 0;
            if (ina) o.Add(a);
            if (ina != inb) o.Add(cross(a, b));
        }
        return o;
    }
}

using System.Numerics;

namespace Tumblo.Game.objects.cutting;

/// <summary>
/// How cutting looks: the drop strip of a cutting level, the dashed mark that tells a player a block can be cut, the cut faces of a piece (the
/// block's lighter inner colour along the edges the cut made), and the sparks and puffs of a cut.
/// </summary>
public static class CutArt
{
    public const string MarkName = "CutMark", FaceName = "CutFace";
    const float DashLength = 0.14f, DashGap = 0.1f, MarkWidth = 0.045f, FaceWidth = 0.07f;

    /// <summary>The inner colour a cut shows (a light cream-tinted version of the body colour).</summary>
    public static Color InnerColor(BlockType type) => Color.Lerp(Tint.Lighter(BlockArt.BodyColor(type), 0.45f), Color.Hex("#FFF4DC"), 0.35f);

    /// <summary>Replaces the dashed mark under <paramref name="go"/> with one along <paramref name="outline"/> (local units).</summary>
    public static void Mark(GameObject go, Vector2[] outline, int sortingOrder)
    {
        RemoveChildren(go, MarkName);
        // On the outline itself: a perforated edge reads at any size, also on a thin stem.
        var ring = outline;
        if (ring.Length < 3) return;
        var mark = new GameObject(MarkName, go.transform);
        var colour = Color.white.WithAlpha(0.85f);
        // Dashes walk the ring edge by edge, carrying the dash phase across corners.
        float next = 0;
        for (int i = 0; i < ring.Length; i++)
        {
            var p = ring[i];
            var q = ring[(i + 1) % ring.Length];
            float len = Vector2.Distance(p, q);
            if (len < 1e-4f) continue;
            var dir = (q - p) / len;
            float s = next;
            while (s < len)
            {
                float s0 = MathF.Max(0, s), s1 = MathF.Min(len, s + DashLength);
                if (s1 - s0 > 0.02f)
                {
                    var line = mark.AddComponent<LineRenderer>();
                    line.useWorldSpace = false;
                    line.SetPositions([new Vector3(p + dir * s0, 0), new Vector3(p + dir * s1, 0)]);
                    line.width = MarkWidth;
                    line.color = colour;
                    line.sortingOrder = sortingOrder + 2;
                }
                s += DashLength + DashGap;
            }
            next = s - len;
        }
    }

    /// <summary>The drop strip of a cutting level: a light band over the top of the field with a dashed lower edge.</summary>
    public static GameObject DropStrip(Transform parent)
    {
        var go = new GameObject("DropStrip", parent, active: false);
        var band = go.AddComponent<PolygonRenderer>();
        const float y0 = SwipeController.DropStripBottom, y1 = 12f, w = 30f;
        band.points = [new(-w, y0), new(w, y0), new(w, y1), new(-w, y1)];
        band.color = Color.white.WithAlpha(0.24f);
        band.sortingOrder = -20;
        var edge = new GameObject("Edge", go.transform);
        for (float x = -12f; x < 12f; x += 0.45f)
        {
            var dash = edge.AddComponent<LineRenderer>();
            dash.useWorldSpace = true;
            dash.SetPositions([new Vector3(x, y0, 0), new Vector3(x + 0.26f, y0, 0)]);
            dash.width = 0.05f;
            dash.color = Color.white.WithAlpha(0.75f);
            dash.sortingOrder = -19;
        }
        return go;
    }

    /// <summary>The cut faces of a piece: a band of the inner colour just inside each edge the cut made.</summary>
    public static void Faces(GameObject go, Vector2[] points, bool[] cutEdges, BlockType type, int sortingOrder)
    {
        RemoveChildren(go, FaceName);
        float sign = PolygonSlicer.SignedArea(points) >= 0 ? 1 : -1;
        var inner = InnerColor(type);
        var edge = Tint.Deep(BlockArt.BodyColor(type), 0.6f);
        for (int i = 0; i < points.Length; i++)
        {
            if (!cutEdges[i]) continue;
            var p = points[i];
            var q = points[(i + 1) % points.Length];
            var d = q - p;
            float len = d.Length();
            if (len < 0.02f) continue;
            // Inward normal: left of the edge for a counter-clockwise outline.
            var n = new Vector2(-d.Y, d.X) / len * sign;
            var face = new GameObject(FaceName, go.transform);
            var dark = face.AddComponent<LineRenderer>();
            dark.useWorldSpace = false;
            dark.SetPositions([new Vector3(p, 0), new Vector3(q, 0)]);
            dark.width = 0.035f;
            dark.color = edge;
            dark.sortingOrder = sortingOrder + 1;
            var light = face.AddComponent<LineRenderer>();
            light.useWorldSpace = false;
            var off = n * (FaceWidth / 2 + 0.015f);
            var shrink = d / len * MathF.Min(0.04f, len * 0.2f);
            light.SetPositions([new Vector3(p + off + shrink, 0), new Vector3(q + off - shrink, 0)]);
            light.width = FaceWidth;
            light.color = inner;
            light.sortingOrder = sortingOrder + 1;
        }
    }

    /// <summary>A short burst of sparks and chips along a cut from <paramref name="a"/> to <paramref name="b"/> (world).</summary>
    public static void Sparks(Transform parent, Vector2 a, Vector2 b, Color chip)
    {
        var mid = (a + b) / 2;
        var d = b - a;
        var go = new GameObject("CutSparks", parent);
        go.transform.position = new Vector3(mid, 0);
        go.transform.rotationDegrees = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        var par = go.AddComponent<ParticleSystem>();
        par.playOnAwake = false;
        par.loop = false;
        par.duration = 0.3f;
        par.rateOverTime = 0;
        par.bursts.Add(new Burst(0, Math.Clamp((int)(d.Length() * 10), 6, 24)));
        par.shape = ParticleShape.Edge;
        par.shapeRadius = d.Length() / 2;
        par.startLifetime = new MinMax(0.25f, 0.5f);
        par.startSpeed = new MinMax(0.6f, 2.2f);
        par.startSize = new MinMax(0.06f, 0.15f);
        par.gravityModifier = 0.6f;
        par.startColor = new MinMaxColor(Color.white, chip);
        par.colorOverLifetime = new Gradient((0, Color.white), (1, Color.white.WithAlpha(0)));
        par.sprite = ObjectArt.Spark(ArtCache.Of(parent.gameObject.Engine));
        par.sortingOrder = ObjectSorting.Block + 5;
        par.Play();
        Expire.After(go, 1f);
    }

    /// <summary>A soft puff where a piece too small to keep vanished.</summary>
    public static void Puff(Transform parent, Vector2 at, Color tint)
    {
        var go = new GameObject("CutPuff", parent);
        go.transform.position = new Vector3(at, 0);
        var par = go.AddComponent<ParticleSystem>();
        par.playOnAwake = false;
        par.loop = false;
        par.duration = 0.3f;
        par.rateOverTime = 0;
        par.bursts.Add(new Burst(0, 8));
        par.shape = ParticleShape.Circle;
        par.shapeRadius = 0.08f;
        par.startLifetime = new MinMax(0.3f, 0.55f);
        par.startSpeed = new MinMax(0.3f, 1.1f);
        par.startSize = new MinMax(0.12f, 0.26f);
        par.startColor = new MinMaxColor(Color.white.WithAlpha(0.9f), tint.WithAlpha(0.8f));
        par.colorOverLifetime = new Gradient((0, Color.white), (1, Color.white.WithAlpha(0)));
        par.sprite = ObjectArt.Spark(ArtCache.Of(parent.gameObject.Engine));
        par.sortingOrder = ObjectSorting.Block + 5;
        par.Play();
        Expire.After(go, 1f);
    }

    /// <summary>Removes a one-shot effect once it has played.</summary>
    sealed class Expire : MonoBehaviour
    {
        float left;

        public static void After(GameObject go, float seconds) => go.AddComponent<Expire>().left = seconds;

        protected override void Update()
        {
            left -= Time.deltaTime;
            if (left <= 0) Destroy(gameObject);
        }
    }

    static void RemoveChildren(GameObject go, string name)
    {
        var t = go.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var c = t.GetChild(i);
            if (c.name != name) continue;
            c.gameObject.SetActive(false);
            EngineObject.Destroy(c.gameObject);
        }
    }
}

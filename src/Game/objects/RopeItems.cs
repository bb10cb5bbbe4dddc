using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// The "rope" level item: a braided rope from its "position" (the top) down to what hangs on it ("hang", an
/// item's id: tied to the top middle of its picture, or its "hangAt" point) or to a fixed point "end" [x, y].
/// "top" names the item it hangs from (a hook wheel or any item with a body); without it a ring in the wall
/// holds it. "length" longer than the distance between the ends lays the rope sagging; "links" segments
/// (default one per 0.4 units); "physics" false keeps every segment out of reach; "bendLimit" degrees each
/// joint may bend from how it was laid (180: free); "width".
/// </summary>
[LevelItemBuilders]
public static class RopeItems
{
    public const string Kind = "rope";
    /// <summary>Rope segments are light beside what hangs on them.</summary>
    public const float SegmentMass = 0.04f;
    public const float RingRadius = 0.16f;
    /// <summary>Length of a link when the level does not say how many.</summary>
    public const float LinkLength = 0.4f;

    public static void RegisterLevelItems() => LevelItems.Register(Kind, Build, LevelItemGroup.Moving);

    sealed record RopeSetup(string? hang, Vector2? end, Vector2? hangAt, string? top, float? length, int? links, bool physics, float bendLimit, float width);

    static GameObject Build(LevelItemContext context, LevelItem item)
    {
        var hang = item.Has("hang") ? item.String("hang") : null;
        Vector2? end = item.Has("end") ? item.Vec2("end") : null;
        if (hang is null && end is null)
            throw item.Fail("hang", "the id of the item hanging on the rope, or \"end\" [x, y], the point its lower end is tied to");
        if (hang is not null && end is not null) throw item.Fail("end", "either \"hang\" or \"end\", not both");
        Vector2? hangAt = item.Has("hangAt") ? item.Vec2("hangAt") : null;
        if (hangAt is not null && hang is null) throw item.Fail("hangAt", "no \"hangAt\" without \"hang\"");
        var setup = new RopeSetup(hang, end, hangAt,
            item.Has("top") ? item.String("top") : null,
            item.Has("length") ? item.Float("length", 0.3f, 25f) : null,
            item.Has("links") ? item.Int("links", 2, 80) : null,
            item.Bool("physics", true),
            item.Float("bendLimit", 0, 180, 45),
            item.Float("width", 0.04f, 0.4f, 0.11f));

        var root = context.NewObject("Rope");
        var rope = root.AddComponent<Rope>();
        rope.WithRopePhysic = setup.physics;
        context.Later(() => Lay(context, item, root, rope, setup));
        return root;
    }

    static void Lay(LevelItemContext context, LevelItem item, GameObject root, Rope rope, RopeSetup setup)
    {
        var top = root.transform.position.XY();
        Rigidbody2D? hung = null;
        Vector2 bottom;
        if (setup.hang is not null)
        {
            var go = context.Find(setup.hang) ?? throw item.Fail("hang", $"the id of an item of this level (no item has the id \"{setup.hang}\")");
            hung = go.GetComponent<Rigidbody2D>() ?? throw item.Fail("hang", $"an item with a body of its own (\"{setup.hang}\" has none)");
            bottom = setup.hangAt is { } at ? go.transform.TransformPoint(new Vector3(at, 0)).XY() : HangPoint(go);
        }
        else
        {
            bottom = setup.end!.Value;
            // A second ring holds the lower end, so the rope can be kept from stretching towards it too.
            hung = Ring(context, root, bottom);
        }

        float straight = Vector2.Distance(top, bottom);
        if (straight < 0.2f) throw item.Fail("position", "a top at least 0.2 units from the lower end");
        float length = setup.length ?? straight;
        if (length < straight - 1e-3f)
            throw item.Fail("length", $"at least {straight:0.##}, the distance between the rope's ends (not {length:0.##})");
        int n = setup.links ?? Math.Max(4, (int)MathF.Round(length / LinkLength));
        var points = Lay(top, bottom, length, n);

        var holder = TopHolder(context, item, root, setup, top);
        rope.TopHook = holder.AddComponent<HingeJoint2D>();
        rope.TopHook.anchor = holder.transform.InverseTransformPoint(new Vector3(top, 0)).XY();
        rope.BelowHook = hung;

        var cache = ArtCache.Of(context.Engine);
        float seg = length / n;
        var sprite = HangArt.RopeSegment(cache, seg, setup.width);
        Rigidbody2D? below = null;
        for (int k = 0; k < n; k++)
        {
            // points run from the bottom up: segment k spans points k and k + 1.
            Vector2 lo = points[k], hi = points[k + 1];
            var go = new GameObject("Segment" + k, root.transform);
            go.transform.position = new Vector3((lo + hi) / 2, 0);
            var up = hi - lo;
            go.transform.rotationDegrees = MathF.Atan2(up.Y, up.X) * 180f / MathF.PI - 90f;
            var box = go.AddComponent<BoxCollider2D>();
            box.size = new Vector2(setup.width, seg);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.mass = SegmentMass;
            rb.drag = 0.15f;
            rb.angularDrag = 0.5f;
            var joint = go.AddComponent<HingeJoint2D>();
            joint.anchor = new Vector2(0, -seg / 2);
            if (k == 0) joint.connectedBody = hung;
            else
            {
                joint.connectedBody = below;
                if (setup.bendLimit < 180)
                {
                    joint.useLimits = true;
                    joint.limits = new JointAngleLimits2D { min = -setup.bendLimit, max = setup.bendLimit };
                }
            }
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingOrder = ObjectSorting.Block - 1;
            if (k == 0 && setup.hang is not null)
            {
                var knot = new GameObject("Knot", go.transform);
                knot.transform.localPosition = new Vector3(0, -seg / 2, 0);
                var ksr = knot.AddComponent<SpriteRenderer>();
                ksr.sprite = HangArt.Knot(cache, setup.width * 0.95f);
                ksr.sortingOrder = ObjectSorting.Block + 2;
            }
            below = rb;
        }

        // Beside the chain, a limit that keeps the rope's length however heavy its load: the load no further from
        // the top than the rope is long. A rope tied at both ends takes its load in the middle, so there each link
        // is kept no further from either end than along the rope.
        Keep(holder, top, hung!.gameObject, bottom, length);
        if (setup.end is not null)
        {
            var topBody = holder.GetComponent<Rigidbody2D>()!;
            for (int k = 0; k < n; k++)
            {
                var link = root.transform.GetChild(k).gameObject;
                Keep(link, points[k + 1], topBody.gameObject, top, seg * (n - 1 - k));
                Keep(link, points[k], hung.gameObject, bottom, seg * k);
            }
        }
    }

    static void Keep(GameObject from, Vector2 at, GameObject to, Vector2 toAt, float along)
    {
        if (along <= 0) return;
        var keep = from.AddComponent<RopeJoint2D>();
        keep.anchor = from.transform.InverseTransformPoint(new Vector3(at, 0)).XY();
        keep.connectedBody = to.GetComponent<Rigidbody2D>();
        keep.connectedAnchor = to.transform.InverseTransformPoint(new Vector3(toAt, 0)).XY();
        keep.maxDistance = along * 1.02f;
    }

    /// <summary>The object holding the rope's top: the "top" item's body, or a new ring in the wall.</summary>
    static GameObject TopHolder(LevelItemContext context, LevelItem item, GameObject root, RopeSetup setup, Vector2 top)
    {
        if (setup.top is not null)
        {
            var go = context.Find(setup.top) ?? throw item.Fail("top", $"the id of an item of this level (no item has the id \"{setup.top}\")");
            var body = go.GetComponent<Rigidbody2D>() ?? go.GetComponentInChildren<Rigidbody2D>(includeInactive: true)
                ?? throw item.Fail("top", $"an item with a body (\"{setup.top}\" has none)");
            if (body.GetComponent<RopeTop>() is not null)
                throw item.Fail("top", $"an item no other rope hangs from (\"{setup.top}\" holds one)");
            body.gameObject.AddComponent<RopeTop>();
            return body.gameObject;
        }
        var ring = Ring(context, root, top);
        ring.gameObject.AddComponent<RopeTop>();
        return ring.gameObject;
    }

    /// <summary>A ring in the wall at <paramref name="at"/>, beside the rope.</summary>
    static Rigidbody2D Ring(LevelItemContext context, GameObject root, Vector2 at)
    {
        var ring = new GameObject("RopeRing", root.transform.parent);
        ring.transform.position = new Vector3(at, 0);
        var rb = ring.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Static;
        var sr = ring.AddComponent<SpriteRenderer>();
        sr.sprite = HangArt.Ring(ArtCache.Of(context.Engine), RingRadius);
        sr.sortingOrder = ObjectSorting.Block + 1;
        return rb;
    }

    /// <summary>Where a rope ties onto <paramref name="go"/>: its "RopeEye" child, else the top middle of its pictures.</summary>
    public static Vector2 HangPoint(GameObject go)
    {
        var eye = go.transform.Find("RopeEye");
        if (eye is not null) return eye.position.XY();
        float topY = 0;
        bool any = false;
        foreach (var sr in go.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            // The template is hidden as a whole; what is hidden inside it (shards, hints) is not the item's outline.
            if (sr.sprite is not { } s || !ShownWithin(sr.transform, go.transform)) continue;
            var t = sr.transform;
            var local = go.transform.InverseTransformPoint(t.TransformPoint(new Vector3(0, s.size.Y * (1 - s.pivot.Y), 0)));
            if (!any || local.Y > topY) topY = local.Y;
            any = true;
        }
        // Just inside the outline, so the knot sits on the item.
        return go.transform.TransformPoint(new Vector3(0, any ? topY - 0.04f : 0, 0)).XY();
    }

    static bool ShownWithin(Transform t, Transform root)
    {
        for (var x = t; x is not null && x != root; x = x.parent)
            if (!x.gameObject.activeSelf) return false;
        return true;
    }

    /// <summary>n + 1 points from <paramref name="bottom"/> up to <paramref name="top"/>, evenly spaced along a
    /// curve of <paramref name="length"/>: straight when taut, sagging below the chord when longer.</summary>
    public static Vector2[] Lay(Vector2 top, Vector2 bottom, float length, int n)
    {
        float chord = Vector2.Distance(top, bottom);
        float sag = 0;
        if (length > chord * 1.001f)
        {
            float lo = 0, hi = length;
            for (int i = 0; i < 40; i++)
            {
                float mid = (lo + hi) / 2;
                if (ArcLength(bottom, top, mid) < length) lo = mid; else hi = mid;
            }
            sag = (lo + hi) / 2;
        }
        const int Samples = 256;
        var curve = new Vector2[Samples + 1];
        var along = new float[Samples + 1];
        for (int i = 0; i <= Samples; i++)
        {
            curve[i] = Curve(bottom, top, sag, i / (float)Samples);
            if (i > 0) along[i] = along[i - 1] + Vector2.Distance(curve[i - 1], curve[i]);
        }
        var pts = new Vector2[n + 1];
        int j = 0;
        for (int k = 0; k <= n; k++)
        {
            float want = along[Samples] * k / n;
            while (j < Samples - 1 && along[j + 1] < want) j++;
            float span = along[j + 1] - along[j];
            float f = span > 0 ? Math.Clamp((want - along[j]) / span, 0, 1) : 0;
            pts[k] = Vector2.Lerp(curve[j], curve[j + 1], f);
        }
        pts[0] = bottom;
        pts[n] = top;
        return pts;
    }

    static Vector2 Curve(Vector2 a, Vector2 b, float sag, float t) => Vector2.Lerp(a, b, t) - new Vector2(0, sag * 4 * t * (1 - t));

    static float ArcLength(Vector2 a, Vector2 b, float sag)
    {
        float sum = 0;
        var prev = a;
        for (int i = 1; i <= 64; i++)
        {
            var p = Curve(a, b, sag, i / 64f);
            sum += Vector2.Distance(prev, p);
            prev = p;
        }
        return sum;
    }
}

/// <summary>Marks an object a rope's top hangs from (one rope each: the rope takes the object's last hinge).</summary>
public sealed class RopeTop : Component;

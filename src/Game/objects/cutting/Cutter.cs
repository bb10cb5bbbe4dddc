using System.Numerics;

namespace Tumblo.Game.objects.cutting;

/// <summary>What one cut did.</summary>
public readonly record struct CutResult(int bodiesCut, int piecesMade, int piecesDropped);

/// <summary>
/// The one cut operation (the swipe of the mouse, of `drive swipe` and of a solution's cut step all end here):
/// every cuttable body the segment runs right through is replaced by one object per piece. A piece copies every
/// component of the block except its colliders, picture and animator, gets a polygon collider of its own outline
/// (same surface and trigger flag), the block's picture laid over its outline with a light cut face along the new
/// edges, the body's motion and settings, its share of the mass, one cut more on its slicer, and the block's
/// <see cref="Block.SetRigidbody"/>. The cut block is hidden. Pieces smaller than a floor vanish in a puff.
/// </summary>
public static class Cutter
{
    /// <summary>Pieces below this area (world units²) or thinner than <see cref="MinPieceThickness"/> are not kept:
    /// slivers that small are invisible at play size and make the solver jitter.</summary>
    public const float MinPieceArea = 0.02f, MinPieceThickness = 0.035f;

    /// <summary>Cuts along <paramref name="a"/>–<paramref name="b"/> (world units). Call outside the physics step.</summary>
    public static CutResult Cut(GameEngine engine, Vector2 a, Vector2 b)
    {
        int bodies = 0, made = 0, dropped = 0;
        if (Vector2.DistanceSquared(a, b) < 1e-8f) return default;
        foreach (var s in SlicerRegistry.Of(engine).Snapshot())
        {
            if (!s.CanBeCut) continue;
            var t = s.transform;
            var la = t.InverseTransformPoint(new Vector3(a, 0));
            var lb = t.InverseTransformPoint(new Vector3(b, 0));
            var pieces = PolygonSlicer.Slice(s.outline, new Vector2(la.X, la.Y), new Vector2(lb.X, lb.Y));
            if (pieces.Count < 2) continue;
            bodies++;
            var (m, d) = Replace(s, pieces, b - a);
            made += m;
            dropped += d;
        }
        if (bodies > 0) LevelPlayHooks.Of(engine).Sfx("Cut");
        return new CutResult(bodies, made, dropped);
    }

    static bool TooSmall(SlicePiece p) => p.Area < MinPieceArea || p.Thickness < MinPieceThickness;

    static (int made, int dropped) Replace(BlockSlicer s, List<SlicePiece> pieces, Vector2 cutDir)
    {
        var src = s.gameObject;
        var t = src.transform;
        var srcRb = src.GetComponent<Rigidbody2D>();
        var srcCol = src.GetComponent<Collider2D>();
        var block = src.GetComponent<Block>();
        var type = block?.type ?? BlockType.Default;
        var sr = src.GetComponent<SpriteRenderer>();
        var mesh0 = src.GetComponent<PolygonRenderer>();
        var sprite = sr?.sprite ?? mesh0?.sprite;
        var colour = sr?.color ?? mesh0?.color ?? Color.white;
        int order = sr?.sortingOrder ?? mesh0?.sortingOrder ?? ObjectSorting.Block;
        float total = MathF.Abs(PolygonSlicer.SignedArea(s.outline));
        var velocity = srcRb?.velocity ?? Vector2.Zero;
        float spin = srcRb?.angularVelocity ?? 0;
        float mass = srcRb?.mass ?? 0;
        bool pinned = s.hasPin && (srcRb == null || srcRb.bodyType != RigidbodyType2D.Dynamic);
        int holder = pinned ? pieces.FindIndex(p => Contains(p.points, s.pin)) : -1;
        var dir = cutDir.LengthSquared() > 0 ? Vector2.Normalize(cutDir) : Vector2.UnitX;
        var parent = t.parent;
        int made = 0, dropped = 0;
        var kept = new List<(GameObject go, Vector2[] points)>();

        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (TooSmall(piece))
            {
                var c = t.TransformPoint(new Vector3(Centroid(piece.points), 0));
                CutArt.Puff(parent ?? t, new Vector2(c.X, c.Y), CutArt.InnerColor(type));
                dropped++;
                continue;
            }
            var go = EngineObject.InstantiateInactive(src, parent,
                c => c is not Collider2D && c is not SpriteRenderer && c is not PolygonRenderer && c is not Animator);
            go.name = src.name;

            var col = go.AddComponent<PolygonCollider2D>();
            col.points = piece.points;
            col.sharedMaterial = srcCol?.sharedMaterial;
            col.isTrigger = srcCol?.isTrigger ?? false;
            var mesh = go.AddComponent<PolygonRenderer>();
            mesh.points = piece.points;
            mesh.sprite = sprite;
            mesh.color = colour;
            mesh.sortingOrder = order;
            if (go.GetComponentInChildren<GravityFlow>(true) is { fill: { } fill }) fill.points = GravityFlow.Inset(piece.points, 0.05f);

            var slicer = go.GetComponent<BlockSlicer>()!;
            slicer.outline = piece.points;
            slicer.cutCount = s.cutCount + 1;
            slicer.hasPin = pinned && i == holder;

            bool falls = pinned && i != holder;
            var rb = go.GetComponent<Rigidbody2D>();
            float share = total > 0 ? piece.Area / total : 1;
            if (rb == null && falls)
            {
                rb = go.AddComponent<Rigidbody2D>();
                rb.mass = MathF.Max(0.01f, piece.Area);
            }
            else if (rb != null && s.recalculateMass) rb.mass = MathF.Max(0.01f, mass * share);
            if (falls) rb!.bodyType = RigidbodyType2D.Dynamic;

            CutArt.Faces(go, piece.points, piece.cutEdges, type, order);
            CutArt.Mark(go, slicer.cutCount < slicer.cutLimit ? piece.points : [], order);
            go.SetActive(true);

            if (rb != null)
            {
                rb.velocity = velocity;
                rb.angularVelocity = spin;
                go.GetComponent<Block>()?.SetRigidbody(rb);
                if (s.push > 0 && rb.bodyType == RigidbodyType2D.Dynamic)
                    for (int k = 0; k < piece.points.Length; k++)
                    {
                        if (!piece.cutEdges[k]) continue;
                        foreach (var end in new[] { piece.points[k], piece.points[(k + 1) % piece.points.Length] })
                        {
                            var w = t.TransformPoint(new Vector3(end, 0));
                            rb.AddForceAtPosition(dir * s.push, new Vector2(w.X, w.Y), ForceMode2D.Impulse);
                        }
                    }
            }
            made++;
            kept.Add((go, piece.points));

            if (made == 1)
                for (int k = 0; k < piece.points.Length; k++)
                    if (piece.cutEdges[k])
                    {
                        var p = t.TransformPoint(new Vector3(piece.points[k], 0));
                        var q = t.TransformPoint(new Vector3(piece.points[(k + 1) % piece.points.Length], 0));
                        CutArt.Sparks(parent ?? t, new Vector2(p.X, p.Y), new Vector2(q.X, q.Y), CutArt.InnerColor(type));
                    }
        }
        Retie(srcRb, t, kept);
        src.SetActive(false);
        return (made, dropped);
    }

    /// <summary>Joints that held the cut block hold the piece at their tie point (a rope keeps the part it is tied
    /// to); a joint of the block itself, copied onto every piece, stays on that piece only.</summary>
    static void Retie(Rigidbody2D? srcRb, Transform t, List<(GameObject go, Vector2[] points)> kept)
    {
        if (kept.Count == 0) return;
        GameObject Holder(Vector2 local)
        {
            foreach (var (go, pts) in kept) if (Contains(pts, local)) return go;
            return kept.MinBy(k => Vector2.DistanceSquared(Centroid(k.points), local)).go;
        }
        Vector2 Local(Transform owner, Vector2 anchor)
        {
            var w = owner.TransformPoint(new Vector3(anchor, 0));
            var l = t.InverseTransformPoint(w);
            return new Vector2(l.X, l.Y);
        }
        if (srcRb != null)
        {
            foreach (var j in GameObject.FindObjectsOfType<HingeJoint2D>())
                if (ReferenceEquals(j.connectedBody, srcRb) && Holder(Local(j.transform, j.anchor)).GetComponent<Rigidbody2D>() is { } rb)
                    j.connectedBody = rb;
            foreach (var j in GameObject.FindObjectsOfType<RopeJoint2D>())
                if (ReferenceEquals(j.connectedBody, srcRb) && Holder(Local(j.transform, j.anchor)).GetComponent<Rigidbody2D>() is { } rb)
                    j.connectedBody = rb;
        }
        foreach (var (go, _) in kept)
        {
            foreach (var j in go.GetComponents<HingeJoint2D>())
                if (!ReferenceEquals(Holder(j.anchor), go)) j.enabled = false;
            foreach (var j in go.GetComponents<RopeJoint2D>())
                if (!ReferenceEquals(Holder(j.anchor), go)) j.enabled = false;
        }
    }

    static Vector2 Centroid(Vector2[] pts) => pts.Aggregate(Vector2.Zero, (a, p) => a + p) / pts.Length;

    /// <summary>Whether <paramref name="p"/> lies inside the outline (even-odd rule).</summary>
    public static bool Contains(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}

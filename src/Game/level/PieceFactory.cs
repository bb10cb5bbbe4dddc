/*
 * Turns one piece entry of a level into a complete but inactive game object: sprite, kinematic
 * body, collider and a hidden guide line. Collider sizes come from the same PieceArt constants
 * that size the picture, so the two stay matched. The piece stays where it is put until
 * PieceBody.Drop makes its body dynamic.
 */
using System.Numerics;

namespace Tumblo.Game.level;

/// <summary>Builds the template's drop pieces: hidden, kinematic, waiting at the top of the field.</summary>
public static class PieceFactory
{
    /// <summary>Surface of the pieces: a little grip, a little bounce.</summary>
    public static readonly PhysicsMaterial2D Material = new("Piece") { friction = 0.4f, bounciness = 0.15f };

    public static GameObject Build(Transform holder, PieceSpec entry, int index)
    {
        // Every shape gets the name prefix and tag "Ball", so neither tells a square from a ball.
        var go = new GameObject("Ball" + index, holder, active: false) { tag = "Ball" };
        go.transform.localPosition = new Vector3(0, LevelLayout.DropY, 0);
        go.transform.localRotationDegrees = entry.rotation;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = PieceArt.Get(entry.shape, entry.size, 0);
        sr.sortingOrder = 40;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        // Mass does not follow area: a big ball has 2.25 times the area of a small one (0.45² /
        // 0.3²) but 1.6 times the mass.
        rb.mass = entry.size == PieceSize.Big ? 1.6f : 1f;
        rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        Collider2D col;
        switch (entry.shape)
        {
            case PieceShape.Ball:
                var c = go.AddComponent<CircleCollider2D>();
                c.radius = entry.size == PieceSize.Big ? PieceArt.BigBallRadius : PieceArt.SmallBallRadius;
                col = c;
                break;
            case PieceShape.Square:
                var b = go.AddComponent<BoxCollider2D>();
                float side = entry.size == PieceSize.Big ? PieceArt.BigSquareSide : PieceArt.SmallSquareSide;
                b.size = new Vector2(side, side);
                col = b;
                break;
            default:
                var p = go.AddComponent<PolygonCollider2D>();
                p.points = PieceArt.TrianglePoints(entry.size);
                col = p;
                break;
        }
        // One material instance serves all pieces, so changing it through one collider changes the
        // others.
        col.sharedMaterial = Material;

        var lineGo = new GameObject("Line", go.transform, active: false);
        var line = lineGo.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.positionCount = 2;
        line.startWidth = 0.07f;
        line.endWidth = 0.03f;
        line.startColor = Color.white.WithAlpha(0.85f);
        line.endColor = Color.white.WithAlpha(0f);
        line.sortingOrder = 39;
        // Must be added before the two SetPosition calls, which read the line's local end points
        // from it.
        var ball = go.AddComponent<BallController>();
        line.SetPosition(0, ball.lineStart);
        line.SetPosition(1, ball.lineEnd);
        return go;
    }
}

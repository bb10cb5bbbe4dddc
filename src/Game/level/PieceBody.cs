using System.Numerics;

namespace Tumblo.Game.level;

/// <summary>Holding and letting go of a piece's body.</summary>
public static class PieceBody
{
    /// <summary>Puts a held (kinematic) piece at <paramref name="position"/>.</summary>
    public static void Hold(GameObject piece, Vector3 position)
    {
        piece.transform.position = position;
        var rb = piece.GetComponent<Rigidbody2D>();
        if (rb != null)
        {
            rb.velocity = Vector2.Zero;
            rb.angularVelocity = 0;
        }
    }

    /// <summary>Lets the piece fall: its body is switched from kinematic to simulated.</summary>
    public static void Drop(GameObject piece)
    {
        var rb = piece.GetComponent<Rigidbody2D>();
        if (rb == null) return;
        rb.bodyType = RigidbodyType2D.Dynamic;
        rb.simulated = true;
        rb.WakeUp();
    }
}

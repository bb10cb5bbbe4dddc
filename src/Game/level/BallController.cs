using System.Numerics;

namespace Tumblo.Game.level;

/// <summary>A drop piece: its guide line while held, and what it does when it touches something.</summary>
public class BallController : MonoBehaviour
{
    LevelPlayHooks Hooks => LevelPlayHooks.Of(Engine);

    public Rigidbody2D _rigid = null!;
    /// <summary>The piece's speed at its last contact.</summary>
    public float f;
    public LineRenderer line = null!;
    /// <summary>The guide line's two points as authored, in the piece's own frame.</summary>
    public Vector3 lineStart = new(-0.005f, 0.4f, 1), lineEnd = new(-0.005f, -3.44f, 1);

    protected override void Awake()
    {
        _rigid = GetComponent<Rigidbody2D>()!;
        line = GetComponentInChildren<LineRenderer>(true)!;
    }

    /// <summary>Shows the guide line (a drag began). A piece turned by 180° gets points that still run down the screen.</summary>
    public void Active()
    {
        if (line == null) return;
        if (transform.localRotation.Z >= 0.99999f)
        {
            line.SetPosition(0, new Vector3(-0.005f, -0.4f, 1));
            line.SetPosition(1, new Vector3(-0.005f, 3.44f, 1));
        }
        else
        {
            // Any other turn (a square set along a slope): the authored points turned back by it, so the
            // line still runs straight down the screen, where the piece will fall. No turn leaves them as authored.
            float a = -transform.localRotationDegrees * MathF.PI / 180f;
            line.SetPosition(0, TurnedBy(lineStart, a));
            line.SetPosition(1, TurnedBy(lineEnd, a));
        }
        line.gameObject.SetActive(true);
    }

    static Vector3 TurnedBy(Vector3 p, float radians)
    {
        if (radians == 0) return p;
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
    }

    /// <summary>Hides the guide line (the piece was released).</summary>
    public void Deactive()
    {
        if (line != null) line.gameObject.SetActive(false);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        if (other.CompareTag("Spike"))
        {
            gameObject.SetActive(false);
            Hooks.BallMini(transform.position);
            Hooks.Sfx("BallExplose");
        }
        float s = _rigid != null ? _rigid.velocity.Length() : 0f;
        f = s;
        if (other.CompareTag("Ball")) { if (s > 1) Hooks.Sfx("BallVBall"); }
        else if (other.CompareTag("Balloon")) { if (s > 1) Hooks.Sfx("Balloon"); }
        else if (s > 1) Hooks.Sfx("BallCollisionSfx");
    }
}

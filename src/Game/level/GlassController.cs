using System.Numerics;

namespace Tumblo.Game.level;

/// <summary>
/// A glass (or tea cup, cup, bottle): one body with four parts — 0 and 1 the body's polygons, 2 the foot's box
/// and circle, 3 the foot's other circle — whose sensors break it. Breaking hides the picture, switches the
/// parts off, freezes the body and lets seven shards fly on with the glass's motion.
/// </summary>
public class GlassController : MonoBehaviour
{
    LevelPlayHooks Hooks => LevelPlayHooks.Of(Engine);

    /// <summary>The intact glass's picture; its children 0 and 1 are hidden at the break.</summary>
    public GameObject glass = null!;
    public GameObject[] listPiece = [];
    /// <summary>Push given to each shard along the glass's direction of motion.</summary>
    public float force = 2f;
    public bool isBreak;
    public Rigidbody2D _rigid = null!;
    public GameObject? tut;
    public bool isGlass, isTeaCup, isCup, isBottle;
    /// <summary>The flash, sparkles and splash of the break (looks only).</summary>
    public GlassBreakFX? breakFx;

    protected override void Awake()
    {
        _rigid = GetComponent<Rigidbody2D>()!;
        DisplayTut();
    }

    /// <summary>Breaks the glass for a sensor: one fewer standing, and the last one wins the attempt.
    /// <paramref name="judgeSoon"/> (ground, spike, block) resolves the attempt 0.1 s later.</summary>
    internal bool Break(bool judgeSoon, out bool last)
    {
        last = false;
        if (isBreak) return false;
        isBreak = true;
        var v = _rigid != null ? _rigid.velocity : Vector2.Zero;
        var dir = v.LengthSquared() > 0 ? Vector2.Normalize(v) : Vector2.Zero;
        GlassBreak(dir);
        var gc = GameController.Instance;
        if (gc != null)
        {
            gc.OnGlassBroken(judgeSoon);
            last = gc.CheckWin();
        }
        return true;
    }

    /// <summary>Hides the glass, stops it and sends its shards along <paramref name="dir"/>.</summary>
    public void GlassBreak(Vector2 dir)
    {
        var velocity = _rigid != null ? _rigid.velocity : Vector2.Zero;
        var spin = _rigid != null ? _rigid.angularVelocity : 0f;
        if (glass != null)
        {
            var pic = glass.transform;
            if (pic.childCount > 0) pic.GetChild(0).gameObject.SetActive(false);
            if (pic.childCount > 1) pic.GetChild(1).gameObject.SetActive(false);
        }
        for (int i = 0; i < 4 && i < transform.childCount; i++)
            foreach (var c in transform.GetChild(i).GetComponents<Collider2D>())
                if (c is PolygonCollider2D or CircleCollider2D or BoxCollider2D) c.enabled = false;
        if (_rigid != null)
        {
            _rigid.velocity = Vector2.Zero;
            _rigid.angularVelocity = 0;
            _rigid.bodyType = RigidbodyType2D.Kinematic;
            _rigid.Sleep();
        }
        for (int i = 0; i < 7 && i < listPiece.Length; i++)
        {
            var shard = listPiece[i];
            if (shard == null) continue;
            shard.SetActive(true);
            var rb = shard.GetComponent<Rigidbody2D>();
            if (rb == null) continue;
            // the shards burst out of the glass, carrying some of its motion; the push is along it
            // leaning away from the nearer side of the field, so the burst is seen
            float a = (90f + (i - 3) * 26f - Math.Clamp(transform.position.X / 4f, -1f, 1f) * 35f) * Mathf.Deg2Rad;
            rb.velocity = velocity * 0.6f + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (1.4f + 0.25f * (i % 3));
            rb.angularVelocity = spin + (i - 3) * 140f;
            rb.AddForce(force * dir);
        }
        breakFx?.Play(velocity);
    }

    /// <summary>Shows the first-time hint of this glass's kind once per installation.</summary>
    public void DisplayTut()
    {
        if (tut == null) return;
        Check(isGlass, "GlassTut");
        Check(isTeaCup, "TeaCupTut");
        Check(isCup, "CupTut");
        Check(isBottle, "BottleTut");
    }

    void Check(bool kind, string key)
    {
        if (!kind || tut == null) return;
        if (PlayerPrefs.GetInt(key, 0) != 0) tut.SetActive(false);
        else
        {
            tut.SetActive(true);
            PlayerPrefs.SetInt(key, 1);
        }
    }

    internal void HideTut()
    {
        if (tut != null && tut.activeSelf) tut.SetActive(false);
    }

    internal static float Energy(Rigidbody2D? body, Vector2 velocity) => body == null ? 0f : 0.5f * body.mass * velocity.LengthSquared();
}

/// <summary>The foot of a glass: it breaks on the ground or a spike whatever the speed, and on a hard stick blow.</summary>
public class FootGlassController : MonoBehaviour
{
    LevelPlayHooks Hooks => LevelPlayHooks.Of(Engine);

    public GlassController glassController = null!;

    protected override void Awake() => glassController = transform.parent!.GetComponent<GlassController>()!;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var g = glassController;
        if (g == null || g.isBreak) return;
        var other = collision.gameObject;
        if (other.CompareTag("Ground") || other.CompareTag("Spike"))
        {
            g.HideTut();
            g.Break(judgeSoon: true, out var last);
            Hooks.Sfx(last ? "BreakGlass" : "ObjVGlass");
        }
        else if (other.CompareTag("Stick"))
        {
            g.HideTut();
            float e = GlassController.Energy(collision.rigidbody, collision.relativeVelocity);
            if (e > 3.5f)
            {
                g.Break(judgeSoon: false, out _);
                Hooks.Sfx("BreakGlass");
            }
            else if (e > 1f)
            {
                g.HideTut();
                Hooks.Sfx("ObjVGlass");
            }
        }
        else if (other.CompareTag("Ball"))
        {
            if (GlassController.Energy(collision.rigidbody, collision.relativeVelocity) > 1f) g.HideTut();
        }
    }
}

/// <summary>The body of a glass: it breaks when it lands on a block, the ground or a spike, or a stick hits it.</summary>
public class BodyController : MonoBehaviour
{
    LevelPlayHooks Hooks => LevelPlayHooks.Of(Engine);

    public GlassController glassController = null!;

    protected override void Awake() => glassController = transform.parent!.GetComponent<GlassController>()!;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var g = glassController;
        if (g == null || g.isBreak) return;
        g.HideTut();
        var other = collision.gameObject;
        if (other.CompareTag("Block") || other.CompareTag("Ground") || other.CompareTag("Spike"))
        {
            g.Break(judgeSoon: true, out _);
            Hooks.Sfx("BreakGlass");
        }
        else if (other.CompareTag("Stick")) StickBlow(g, collision);
        else if (GlassController.Energy(g._rigid, g._rigid != null ? g._rigid.velocity : Vector2.Zero) > 5f)
            Hooks.Sfx("ObjVGlass");
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        var g = glassController;
        if (g == null || g.isBreak) return;
        if (collision.gameObject.CompareTag("Stick")) StickBlow(g, collision);
    }

    void StickBlow(GlassController g, Collision2D collision)
    {
        if (GlassController.Energy(collision.rigidbody, collision.relativeVelocity) <= 1f) return;
        Hooks.Sfx("ObjVGlass");
        g.Break(judgeSoon: false, out _);
        Hooks.Sfx("BreakGlass");
    }
}

using System.Collections;
using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// An explosive crate. The first moving thing that comes into its blast circle lights the fuse (the plunger
/// sinks); the fuse's end blows it: boom, blast effects, the crates inside the circle go off 0.1 s later, and
/// a burst of particles pushes away whatever they hit. The push is the particles' collision force only.
/// What lights the fuse: a collider on a dynamic body that is not a trigger and not another crate, so the
/// ground under a crate and a neighbour crate never light it; a chain reaction does.
/// </summary>
public class TNT : MonoBehaviour, IObjectState
{
    public const string Tag = "TNT";
    /// <summary>Contacts of the blast circle looked at when it blows; the rest are not examined.</summary>
    public const int ContactBuffer = 10;
    public const float ChainDelay = 0.1f;

    bool isExploded;
#pragma warning disable CS0414 // kept with the crate's authored values; no rule reads it
    float durable = 5;
#pragma warning restore CS0414
    /// <summary>Radius of the blast circle, world units.</summary>
    public float radius = 2;
    /// <summary>Collision force (N) of each blast particle on what it hits.</summary>
    public float maxForce = 20;
    Transform _transform = null!;
    PointEffector2D? pointEffector;
    ParticleSystem? ps;
    GameObject? tntSPrite, handGrip;
    CircleCollider2D? collider;
    BoxCollider2D? bc;
    public Animator? anim;

    [NonSerialized] int blows;
    [NonSerialized] readonly Collider2D[] contacts = new Collider2D[ContactBuffer];
    [NonSerialized] readonly List<TNT> chained = new();

    /// <summary>The fuse is lit (it never unlights).</summary>
    public bool IsLit => isExploded;
    /// <summary>How many times the crate has blown (a crate reached by two chains blows twice).</summary>
    public int Blows => blows;

    public string? State => blows > 0 ? "exploded" : isExploded ? "lit" : "armed";

    protected override void Start()
    {
        _transform = transform;
        bc = GetComponent<BoxCollider2D>();
        collider = GetComponent<CircleCollider2D>();
        pointEffector = GetComponent<PointEffector2D>();
        ps = GetComponentInChildren<ParticleSystem>(true);
        if (collider != null) collider.radius = radius;
        if (pointEffector != null)
        {
            pointEffector.forceMagnitude = 0;
            pointEffector.enabled = false;
        }
        if (transform.childCount > 0) tntSPrite = transform.GetChild(0).gameObject;
        if (transform.childCount > 1) handGrip = transform.GetChild(1).gameObject;
        anim = GetComponent<Animator>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (isExploded || !LightsFuse(other)) return;
        isExploded = true;
        if (anim != null) anim.SetBool("Active", true);
        else Active();
    }

    static bool LightsFuse(Collider2D other) =>
        !other.isTrigger
        && other.attachedRigidbody is { bodyType: RigidbodyType2D.Dynamic }
        && !other.CompareTag(Tag);

    /// <summary>Blows the crate now (the end of the fuse animation calls it).</summary>
    public void Active() => Blow();

    /// <summary>Blows the crate after <paramref name="time"/> seconds of game time, without its fuse.</summary>
    public void DelayBlow(float time)
    {
        if (gameObject.activeInHierarchy) StartCoroutine(BlowLater(time));
    }

    IEnumerator BlowLater(float time)
    {
        yield return new WaitForSeconds(time);
        Blow();
    }

    public void Blow()
    {
        blows++;
        if (collider != null) collider.enabled = false;
        LevelPlayHooks.Of(Engine).Sfx("Boom");
        var pos = (_transform ?? transform).position;
        EffectController.Instance?.ExplosionEffect(pos);
        CameraShake.Instance?.Shake(0.05f, 0.22f);
        tntSPrite?.SetActive(false);
        handGrip?.SetActive(false);
        // the circle's contacts of the last step stay readable after it was switched off
        int n = collider != null ? collider.GetContacts(contacts) : 0;
        chained.Clear();
        for (int i = 0; i < n; i++)
        {
            var other = contacts[i];
            contacts[i] = null!;
            if (other == null || !other.CompareTag(Tag)) continue;
            var crate = other.GetComponent<TNT>();
            // a crate touches with both its box and its circle: one chain per crate
            if (crate == null || crate == this || chained.Contains(crate)) continue;
            chained.Add(crate);
            crate.DelayBlow(ChainDelay);
        }
        Deactive();
        if (ps != null)
        {
            ps.collisionForce = maxForce;
            ps.Stop(false);
            ps.Play(false);
        }
    }

    /// <summary>Switches the crate's solid box off; what is left stays where it blew while its particles fly.</summary>
    public void Deactive()
    {
        if (bc != null) bc.enabled = false;
        var rb = GetComponent<Rigidbody2D>();
        if (rb != null && rb.bodyType == RigidbodyType2D.Dynamic)
        {
            rb.velocity = Vector2.Zero;
            rb.angularVelocity = 0;
            rb.bodyType = RigidbodyType2D.Kinematic;
        }
    }
}

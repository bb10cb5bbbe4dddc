using System.Collections;
using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// A loose block of a level: its own gravity direction (with a scrolling flow on it), its behaviour in water,
/// a one-time initial motion, and frozen physics while the level starts paused.
/// </summary>
public class Block : MonoBehaviour
{
    public enum GravityType
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    /// <summary>Preference written the first time any custom-gravity block starts.</summary>
    public const string TutBlockKey = "TutBlock";
    public const float Gravity = 9.81f;

    public BlockType type = BlockType.Default;
    public bool isCutable = true;
    public bool isEffectByCustomGravity;
    public GravityType gravityType = GravityType.Down;
    public Rigidbody2D? rb2d;
    public Transform _transform = null!;
    public Vector3 newGravity;
    public SpriteRenderer? sr;
    public BlockMaterial material = BlockMaterial.Plastic;
    public Vector3 initVelocity;
    public float initAngularVelocity;
    Vector2 scrollVel;
    float scrollSpeed = 0.1f;
    Material? flyMat;

    /// <summary>The gravity vector of each kind (world units per second squared).</summary>
    public static Vector3 GravityOf(GravityType g) => g switch
    {
        GravityType.Up => new Vector3(0, Gravity, 0),
        GravityType.Left => new Vector3(-Gravity, 0, 0),
        GravityType.Right => new Vector3(Gravity, 0, 0),
        _ => new Vector3(0, -Gravity, 0),
    };

    /// <summary>The shared material whose texture offset scrolls the custom-gravity flow (null for a Down block).</summary>
    public Material? FlyMaterial => flyMat;

    protected override void Awake()
    {
        _transform = transform;
        sr = GetComponent<SpriteRenderer>();
    }

    protected override void Start()
    {
        rb2d = GetComponent<Rigidbody2D>();
        if (rb2d != null && initVelocity != Vector3.Zero)
        {
            rb2d.velocity = new Vector2(initVelocity.X, initVelocity.Y);
            rb2d.angularVelocity = initAngularVelocity;
            // Given once: pieces cut from this block copy the cleared values.
            initVelocity = Vector3.Zero;
            initAngularVelocity = 0;
        }
        if (gravityType != GravityType.Down)
        {
            isEffectByCustomGravity = true;
            newGravity = GravityOf(gravityType);
            if (rb2d != null) rb2d.gravityScale = 0;
            flyMat = GetComponentInChildren<GravityFlow>()?.sharedMaterial ?? sr?.sharedMaterial;
            // A one-time marker; a scene without a store (a bare fixture) simply has nothing to mark.
            if (Engine.GetService<PreferencesStore>() is not null && PlayerPrefs.GetInt(TutBlockKey, 0) == 0)
                PlayerPrefs.SetInt(TutBlockKey, 1);
        }
        if (Engine.Clock.timeScale == 0 && rb2d != null)
        {
            rb2d.simulated = false;
            StartCoroutine(DoWakeWhenTimeRuns());
        }
    }

    IEnumerator DoWakeWhenTimeRuns()
    {
        while (Engine.Clock.timeScale == 0) yield return null;
        Wake();
    }

    protected override void FixedUpdate()
    {
        if (!isEffectByCustomGravity || rb2d == null || !rb2d.simulated) return;
        rb2d.AddForce(new Vector2(newGravity.X, newGravity.Y) * rb2d.mass);
        // The material is shared, so every such block scrolls together; the flow turns it along its gravity.
        scrollVel.Y = -Engine.Clock.time * scrollSpeed;
        if (flyMat is not null) flyMat.mainTextureOffset = new Vector2(scrollVel.X, scrollVel.Y);
    }

    public void SetRigidbody(Rigidbody2D rb2d) => this.rb2d = rb2d;
    public Rigidbody2D? GetRigidbody() => rb2d;

    /// <summary>Turns the block's simulation on.</summary>
    public void Wake()
    {
        if (rb2d != null) rb2d.simulated = true;
    }

    /// <summary>Hides the block 0.1 s later.</summary>
    public void Destroy() => StartCoroutine(DoDelay(0.1f, DelayDestroy));

    public void DelayDestroy() => Deactive();

    public void DelayDeactive(float delay) => StartCoroutine(DoDelay(delay, Deactive));

    IEnumerator DoDelay(float delay, Action then)
    {
        yield return new WaitForSeconds(delay);
        then();
    }

    public void Deactive() => gameObject.SetActive(false);
    public void Active() => gameObject.SetActive(true);

    /// <summary>In water: metal sinks, plastic hovers, wood rises.</summary>
    public void Watered()
    {
        if (rb2d == null) return;
        (rb2d.drag, rb2d.angularDrag, rb2d.gravityScale) = material switch
        {
            BlockMaterial.Metal => (4f, 0.1f, 1f),
            BlockMaterial.Wood => (3f, 0.1f, -1f),
            _ => (3f, 0.1f, 0f),
        };
    }

    /// <summary>Out of water: the air drag again; the gravity scale set in the water stays.</summary>
    public void ExitWater()
    {
        if (rb2d == null) return;
        rb2d.drag = 0;
        rb2d.angularDrag = 0.05f;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Underwater)) Watered();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Underwater)) ExitWater();
    }
}

using System.Collections;
using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// One mouth of a portal pair: swallows a dropped piece entering its zone and lets it out of the partner with
/// the velocity, spin and size it went in with. Each mouth lets its arrivals out one at a time.
/// </summary>
public class TeleportPortal : MonoBehaviour
{
    /// <summary>A piece on its way to the receiving portal.</summary>
    public sealed record ReceivedPackage(Transform t, Vector3 defaultScale, Vector2 defaultVelocity, float defaultAngularVelocity);

    /// <summary>Seconds the partner ignores entries after a suction (the arriving piece included).</summary>
    public const float UsedTime = 1f;
    /// <summary>Least gap between two pieces let out of one portal.</summary>
    public const float ReceiveGap = 0.2f;

    TeleportPortal? other;
    Transform _transform = null!;
    Transform? pos;
    Animator? ani;
    bool isUsing;
    public ParticleSystem? par;
    /// <summary>While true the portal ignores entering objects.</summary>
    public bool Used;
    // Per copy: a level copy starts with nothing in transit.
    [NonSerialized] readonly List<Transform> currentObjs = new();
    [NonSerialized] readonly Queue<ReceivedPackage> queue = new();

    /// <summary>The paired portal (set when the level is built).</summary>
    public TeleportPortal? Other { get => other; set => other = value; }
    /// <summary>The mouth point: where pieces are measured from on entry and placed on exit.</summary>
    public Transform? Mouth { get => pos; set => pos = value; }
    public bool IsUsing => isUsing;
    public int QueuedCount => queue.Count;
    public IReadOnlyList<Transform> CurrentObjects => currentObjs;

    protected override void Start()
    {
        _transform = transform;
        ani = GetComponentInChildren<Animator>();
        StartCoroutine(DoWaitForReceive());
    }

    protected override void OnTriggerEnter2D(Collider2D c)
    {
        if (Used) return;
        ObjectSounds.Teleport();
        StartCoroutine(DoCheck(c));
    }

    IEnumerator DoCheck(Collider2D c)
    {
        var piece = PieceOf(c);
        if (piece is not null)
        {
            if (currentObjs.Contains(piece)) yield break;
            currentObjs.Add(piece);
            ani?.SetTrigger("Active");
            StartCoroutine(DoSuckIn(piece));
        }
        yield return null;
    }

    /// <summary>The dropped piece a collider belongs to (its own object, or the body it is part of), if any.</summary>
    static Transform? PieceOf(Collider2D c)
    {
        if (c.CompareTag(Tags.Ball)) return c.transform;
        var body = c.attachedRigidbody;
        return body != null && body.CompareTag(Tags.Ball) ? body.transform : null;
    }

    IEnumerator DoSuckIn(Transform t)
    {
        if (other is null) yield break;
        other.Used = true;
        other.StartCoroutine(other.DoReset());
        par?.Play();
        var body = t.GetComponent<Rigidbody2D>();
        var scale = t.localScale;
        var velocity = body != null ? body.velocity : Vector2.Zero;
        var spin = body != null ? body.angularVelocity : 0f;
        if (body != null)
        {
            body.velocity = Vector2.Zero;
            body.angularVelocity = 0;
            body.bodyType = RigidbodyType2D.Kinematic;
        }
        // Same offset from the mouth sideways; the exit mouth's height and depth.
        var p = t.position;
        var here = (pos ?? _transform).position;
        var q = (other.pos ?? other.transform).position;
        t.position = new Vector3(p.X - here.X + q.X, q.Y, q.Z);
        yield return null;

        t.gameObject.SetActive(false);
        Send(t, scale, velocity, spin);
    }

    public void Send(Transform t, Vector3 defaultScale, Vector2 defaultVelocity, float defaultAngularVelocity)
    {
        currentObjs.Remove(t);
        other?.Receive(new ReceivedPackage(t, defaultScale, defaultVelocity, defaultAngularVelocity));
    }

    public void Receive(ReceivedPackage package) => queue.Enqueue(package);

    IEnumerator DoWaitForReceive()
    {
        while (true)
        {
            if (!isUsing && queue.Count > 0)
            {
                var k = queue.Dequeue();
                StartCoroutine(DoReceive(k.t, k.defaultScale, k.defaultVelocity, k.defaultAngularVelocity));
                isUsing = true;
                yield return new WaitForSeconds(ReceiveGap);
            }
            else yield return null;
        }
    }

    IEnumerator DoReceive(Transform t, Vector3 defaultScale, Vector2 defaultVelocity, float defaultAngularVelocity)
    {
        par?.Play();
        // A piece whose level was torn down meanwhile has nothing left to let out.
        if (t == null) { isUsing = false; yield break; }
        t.gameObject.SetActive(true);
        yield return null;
        StartCoroutine(DoSpitOut(t, defaultScale, defaultVelocity, defaultAngularVelocity));
    }

    IEnumerator DoSpitOut(Transform t, Vector3 defaultScale, Vector2 defaultVelocity, float defaultAngularVelocity)
    {
        ani?.SetTrigger("pulse");
        if (t != null)
        {
            var body = t.GetComponent<Rigidbody2D>();
            if (body != null)
            {
                body.bodyType = RigidbodyType2D.Dynamic;
                body.velocity = defaultVelocity;
                body.angularVelocity = defaultAngularVelocity;
            }
            t.localScale = defaultScale;
        }
        isUsing = false;
        yield return null;
    }

    /// <summary>Ignores entries for the next second (for level scripts).</summary>
    public void Resett()
    {
        Used = true;
        StartCoroutine(DoReset());
    }

    IEnumerator DoReset()
    {
        yield return new WaitForSeconds(UsedTime);
        Used = false;
    }
}

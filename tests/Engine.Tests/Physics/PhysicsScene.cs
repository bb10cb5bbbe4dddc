/*
 * Gives physics tests a fresh engine and world, short builders for common pieces, and a component
 * that records physics messages. Creating a scene also points the static Log.Listener at its
 * LogLines, and Dispose clears it, so a scene belongs in a using statement and two should not be
 * alive at once. The builders only create objects; simulated time passes when Frames is called. A
 * test adds a Recorder to an object, runs frames and then reads what was seen.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.Physics;

/// <summary>A fresh engine with code-configured layers, scene builders and a log catcher.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly GameEngine Engine;
    public readonly PhysicsWorld2D World;
    public readonly List<string> LogLines = new();

    public PhysicsScene(PhysicsLayers? layers = null)
    {
        Engine = new GameEngine();
        World = PhysicsWorld2D.Create(Engine, layers ?? new PhysicsLayers());
        // List is not thread-safe, so the lock keeps lines logged from several threads from
        // damaging it.
        Log.Listener = line => { lock (LogLines) LogLines.Add(line); };
    }

    /// <summary>
    /// Without this, lines logged after the test would still go to this scene's list.
    /// </summary>
    public void Dispose() => Log.Listener = null;

    public void Frames(int n) => Engine.RunFrames(n);

    /// <summary>A static floor whose top is at <paramref name="top"/>.</summary>
    public GameObject Ground(float top = 0, float width = 40)
    {
        var go = new GameObject("Ground") { tag = "Ground" };
        // The box is 1 high, so its centre lies 0.5 below the top: top = 0 puts the floor between
        // -1 and 0.
        go.transform.position = new Vector3(0, top - 0.5f, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(width, 1);
        return go;
    }

    /// <summary>
    /// A null size means 1 by 1; Vector2.One is not a compile-time constant and cannot be the
    /// default value itself.
    /// </summary>
    public GameObject Box(string name, Vector2 pos, Vector2? size = null, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(pos, 0);
        go.AddComponent<BoxCollider2D>().size = size ?? Vector2.One;
        go.AddComponent<Rigidbody2D>().bodyType = type;
        return go;
    }

    public GameObject Ball(string name, Vector2 pos, float radius = 0.25f, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var go = new GameObject(name) { tag = "Ball" };
        go.transform.position = new Vector3(pos, 0);
        // The body is added before the collider here and after it in Box, so the two builders
        // cover both orders.
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        go.AddComponent<CircleCollider2D>().radius = radius;
        return go;
    }

    /// <summary>A static trigger box.</summary>
    public GameObject Zone(string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(pos, 0);
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size;
        c.isTrigger = true;
        return go;
    }

    /// <summary>
    /// Only the text is searched, with case respected, so an error worded without "failed" or
    /// "Exception" goes unnoticed.
    /// </summary>
    public void NoErrorsLogged() => Assert.DoesNotContain(LogLines, l => l.Contains("failed") || l.Contains("Exception"));
}

/// <summary>Writes down every physics message its object receives.</summary>
internal sealed class Recorder : MonoBehaviour
{
    public readonly List<(string kind, string other, Collision2D? collision)> Seen = new();
    /// <summary>
    /// Called from inside the physics message, after the entry is in Seen, so a test can react
    /// while the message is being delivered.
    /// </summary>
    public Action<string, Collision2D?, Collider2D>? OnMessage;

    public IEnumerable<string> Kinds => Seen.Select(s => s.kind);
    public int Count(string kind) => Seen.Count(s => s.kind == kind);

    void Note(string kind, Collider2D other, Collision2D? c)
    {
        // The name is stored as a string, so the entry can still be read after the other object is
        // destroyed. The collision is null for trigger messages.
        Seen.Add((kind, other.gameObject.name, c));
        OnMessage?.Invoke(kind, c, other);
    }

    protected internal override void OnCollisionEnter2D(Collision2D c) => Note("CollisionEnter", c.collider, c);
    protected internal override void OnCollisionStay2D(Collision2D c) => Note("CollisionStay", c.collider, c);
    protected internal override void OnCollisionExit2D(Collision2D c) => Note("CollisionExit", c.collider, c);
    protected internal override void OnTriggerEnter2D(Collider2D other) => Note("TriggerEnter", other, null);
    protected internal override void OnTriggerStay2D(Collider2D other) => Note("TriggerStay", other, null);
    protected internal override void OnTriggerExit2D(Collider2D other) => Note("TriggerExit", other, null);
}

namespace Tumblo.Engine.Core;

// Physics messages. Only components whose type overrides one of them are looked at when a contact is delivered.
public abstract partial class Component
{
    [NonSerialized] internal PhysicsCallbacks physicsCallbacks = PhysicsCallbacks.Unknown;

    /// <summary>First step two colliders touch. Sent to each collider's object and to its body's object.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    /// <summary>Every later step while the two colliders keep touching.</summary>
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    /// <summary>When the colliders stop touching, or one of them is switched off, hidden or destroyed.</summary>
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    /// <summary>First step a collider overlaps a trigger (sent to both sides).</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>Every later step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    /// <summary>When the overlap ends, or the other side is switched off, hidden or destroyed.</summary>
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
}

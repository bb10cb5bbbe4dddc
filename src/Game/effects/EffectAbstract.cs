using System.Numerics;

namespace Tumblo.Game.effects;

/// <summary>
/// A one-shot effect played at a place: a scene object that is shown while it plays and hidden when idle.
/// Subclasses say which of the overloads mean something to them; the rest move and show, or do nothing.
/// </summary>
public abstract class EffectAbstract : MonoBehaviour
{
    /// <summary>True while the effect's object is shown.</summary>
    public virtual bool IsActive() => gameObject.activeSelf;

    /// <summary>Moves the effect to <paramref name="pos"/> and shows it.</summary>
    public virtual void Active(Vector3 pos) => Show(pos);

    /// <summary>Moves the effect to <paramref name="pos"/> and shows it; the mass is for effects that scale with it.</summary>
    public virtual void Active(Vector3 pos, float mass) => Show(pos);

    void Show(Vector3 pos)
    {
        transform.position = pos;
        gameObject.SetActive(true);
    }

    public virtual void Active(Vector3 pos, Color c, Sprite? sprite, bool playSFX) { }

    public abstract void Active(Vector3 pos, Color color);

    /// <summary>For effects that take the outline of what made them (a cut piece); nothing by default.</summary>
    public virtual void Active(Vector3 pos, Vector2[] mesh) { }

    /// <summary>Hides the effect's object.</summary>
    public void Deactive() => gameObject.SetActive(false);

    /// <summary>The particle systems of the effect, for the hide-when-done check.</summary>
    protected abstract IEnumerable<ParticleSystem?> Parts();

    /// <summary>Hides the effect once every part has played out, clearing what is left so a later show starts clean.</summary>
    protected override void LateUpdate()
    {
        foreach (var p in Parts())
            if (p != null && !p.isStopped) return;
        foreach (var p in Parts()) p?.Clear(false);
        Deactive();
    }

    /// <summary>Plays <paramref name="ps"/> from its start even when it is still playing (a chain of blasts reuses one effect).</summary>
    protected static void Restart(ParticleSystem? ps)
    {
        if (ps == null) return;
        ps.Stop(false);
        ps.Play(false);
    }
}

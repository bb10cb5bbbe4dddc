using System.Numerics;

namespace Tumblo.Game.effects;

/// <summary>The dark smoke burst under a blast.</summary>
public class ExplodeFX : EffectAbstract
{
    ParticleSystem? ps;

    ParticleSystem? Ps => ps ??= GetComponentInChildren<ParticleSystem>(true);

    protected override void Awake() => ps = GetComponentInChildren<ParticleSystem>(true);

    /// <summary>Shows the smoke at <paramref name="pos"/>, black, and plays it.</summary>
    public override void Active(Vector3 pos)
    {
        base.Active(pos);
        if (Ps == null) return;
        Ps.startColor = Color.black;
        Restart(Ps);
    }

    public override void Active(Vector3 pos, Color color)
    {
        Active(pos);
        if (Ps != null) Ps.startColor = color;
    }

    public override bool IsActive() => Ps != null && !Ps.isStopped;

    protected override IEnumerable<ParticleSystem?> Parts() { yield return Ps; }
}

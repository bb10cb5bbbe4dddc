using System.Numerics;
using Tumblo.Engine;

namespace Tumblo.Game.objects;

/// <summary>
/// The portal's look in motion: the swirl turns all the time, "Active" (a piece swallowed) spins it up and
/// draws the ring in, "pulse" (a piece let out) pops the ring. Triggers as an animator takes them.
/// </summary>
public sealed class PortalAnimator : MonoBehaviour
{
    /// <summary>Degrees per second of the idle swirl.</summary>
    public float idleSpin = -140f;
    public Transform? swirl;
    public Transform? ring;

    float spinBoost, pop, suck;
    [NonSerialized] readonly List<string> triggers = new();

    /// <summary>Triggers set so far (what tests and the level checker look at).</summary>
    public IReadOnlyList<string> Triggers => triggers;

    public void SetTrigger(string name)
    {
        triggers.Add(name);
        if (name == "Active") { spinBoost = 1f; suck = 1f; }
        else if (name == "pulse") { pop = 1f; spinBoost = MathF.Max(spinBoost, 0.5f); }
    }

    protected override void Update()
    {
        float dt = Engine.Clock.deltaTime;
        if (swirl != null)
            swirl.localRotationDegrees += dt * idleSpin * (1f + 3f * spinBoost);
        spinBoost = MathF.Max(0, spinBoost - dt * 1.5f);
        suck = MathF.Max(0, suck - dt * 3f);
        pop = MathF.Max(0, pop - dt * 3.5f);
        if (ring != null)
        {
            // Drawn in on a swallow, out on a release; both settle back to 1.
            float s = 1f - 0.18f * MathF.Sin(suck * MathF.PI) + 0.22f * MathF.Sin(pop * MathF.PI);
            ring.localScale = new Vector3(s, s, 1);
        }
    }
}

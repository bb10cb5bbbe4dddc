using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// The portal's look in motion, on two animators: the swirl turns all the time on its own, and the portal's
/// animator (on "Look") takes the triggers "Active" (a piece swallowed: the ring draws in, the swirl spins up)
/// and "pulse" (a piece let out: the ring pops).
/// </summary>
public static class PortalMotion
{
    public const string Swallow = "Active", LetOut = "pulse";

    /// <summary>Degrees per second of the idle swirl (clockwise).</summary>
    public const float IdleSpin = 140f;

    // The swirl has three arms: an extra third of a turn ends where it began, so the next spin-up starts
    // without a jump.
    const float ExtraTurn = -120f;

    static AnimatorController? look, swirl;

    public static AnimatorController Look => look ??= LookController();
    public static AnimatorController Swirl => swirl ??= SwirlController();

    /// <summary>Puts the animators on the look (parent of "Ring/Boost/Swirl") and on the swirl.</summary>
    public static Animator Add(GameObject lookObject, GameObject swirlObject)
    {
        swirlObject.AddComponent<Animator>().controller = Swirl;
        var a = lookObject.AddComponent<Animator>();
        a.controller = Look;
        return a;
    }

    static AnimatorController SwirlController()
    {
        float turn = 360f / IdleSpin;
        var c = new AnimatorController();
        c.AddState("Spin", new AnimationClip("PortalSpin", turn, loop: true).Rotation("", new(0f, 0f), new(turn, -360f)));
        return c;
    }

    static AnimatorController LookController()
    {
        var c = new AnimatorController().AddTrigger(Swallow).AddTrigger(LetOut);
        c.AddState("Idle");
        var drawIn = new AnimationClip("PortalActive", 0.6f)
            .Scale("Ring", new(0f, Vector3.One, Ease.OutSine), new(0.17f, new Vector3(0.82f, 0.82f, 1), Ease.InOutSine), new(0.34f, Vector3.One))
            .Rotation("Ring/Boost", new(0f, 0f, Ease.OutQuad), new(0.6f, ExtraTurn));
        var pop = new AnimationClip("PortalPulse", 0.9f)
            .Scale("Ring", new(0f, Vector3.One, Ease.OutQuad), new(0.14f, new Vector3(1.22f, 1.22f, 1), Ease.InOutSine), new(0.29f, Vector3.One))
            .Rotation("Ring/Boost", new(0f, 0f, Ease.OutQuad), new(0.9f, ExtraTurn));
        c.AddState(Swallow, drawIn).exitToDefault = true;
        c.AddState(LetOut, pop).exitToDefault = true;
        c.AddTransition(null, Swallow).When(Swallow).canTransitionToSelf = true;
        c.AddTransition(null, LetOut).When(LetOut).canTransitionToSelf = true;
        return c;
    }
}

using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// The spring's animator (on the spring, the plate's parent): idle at rest, and on the trigger "Active" the
/// push: the plate's guide squashes down, the event "Push" throws what lies on it, the plate kicks up past its
/// rest height and wobbles back. Heights in the spring's local units (rest 1.5).
/// </summary>
public static class SpringMotion
{
    public const string IdleState = "Idle", PushState = "Push", PushEvent = "Push";
    public const float Rest = 1.5f, Squashed = 1.2f, Kicked = 1.8f;
    /// <summary>Seconds from the trigger to the throw (the bottom of the squash).</summary>
    public const float PushTime = 0.05f;

    static AnimatorController? controller;

    public static AnimatorController Controller => controller ??= Make();

    static Key<Vector3> At(float time, float y, Ease ease = Ease.Linear) => new(time, new Vector3(0, y, 0), ease);

    static AnimatorController Make()
    {
        var c = new AnimatorController().AddTrigger(SpringController.ActiveTrigger);
        c.AddState(IdleState, new AnimationClip("SpringIdle").Position("Guide", At(0, Rest)));
        var push = new AnimationClip("SpringPush")
            .Position("Guide",
                At(0f, Rest, Ease.OutQuad),
                At(PushTime, Squashed, Ease.InOutSine),
                At(0.17f, Kicked, Ease.InOutSine),
                At(0.27f, 1.36f, Ease.InOutSine),
                At(0.36f, 1.58f, Ease.InOutSine),
                At(0.44f, 1.47f, Ease.InOutSine),
                At(0.5f, Rest))
            .Event(PushTime, PushEvent);
        c.AddState(PushState, push).exitToDefault = true;
        c.AddTransition(IdleState, PushState).When(SpringController.ActiveTrigger);
        return c;
    }
}

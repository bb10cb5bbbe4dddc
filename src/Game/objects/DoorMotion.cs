using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// A door's animator: "Closed", and "Open" once the flag "Open" is set: the panel's guide gives a small jolt
/// back as the latch lets go, slides heavily by the door's slide offset, bumps at the end with the event "Thud"
/// and settles. Held open for good.
/// </summary>
public static class DoorMotion
{
    public const string ClosedState = "Closed", OpenState = "Open", ThudEvent = "Thud";

    /// <summary>The controller of a door that slides by <paramref name="slide"/> (local units) in <paramref name="time"/> seconds.</summary>
    public static AnimatorController For(Vector2 slide, float time)
    {
        var to = new Vector3(slide, 0);
        float jolt = 0.12f, end = jolt + time;
        var c = new AnimatorController().AddBool(DoorButton.OpenFlag);
        c.AddState(ClosedState, new AnimationClip("DoorClosed").Position("Guide", new Key<Vector3>(0, Vector3.Zero)));
        var open = new AnimationClip("DoorOpen")
            .Position("Guide",
                new(0f, Vector3.Zero, Ease.OutQuad),
                new(jolt, -to * 0.04f, Ease.InOutCubic),
                new(end, to * 1.03f, Ease.OutQuad),
                new(end + 0.1f, to * 0.985f, Ease.InOutSine),
                new(end + 0.2f, to))
            .Event(end, ThudEvent);
        c.AddState(OpenState, open);
        c.AddTransition(ClosedState, OpenState).When(DoorButton.OpenFlag);
        return c;
    }
}

using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// A button's animator: "Up", and "Pressed" once the flag "Active" is set: the cap squashes and sinks into the
/// base, the light turns from red to green. Held pressed for good.
/// </summary>
public static class ButtonMotion
{
    public const string UpState = "Up", PressedState = "Pressed";
    public static readonly Color Red = Color.Hex("#FF4A3D"), Green = Color.Hex("#43E36B");

    static AnimatorController? controller;

    public static AnimatorController Controller => controller ??= Make();

    static AnimatorController Make()
    {
        var c = new AnimatorController().AddBool(DoorButton.ActiveFlag);
        c.AddState(UpState, new AnimationClip("ButtonUp").Tint("Light", new Key<Color>(0, Red)));
        var press = new AnimationClip("ButtonPressed")
            .Position("Cap", new(0f, new Vector3(0, DoorButtonLayout.BaseHeight, 0), Ease.OutQuad),
                new(0.08f, new Vector3(0, DoorButtonLayout.BaseHeight - DoorButtonLayout.Sink * 1.15f, 0), Ease.InOutSine),
                new(0.16f, new Vector3(0, DoorButtonLayout.BaseHeight - DoorButtonLayout.Sink, 0)))
            .Scale("Cap", new(0f, Vector3.One, Ease.OutQuad), new(0.08f, new Vector3(1.12f, 0.8f, 1), Ease.OutBack), new(0.2f, new Vector3(1.04f, 0.9f, 1)))
            .Tint("Light", new(0f, Red), new(0.1f, Color.white), new(0.22f, Green));
        c.AddState(PressedState, press);
        c.AddTransition(UpState, PressedState).When(DoorButton.ActiveFlag);
        return c;
    }
}

using System.Numerics;

namespace Tumblo.Game.ui;

/// <summary>Easing curves of the shell's hand-made motion.</summary>
public static class Motion
{
    /// <summary>Overshoots a little past 1 and settles (pop-ins, landing stars).</summary>
    public static float OutBack(float t, float overshoot = 1.70158f)
    {
        t = Mathf.Clamp01(t) - 1;
        return 1 + t * t * ((overshoot + 1) * t + overshoot);
    }

    public static float OutQuad(float t) { t = Mathf.Clamp01(t); return 1 - (1 - t) * (1 - t); }
}

/// <summary>
/// The shell's animators: what the scene puts on buttons, panels and stars. The controllers are shared data,
/// built once; UI motion runs in real time so it plays over a paused game.
/// </summary>
public static class ShellMotion
{
    /// <summary>The card every panel pops in and shrinks away (a child of the panel's root).</summary>
    public const string CardPath = "Card";

    /// <summary>Scale a pop-in starts from: a speck rather than nothing, so a control on it can be hit from the
    /// first frame (as the drivers tap as soon as a panel is up).</summary>
    public const float PopFrom = 0.01f;

    static AnimatorController? press, popIn, panel, quit, star;

    /// <summary>Flag "Active": squash and rebound; <c>Sfx</c> at its start, <c>DoActive</c> 0.12 s after the press.</summary>
    public static AnimatorController Press => press ??= AnimationClips.ButtonController(PressButton.Flag, duration: PressButton.PressClip);

    /// <summary>Scale 0 → 1.1 → 1 each time the object is shown.</summary>
    public static AnimatorController PopIn => popIn ??= AnimationClips.PanelController(from: PopFrom);

    /// <summary>A panel's card pops in on show; the trigger "Close" shrinks it away, ending in <c>ClosePanel</c>. No
    /// fade: it would fade the card alone and leave its ribbon, texts and buttons standing on a see-through card.</summary>
    public static AnimatorController Panel => panel ??= AnimationClips.NoticeController("Close", CardPath, from: PopFrom, fade: false);

    /// <summary>The quit confirmation: as <see cref="Panel"/>, but its close ends in <c>OnClose</c>.</summary>
    public static AnimatorController Quit => quit ??= AnimationClips.NoticeController("Close", CardPath, "OnClose", PopFrom, fade: false);

    /// <summary>A win star: drops in from large, sounds, covers its outline and hands on to the next star.</summary>
    public static AnimatorController Star => star ??= StarController();

    /// <summary>Seconds of a star's appearing motion; <c>Active</c> (the hand-over) comes at its end.</summary>
    public const float StarDrop = 0.45f;

    static AnimatorController StarController()
    {
        const float d = StarDrop;
        var clip = new AnimationClip("StarDrop", d)
            .Scale("",
                new(0f, new Vector3(2.2f, 2.2f, 1)),
                new(d * 0.6f, new Vector3(0.85f, 0.85f, 1), Ease.OutBack),
                new(d, Vector3.One))
            .Event(d * 0.3f, "Sound")
            .Event(d * 0.55f, "HideFadedStar")
            .Event(d, "Active");
        var c = new AnimatorController();
        c.AddState("Drop", clip);
        return c;
    }

    /// <summary>The animator a press button plays; <see cref="PressButton"/> finds or adds it.</summary>
    public static Animator AddPress(GameObject button)
    {
        // the clip squashes the button: the control's own held squash would double it
        if (button.GetComponent<Button>() is { } b) b.pressedScale = 1f;
        return Add(button, Press, unscaled: true);
    }

    /// <summary>Pops <paramref name="go"/> in every time it is shown.</summary>
    public static Animator AddPopIn(GameObject go) => Add(go, PopIn, unscaled: true);

    public static Animator Add(GameObject go, AnimatorController controller, bool unscaled)
    {
        var a = go.GetComponent<Animator>() ?? go.AddComponent<Animator>();
        a.controller = controller;
        a.updateMode = unscaled ? AnimatorUpdateMode.UnscaledTime : AnimatorUpdateMode.Normal;
        return a;
    }
}

/// <summary>Pops its object in when it is shown, through the engine animator (for scene code that adds it as a
/// component; <see cref="ShellMotion.AddPopIn"/> does the same directly).</summary>
public class PopIn : MonoBehaviour
{
    protected override void Awake() => ShellMotion.AddPopIn(gameObject);
}

/// <summary>A gentle breathing scale that draws the eye (offer buttons, the play button).</summary>
public class Pulse : MonoBehaviour
{
    public float amount = 0.05f, period = 1.1f;
    float t;

    protected override void Update()
    {
        t += Engine.Clock.unscaledDeltaTime;
        float s = 1 + amount * MathF.Sin(t / period * MathF.Tau);
        transform.localScale = new Vector3(s, s, 1);
    }
}

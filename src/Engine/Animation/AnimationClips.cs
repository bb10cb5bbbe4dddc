using System.Numerics;

namespace Tumblo.Engine.Animation;

/// <summary>The ready-made clips of the game's UI motion, and controllers that play them.</summary>
public static class AnimationClips
{
    /// <summary>A button press: squash to 0.92 and back over 0.15 s; <c>Sfx</c> at the start, <c>DoActive</c> at the end.</summary>
    public static AnimationClip ButtonPress(string path = "", float squash = 0.92f, float duration = 0.15f)
    {
        var down = new Vector3(squash, squash, 1f);
        return new AnimationClip("ButtonPress", duration)
            .Scale(path,
                new(0f, Vector3.One, Ease.OutQuad),
                new(duration * 0.45f, down, Ease.OutBack),
                new(duration, Vector3.One))
            .Event(0f, "Sfx")
            .Event(duration, "DoActive");
    }

    /// <summary>A panel opening: scale 0 → 1.1 → 1 in 0.25 s; ease-out-back overshoots by 10 % on its own.
    /// A small <paramref name="from"/> starts it as a speck instead of nothing, which stays hit-testable.</summary>
    public static AnimationClip PanelOpen(string path = "", float duration = 0.25f, float from = 0f)
    {
        return new AnimationClip("PanelOpen", duration)
            .Scale(path, new(0f, new Vector3(from, from, 1f), Ease.OutBack), new(duration, Vector3.One));
    }

    /// <summary>A notice's close: shrink to 0.4 and fade out in 0.2 s, ending in <paramref name="endEvent"/>
    /// (<c>ClosePanel</c>; the quit confirmation ends in its own <c>OnClose</c>). The fade is of the one graphic at
    /// <paramref name="path"/>, not of its children: leave it out (<paramref name="fade"/> false) for a card whose
    /// contents would be left standing on a see-through card.</summary>
    public static AnimationClip NoticeClose(string path = "", float duration = 0.2f, string endEvent = "ClosePanel", bool fade = true)
    {
        var clip = new AnimationClip("NoticeClose", duration)
            .Scale(path, new(0f, Vector3.One, Ease.InQuad), new(duration, new Vector3(0.4f, 0.4f, 1f)));
        if (fade) clip.Alpha(path, new(0f, 1f, Ease.InQuad), new(duration, 0f));
        return clip.Event(duration, endEvent);
    }

    /// <summary>Idle, and "Press" while the bool <paramref name="flag"/> is set, back to idle when the press ends.
    /// Press clips run in real time so buttons work on a paused game: give the animator <see cref="AnimatorUpdateMode.UnscaledTime"/>.</summary>
    public static AnimatorController ButtonController(string flag = "Active", string path = "", float duration = 0.15f)
    {
        var c = new AnimatorController().AddBool(flag);
        c.AddState("Idle");
        c.AddState("Press", ButtonPress(path, duration: duration)).exitToDefault = true;
        c.AddTransition(null, "Press").When(flag);
        return c;
    }

    /// <summary>Pops in every time the object is shown (the animator restarts its default state on enable).</summary>
    public static AnimatorController PanelController(string path = "", float from = 0f)
    {
        var c = new AnimatorController();
        c.AddState("Open", PanelOpen(path, from: from));
        return c;
    }

    /// <summary>Opens on show; the trigger <paramref name="closeTrigger"/> plays the close clip, which ends in
    /// <paramref name="endEvent"/>. The open clip also restores the alpha the close faded out, so a notice shown
    /// again is not left transparent.</summary>
    public static AnimatorController NoticeController(string closeTrigger = "Close", string path = "", string endEvent = "ClosePanel",
        float from = 0f, bool fade = true)
    {
        var c = new AnimatorController().AddTrigger(closeTrigger);
        var open = PanelOpen(path, from: from);
        if (fade) open.Alpha(path, new Key<float>(0f, 1f));
        c.AddState("Open", open);
        c.AddState("Close", NoticeClose(path, endEvent: endEvent, fade: fade));
        c.AddTransition(null, "Close").When(closeTrigger);
        return c;
    }
}

using System.Numerics;

namespace Tumblo.Game.ui.menu;

/// <summary>
/// The menus' animators. The chapter and level buttons follow the flag "Current": while it is set the button
/// breathes gently (scale 1 → 1 + amount → 1 each period, in real time); cleared, it settles back to 1.
/// Controllers are shared data, one per breathing amount.
/// </summary>
public static class MenuMotion
{
    public const string CurrentFlag = "Current";

    /// <summary>Seconds of one breath of a current button.</summary>
    public const float BreathPeriod = 1.2f;

    /// <summary>How far a current level tile and chapter card swell.</summary>
    public const float LevelBreath = 0.04f, ChapterBreath = 0.025f;

    static readonly Dictionary<float, AnimatorController> current = new();

    public static AnimatorController Current(float amount)
    {
        lock (current)
        {
            if (current.TryGetValue(amount, out var c)) return c;
            float up = 1 + amount, half = BreathPeriod / 2;
            var breathe = new AnimationClip("CurrentBreath", BreathPeriod, loop: true)
                .Scale("", new(0f, Vector3.One, Ease.InOutSine), new(half, new Vector3(up, up, 1), Ease.InOutSine), new(BreathPeriod, Vector3.One));
            var rest = new AnimationClip("Rest").Scale("", new Key<Vector3>(0f, Vector3.One));
            c = new AnimatorController().AddBool(CurrentFlag);
            c.AddState("Idle"); // leaves the pose alone
            c.AddState("Current", breathe);
            c.AddState("Settle", rest).exitToDefault = true; // back to scale 1 once, then idle
            c.AddTransition(null, "Current").When(CurrentFlag);
            c.AddTransition("Current", "Settle").WhenNot(CurrentFlag);
            current[amount] = c;
            return c;
        }
    }

    /// <summary>The "Current" animator of a chapter or level button. It keeps its flag while the screen is hidden:
    /// the lists are set up before they are shown.</summary>
    public static Animator AddCurrent(GameObject button, float amount)
    {
        var a = ShellMotion.Add(button, Current(amount), unscaled: true);
        a.keepStateOnDisable = true;
        a.Play("Idle"); // a state from the start, so the first showing keeps a flag set before it
        return a;
    }
}

using System.Numerics;
using Tumblo.Engine;

namespace Tumblo.Game.ui;

/// <summary>Easing curves of the shell's motion.</summary>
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

/// <summary>Pops its object in when it is shown: scale 0 → 1.1 → 1 in about a quarter second, in real time.</summary>
public class PopIn : MonoBehaviour
{
    public float duration = 0.28f;
    public float delay;
    float t;

    protected override void OnEnable()
    {
        t = -delay;
        transform.localScale = new Vector3(0.01f, 0.01f, 1);
    }

    protected override void Update()
    {
        if (t >= duration) return;
        t += Engine.Clock.unscaledDeltaTime;
        float s = t <= 0 ? 0.01f : Math.Max(0.01f, Motion.OutBack(t / duration, 2.2f));
        transform.localScale = new Vector3(s, s, 1);
    }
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

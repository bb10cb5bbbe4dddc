using System.Numerics;
using Tumblo.Engine;

namespace Tumblo.Game.ui;

/// <summary>The close animation of a notice: its card shrinks and fades in about 0.2 s of real time, then the
/// notice's <c>ClosePanel</c> runs (as the close clip's last event).</summary>
public class CloseClip : MonoBehaviour
{
    public Transform? card;
    public float duration = 0.2f;
    public bool playing;
    float t;
    Action? done;

    public void Play(Action onDone)
    {
        if (playing) return;
        if (!gameObject.activeInHierarchy) { onDone(); return; }
        playing = true;
        t = 0;
        done = onDone;
    }

    protected override void OnDisable()
    {
        playing = false;
        if (card != null) card.localScale = Vector3.One;
    }

    protected override void Update()
    {
        if (!playing) return;
        t += Engine.Clock.unscaledDeltaTime;
        float k = Math.Min(1f, t / duration);
        if (card != null)
        {
            float s = 1f - 0.6f * k * k;
            card.localScale = new Vector3(s, s, 1);
        }
        if (k < 1f) return;
        playing = false;
        if (card != null) card.localScale = Vector3.One;
        var d = done;
        done = null;
        d?.Invoke();
    }
}

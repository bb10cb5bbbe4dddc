using System.Numerics;

namespace Tumblo.Game.objects.cutting;

/// <summary>
/// The tutorial of a cutting level ("cutHint" in its file): a hand draws the swipe again and again, the streak
/// growing behind its fingertip, until the player's first cut.
/// </summary>
public sealed class SwipeHint : MonoBehaviour
{
    const float Period = 2.2f, MoveStart = 0.35f, MoveEnd = 1.35f, FadeEnd = 1.8f;

    SwipeController swipe = null!;
    SpriteRenderer hand = null!;
    LineRenderer streak = null!;
    float t;

    public static SwipeHint Build(SwipeController swipe)
    {
        var go = new GameObject("SwipeHint", swipe.transform);
        var hint = go.AddComponent<SwipeHint>();
        hint.swipe = swipe;
        var handGo = new GameObject("Hand", go.transform, active: false);
        hint.hand = handGo.AddComponent<SpriteRenderer>();
        hint.hand.sprite = HintFinger.Picture();
        hint.hand.sortingOrder = 74;
        var lineGo = new GameObject("Streak", go.transform, active: false);
        hint.streak = lineGo.AddComponent<LineRenderer>();
        hint.streak.useWorldSpace = true;
        hint.streak.sortingOrder = 73;
        return hint;
    }

    /// <summary>The swipe shown now, or null when the hint is off.</summary>
    public CutLine? Showing => hand.gameObject.activeSelf ? GameController.Instance?.levelMap?.cutHint : null;

    protected override void Update()
    {
        var gc = GameController.Instance;
        var line = gc?.levelMap?.cutHint;
        bool show = line is not null && gc!.isInGame && !gc.isWon && swipe.LevelHasCutting && swipe.CutsThisLevel == 0
                    && !swipe.IsSwiping && !gc.isButtonDown;
        if (!show)
        {
            if (hand.gameObject.activeSelf) { hand.gameObject.SetActive(false); streak.gameObject.SetActive(false); }
            t = 0;
            return;
        }
        if (!hand.gameObject.activeSelf) { hand.gameObject.SetActive(true); streak.gameObject.SetActive(true); }
        // One hand at a time: the idle drop hint waits while this one shows.
        gc!.timeTut = Time.time + gc.timeDelayTut;
        t = (t + Time.unscaledDeltaTime) % Period;
        var (a, b) = (line!.Value.from, line.Value.to);
        float u = Math.Clamp((t - MoveStart) / (MoveEnd - MoveStart), 0, 1);
        u = u * u * (3 - 2 * u);
        float alpha = t < MoveStart ? t / MoveStart : t < MoveEnd ? 1 : t < FadeEnd ? 1 - (t - MoveEnd) / (FadeEnd - MoveEnd) : 0;
        var tip = Vector2.Lerp(a, b, u);
        // The fingertip presses a little harder while it draws.
        float press = t >= MoveStart && t <= MoveEnd ? 0.92f : 1f;
        hand.transform.position = new Vector3(tip, 0);
        hand.transform.localScale = new Vector3(press, press, 1);
        hand.color = Color.white.WithAlpha(alpha);
        streak.SetPositions([new Vector3(a, 0), new Vector3(tip, 0)]);
        streak.startWidth = 0.03f;
        streak.endWidth = 0.11f;
        streak.color = Color.white.WithAlpha(0.9f * alpha * (u > 0 ? 1 : 0));
    }
}

using System.Collections;
using static Tumblo.Game.scene.ShellUi;

namespace Tumblo.Game.ui.notices;

/// <summary>
/// When the disk stops taking the player's progress (full, read-only), a strip says so once, for a few seconds,
/// without stopping the game; the store keeps the values in memory and this tries them again every few seconds
/// until the disk takes them, then the strip may speak again the next time.
/// </summary>
public sealed class SaveTroubleNotice : MonoBehaviour
{
    public const string Message = "Your progress can't be saved right now: the disk is full. Keep playing, it will be saved when there is room.";
    public const float ShowSeconds = 5f, RetrySeconds = 3f;

    public GameObject? strip;
    PreferencesStore? store;
    Coroutine? showing;

    protected override void Start()
    {
        store = Engine.GetService<PreferencesStore>();
        if (store is null) return;
        store.WritesFailing += OnFailing;
        StartCoroutine(Retry());
    }

    protected override void OnDestroy()
    {
        if (store is not null) store.WritesFailing -= OnFailing;
    }

    void OnFailing(string reason)
    {
        if (showing != null) StopCoroutine(showing);
        showing = StartCoroutine(Show());
    }

    IEnumerator Show()
    {
        strip?.SetActive(true);
        yield return new WaitForSecondsRealtime(ShowSeconds);
        strip?.SetActive(false);
        showing = null;
    }

    IEnumerator Retry()
    {
        var wait = new WaitForSecondsRealtime(RetrySeconds); // one for the whole loop: read afresh at each yield
        while (true)
        {
            yield return wait;
            if (store is { PendingWrites: > 0 }) store.RetryPending();
        }
    }

    /// <summary>The strip across the top of the screen, over everything, passing every press through.</summary>
    public static SaveTroubleNotice Build(Transform ui)
    {
        var holder = new GameObject("SaveTroubleNotice", ui);
        var notice = holder.AddComponent<SaveTroubleNotice>();
        var strip = Sliced(Img("Strip", holder.transform, ShellArt.Bar, ShellArt.Red, Top, new(1000, 170), new(0, -250)), new System.Numerics.Vector4(18, 18, 18, 18), 0.5f);
        strip.raycastTarget = false;
        var text = Label("Text", strip.transform, Tr("save_trouble", Message), 40, Color.white, Center, new(940, 150), default, outline: true);
        text.raycastTarget = false;
        strip.gameObject.SetActive(false);
        notice.strip = strip.gameObject;
        return notice;
    }
}

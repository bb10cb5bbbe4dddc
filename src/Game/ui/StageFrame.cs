namespace Tumblo.Game.ui;

/// <summary>
/// A UI frame over the stage rather than the whole window: as wide as the stage's reference canvas (1080 units,
/// the whole width of a 9:16 window), centred, from the top of the window down to the top of whatever covers its
/// bottom (the advert banner). What is anchored inside it sits by the play field in a landscape window and stays
/// clear of the banner.
/// </summary>
public class StageFrame : MonoBehaviour
{
    public const float Width = 1080f;

    float appliedInset = -1;

    /// <summary>Makes the frame under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform parent)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchorMin = new(0.5f, 0);
        rt.anchorMax = new(0.5f, 1);
        rt.pivot = new(0.5f, 0.5f);
        rt.sizeDelta = new(Width, 0);
        rt.anchoredPosition = default;
        rt.gameObject.AddComponent<StageFrame>();
        return rt;
    }

    protected override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.canvas;
        if (rt == null || canvas == null) return;
        float inset = LevelPlayHooks.Of(Engine).BottomInset() / canvas.scaleFactor;
        if (inset == appliedInset) return;
        appliedInset = inset;
        rt.offsetMin = new(-Width / 2, inset);
        rt.offsetMax = new(Width / 2, 0);
    }
}

namespace Tumblo.Game.ui;

/// <summary>
/// A UI frame over the stage rather than the whole window: as wide as the stage's reference canvas (1080 units,
/// the whole width of a 9:16 window), centred, hanging from the top of the window. When something covers the
/// window's bottom (the advert banner) the frame shrinks about its top by the share of the height left, as the
/// camera shows the play field: what is inside keeps its layout, stays clear of the banner, and stays where the
/// field's pieces are. What is anchored inside it sits by the play field in a landscape window.
/// </summary>
public class StageFrame : MonoBehaviour
{
    public const float Width = 1080f;

    float appliedScale = -1;

    /// <summary>Makes the frame under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform parent)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchorMin = new(0.5f, 0);
        rt.anchorMax = new(0.5f, 1);
        rt.pivot = new(0.5f, 1);
        rt.sizeDelta = new(Width, 0);
        rt.anchoredPosition = default;
        rt.gameObject.AddComponent<StageFrame>();
        return rt;
    }

    /// <summary>The share of the window's height the stage keeps: the same fit as the camera's (<see cref="StageView"/>).</summary>
    public static float ScaleFor(GameEngine engine)
    {
        float h = Math.Max(1, ScreenInfo.Of(engine).height);
        float inset = Math.Clamp(LevelPlayHooks.Of(engine).BottomInset(), 0, h * 0.5f);
        return (h - inset) / h;
    }

    protected override void LateUpdate()
    {
        float s = ScaleFor(Engine);
        if (s == appliedScale) return;
        appliedScale = s;
        transform.localScale = new System.Numerics.Vector3(s, s, 1);
    }
}

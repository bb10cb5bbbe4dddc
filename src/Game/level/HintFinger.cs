/*
 * Shows a hand swaying from side to side: Build returns it inactive, and once activated Update
 * places it from unscaled time, so it keeps moving even at time scale zero.
 */
using System.Numerics;

namespace Tumblo.Game.level;

/// <summary>The hint finger over the play field: a hand that slides sideways at the drop height, showing how to drag.</summary>
public class HintFinger : MonoBehaviour
{
    float t;

    public static GameObject Build(Transform parent)
    {
        var go = new GameObject("Finger", parent, active: false);
        go.transform.position = new Vector3(0, LevelLayout.DropY - 0.9f, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Picture();
        sr.sortingOrder = 60;
        go.AddComponent<HintFinger>();
        return go;
    }

    protected override void OnEnable() => t = 0;

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        // Sets the world position outright, so moving the parent has no lasting effect. The dip
        // runs at twice the sway's rate: lowest at x = 0 and ±1.4, highest near ±0.99.
        transform.position = new Vector3(1.4f * MathF.Sin(t * 1.8f), LevelLayout.DropY - 0.9f - 0.08f * MathF.Abs(MathF.Cos(t * 3.6f)), 0);
    }

    internal static Sprite Picture() => ArtCache.Of(GameEngine.Current).Sprite("hint/finger", 120, 150, p =>
    {
        var skin = Color.Hex("#FFD2B0");
        var edge = Tint.Deep(Color.Hex("#E39A6F"));
        var finger = Shape.RoundRect(44, 6, 30, 80, 15);
        var palm = Shape.RoundRect(26, 60, 72, 78, 26);
        var thumb = Shape.RoundRect(12, 78, 26, 46, 13);
        // Painted back to front: the finger comes last, so its fill covers the palm's outline
        // where the two overlap.
        foreach (var s in new[] { thumb, palm, finger }) p.FillOutlined(s, Paint.Vertical(Tint.Lighter(skin, 0.2f), skin, 0, 150), edge, 4f);
        p.Fill(Shape.RoundRect(50, 10, 18, 14, 6), Color.white.WithAlpha(0.7f));
    }, 110f, new Vector2(0.48f, 0.95f));
}

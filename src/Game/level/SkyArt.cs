using System.Numerics;

namespace Tumblo.Game.level;

/// <summary>The warm sky behind every level: pale peach at the top to light aqua at the bottom, a few soft
/// clouds and a low sun glow, so glass and blocks read against it.</summary>
public static class SkyArt
{
    /// <summary>World size of the picture at scale 1: three portrait screens wide, so a landscape window is
    /// covered without stretching the clouds.</summary>
    public const float Width = 36f, Height = 19.2f;

    public static GameObject Build(Camera cam)
    {
        var go = new GameObject("Sky", cam.transform);
        go.transform.localPosition = new Vector3(0, 0, 20);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite();
        sr.sortingOrder = -1000;
        go.AddComponent<SkyFit>().cam = cam;
        return go;
    }

    public static Sprite Sprite() => ArtCache.Of(GameEngine.Current).Sprite("sky", 1080, 576, p =>
    {
        p.Fill(Shape.Rect(0, 0, 1080, 576), Paint.Vertical(Color.Hex("#FFD9BE"), Color.Hex("#BDEBEA"), 0, 576));
        // the portrait screen sees the middle third (x 360 to 720)
        p.Fill(Shape.Circle(630, 120, 150), Paint.Radial(630, 120, 150, Color.Hex("#FFF4D6").WithAlpha(0.85f), Color.Hex("#FFF4D6").WithAlpha(0f)));
        void Cloud(float x, float y, float s, float a)
        {
            var c = Color.white.WithAlpha(a);
            p.Fill(Shape.Ellipse(x, y, 38 * s, 16 * s), c);
            p.Fill(Shape.Circle(x - 14 * s, y - 10 * s, 16 * s), c);
            p.Fill(Shape.Circle(x + 10 * s, y - 14 * s, 20 * s), c);
        }
        Cloud(430, 90, 1.1f, 0.55f);
        Cloud(650, 230, 0.8f, 0.45f);
        Cloud(470, 330, 0.9f, 0.35f);
        Cloud(120, 150, 1.0f, 0.5f);
        Cloud(250, 290, 0.75f, 0.4f);
        Cloud(840, 110, 0.95f, 0.5f);
        Cloud(990, 270, 1.05f, 0.4f);
        Cloud(880, 390, 0.8f, 0.3f);
        // distant hills, very faint, so the bottom is not empty when a level has little ground
        p.Fill(Shape.Ellipse(130, 605, 230, 105), Color.Hex("#8ECFC6").WithAlpha(0.3f));
        p.Fill(Shape.Ellipse(420, 600, 200, 110), Color.Hex("#9FD9CF").WithAlpha(0.35f));
        p.Fill(Shape.Ellipse(680, 610, 220, 100), Color.Hex("#8ECFC6").WithAlpha(0.3f));
        p.Fill(Shape.Ellipse(960, 600, 240, 112), Color.Hex("#9FD9CF").WithAlpha(0.35f));
    }, 30f);
}

/// <summary>Keeps the sky over the whole view at any window shape: a little larger than the view (room for a
/// screen shake), uniform while the picture is wide enough, stretched sideways only past three portrait screens.</summary>
public class SkyFit : MonoBehaviour
{
    const float Margin = 1.05f;

    public Camera? cam;
    Vector2 fittedView;

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    void Fit()
    {
        if (cam == null) return;
        var view = cam.viewportSize;
        if (view == fittedView) return;
        fittedView = view;
        float sy = Math.Max(Margin, view.Y * Margin / SkyArt.Height);
        float sx = Math.Max(sy, view.X * Margin / SkyArt.Width);
        transform.localScale = new Vector3(sx, sy, 1);
    }
}

using System.Numerics;
using Tumblo.Engine;
using Tumblo.Engine.Art;

namespace Tumblo.Game.level;

/// <summary>The warm sky behind every level: pale peach at the top to light aqua at the bottom, a few soft
/// clouds and a low sun glow, so glass and blocks read against it.</summary>
public static class SkyArt
{
    public static GameObject Build(Camera cam)
    {
        var go = new GameObject("Sky", cam.transform);
        go.transform.localPosition = new Vector3(0, 0, 20);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite();
        sr.sortingOrder = -1000;
        // cover the widest window shape we allow (the picture is 12 × 19.2 units)
        go.transform.localScale = new Vector3(1.6f, 1.05f, 1);
        return go;
    }

    public static Sprite Sprite() => ArtCache.Of(GameEngine.Current).Sprite("sky", 360, 576, p =>
    {
        var all = Shape.Rect(0, 0, 360, 576);
        p.Fill(all, Paint.Vertical(Color.Hex("#FFD9BE"), Color.Hex("#BDEBEA"), 0, 576));
        p.Fill(Shape.Circle(270, 120, 150), Paint.Radial(270, 120, 150, Color.Hex("#FFF4D6").WithAlpha(0.85f), Color.Hex("#FFF4D6").WithAlpha(0f)));
        void Cloud(float x, float y, float s, float a)
        {
            var c = Color.white.WithAlpha(a);
            p.Fill(Shape.Ellipse(x, y, 38 * s, 16 * s), c);
            p.Fill(Shape.Circle(x - 14 * s, y - 10 * s, 16 * s), c);
            p.Fill(Shape.Circle(x + 10 * s, y - 14 * s, 20 * s), c);
        }
        Cloud(70, 90, 1.1f, 0.55f);
        Cloud(290, 230, 0.8f, 0.45f);
        Cloud(110, 330, 0.9f, 0.35f);
        // distant hills, very faint, so the bottom is not empty when a level has little ground
        p.Fill(Shape.Ellipse(60, 600, 200, 110), Color.Hex("#9FD9CF").WithAlpha(0.35f));
        p.Fill(Shape.Ellipse(320, 610, 220, 100), Color.Hex("#8ECFC6").WithAlpha(0.3f));
    }, 30f);
}

using System.Numerics;

namespace Tumblo.Game.level;

/// <summary>
/// Keeps the stage — the play field from y −9.6 to 9.6 — whole in the part of the window nothing covers: when the
/// advert banner takes the bottom of the window, the camera shows a little more below so the field's bottom sits on
/// the banner's top edge (floor spikes and resting pieces stay in sight), and the side walls are fitted again.
/// It acts only when the window or the covered strip changes, so a camera shake or zoom in between is left alone.
/// </summary>
public class StageView : MonoBehaviour
{
    Vector3 applied = new(-1, -1, -1);

    /// <summary>Where the camera rests for the current window and banner: a shake or zoom returns it here.</summary>
    public Vector3 Rest { get; private set; } = new(0, 0, -10);

    /// <summary>The camera's half-height for the current window and banner (a zoom scales from it).</summary>
    public float RestSize { get; private set; } = Camera.StageHalfHeight;

    protected override void LateUpdate() => Apply();

    /// <summary>Fits the camera now if the window or the covered strip changed since the last fit.</summary>
    public void Apply()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        var screen = ScreenInfo.Of(Engine);
        float h = Math.Max(1, screen.height);
        float keep = StageFrame.ScaleFor(Engine); // the HUD's frame shrinks by the same share
        var now = new Vector3(screen.width, h, keep);
        if (now == applied) return;
        applied = now;
        float size = Camera.StageHalfHeight / keep;
        cam.orthographicSize = RestSize = size;
        var p = cam.transform.position;
        cam.transform.position = Rest = new Vector3(p.X, Camera.StageHalfHeight - size, p.Z); // the field's top stays at the window's top
        objects.ColliderWithScreenSize.Instance?.Fit();
    }
}

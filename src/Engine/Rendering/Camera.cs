using System.Numerics;

namespace Tumblo.Engine.Rendering;

/// <summary>
/// An orthographic camera: shows <see cref="orthographicSize"/> world units above and below its position,
/// and as much sideways as the window's aspect gives (5.4 at 9:16). Screen points are window pixels, origin
/// top left, y down. Size, position and rotation may change at any time (shake, zoom).
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The stage's half-height in world units: every camera starts with it, and the play field, the
    /// drivers and the renderer's fallback scale are laid out for it.</summary>
    public const float StageHalfHeight = 9.6f;

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = StageHalfHeight;
    public bool orthographic = true;
    /// <summary>What the frame is cleared to before anything draws.</summary>
    public Color backgroundColor = Color.Hex("#BFE9F0");

    /// <summary>The camera game code uses: tagged "MainCamera", else the first enabled one; null when none.</summary>
    public static Camera? main => GameEngine.HasCurrent ? RenderRegistry.Of(GameEngine.Current).MainCamera : null;

    ScreenInfo ScreenOf => ScreenInfo.Of(Engine);

    public int pixelWidth => ScreenOf.width;
    public int pixelHeight => ScreenOf.height;
    /// <summary>Width over height of the screen.</summary>
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>Half the visible width in world units.</summary>
    public float orthographicHalfWidth => orthographicSize * aspect;

    /// <summary>Visible area in world units (width, height).</summary>
    public Vector2 viewportSize => new(orthographicHalfWidth * 2, orthographicSize * 2);

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => pixelHeight / (2f * orthographicSize);

    /// <summary>World → screen pixels (y down); z carries the depth in front of the camera.</summary>
    public Matrix3x2 WorldToScreenMatrix() => WorldToScreenMatrix(transform.position.XY(), transform.rotationDegrees);

    internal Matrix3x2 WorldToScreenMatrix(Vector2 camPos, float camDegrees)
    {
        float ppu = pixelsPerUnit;
        return Matrix3x2.CreateTranslation(-camPos)
               * Matrix3x2.CreateRotation(-camDegrees * Mathf.Deg2Rad)
               * Matrix3x2.CreateScale(ppu, -ppu)
               * Matrix3x2.CreateTranslation(pixelWidth * 0.5f, pixelHeight * 0.5f);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector2.Transform(world.XY(), WorldToScreenMatrix());
        return new Vector3(p, world.Z - transform.position.Z);
    }

    /// <summary>Screen pixels (y down) → world; the z of the input is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Matrix3x2.Invert(WorldToScreenMatrix(), out var inv);
        var p = Vector2.Transform(screen.XY(), inv);
        return new Vector3(p, transform.position.Z + screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0));

    /// <summary>Screen pixels → 0..1 of the view, (0,0) bottom left.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, 1f - screen.Y / pixelHeight, screen.Z);

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * pixelWidth, (1f - viewport.Y) * pixelHeight, viewport.Z));

    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Engine).Remove(this);
}

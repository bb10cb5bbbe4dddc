using System.Numerics;

namespace Tumblo.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>The reference rectangle always fits inside the window: scale = min(w/refW, h/refH). The canvas
    /// grows past the reference size along the spare axis, so a portrait layout stays whole and reachable at
    /// any window shape.</summary>
    Expand,
    /// <summary>Blends the width and height ratios logarithmically by <see cref="Canvas.matchWidthOrHeight"/>
    /// (0 = width, 1 = height).</summary>
    MatchWidthOrHeight,
    /// <summary>One canvas unit is one window pixel times <see cref="Canvas.scaleFactorOverride"/>.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen-space overlay UI drawn after the world. Layout happens in canvas units against a
/// reference size of 1080×1920 scaled to the window. Canvases draw in ascending <see cref="sortingOrder"/>
/// (ties: the one enabled first below); the raycast asks the highest first. A Canvas below another canvas
/// starts its own full-screen layout and sorts on its own.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    public int sortingOrder { get; set; }
    public CanvasScaleMode scaleMode { get; set; } = CanvasScaleMode.Expand;
    public Vector2 referenceResolution { get; set; } = DefaultReferenceResolution;
    public float matchWidthOrHeight { get; set; } = 0.5f;
    public float scaleFactorOverride { get; set; } = 1f;

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor => ScaleFor(ScreenSize);

    /// <summary>The canvas size in canvas units (at least the reference size in Expand mode).</summary>
    public Vector2 size => ScreenSize / scaleFactor;

    /// <summary>The full canvas rectangle, origin bottom left, in canvas units.</summary>
    public UiRect rect { get { var s = size; return new UiRect(0, 0, s.X, s.Y); } }

    internal Vector2 ScreenSize
    {
        get
        {
            var info = ScreenInfo.Of(Engine);
            return new Vector2(Math.Max(1, info.width), Math.Max(1, info.height));
        }
    }

    internal float ScaleFor(Vector2 screen)
    {
        var r = referenceResolution;
        if (r.X <= 0 || r.Y <= 0) return 1f;
        float sx = screen.X / r.X, sy = screen.Y / r.Y;
        float s = scaleMode switch
        {
            CanvasScaleMode.Expand => Math.Min(sx, sy),
            CanvasScaleMode.MatchWidthOrHeight => MathF.Exp(MathF.Log(sx) * (1 - matchWidthOrHeight) + MathF.Log(sy) * matchWidthOrHeight),
            _ => scaleFactorOverride,
        };
        return s > 1e-6f && float.IsFinite(s) ? s : 1f;
    }

    /// <summary>Canvas units (y up) → window pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 p)
    {
        float s = scaleFactor;
        return new Vector2(p.X * s, ScreenSize.Y - p.Y * s);
    }

    /// <summary>Window pixels (y down) → canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 p)
    {
        float s = scaleFactor;
        return new Vector2(p.X / s, (ScreenSize.Y - p.Y) / s);
    }

    /// <summary>The canvas → window-pixel matrix (row-vector convention of System.Numerics).</summary>
    public Matrix3x2 CanvasToScreenMatrix
    {
        get
        {
            float s = scaleFactor;
            return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(0, ScreenSize.Y);
        }
    }

    [NonSerialized] internal int enableSerial;

    protected internal override void OnEnable()
    {
        UiSystem.Of(Engine).Register(this);
        EventSystem.Of(Engine);
    }

    protected internal override void OnDisable() => UiSystem.Of(Engine).Unregister(this);

    /// <summary>Makes a root object with a canvas.</summary>
    public static Canvas Create(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }
}

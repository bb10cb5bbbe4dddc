using System.Numerics;

namespace Tumblo.Engine.UI;

/// <summary>
/// Layout of a UI object inside its parent's rectangle, in canvas units (y up). The engine's
/// <see cref="Transform"/> stays the pose: its localScale and local rotation turn the rectangle about its
/// pivot (press squashes and pop-ins animate localScale), and its local x/y is an extra offset on top of
/// <see cref="anchoredPosition"/> (so position clips and tweens can nudge a control). Put this on every
/// object under a <see cref="Canvas"/>; an object without one passes its parent's rectangle through.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>Point of the rectangle that is placed and turned about, 0..1 (0,0 bottom left).</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 anchoredPosition { get; set; }
    /// <summary>Size added to the distance between the anchors (the size itself when both anchors meet).</summary>
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Visual-only extra scale (a pressed button's squash); not part of the pose.</summary>
    [NonSerialized] internal float extraScale = 1f;

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - offsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - offsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
        }
    }

    /// <summary>Anchors at the parent's corners with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Both anchors and the pivot at one point of the parent, with a size and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        anchoredPosition = position;
        return this;
    }

    /// <summary>The rectangle relative to the pivot, in canvas units (before scale and rotation).</summary>
    public UiRect rect
    {
        get
        {
            var r = Placement.rect;
            var p = r.PointAt(pivot);
            return new UiRect(r.x - p.X, r.y - p.Y, r.width, r.height);
        }
    }

    /// <summary>The canvas this object is drawn on (nearest above, itself included).</summary>
    public Canvas? canvas => UiSystem.CanvasOf(transform);

    internal UiPlacement Placement => UiSystem.PlacementOf(transform);

    /// <summary>Corners in canvas units: bottom left, top left, top right, bottom right (scale and rotation applied).</summary>
    public Vector2[] GetCanvasCorners()
    {
        var pl = Placement;
        var r = pl.rect;
        return
        [
            Vector2.Transform(new Vector2(r.xMin, r.yMin), pl.toCanvas),
            Vector2.Transform(new Vector2(r.xMin, r.yMax), pl.toCanvas),
            Vector2.Transform(new Vector2(r.xMax, r.yMax), pl.toCanvas),
            Vector2.Transform(new Vector2(r.xMax, r.yMin), pl.toCanvas),
        ];
    }

    /// <summary>Corners in window pixels (y down), same order as <see cref="GetCanvasCorners"/>.</summary>
    public Vector2[] GetScreenCorners()
    {
        var c = canvas;
        var corners = GetCanvasCorners();
        if (c is null) return corners;
        for (int i = 0; i < 4; i++) corners[i] = c.CanvasToScreen(corners[i]);
        return corners;
    }

    /// <summary>The bounding box of the screen corners: x, y top left in window pixels, y down.</summary>
    public (Vector2 topLeft, Vector2 size) GetScreenBounds()
    {
        // asked every frame (the banner's top, the focus ring): the corners stay on the stack
        var pl = Placement;
        var r = pl.rect;
        var c = canvas;
        Vector2 Corner(float x, float y)
        {
            var p = Vector2.Transform(new Vector2(x, y), pl.toCanvas);
            return c is null ? p : c.CanvasToScreen(p);
        }
        Vector2 a = Corner(r.xMin, r.yMin), b = Corner(r.xMin, r.yMax), d = Corner(r.xMax, r.yMax), e = Corner(r.xMax, r.yMin);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(d, e));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(d, e));
        return (min, max - min);
    }

    /// <summary>The rectangle's centre in window pixels.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var pl = Placement;
            var p = Vector2.Transform(pl.rect.center, pl.toCanvas);
            return canvas?.CanvasToScreen(p) ?? p;
        }
    }

    /// <summary>Whether a window-pixel point falls inside the (scaled, turned) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var c = canvas;
        if (c is null) return false;
        return Placement.ContainsCanvasPoint(c.ScreenToCanvas(screen));
    }

    /// <summary>Makes a UI object under <paramref name="parent"/> with a rect transform.</summary>
    public static RectTransform Create(string name, Transform? parent, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        return go.AddComponent<RectTransform>();
    }
}

/// <summary>A laid-out rectangle in its object's own frame and the matrix from that frame to canvas units.</summary>
internal readonly record struct UiPlacement(UiRect rect, Matrix3x2 toCanvas)
{
    public bool ContainsCanvasPoint(Vector2 p)
    {
        if (!Matrix3x2.Invert(toCanvas, out var inv)) return false;
        return rect.Contains(Vector2.Transform(p, inv));
    }

    public Vector2 Center => Vector2.Transform(rect.center, toCanvas);

    /// <summary>Lays out a child rect transform (or a pass-through object when <paramref name="rt"/> is null).</summary>
    public UiPlacement Child(RectTransform? rt, Transform t)
    {
        if (rt is null) return this;
        var pr = rect;
        var aMin = pr.PointAt(rt.anchorMin);
        var aMax = pr.PointAt(rt.anchorMax);
        var size = aMax - aMin + rt.sizeDelta;
        var lp = t.localPosition;
        var pivotPos = aMin + (aMax - aMin) * rt.pivot + rt.anchoredPosition + new Vector2(lp.X, lp.Y);
        var min = pivotPos - size * rt.pivot;
        var r = new UiRect(min.X, min.Y, size.X, size.Y);
        var s = t.localScale;
        float angle = t.localRotationDegrees;
        float k = rt.extraScale;
        Matrix3x2 m = toCanvas;
        if (s.X != 1 || s.Y != 1 || angle != 0 || k != 1)
        {
            var local = Matrix3x2.CreateTranslation(-pivotPos)
                        * Matrix3x2.CreateScale(s.X * k, s.Y * k)
                        * Matrix3x2.CreateRotation(angle * Mathf.Deg2Rad)
                        * Matrix3x2.CreateTranslation(pivotPos);
            m = local * toCanvas;
        }
        return new UiPlacement(r, m);
    }
}

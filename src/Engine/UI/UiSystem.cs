using System.Numerics;

namespace Tumblo.Engine.UI;

/// <summary>One laid-out graphic in drawing order.</summary>
internal readonly record struct UiElement(Graphic graphic, UiPlacement placement, Canvas canvas);

/// <summary>
/// Per-engine UI state: the enabled canvases and the walk that lays out their trees in drawing order
/// (canvases by ascending sortingOrder, then parents before children, siblings in order). Inactive objects
/// and everything below them are skipped; a disabled graphic is skipped but its children are not.
/// </summary>
public sealed class UiSystem : IScreenOverlay
{
    readonly GameEngine engine;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> drawOrder = new();
    readonly List<UiElement> hits = new();
    int serial;
    bool overlayAdded;

    UiSystem(GameEngine engine) { this.engine = engine; }

    public static UiSystem Of(GameEngine engine) => engine.GetOrCreateService(static e => new UiSystem(e));

    /// <summary>The UI draws over the world, below debug overlays that pick a higher order.</summary>
    public int overlayOrder => 100;

    void IScreenOverlay.DrawOverlay(GameEngine e) => UiRenderer.Draw(e);

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.enableSerial = ++serial;
        canvases.Add(c);
        if (!overlayAdded && !engine.IsHeadless)
        {
            overlayAdded = true;
            SceneRenderer.Of(engine).AddOverlay(this);
        }
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Enabled canvases on active objects, in drawing order (lowest first).</summary>
    public IReadOnlyList<Canvas> Canvases => SortCanvases(new List<Canvas>(canvases.Count));

    List<Canvas> SortCanvases(List<Canvas> list)
    {
        list.Clear();
        foreach (var c in canvases) if (c.isActiveAndEnabled) list.Add(c);
        list.Sort(static (a, b) => a.sortingOrder != b.sortingOrder
            ? a.sortingOrder.CompareTo(b.sortingOrder)
            : a.enableSerial.CompareTo(b.enableSerial));
        return list;
    }

    /// <summary>Every visible graphic of every canvas, bottom first.</summary>
    internal List<UiElement> Collect(List<UiElement>? into = null)
    {
        into ??= new List<UiElement>();
        into.Clear();
        // Drawn and hit-tested every frame: reuse one canvas list rather than making one per call.
        foreach (var c in SortCanvases(drawOrder)) CollectCanvas(c, into);
        drawOrder.Clear();
        return into;
    }

    internal static void CollectCanvas(Canvas c, List<UiElement> into)
    {
        var root = new UiPlacement(c.rect, Matrix3x2.Identity);
        Walk(c.transform, root, c, into, isRoot: true);
    }

    static void Walk(Transform t, UiPlacement pl, Canvas canvas, List<UiElement> into, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (!isRoot && go.TryGetComponent<Canvas>(out _)) return; // a nested canvas draws on its own
        foreach (var comp in go.components)
            if (comp is Graphic g && !g.destroyed && g.enabled) into.Add(new UiElement(g, pl, canvas));
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            Walk(child, pl.Child(child.gameObject.GetComponent<RectTransform>(), child), canvas, into, false);
        }
    }

    /// <summary>The canvas an object is drawn on: the nearest one above it, itself included.</summary>
    internal static Canvas? CanvasOf(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
            if (x.gameObject.TryGetComponent<Canvas>(out var c)) return c;
        return null;
    }

    /// <summary>Lays out one object by walking down from its canvas (no canvas: a 1080×1920 frame). Asked many
    /// times a frame (bounds, centres, hit tests), so it walks up by recursion rather than into a list.</summary>
    internal static UiPlacement PlacementOf(Transform t)
    {
        if (t.gameObject.TryGetComponent<Canvas>(out var canvas)) return new UiPlacement(canvas.rect, Matrix3x2.Identity);
        var above = t.parent is { } p ? PlacementOf(p)
            : new UiPlacement(new UiRect(0, 0, Canvas.DefaultReferenceResolution.X, Canvas.DefaultReferenceResolution.Y), Matrix3x2.Identity);
        return above.Child(t.gameObject.GetComponent<RectTransform>(), t);
    }

    /// <summary>The top-most raycast target under a window-pixel point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var list = Collect(hits);
        Graphic? found = null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (!e.graphic.raycastTarget) continue;
            if (e.placement.ContainsCanvasPoint(e.canvas.ScreenToCanvas(screen))) { found = e.graphic; break; }
        }
        list.Clear();
        return found;
    }

    /// <summary>Every raycast target under the point, top first (for debugging and drivers).</summary>
    public List<Graphic> RaycastAll(Vector2 screen)
    {
        var list = Collect();
        var hits = new List<Graphic>();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e.graphic.raycastTarget && e.placement.ContainsCanvasPoint(e.canvas.ScreenToCanvas(screen))) hits.Add(e.graphic);
        }
        return hits;
    }
}

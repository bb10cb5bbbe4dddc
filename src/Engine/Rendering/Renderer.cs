using System.Numerics;

namespace Tumblo.Engine.Rendering;

/// <summary>
/// Base of everything the camera draws. Draw order: sorting layer, then <see cref="sortingOrder"/>, then the
/// order renderers were enabled in. Headless runs keep renderers registered but never draw.
/// </summary>
public abstract class Renderer : Behaviour
{
    string layerName = "Default";
    int order;
    [NonSerialized] internal long insertion;
    [NonSerialized] internal int layerIndex, sortingOrderValue, sortedLayersVersion = -1;
    [NonSerialized] RenderRegistry? registry;

    /// <summary>Sorting layer by name (see <see cref="RenderRegistry.SetSortingLayers"/>).</summary>
    public string sortingLayerName
    {
        get => layerName;
        set { layerName = value ?? "Default"; registry?.MarkSortDirty(); sortedLayersVersion = -1; }
    }

    /// <summary>Order inside the sorting layer; higher draws on top.</summary>
    public int sortingOrder
    {
        get => order;
        set { if (order == value) return; order = value; registry?.MarkSortDirty(); }
    }

    internal void RefreshSortKey(RenderRegistry reg)
    {
        if (sortedLayersVersion != reg.layersVersion) { layerIndex = reg.LayerIndex(layerName); sortedLayersVersion = reg.layersVersion; }
        sortingOrderValue = order;
    }

    protected internal override void OnEnable()
    {
        registry = RenderRegistry.Of(Engine);
        registry.Add(this);
    }

    protected internal override void OnDisable() => registry?.Remove(this);

    /// <summary>Issues this renderer's draw calls. Only the window calls it, between begin and end of the frame.</summary>
    internal abstract void Draw(DrawContext ctx);
}

/// <summary>What a renderer needs to draw one frame: the world → screen mapping and the pose source.</summary>
internal sealed class DrawContext
{
    public Matrix3x2 view;
    public float pixelsPerUnit;
    public float blend;
    public RenderRegistry registry = null!;
    public GameEngine engine = null!;

    public Matrix3x2 WorldToScreen(Transform t) => registry.DrawMatrix(t, blend) * view;
}

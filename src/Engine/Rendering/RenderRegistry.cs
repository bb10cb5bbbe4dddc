using System.Numerics;

namespace Tumblo.Engine.Rendering;

/// <summary>
/// Supplies the pose a transform is drawn at. The physics module sets one that blends bodies between their
/// last two stepped poses; without it every renderer draws its transform as it stands.
/// </summary>
public interface IDrawPoseSource
{
    /// <summary>Local → world matrix to draw <paramref name="t"/> with, given the frame's fixed-step blend (0..1).</summary>
    Matrix3x2 DrawMatrix(Transform t, float fixedInterpolation);
}

/// <summary>
/// Per-engine drawing state that exists headless too: the enabled renderers and cameras, the sorting layers
/// and the pose source. Logic may read it; only the window draws from it.
/// </summary>
public sealed class RenderRegistry : IFrameSystem
{
    readonly List<Renderer> renderers = new();
    readonly List<Camera> cameras = new();
    readonly List<string> layers = new() { "Default" };
    long nextInsertion;
    bool sortDirty = true;

    internal int layersVersion;

    public static RenderRegistry Of(GameEngine e) => e.GetOrCreateService(static _ => new RenderRegistry());

    /// <summary>Blends bodies between physics poses when drawing; null draws transforms directly.</summary>
    public IDrawPoseSource? poseSource { get; set; }

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<string> SortingLayers => layers;

    /// <summary>Sets the sorting layers back to front. "Default" is kept (appended when not named).
    /// A renderer naming an unknown layer draws on "Default".</summary>
    public void SetSortingLayers(params string[] backToFront)
    {
        layers.Clear();
        foreach (var n in backToFront) if (!layers.Contains(n)) layers.Add(n);
        if (!layers.Contains("Default")) layers.Add("Default");
        layersVersion++;
        sortDirty = true;
    }

    public int LayerIndex(string name)
    {
        int i = layers.IndexOf(name);
        return i >= 0 ? i : layers.IndexOf("Default");
    }

    internal void Add(Renderer r)
    {
        r.insertion = nextInsertion++;
        renderers.Add(r);
        sortDirty = true;
    }

    internal void Remove(Renderer r) => renderers.Remove(r);
    internal void MarkSortDirty() => sortDirty = true;

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);

    /// <summary>The enabled renderers in draw order: sorting layer, then order in layer, then when enabled.</summary>
    public IReadOnlyList<Renderer> InDrawOrder()
    {
        if (sortDirty)
        {
            foreach (var r in renderers) r.RefreshSortKey(this);
            renderers.Sort(static (a, b) =>
            {
                int c = a.layerIndex.CompareTo(b.layerIndex);
                if (c != 0) return c;
                c = a.sortingOrderValue.CompareTo(b.sortingOrderValue);
                return c != 0 ? c : a.insertion.CompareTo(b.insertion);
            });
            sortDirty = false;
        }
        return renderers;
    }

    /// <summary>The camera tagged "MainCamera" if any is enabled, else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    // Bodies draw blended between physics steps as soon as the engine has a physics world.
    void IFrameSystem.BeginFrame(GameEngine engine) { if (poseSource is null) PhysicsLinks.Ensure(engine); }

    internal Matrix3x2 DrawMatrix(Transform t, float blend) => poseSource?.DrawMatrix(t, blend) ?? t.localToWorldMatrix;
}

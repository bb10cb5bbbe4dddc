using System.Numerics;

namespace Tumblo.Engine.Rendering;

/// <summary>
/// Water drawn as one body: every <see cref="LiquidDrop"/> is a soft blob in an off-screen texture, and a
/// threshold shader turns the overlapping blobs into a smooth surface of <see cref="color"/>. Headless it
/// only keeps the list of drops.
/// </summary>
public sealed class LiquidPass
{
    readonly List<LiquidDrop> drops = new();

    public static LiquidPass Of(GameEngine e) => e.GetOrCreateService(static _ => new LiquidPass());

    /// <summary>Colour (and opacity) of the composited liquid.</summary>
    public Color color { get; set; } = Color.Hex("#3FA9F5").WithAlpha(0.85f);
    /// <summary>Blob density where the surface begins (0..1); lower merges drops sooner.</summary>
    public float threshold { get; set; } = 0.5f;
    /// <summary>Where the liquid draws among the renderers.</summary>
    public string sortingLayerName { get; set; } = "Default";
    public int sortingOrder { get; set; } = 10;
    /// <summary>Off-screen texture size as a fraction of the window (smaller is cheaper, softer).</summary>
    public float resolutionScale { get; set; } = 0.5f;

    public IReadOnlyList<LiquidDrop> Drops => drops;

    internal void Add(LiquidDrop d) { if (!drops.Contains(d)) drops.Add(d); }
    internal void Remove(LiquidDrop d) => drops.Remove(d);

    /// <summary>The compositing material's colour (what the game's liquid manager sets).</summary>
    public void SetMaterialColor(Color c) => color = c;
}

/// <summary>A drop of liquid: a circle of <see cref="radius"/> world units at the object's position.</summary>
public sealed class LiquidDrop : Behaviour
{
    public float radius = 0.15f;

    protected internal override void OnEnable() => LiquidPass.Of(Engine).Add(this);
    protected internal override void OnDisable() => LiquidPass.Of(Engine).Remove(this);

    internal Vector2 DrawPosition(RenderRegistry reg, float blend)
    {
        var m = reg.DrawMatrix(transform, blend);
        return new Vector2(m.M31, m.M32);
    }
}

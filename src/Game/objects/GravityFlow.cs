using System.Numerics;
using Tumblo.Engine;
using Tumblo.Engine.Art;
using Tumblo.Game.objects.art;

namespace Tumblo.Game.objects;

/// <summary>
/// The moving chevrons on a block that falls up or sideways. The block scrolls <see cref="sharedMaterial"/>
/// (one per direction, so all such blocks move together); this draws the chevrons inside the block's outline
/// at that offset.
/// </summary>
public sealed class GravityFlow : Component
{
    /// <summary>World units one repeat of the chevrons covers.</summary>
    public const float TileWorldSize = 0.6f;

    public Material sharedMaterial = new("GravityFlow");
    public PolygonRenderer? fill;

    /// <summary>Adds the flow under <paramref name="block"/>, inside <paramref name="outline"/> (local units).</summary>
    public static GravityFlow Attach(GameObject block, Block.GravityType g, Vector2[] outline, int sortingOrder)
    {
        var go = new GameObject("Flow", block.transform);
        var flow = go.AddComponent<GravityFlow>();
        var fill = go.AddComponent<PolygonRenderer>();
        fill.points = outline;
        fill.texture = ObjectArt.GravityFlow(ArtCache.Of(GameEngine.Current), g);
        fill.textureWorldSize = new Vector2(TileWorldSize);
        fill.sortingOrder = sortingOrder;
        flow.fill = fill;
        flow.sharedMaterial = SharedFor(GameEngine.Current, g);
        return flow;
    }

    /// <summary>The engine's one flow material of a direction.</summary>
    public static Material SharedFor(GameEngine engine, Block.GravityType g) =>
        engine.GetOrCreateService(static _ => new FlowMaterials()).For(g);

    protected override void LateUpdate()
    {
        if (fill is null) return;
        // A material offset is in texture widths with v running down; the mesh's offset runs up.
        var o = sharedMaterial.mainTextureOffset;
        fill.textureOffset = new Vector2(o.X, -o.Y);
    }

    sealed class FlowMaterials
    {
        readonly Dictionary<Block.GravityType, Material> byType = new();
        public Material For(Block.GravityType g) =>
            byType.TryGetValue(g, out var m) ? m : byType[g] = new Material("GravityFlow." + g);
    }
}

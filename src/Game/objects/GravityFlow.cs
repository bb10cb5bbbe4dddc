using System.Numerics;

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
    /// <summary>The gravity the chevrons run along.</summary>
    public Block.GravityType direction = Block.GravityType.Up;

    /// <summary>An outline drawn in by about <paramref name="d"/> towards its centre: the flow sits inside the block's edge.</summary>
    public static Vector2[] Inset(Vector2[] pts, float d)
    {
        if (pts.Length < 3) return [];
        var centre = pts.Aggregate(Vector2.Zero, (a, p) => a + p) / pts.Length;
        return pts.Select(p =>
        {
            var r = p - centre;
            float len = r.Length();
            return len > d * 2 ? centre + r * ((len - d * 1.5f) / len) : p;
        }).ToArray();
    }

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
        flow.direction = g;
        flow.sharedMaterial = SharedFor(GameEngine.Current, g);
        return flow;
    }

    /// <summary>The engine's one flow material of a direction.</summary>
    public static Material SharedFor(GameEngine engine, Block.GravityType g) =>
        engine.GetOrCreateService(static _ => new FlowMaterials()).For(g);

    protected override void LateUpdate()
    {
        if (fill is null) return;
        // The block scrolls the material's v (texture widths, running down); the mesh's offset runs up,
        // and a sideways block's chevrons run across.
        var o = sharedMaterial.mainTextureOffset;
        float along = -o.Y;
        fill.textureOffset = direction switch
        {
            Block.GravityType.Left => new Vector2(along, o.X),
            Block.GravityType.Right => new Vector2(-along, o.X),
            _ => new Vector2(o.X, along),
        };
    }

    sealed class FlowMaterials
    {
        readonly Dictionary<Block.GravityType, Material> byType = new();
        public Material For(Block.GravityType g) =>
            byType.TryGetValue(g, out var m) ? m : byType[g] = new Material("GravityFlow." + g);
    }
}

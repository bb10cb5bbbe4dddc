using System.Numerics;

namespace Tumblo.Game.objects.cutting;

/// <summary>
/// The slicer on a cuttable block: its outline (local units), how many cuts made this body, the limit after which
/// it can no longer be cut, and what a cut does to its pieces (mass by area share, a push along the cut, a pin
/// that keeps one piece of a fixed block in place while the rest falls). A swipe cuts it through <see cref="Cutter"/>.
/// </summary>
public sealed class BlockSlicer : MonoBehaviour, IObjectState
{
    public const int DefaultCutLimit = 3;

    /// <summary>The body's outline in its own local units (the collider's shape).</summary>
    public Vector2[] outline = [];
    /// <summary>Cuts that led to this body: 0 for the authored block, one more than its parent for a piece.</summary>
    public int cutCount;
    /// <summary>A body with this many cuts behind it is no longer cut.</summary>
    public int cutLimit = DefaultCutLimit;
    /// <summary>A piece weighs its share of the cut body's area; otherwise it keeps the whole body's mass.</summary>
    public bool recalculateMass = true;
    /// <summary>Impulse (N·s) given to each piece along the cut line at each point where the line crossed it.</summary>
    public float push;
    /// <summary>A static or kinematic block held at <see cref="pin"/> (local units): the piece holding that point
    /// stays put, the others fall.</summary>
    public bool hasPin;
    public Vector2 pin;

    public bool CanBeCut => cutCount < cutLimit && gameObject.activeInHierarchy && outline.Length >= 3;

    public string? State => cutCount >= cutLimit ? "spent" : cutCount == 0 ? "whole" : $"piece {cutCount}";

    protected override void OnEnable() => SlicerRegistry.Of(Engine).Add(this);
    protected override void OnDisable() => SlicerRegistry.Of(Engine).Remove(this);
}

/// <summary>The slicers in play (active), in the order they woke, so a swipe cuts in a stable order.</summary>
public sealed class SlicerRegistry
{
    readonly List<BlockSlicer> live = new();

    public static SlicerRegistry Of(GameEngine engine) => engine.GetOrCreateService(static _ => new SlicerRegistry());

    internal void Add(BlockSlicer s)
    {
        if (!live.Contains(s)) live.Add(s);
    }

    internal void Remove(BlockSlicer s) => live.Remove(s);

    /// <summary>A copy of the live list (a cut changes it).</summary>
    public BlockSlicer[] Snapshot() => live.Where(s => s).ToArray();
}

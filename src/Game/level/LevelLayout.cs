namespace Tumblo.Game.level;

/// <summary>
/// Where things sit in a level map object. The map object holds the template as child 0 (hidden); the
/// template's children are, by index:
/// 0 "Dynamic" (hidden in the template): child 0 "Items" (moving items: blocks, glasses), child 1 "Balls"
///   (the five pieces, children 0 to 4 in drop order, hidden, kinematic);
/// 1 "Fixed" (ground, spikes, portals, static shapes);
/// 2 "Decor";
/// 3 "StickMan" (the stickman as its first child, or empty).
/// </summary>
public static class LevelLayout
{
    public const int Dynamic = 0, Fixed = 1, Decor = 2, StickMan = 3;
    public const int DynamicItems = 0, DynamicBalls = 1;
    public const int PieceSlots = 5;
    /// <summary>Height at which a piece is offered and held.</summary>
    public const float DropY = 6.5f;
}

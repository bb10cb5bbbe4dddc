namespace Tumblo.Game.objects;

/// <summary>The hook wheel's root: says how far the wheel has turned (its gear follows the axle by itself).</summary>
public sealed class HookWheel : Component, IObjectState
{
    public Rigidbody2D? wheel;

    /// <summary>Degrees, counter-clockwise, of the wheel's turn in the level.</summary>
    public float Angle => wheel == null ? 0 : wheel.rotation;

    public string? State => wheel == null ? null : $"angle {(int)MathF.Round(Angle)}";
}

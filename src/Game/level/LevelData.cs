namespace Tumblo.Game.level;

/// <summary>One level of a mode: its 1-based number (0 = no level) and the following level of the same mode.
/// Two are equal when their numbers are.</summary>
public sealed class LevelData : IEquatable<LevelData>
{
    public int level;

    /// <summary>The following level of the mode; null for the last one.</summary>
    public LevelData? next;

    public LevelData(int level) => this.level = level;

    public bool Equals(LevelData? other) => other is not null && other.level == level;
    public override bool Equals(object? obj) => obj is LevelData other && Equals(other);
    public override int GetHashCode() => level;
    public override string ToString() => $"Level {level}";

    public static bool operator ==(LevelData? a, LevelData? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(LevelData? a, LevelData? b) => !(a == b);
}

using System.Globalization;

namespace Tumblo.Engine.UI;

/// <summary>
/// The decimal text of a whole number, made once per value and kept: a counter that ticks up every few frames
/// (coins landing in the purse) shows the same strings again instead of making a new one each time.
/// Main thread only.
/// </summary>
public static class NumberText
{
    const int ChunkBits = 10, Chunk = 1 << ChunkBits, Limit = 1 << 20;
    static readonly string?[]?[] Chunks = new string?[]?[Limit / Chunk];

    /// <summary>The text of <paramref name="value"/> (invariant digits, a minus sign below zero).</summary>
    public static string Of(int value)
    {
        if (value < 0 || value >= Limit) return value.ToString(CultureInfo.InvariantCulture);
        var chunk = Chunks[value >> ChunkBits] ??= new string?[Chunk];
        return chunk[value & (Chunk - 1)] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}

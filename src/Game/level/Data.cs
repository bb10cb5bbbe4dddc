namespace Tumblo.Game.level;

/// <summary>The ordered level catalogue of one mode; each level links to the next one.</summary>
public sealed class Data
{
    public List<LevelData> data = new();

    /// <summary>Links the current last level to <paramref name="levelData"/>, then appends it.</summary>
    public void Add(LevelData levelData)
    {
        if (data.Count > 0) data[^1].next = levelData;
        data.Add(levelData);
    }

    public int Count() => data.Count;

    /// <summary>Level <paramref name="level"/> (1-based). A number past the last answers the last level;
    /// callers pass at least 1.</summary>
    public LevelData Get(int level) => data[Math.Min(level, Count()) - 1];
}

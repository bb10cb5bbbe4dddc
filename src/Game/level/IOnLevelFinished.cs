using Tumblo.Game.level;

namespace Tumblo.Game;

/// <summary>Told when a level ends: the map, the stars earned and whether it was skipped.</summary>
public interface IOnLevelFinished
{
    void OnFinished(LevelMap levelMap, int totalStar, bool isSkipped);
}

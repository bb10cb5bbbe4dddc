
namespace Tumblo.Game.level;

/// <summary>Told when a level ends: the map, the stars earned and whether it was skipped.</summary>
public interface IOnLevelFinished
{
    void OnFinished(LevelMap levelMap, int totalStar, bool isSkipped);
}

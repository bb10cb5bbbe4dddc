
namespace Tumblo.Game.scene;

/// <summary>What the executable hands the game at start-up: the opened store, the settings and the content folder.</summary>
public sealed record GameServices(PreferencesStore Store, Settings Settings, string ContentFolder, string DataFolder, string? LevelsFolder = null)
{
    /// <summary>Where the level files are read from: the chosen folder, else the content's own.</summary>
    public string Levels => LevelsFolder ?? Path.Combine(ContentFolder, "levels");
}

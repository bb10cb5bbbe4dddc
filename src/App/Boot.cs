using Tumblo.Engine;
using Tumblo.Engine.Art;
using Tumblo.Engine.Diagnostics;
using Tumblo.Engine.Storage;
using Tumblo.Game.scene;

namespace Tumblo.App;

/// <summary>
/// Start-up shared by every command: data folder and its single-instance lock, log file, store, settings, the
/// engine and the main scene. Dispose to close the store and release the lock.
/// </summary>
public sealed class Boot : IDisposable
{
    SingleInstanceLock? instanceLock;

    public GameEngine Engine { get; }
    public PreferencesStore Store { get; }
    public Settings Settings { get; }
    public string DataFolderPath { get; }

    Boot(GameEngine engine, PreferencesStore store, Settings settings, string dataFolder, SingleInstanceLock? lk)
    {
        Engine = engine; Store = store; Settings = settings; DataFolderPath = dataFolder; instanceLock = lk;
    }

    /// <summary>Brings the game up. Throws <see cref="DataFolderInUseException"/> when another game holds the folder.</summary>
    public static Boot Start(string? dataDir, int? seed, bool headless, bool buildScene = true)
    {
        var dataFolder = DataFolder.Resolve(dataDir);
        var lk = SingleInstanceLock.Acquire(dataFolder);
        try
        {
            var content = ContentFolder.Locate();
            var settings = Settings.LoadDefault(content);
            Log.OpenFile(Path.Combine(dataFolder, settings.GetString("log.file", "tumblo.log")), settings.GetLong("log.maxBytes", 1 << 20));
            var store = PreferencesStore.Open(dataFolder);
            var engine = new GameEngine(headless, seed ?? 1);
            engine.SetService(ScreenInfo.Of(engine));
            if (buildScene) MainScene.Build(engine, new GameServices(store, settings, content, dataFolder));
            // Pictures are drawn when first shown; a window draws the rest meanwhile so a level's are ready
            // when it starts. Headless runs never show them.
            if (!headless) _ = ArtCache.Of(engine).DrawOwedInBackground();
            return new Boot(engine, store, settings, dataFolder, lk);
        }
        catch
        {
            lk.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        try { Engine.Clear(); } catch (Exception e) { Log.Line($"Shutting the scene down failed: {e.Message}"); }
        Store.Dispose();
        Log.CloseFile();
        instanceLock?.Dispose();
        instanceLock = null;
    }
}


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

    /// <summary>Brings the game up (level files from <paramref name="levelsFolder"/> when given; web requests through
    /// <paramref name="web"/> when given). Throws <see cref="DataFolderInUseException"/> when another game holds the folder.</summary>
    public static Boot Start(string? dataDir, int? seed, bool headless, bool buildScene = true, string? levelsFolder = null, IWebTransport? web = null)
    {
        var dataFolder = DataFolder.Resolve(dataDir);
        var lk = SingleInstanceLock.Acquire(dataFolder);
        try
        {
            // SQLite's first connection loads the native library and its bindings (~20 ms): start that on the
            // thread pool while the settings are read; the store's own open waits for it.
            _ = Task.Run(static () =>
            {
                using var warm = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
                warm.Open();
            });
            var content = ContentFolder.Locate();
            var settings = Settings.LoadDefault(content);
            Log.OpenFile(Path.Combine(dataFolder, settings.GetString("log.file", "tumblo.log")), settings.GetLong("log.maxBytes", 1 << 20));
            var store = PreferencesStore.Open(dataFolder);
            var engine = new GameEngine(headless, seed ?? 1);
            engine.SetService(ScreenInfo.Of(engine));
            // Pictures are drawn when first shown, so headless runs draw none; a window has them drawn on the
            // thread pool as they are asked for, while the scene is built and a level is copied.
            if (!headless) ArtCache.Of(engine).DrawAhead = true;
            if (web is not null) engine.SetService(new WebRequests(web));
            VersionUpdate.InstalledVersion = Cli.Version;
            if (buildScene) MainScene.Build(engine, new GameServices(store, settings, content, dataFolder, levelsFolder));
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

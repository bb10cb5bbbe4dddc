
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
    /// <paramref name="web"/> when given). Throws <see cref="DataFolderInUseException"/> when another game holds the folder.
    /// <paramref name="claimed"/> is called once the data folder is ours.</summary>
    public static Boot Start(string? dataDir, int? seed, bool headless, bool buildScene = true, string? levelsFolder = null, IWebTransport? web = null,
        Action? claimed = null)
    {
        var dataFolder = DataFolder.Resolve(dataDir);
        var lk = SingleInstanceLock.Acquire(dataFolder);
        claimed?.Invoke();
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
            Log.OpenFile(Path.Combine(dataFolder, LogFileName(settings)), settings.GetLong("log.maxBytes", 1 << 20, 4096, 256L << 20));
            _ = Task.Run(FontLibrary.FindFaces); // fontconfig and the font files, while the store opens and the scene is built
            PreferencesStore store;
            try
            {
                store = PreferencesStore.Open(dataFolder);
            }
            catch (Exception e) when (e is PreferencesStoreException or Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
            {
                var what = e is PreferencesStoreException ? e.Message.TrimEnd('.')
                    : $"The progress in {Path.Combine(dataFolder, PreferencesStore.FileName)} cannot be opened: {StartupException.Reason(e)}";
                throw new StartupException($"{what}. Nothing was changed; free some space, fix the file or its permissions, or start with --data-dir.", e);
            }
            var engine = new GameEngine(headless, seed ?? 1);
            engine.SetService(ScreenInfo.Of(engine));
            // Pictures are drawn when first shown, so headless runs draw none; a window has them drawn on the
            // thread pool as they are asked for, while the scene is built and a level is copied.
            // The pictures baked by an earlier run are read back from the cache folder instead of drawn again, and
            // their CPU copies go once the GPU has them.
            if (!headless)
            {
                // pages of 1024²: the GPU keeps every page a screen has shown, and most of a large last page would
                // be empty (a window holds ~40 MB less after home and a level than with 2048²)
                var art = new ArtCache(atlasPageSize: 1024) { Disk = PictureDiskCache.Default(), DropUploadedPixels = true, DrawAhead = true };
                engine.SetService(art);
            }
            // the desktop's language is offered on a first start in a window only: headless runs stay in English
            if (!headless) engine.SetService(DesktopLocale.FromEnvironment());
            if (web is not null) engine.SetService(new WebRequests(web));
            // a window schedules real reminders through the desktop session; headless runs only record them
            if (!headless) engine.SetService<IReminderScheduler>(new SystemdReminderScheduler(SelfLaunch.Command(), dataFolder));
            VersionUpdate.InstalledVersion = Cli.Version;
            if (buildScene) MainScene.Build(engine, new GameServices(store, settings, content, dataFolder, levelsFolder));
            return new Boot(engine, store, settings, dataFolder, lk);
        }
        catch
        {
            // the lock's own release may fail on the same broken disk: the first error is the one to tell
            try { lk.Dispose(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The log's file name from the settings: a plain name inside the data folder, nothing else (a path, a
    /// "..", a device or an odd character would write somewhere the player keeps other things).</summary>
    public static string LogFileName(Settings settings)
    {
        const string fallback = "tumblo.log";
        var name = settings.GetString("log.file", fallback);
        bool plain = name.Length is > 0 and <= 100 && name == Path.GetFileName(name) && name is not ("." or "..")
                     && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_') && !name.StartsWith('.');
        if (plain) return name;
        Log.Line($"Settings: log.file \"{name.Replace("\0", "\\0")}\" is not a plain file name; the log goes to {fallback} in the data folder.");
        return fallback;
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

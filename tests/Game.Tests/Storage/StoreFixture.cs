using Microsoft.Data.Sqlite;

namespace Tumblo.Game.Tests.Storage;

/// <summary>A fresh engine with a real preferences store on a temp folder, registered as the engine service,
/// and a fixed clock. The store file is read back with plain SQL so key names and types are checked as stored.</summary>
public class StoreFixture : IDisposable
{
    public static readonly DateTimeOffset FixedNow = new(2025, 6, 15, 10, 30, 0, TimeSpan.Zero);

    public readonly GameEngine Engine;
    public readonly PreferencesStore Store;
    public readonly string Folder;
    public readonly List<string> LogLines = new();
    readonly Action<string>? previousListener;

    public StoreFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "tumblo-game-tests-" + Guid.NewGuid().ToString("N"));
        Engine = new GameEngine();
        Store = PreferencesStore.Open(Folder);
        Engine.SetService(Store);
        Engine.SetService<TimeProvider>(new FixedTime(FixedNow));
        previousListener = Log.Listener;
        Log.Listener = line => { lock (LogLines) LogLines.Add(line); };
        Controller.TEST_MODE = false;
    }

    public virtual void Dispose()
    {
        Log.Listener = previousListener;
        Controller.TEST_MODE = false;
        Engine.Clear();
        Store.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>PrefInfo1 on its own scene object, as the scene creates it.</summary>
    public PrefInfo1 CreatePrefInfo1() => new GameObject("PrefInfo1").AddComponent<PrefInfo1>();

    SqliteConnection OpenFile()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Store.FilePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>Every row of the file as key → (type, value); value is long, double or string.</summary>
    public SortedDictionary<string, (string Type, object Value)> Rows()
    {
        using var connection = OpenFile();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = command.ExecuteReader();
        var rows = new SortedDictionary<string, (string, object)>(StringComparer.Ordinal);
        while (reader.Read()) rows[reader.GetString(0)] = (reader.GetString(1), reader.GetValue(2));
        return rows;
    }

    /// <summary>The row of one key as stored in the file, or null.</summary>
    public (string Type, object Value)? Row(string key) => Rows().TryGetValue(key, out var row) ? row : null;

    sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}


/*
 * Feeds PreferencesStore files it cannot use and checks what becomes of them. A file that is not a
 * valid store is moved aside unchanged under a time-stamped name, with one log line, and a fresh
 * store takes its place. A path that cannot be opened throws instead, and a single bad value costs
 * just that key. Each test works in its own temporary folder and captures the log from just before
 * the Open call under test, so the line counts belong to that call and what follows.
 */
namespace Tumblo.Engine.Tests.Storage;

[Collection("Engine")] // Log.Listener is static
public class CorruptStoreTests
{
    /// <summary>
    /// The fixed clock makes the aside name predictable: AsideName ends in this instant as year,
    /// month, day, a dash, then hour, minute and second. Change the two together.
    /// </summary>
    static readonly FixedTime Time = new(new DateTimeOffset(2026, 12, 23, 2, 15, 0, TimeSpan.Zero));
    const string AsideName = "preferences.db.corrupt-20261223-021500";

    public static TheoryData<string> Cases => new() { "garbage", "other-schema", "wrong-columns", "newer-version", "truncated" };

    /// <summary>
    /// Writes one kind of unusable file at the path and closes it again, so that the test can read
    /// its bytes and the store can move it.
    /// </summary>
    static void MakeBadFile(string kind, string path)
    {
        switch (kind)
        {
            case "garbage":
                // The bytes follow a fixed pattern, 11, 48, 85 and so on, wrapping at 256, so each
                // run gets the same file. It lacks the header text an SQLite database starts with.
                File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 + 11)).ToArray());
                break;
            case "truncated":
                // Starts from a real store with at least 400,000 characters of values. It is
                // disposed before the cut, so the data is in the main file; half of that keeps a
                // good header but loses pages.
                using (var store = PreferencesStore.Open(Path.GetDirectoryName(path)!))
                    for (var i = 0; i < 2000; i++) store.SetString($"key{i}", new string('x', 200));
                using (var stream = new FileStream(path, FileMode.Open)) stream.SetLength(stream.Length / 2);
                break;
            default:
                // Each script fails in a different way: no prefs table at all, a prefs table with
                // the wrong column names under version 1, and the right column names under version
                // 99.
                var sql = kind switch
                {
                    "other-schema" => "CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES('a', 1);",
                    "wrong-columns" => "CREATE TABLE prefs(k TEXT PRIMARY KEY, v); PRAGMA user_version = 1;",
                    _ => "CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT, value); PRAGMA user_version = 99;",
                };
                using (var connection = Sqlite.OpenRaw(path))
                using (var command = connection.CreateCommand())
                {
                    command.CommandText = sql;
                    command.ExecuteNonQuery();
                }
                break;
        }
    }

    [Theory, MemberData(nameof(Cases))]
    public void An_invalid_file_is_moved_aside_with_one_log_line_and_a_fresh_store_starts(string kind)
    {
        using var folder = new TempFolder();
        var path = folder.File("preferences.db");
        MakeBadFile(kind, path);
        // Taken before Open, to show that the moved file is the old one byte for byte.
        var before = File.ReadAllBytes(path);

        using var log = new LogCapture();
        using (var store = PreferencesStore.Open(folder.Path, Time))
        {
            Assert.Empty(store.Keys());
            store.SetInt("Coin", 3);
        }

        var aside = folder.File(AsideName);
        Assert.Equal(before, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line);
        Assert.Contains(aside, line);
        // The log is still being captured, so a second complaint about the fresh file would show
        // up below.
        using var reopened = PreferencesStore.Open(folder.Path, Time);
        Assert.Equal(3, reopened.GetInt("Coin"));
        Assert.Single(log.Lines); // the fresh store is valid: no second message
    }

    [Fact]
    public void The_aside_name_never_overwrites_an_existing_file()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(AsideName), "older aside");
        // With the plain name and "-2" both taken, the next free name is "-3"; numbering starts at
        // 2.
        File.WriteAllText(folder.File(AsideName + "-2"), "older aside 2");
        File.WriteAllText(folder.File("preferences.db"), "not a database, clearly not a database at all");

        using var log = new LogCapture();
        // Opening is enough to trigger the move; nothing has to be read or written.
        using (PreferencesStore.Open(folder.Path, Time)) { }

        Assert.Equal("older aside", File.ReadAllText(folder.File(AsideName)));
        Assert.Equal("older aside 2", File.ReadAllText(folder.File(AsideName + "-2")));
        Assert.Equal("not a database, clearly not a database at all", File.ReadAllText(folder.File(AsideName + "-3")));
        Assert.Contains(folder.File(AsideName + "-3"), Assert.Single(log.Lines));
    }

    [Fact]
    public void An_empty_file_is_a_valid_new_store_and_a_valid_store_is_left_alone()
    {
        using var folder = new TempFolder();
        // SQLite takes a file of zero bytes for an empty database, so this must not count as
        // damage.
        File.WriteAllBytes(folder.File("preferences.db"), []);
        using var log = new LogCapture();
        using (var store = PreferencesStore.Open(folder.Path, Time)) store.SetInt("a", 1);
        using (var store = PreferencesStore.Open(folder.Path, Time)) Assert.Equal(1, store.GetInt("a"));
        Assert.Empty(log.Lines);
        // The pattern would also match an aside file or a leftover journal, so one match rules out
        // both.
        Assert.Single(Directory.GetFiles(folder.Path, "preferences.db*"));
    }

    [Fact]
    public void A_path_that_cannot_be_opened_is_refused_with_a_clear_exception_and_not_moved()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("preferences.db")); // a folder where the file should be
        using var log = new LogCapture();
        var error = Assert.Throws<PreferencesStoreException>(() => PreferencesStore.Open(folder.Path, Time));
        Assert.Contains(folder.File("preferences.db"), error.Message);
        Assert.True(Directory.Exists(folder.File("preferences.db")));
        // Just the folder itself is left: no aside copy and no new store beside it.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path));
        Assert.Empty(log.Lines);
    }

    // A value that does not fit its type, written by hand or by a broken tool: the store is never bricked by it.
    [Theory]
    [InlineData("UPDATE prefs SET value = NULL WHERE key = 'Coin'")]
    [InlineData("UPDATE prefs SET value = 'lots' WHERE key = 'Coin'")]
    [InlineData("UPDATE prefs SET value = 8589934592 WHERE key = 'Coin'")]
    [InlineData("UPDATE prefs SET value = x'00ff' WHERE key = 'Coin'")]
    public void A_value_that_does_not_fit_its_type_reads_as_the_default_with_one_log_line(string damage)
    {
        using var folder = new TempFolder();
        using (var store = PreferencesStore.Open(folder.Path, Time))
        {
            store.SetInt("Coin", 120);
            store.SetInt("CurrentLevel", 14);
        }
        // A separate connection gets past the store's own typing. Pooling is off so that disposing
        // it really closes the file before the store opens it again.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={folder.File("preferences.db")};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Only the value changes; the row still says int. The cases are a null, a text, a blob
            // and 8589934592, which is above int.MaxValue (2147483647).
            cmd.CommandText = damage;
            // One changed row proves that the damage was done; otherwise the test could run on an
            // intact store.
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        using var log = new LogCapture();
        using (var store = PreferencesStore.Open(folder.Path, Time))
        {
            Assert.Equal(7, store.GetInt("Coin", 7));
            // The second read checks that the message is not repeated; the log must hold one such
            // line at the end.
            Assert.Equal(7, store.GetInt("Coin", 7));
            Assert.False(store.HasKey("Coin"));
            Assert.False(store.TryGet("Coin", out _, out _));
            Assert.Equal(14, store.GetInt("CurrentLevel")); // the rest of the progress is there
            store.SetInt("Coin", 5); // and the key can be written again
            Assert.Equal(5, store.GetInt("Coin"));
        }
        Assert.Single(log.Lines, l => l.Contains("\"Coin\" holds no usable int value"));
        Assert.Single(Directory.GetFiles(folder.Path, "preferences.db*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm")); // nothing moved aside
    }
}


/*
 * Pins down the contract of PreferencesStore: typed values by key, a default for whatever is
 * missing or of another type, and writes that last. The usual pattern is to open a store on a
 * temporary folder, write, dispose it and open it again, so that the values must come from the
 * file. Two tests go further: one reads the rows through a second connection while the store is
 * open, the other kills a writing process and opens what it left.
 */
namespace Tumblo.Engine.Tests.Storage;

public class PreferencesStoreTests
{
    [Fact]
    public void Missing_keys_answer_the_defaults()
    {
        using var folder = new TempFolder();
        using var store = PreferencesStore.Open(folder.Path);
        // With no default given, a missing int reads as 0, a float as 0 and a text as empty.
        Assert.Equal(0, store.GetInt("Coin"));
        Assert.Equal(1, store.GetInt("Selected_Normal_Level", 1));
        Assert.Equal(0f, store.GetFloat("Total_Time"));
        Assert.Equal(2.5f, store.GetFloat("Total_Time", 2.5f));
        Assert.Equal("", store.GetString("LEVEL_1_Normal_STATS"));
        Assert.Equal("0000", store.GetString("LEVEL_1_Normal_STATS", "0000"));
        Assert.False(store.HasKey("Coin"));
        Assert.Null(store.TypeOf("Coin"));
        Assert.False(store.TryGet("Coin", out _, out _));
        Assert.Empty(store.Keys());
    }

    [Fact]
    public void Reading_a_key_as_another_type_answers_the_default()
    {
        using var folder = new TempFolder();
        using var store = PreferencesStore.Open(folder.Path);
        store.SetInt("i", 5);
        store.SetFloat("f", 1.5f);
        store.SetString("t", "12");
        // Nothing is converted, even where it could be: the int 5 does not read as a float, and
        // the text "12" does not read as an int.
        Assert.Equal(7f, store.GetFloat("i", 7f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal("d", store.GetString("f", "d"));
        Assert.Equal(-1, store.GetInt("t", -1));
        Assert.Equal(7f, store.GetFloat("t", 7f));
        Assert.Equal([PrefValueType.Int, PrefValueType.Float, PrefValueType.Text],
            new[] { "i", "f", "t" }.Select(k => store.TypeOf(k)!.Value));
    }

    public static TheoryData<int> Ints => new() { 0, 1, -1, 42, int.MaxValue, int.MinValue };

    [Theory, MemberData(nameof(Ints))]
    public void Ints_round_trip_through_a_reopen(int value)
    {
        using var folder = new TempFolder();
        using (var store = PreferencesStore.Open(folder.Path)) store.SetInt("Coin", value);
        using var reopened = PreferencesStore.Open(folder.Path);
        // The default 12345 is not among the tested values, so a lost write cannot pass for a good
        // one, as it could for 0 if the default were 0.
        Assert.Equal(value, reopened.GetInt("Coin", 12345));
        Assert.True(reopened.TryGet("Coin", out var type, out var boxed));
        Assert.Equal(PrefValueType.Int, type);
        Assert.Equal(value, boxed);
    }

    /// <summary>
    /// Floats are passed as bit patterns because ordinary comparison hides what is tested: 0 equals
    /// -0, and one NaN cannot be told from another. 16777217 is 2^24 + 1, which a float cannot
    /// hold, so that row really tests 16777216.
    /// </summary>
    public static TheoryData<int> FloatBits => new()
    {
        BitConverter.SingleToInt32Bits(0f), BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(0.1f),
        BitConverter.SingleToInt32Bits(-1.5f), BitConverter.SingleToInt32Bits(float.Epsilon),
        BitConverter.SingleToInt32Bits(float.MaxValue), BitConverter.SingleToInt32Bits(float.MinValue),
        BitConverter.SingleToInt32Bits(float.PositiveInfinity), BitConverter.SingleToInt32Bits(float.NegativeInfinity),
        BitConverter.SingleToInt32Bits(float.NaN), 0x7FC00000 /* +NaN */, 0x7FC00123 /* NaN with payload */,
        0x00000F00 /* subnormal */, BitConverter.SingleToInt32Bits(16777217f), BitConverter.SingleToInt32Bits(-1e-45f),
    };

    /// <summary>
    /// SQLite itself turns a NaN into NULL, so the NaN rows pass only if the store keeps such
    /// values in some other way.
    /// </summary>
    [Theory, MemberData(nameof(FloatBits))]
    public void Floats_read_back_bit_identical_after_a_reopen(int bits)
    {
        var value = BitConverter.Int32BitsToSingle(bits);
        using var folder = new TempFolder();
        using (var store = PreferencesStore.Open(folder.Path))
        {
            store.SetFloat("Total_Time", value);
            // Checked before closing as well, so a failure shows whether the write or the
            // reopening lost the bits.
            Assert.Equal(bits, BitConverter.SingleToInt32Bits(store.GetFloat("Total_Time", 99f)));
        }
        using var reopened = PreferencesStore.Open(folder.Path);
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reopened.GetFloat("Total_Time", 99f)));
        Assert.True(reopened.TryGet("Total_Time", out var type, out var boxed));
        Assert.Equal(PrefValueType.Float, type);
        // The cast unboxes, so it throws if the store hands back a double instead of a float.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits((float)boxed));
    }

    /// <summary>
    /// The empty text must stay distinct from a missing key, which is why the test reads with a
    /// default and asks HasKey. The row with the quote and DROP TABLE survives if the value is
    /// passed as data and not pasted into the SQL.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0000")]
    [InlineData("héllo wörld")]
    [InlineData("日本語のテキスト")]
    [InlineData("🎉 party 🧪")]
    [InlineData("line1\nline2\ttab \"quotes\" 'single'")]
    [InlineData("'); DROP TABLE prefs; --")]
    [InlineData("12/23/2026 02:15:00")]
    public void Texts_round_trip_through_a_reopen(string value)
    {
        using var folder = new TempFolder();
        using (var store = PreferencesStore.Open(folder.Path)) store.SetString("Last_Time", value);
        using var reopened = PreferencesStore.Open(folder.Path);
        Assert.Equal(value, reopened.GetString("Last_Time", "default"));
        Assert.True(reopened.HasKey("Last_Time"));
    }

    [Fact]
    public void A_long_text_round_trips()
    {
        using var folder = new TempFolder();
        // 17 characters 20,000 times make 340,000 characters, or 360,000 bytes in UTF-8 because é
        // takes two. That is far more than one database page holds.
        var value = string.Concat(Enumerable.Repeat("0123456789abcdefé", 20_000));
        using (var store = PreferencesStore.Open(folder.Path)) store.SetString("big", value);
        using var reopened = PreferencesStore.Open(folder.Path);
        Assert.Equal(value, reopened.GetString("big"));
    }

    [Fact]
    public void A_set_replaces_the_value_and_its_type()
    {
        using var folder = new TempFolder();
        using var store = PreferencesStore.Open(folder.Path);
        store.SetInt("k", 1);
        store.SetString("k", "one");
        Assert.Equal(PrefValueType.Text, store.TypeOf("k"));
        Assert.Equal("one", store.GetString("k"));
        // The earlier int is gone, not kept beside the text: a key has one value and one type, and
        // the last write decides both.
        Assert.Equal(0, store.GetInt("k"));
        store.SetFloat("k", 2f);
        Assert.Equal(2f, store.GetFloat("k"));
        Assert.Single(store.Keys());
    }

    [Fact]
    public void Delete_key_and_delete_all_persist()
    {
        using var folder = new TempFolder();
        using (var store = PreferencesStore.Open(folder.Path))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            store.DeleteKey("b");
            // Deleting a key that does not exist is allowed and does nothing.
            store.DeleteKey("never-there");
            Assert.False(store.HasKey("b"));
            Assert.Equal(7, store.GetInt("b", 7));
        }
        using (var store = PreferencesStore.Open(folder.Path))
        {
            Assert.Equal(["a", "c"], store.Keys());
            // Deletes in a second session and checks in a third, so both kinds of delete are read
            // back from the file.
            store.DeleteAll();
            Assert.Empty(store.Keys());
        }
        using var reopened = PreferencesStore.Open(folder.Path);
        Assert.Empty(reopened.Keys());
    }

    [Fact]
    public void Keys_are_stored_exactly_as_given_and_each_write_is_committed_on_return()
    {
        using var folder = new TempFolder();
        using var store = PreferencesStore.Open(folder.Path);
        store.SetInt("Coin", 10);
        // Differs from the key above by case alone, and must stay a row of its own.
        store.SetInt("coin", 20);
        store.SetFloat("Total_Time", 1.25f);
        // The spaces around the key are part of it and must not be trimmed.
        store.SetString(" LEVEL_1_Normal_STATS ", "0101");
        store.SetInt("Sköll_键", 3);

        // Another connection sees every write while the store is still open: each one was committed.
        var rows = Sqlite.Query(store.FilePath, "SELECT key, type, typeof(value), value FROM prefs ORDER BY key");
        // SQLite sorts these keys by their bytes, so the space comes first and lower-case "coin"
        // last. The third column is SQLite's own storage class, integer, real or text, beside the
        // type name the store writes. The invariant culture keeps 1.25 from being printed with a
        // comma.
        Assert.Equal(
            [" LEVEL_1_Normal_STATS |text|text|0101", "Coin|int|integer|10", "Sköll_键|int|integer|3",
             "Total_Time|float|real|1.25", "coin|int|integer|20"],
            rows.Select(r => $"{r[0]}|{r[1]}|{r[2]}|{Convert.ToString(r[3], System.Globalization.CultureInfo.InvariantCulture)}"));
        Assert.Equal(10, store.GetInt("Coin"));
        Assert.Equal(20, store.GetInt("coin"));
        // The WAL mode is recorded in the database file, so a different connection can see it.
        Assert.Equal("wal", Sqlite.Query(store.FilePath, "PRAGMA journal_mode")[0][0]);
        Assert.Equal(Path.Combine(folder.Path, "preferences.db"), store.FilePath);
    }

    [Fact]
    public void A_disposed_store_refuses_calls_and_leaves_no_wal_behind()
    {
        using var folder = new TempFolder();
        var store = PreferencesStore.Open(folder.Path);
        store.SetInt("a", 1);
        store.Dispose();
        // A second Dispose must be harmless.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 2));
        // SQLite removes the WAL file when the last connection closes cleanly, so a leftover would
        // mean a connection is still open. FilePath can still be read after Dispose.
        Assert.False(File.Exists(store.FilePath + "-wal"));
        using var reopened = PreferencesStore.Open(folder.Path);
        Assert.Equal(1, reopened.GetInt("a"));
    }

    [Fact]
    public void Writes_of_a_killed_process_are_all_there_on_reopen()
    {
        using var folder = new TempFolder();
        // Coin is written twice and the later value, -5, must win, so five writes leave four keys.
        var (child, line) = StoreWriterProcess.Start("write", folder.Path,
            "Coin=int:1234", "Total_Time=float:0.1", "Last_Time=text:12/23/2026 02:15:00", "Snow=text:☃", "Coin=int:-5");
        using (child)
        {
            // The child has reported its writes by now; killing it before that could lose some for
            // a reason that is not tested here.
            Assert.Equal("written", line);
            child.Kill(); // SIGKILL while the store is open and the WAL holds the writes
        }
        // Opening the store makes SQLite recover the committed writes from the WAL.
        using var store = PreferencesStore.Open(folder.Path);
        Assert.Equal(-5, store.GetInt("Coin"));
        Assert.Equal(0.1f, store.GetFloat("Total_Time"));
        Assert.Equal("12/23/2026 02:15:00", store.GetString("Last_Time"));
        Assert.Equal("☃", store.GetString("Snow"));
        Assert.Equal(["Coin", "Last_Time", "Snow", "Total_Time"], store.Keys());
    }
}

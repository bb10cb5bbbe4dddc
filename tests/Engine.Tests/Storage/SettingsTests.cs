
/*
 * Covers Settings, which reads JSON into values addressed by dotted keys, with a user file laid
 * over the defaults. The getters take a default and answer it when the key is missing, which is
 * silent, or when the value has the wrong type or lies out of range, which is logged once per key.
 * A file that cannot be parsed is dropped as a whole with one message. LogCapture is therefore
 * opened before the settings are loaded, and the number of lines matters as much as the answers.
 * The last tests look for the content folder.
 */
namespace Tumblo.Engine.Tests.Storage;

[Collection("Engine")] // Log.Listener is static
public class SettingsTests
{
    /// <summary>
    /// Mixes nested objects with a key that is already dotted, since both spellings must lead to
    /// the same kind of key. The value of "big" does not fit an int.
    /// </summary>
    const string Defaults = """
        {
          // comments and trailing commas are allowed
          "log": { "maxBytes": 1048576 },
          "game": { "timeDelay": 0.2, "title": "Tumblo", "test": false, "levels": { "total": 120 } },
          "services.timeSources": ["https://a.example/time", "https://b.example/time"],
          "big": 3000000000,
        }
        """;

    [Fact]
    public void Nested_and_dotted_keys_read_with_their_types()
    {
        var settings = Settings.FromJson(Defaults);
        Assert.Equal(1048576, settings.GetInt("log.maxBytes", 0));
        Assert.Equal(0.2f, settings.GetFloat("game.timeDelay", 0));
        // The same number is read once as a float and once as a double; going through float would
        // give about 0.200000003 here.
        Assert.Equal(0.2, settings.GetDouble("game.timeDelay", 0));
        Assert.Equal("Tumblo", settings.GetString("game.title", ""));
        Assert.False(settings.GetBool("game.test", true));
        Assert.Equal(120, settings.GetInt("game.levels.total", 0));
        Assert.Equal(["https://a.example/time", "https://b.example/time"], settings.GetStringList("services.timeSources"));
        Assert.Equal(3000000000L, settings.GetLong("big", 0));
        Assert.Equal([1.5, 2.0], Settings.FromJson("""{"a": [1.5, 2]}""").Get<double[]>("a", []));
        Assert.True(settings.HasKey("game.title"));
        // An object is a path to values and not a value itself, so just its leaves count as keys.
        Assert.False(settings.HasKey("game"));
    }

    [Fact]
    public void Missing_keys_answer_the_defaults_silently()
    {
        using var log = new LogCapture();
        var settings = Settings.FromJson(Defaults);
        Assert.Equal(5, settings.GetInt("nope", 5));
        Assert.Equal("x", settings.GetString("game.nope", "x"));
        Assert.Equal(["d"], settings.GetStringList("nope", ["d"]));
        Assert.Equal(7, Settings.Empty.GetInt("log.maxBytes", 7));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_override_file_wins_key_by_key()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("defaults.json"), Defaults);
        // Here log.maxBytes is written dotted while the defaults nest it; the override must still
        // hit the same key. The sibling keys under "game" keep their defaults.
        File.WriteAllText(folder.File("user.json"), """{"game": {"timeDelay": 0.5}, "log.maxBytes": 2048, "extra": "yes"}""");
        var settings = Settings.Load(folder.File("defaults.json"), folder.File("user.json"));
        Assert.Equal(0.5f, settings.GetFloat("game.timeDelay", 0));
        Assert.Equal(2048, settings.GetInt("log.maxBytes", 0));
        Assert.Equal("Tumblo", settings.GetString("game.title", "")); // untouched by the override
        Assert.Equal("yes", settings.GetString("extra", ""));
        // A missing user file is normal and leaves the defaults as they are.
        var noUser = Settings.Load(folder.File("defaults.json"), folder.File("missing.json"));
        Assert.Equal(0.2f, noUser.GetFloat("game.timeDelay", 0));
    }

    /// <summary>
    /// Text after the object, an object cut off, a root that is not an object, and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("""{"game": {"timeDelay": 0.5,}} trailing""")]
    [InlineData("""{"game": {"timeDelay": 0.5""")]
    [InlineData("""[1, 2, 3]""")]
    [InlineData("")]
    public void A_malformed_file_gets_one_message_naming_it_and_its_values_are_ignored(string userText)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("defaults.json"), Defaults);
        File.WriteAllText(folder.File("user.json"), userText);
        using var log = new LogCapture();
        var settings = Settings.Load(folder.File("defaults.json"), folder.File("user.json"));
        // The first two texts contain 0.5 for this key, so reading 0.2 shows that nothing from a
        // broken file is kept.
        Assert.Equal(0.2f, settings.GetFloat("game.timeDelay", 0));
        var line = Assert.Single(log.Lines);
        Assert.Contains(folder.File("user.json"), line);
        Assert.Contains("values are ignored", line);
    }

    [Fact]
    public void A_malformed_value_gets_one_message_naming_the_key_and_the_expected_type_and_answers_the_default()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("user.json"),
            """{"game": {"timeDelay": "slow", "levels": {"total": 1.5}, "test": 1}, "services": {"timeSources": ["a", 2]}}""");
        using var log = new LogCapture();
        var settings = Settings.Load(null, folder.File("user.json"));
        Assert.Equal(0.25f, settings.GetFloat("game.timeDelay", 0.25f));
        Assert.Equal(0.25f, settings.GetFloat("game.timeDelay", 0.25f)); // asked again: no second message
        // 1.5 is refused, not cut down to 1.
        Assert.Equal(120, settings.GetInt("game.levels.total", 120));
        Assert.True(settings.GetBool("game.test", true));
        // A single element of the wrong type, the 2, rejects the whole list.
        Assert.Equal(["x"], settings.GetStringList("services.timeSources", ["x"]));
        // Five reads but four lines, as the repeated one adds none. The lines come in the order of
        // the reads, which the indexes below depend on.
        Assert.Equal(4, log.Lines.Count);
        Assert.Equal($"Setting game.timeDelay in {folder.File("user.json")} is \"slow\", expected a number; using the default 0.25.",
            log.Lines[0]);
        Assert.Contains("game.levels.total", log.Lines[1]);
        Assert.Contains("an integer", log.Lines[1]);
        Assert.Contains("true or false", log.Lines[2]);
        Assert.Contains("an array of strings", log.Lines[3]);
    }

    /// <summary>
    /// The limits are 0.1 and 10, and 10 itself is accepted. A value outside gives the default and
    /// not the nearest limit: 0.05 reads as 0.8, not 0.1.
    /// </summary>
    [Theory]
    [InlineData("1e30", 0.8f, true)]   // a delay that never ends
    [InlineData("-1", 0.8f, true)]
    [InlineData("0.05", 0.8f, true)]
    [InlineData("2.5", 2.5f, false)]
    [InlineData("10", 10f, false)]
    public void A_value_outside_its_range_is_refused_with_one_message_and_the_default_used(string value, float expected, bool refused)
    {
        using var folder = new TempFolder();
        // Three dollar signs mean that three braces mark the inserted value, so the remaining two
        // close the JSON objects: 2.5 gives {"game": {"timeDelay": 2.5}}.
        File.WriteAllText(folder.File("user.json"), $$$"""{"game": {"timeDelay": {{{value}}}}}""");
        using var log = new LogCapture();
        var settings = Settings.Load(null, folder.File("user.json"));
        Assert.Equal(expected, settings.GetFloat("game.timeDelay", 0.8f, 0.1f, 10f));
        Assert.Equal(expected, settings.GetFloat("game.timeDelay", 0.8f, 0.1f, 10f));
        var lines = log.Lines.Where(l => l.Contains("game.timeDelay")).ToList();
        Assert.Equal(refused ? 1 : 0, lines.Count);
        if (refused) Assert.Contains("outside 0.1 to 10; using 0.8", lines[0]);
    }

    [Fact]
    public void The_shipped_settings_file_is_found_and_valid()
    {
        using var log = new LogCapture();
        var content = ContentFolder.Locate();
        Assert.True(File.Exists(Path.Combine(content, "settings.json")));
        using var folder = new TempFolder();
        // The config folder is pointed at an empty temporary one, so settings of the user who runs
        // the tests cannot change the result.
        var settings = Settings.LoadDefault(content, name => name == "XDG_CONFIG_HOME" ? folder.Path : null);
        Assert.True(settings.GetInt("log.maxBytes", 0) > 0);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_content_folder_is_found_by_walking_up()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("content"));
        File.WriteAllText(folder.File("content/settings.json"), "{}");
        // The search starts three levels below the folder that holds content/settings.json and has
        // to climb to it.
        var deep = Directory.CreateDirectory(folder.File("a/b/c")).FullName;
        Assert.Equal(folder.File("content"), ContentFolder.WalkUp(deep));
        // Holds as long as neither the system's temporary folder nor a parent of it has a content
        // folder of this kind; the one made above lies in a subfolder and the search does not go
        // down.
        Assert.Null(ContentFolder.WalkUp(Path.GetTempPath()));
    }
}

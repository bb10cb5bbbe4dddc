/*
 * Feeds damaged text to the readers of level files, settings, physics layers and service answers,
 * and checks how each one copes. `Mutants` is the common source: it takes one intact text and
 * lazily yields damaged copies, each labelled with its kind of damage, from the `Mutations` table
 * and a generator seeded with `Seed`. Each test loops over those copies and asserts which outcomes
 * its reader may have. The level and service tests also need a running engine or game, which they
 * clear or dispose when done.
 */
using System.Text;
using Tumblo.Game.Tests.Shell;

namespace Tumblo.Game.Tests.Faults;

/// <summary>
/// Damaged files and answers fed through their readers: a level file, the settings, the physics layers and the
/// service's answers, each mutated in a fixed set of ways from a fixed seed. A reader may refuse (its own clear
/// error) or read what is left, never crash with anything else.
/// </summary>
[Collection("Engine")]
public sealed class MutatedInputTests
{
    /// <summary>
    /// Twelve copies for each of the eight kinds of damage make 96 texts per original.
    /// </summary>
    const int Seed = 20261224, PerKind = 12;

    /// <summary>The ways a file goes bad: cut short, a byte flipped, garbage in the middle, a brace lost, a value
    /// turned into null, a huge number, a text where a number was, a field written twice.</summary>
    static readonly (string name, Func<string, Random, string> mutate)[] Mutations =
    [
        ("truncated", (s, r) => s[..r.Next(s.Length)]),
        ("byte flipped", (s, r) => { var b = Encoding.UTF8.GetBytes(s); var i = r.Next(b.Length); b[i] ^= (byte)(1 << r.Next(8)); return Encoding.UTF8.GetString(b); }),
        ("garbage", (s, r) => s.Insert(r.Next(s.Length), "\u0000@@\uFFFF{]")),
        ("brace lost", (s, r) => { var i = s.IndexOf('}', r.Next(s.Length)); return i < 0 ? s : s.Remove(i, 1); }),
        ("null value", (s, r) => ReplaceNth(s, ": ", ": null, \"x\": ", r)),
        ("huge number", (s, r) => System.Text.RegularExpressions.Regex.Replace(s, @"(?<=[\[\s:,])-?\d+(\.\d+)?", m => r.Next(3) == 0 ? "1e39" : m.Value)),
        ("text for number", (s, r) => System.Text.RegularExpressions.Regex.Replace(s, @"(?<=[\[\s:,])-?\d+(\.\d+)?", m => r.Next(3) == 0 ? "\"seven\"" : m.Value)),
        ("field twice", (s, r) => { var i = s.IndexOf("\":", r.Next(s.Length), StringComparison.Ordinal); if (i < 0) return s; var start = s.LastIndexOf('"', i - 1); var name = s[start..(i + 2)]; return s.Insert(start, name + " 1, "); }),
    ];

    /// <summary>
    /// Replaces one occurrence, picked at random. As used above, `"level": 12` becomes `"level":
    /// null, "x": 12`, which is still well-formed, so the reader meets the null itself and not a
    /// syntax error.
    /// </summary>
    static string ReplaceNth(string s, string find, string with, Random r)
    {
        int count = 0;
        for (int i = s.IndexOf(find, StringComparison.Ordinal); i >= 0; i = s.IndexOf(find, i + 1, StringComparison.Ordinal)) count++;
        // Without a match the text comes back unchanged and nothing is drawn from `r`; answers
        // written with no space after the colon take this way out.
        if (count == 0) return s;
        int n = r.Next(count), at = -1;
        // Starting from -1 makes the first search begin at 0, and n + 1 searches end on occurrence
        // n, which the count has shown to exist.
        for (int k = 0; k <= n; k++) at = s.IndexOf(find, at + 1, StringComparison.Ordinal);
        return s[..at] + with + s[(at + find.Length)..];
    }

    static IEnumerable<(string kind, string text)> Mutants(string original)
    {
        // One generator serves all kinds in turn, so adding or reordering a mutation changes the
        // texts that come after it. Each enumeration starts afresh from the seed, so the tests do
        // not affect each other's texts.
        var r = new Random(Seed);
        foreach (var (name, mutate) in Mutations)
            for (int i = 0; i < PerKind; i++)
                yield return (name, mutate(original, r));
    }

    static string Shipped(string relative) => File.ReadAllText(Path.Combine(Level.LevelFixture.ShippedContent, relative));

    [Fact]
    public void ALevelFileIsReadOrRefusedNeverCrashes()
    {
        var engine = new GameEngine();
        try
        {
            var container = new GameObject("Levels").transform;
            foreach (var (kind, text) in Mutants(Shipped("levels/012.json")))
            {
                var map = LevelLibrary.NewMap(container, 12);
                try
                {
                    // Parsing happens inside `TryBuild`, through the lambda, so a refusal ends as
                    // an unavailable map; whatever still escapes fails the test under its kind of
                    // damage.
                    LevelLibrary.TryBuild(map, () => LevelFile.Parse(text, "012.json", 12));
                }
                catch (Exception e)
                {
                    Assert.Fail($"{kind}: {e.GetType().Name}: {e.Message}");
                }
                if (!map.IsAvailable) Assert.StartsWith("012.json", map.unavailableReason);
                // The reason may be null when the map was built, hence the empty fallback.
                Assert.DoesNotContain("could not be built", map.unavailableReason ?? "");
            }
        }
        finally { engine.Clear(); }
    }

    [Fact]
    public void SettingsAreReadOrTheDefaultsUsedNeverACrash()
    {
        foreach (var (kind, text) in Mutants(Shipped("settings.json")))
        {
            // Holds the exception, not the settings: null means the text was read.
            var settings = Record.Exception(() => Tumblo.Engine.Storage.Settings.FromJson(text, "settings.json"));
            Assert.True(settings is null, $"{kind}: {settings}");
            var s = Tumblo.Engine.Storage.Settings.FromJson(text, "settings.json");
            // Whatever the damage left in this field, the value handed out must lie within the
            // limits passed here.
            var delay = s.GetFloat("game.timeDelay", 0.8f, 0.1f, 10f);
            Assert.InRange(delay, 0.1f, 10f);
        }
    }

    [Fact]
    public void ThePhysicsLayersAreReadOrRefusedAsAWhole()
    {
        foreach (var (kind, text) in Mutants(Shipped("physics.json")))
        {
            // A fresh object per copy, so an earlier copy that loaded cannot have changed the
            // defaults checked after a refusal.
            var layers = new PhysicsLayers();
            var e = Record.Exception(() => layers.Load(text));
            Assert.True(e is null or FormatException or System.Text.Json.JsonException, $"{kind}: {e}");
            if (e is not null) Assert.False(layers.GetIgnoreLayerCollision(0, 0)); // refused whole: the defaults stand
        }
    }

    [Fact]
    public void DamagedServiceAnswersLeaveTheGameAsItWas()
    {
        using var g = new ShellGame(web: Services.StubService.Up());
        g.Frames(5);
        var remote = """{"AdSetting_time_reward": "30", "AdSetting_time_normal": "60,60,50,40", "AdSetting_play": "5,5,4,4", "AdSetting_level": "5,20,50,100", "level_show_rate": "10", "update_everyweek": 0, "version": "0.1.0"}""";
        // `data` is JSON written inside a JSON string, so the damage can hit the outer answer or
        // the save within it.
        var save = """{"_id":"r","create_at":"x","updated_at":"y","data":"{\"date\":\"1/1/2026\",\"userID\":\"u\",\"totalLevel\":3,\"dataArray\":[1,2]}"}""";
        var time = """{"status":"ok","timezone":"UTC","day":"29","month":"2","weekday":"6","year":"2020","hour":"23","minute":"59","x":1,"utc":"2020-02-29T23:59Z"}""";
        var master = MasterControl.Instance;
        // The same instance takes all the copies one after another, so each is applied on top of
        // what the earlier ones left.
        foreach (var (kind, text) in Mutants(remote))
            Assert.Null(Record.Exception(() => RemoteConfigManager.Instance!.Apply(text)));
        foreach (var (kind, text) in Mutants(save))
            Assert.Null(Record.Exception(() => CloudSavingPanel.Instance!.SetUp("u", null, text)));
        foreach (var (kind, text) in Mutants(time))
        {
            Assert.Null(Record.Exception(() => master.GetTimeS1(text, _ => { })));
            Assert.Null(Record.Exception(() => master.GetTimeS2(text, _ => { })));
            Assert.Null(Record.Exception(() => master.GetTimeS3(text, _ => { })));
        }
        g.Frames(5);
        // Both accepted screens are mapped to "home"; any other fails the comparison under its own
        // name.
        Assert.Equal("home", g.Screen is "home" or "setting" ? "home" : g.Screen); // the game is still there and answering
    }
}

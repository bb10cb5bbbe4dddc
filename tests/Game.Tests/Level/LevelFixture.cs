using System.Text.Json.Nodes;

namespace Tumblo.Game.Tests.Level;

/// <summary>
/// A content folder of small level files written by the test (the shipped settings beside them), a store on a
/// temp folder, and headless runs of those levels through the real scene. Sounds asked for are recorded.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public readonly string Content;
    public readonly PreferencesStore Store;
    public readonly List<string> Sounds = new();
    public readonly List<string> LogLines = new();
    readonly string root;
    readonly Action<string>? previousListener;
    readonly List<LevelRun> runs = new();

    public static string ShippedContent => ContentFolder.Locate();

    public LevelFixture()
    {
        root = Path.Combine(Path.GetTempPath(), "tumblo-level-tests-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(Content, "levels"));
        foreach (var f in new[] { "settings.json", "physics.json" })
            File.Copy(Path.Combine(ShippedContent, f), Path.Combine(Content, f));
        Store = PreferencesStore.Open(Path.Combine(root, "data"));
        previousListener = Log.Listener;
        Log.Listener = line => { lock (LogLines) LogLines.Add(line); };
    }

    /// <summary>Writes level <paramref name="n"/> of the fixture.</summary>
    public void Write(int n, string json) => File.WriteAllText(Path.Combine(Content, "levels", LevelLibrary.FileName(n)), json);

    /// <summary>Writes a level with the given items (JSON objects) and pieces, one glass counted per "glass" item.</summary>
    public void Write(int n, int numberOfBall, string[] items, string solution = "[{\"wait\": 0.5, \"dx\": 0}]", string pieces = "", string extra = "")
    {
        int glasses = items.Count(i => i.Contains("\"glass\""));
        if (pieces.Length == 0) pieces = string.Join(", ", Enumerable.Repeat("{\"shape\": \"ball\", \"size\": \"big\"}", 3).Concat(Enumerable.Repeat("{\"shape\": \"ball\", \"size\": \"small\"}", 2)));
        Write(n, $$"""
            { "level": {{n}}, "numberOfBall": {{numberOfBall}}, "numberOfGlass": {{glasses}}, {{extra}}
              "pieces": [{{pieces}}],
              "items": [{{string.Join(",\n", items)}}],
              "solution": {{solution}} }
            """);
    }

    /// <summary>Starts level <paramref name="n"/> of the fixture in a fresh scene and records its sounds.</summary>
    public LevelRun Start(int n)
    {
        var run = LevelRun.Start(n, Store, Content);
        runs.Add(run);
        LevelPlayHooks.Of(run.Engine).Sfx = s => Sounds.Add(s);
        return run;
    }

    public void Dispose()
    {
        foreach (var r in runs) r.Dispose();
        Log.Listener = previousListener;
        Store.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    // Small pieces of level files.
    public const string Ground = """{"kind": "ground", "position": [0, -8.6], "size": [12, 2]}""";
    public static string Shelf(float x, float top, float w) =>
        JsonObj(new() { ["kind"] = "block", ["body"] = "static", ["position"] = Pair(x, top - 0.2f), ["size"] = Pair(w, 0.4f) });
    public static string Glass(float x, float y, string kind = "glass", float rotation = 0) =>
        JsonObj(new() { ["kind"] = "glass", ["glass"] = kind, ["position"] = Pair(x, y), ["rotation"] = rotation });
    public static string Spike(float x, float bottom, float w) =>
        JsonObj(new() { ["kind"] = "spike", ["position"] = Pair(x, bottom + 0.225f), ["size"] = Pair(w, 0.45f) });

    static JsonArray Pair(float a, float b) => new(a, b);
    static string JsonObj(JsonObject o) => o.ToJsonString();
}

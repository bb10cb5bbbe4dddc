
/*
 * Checks the level file reader at its two stages and in the running game. `LevelFile.Parse`
 * refuses faults in the file's own fields by throwing a `LevelFormatException`, while faults
 * inside an item surface only when `LevelLibrary.TryBuild` builds the level, and end as an
 * unavailable map with a reason. Both theories start from `Good` and change one piece of its text,
 * so a refusal can be traced to that change. The last tests hold the shipped level files and their
 * schema against the loader.
 */
namespace Tumblo.Game.Tests.Level;

/// <summary>The level file loader: what it refuses, where it says the fault is, and that a refused level
/// leaves the game running with the level marked unavailable.</summary>
[Collection("Engine")]
public sealed class LevelFileTests
{
    /// <summary>
    /// Valid as the file 007.json. There are five pieces although `numberOfBall` is 3, because the
    /// loader wants exactly five whatever that number is. The cases below match this text
    /// literally, spaces included, so changing it can break them.
    /// </summary>
    const string Good = """
        {
          "$schema": "level.schema.json",
          "level": 7,
          "numberOfBall": 3,
          "numberOfGlass": 1,
          "pieces": [
            {"shape": "ball", "size": "big"}, {"shape": "ball", "size": "big"}, {"shape": "triangle", "size": "small"},
            {"shape": "ball", "size": "big"}, {"shape": "ball", "size": "small"}
          ],
          "items": [
            {"kind": "ground", "position": [0, -8.6], "size": [12, 2]},
            {"kind": "block", "body": "static", "position": [0, -3], "size": [2, 0.4]},
            {"kind": "glass", "glass": "cup", "position": [0, -2.8]}
          ],
          "solution": [{"wait": 0.5, "dx": 0.2}]
        }
        """;

    /// <summary>
    /// Also shows that the unchanged text is accepted, without which the refusals below would prove
    /// nothing about their one change.
    /// </summary>
    [Fact]
    public void AGoodFileIsRead()
    {
        var f = LevelFile.Parse(Good, "007.json", 7);
        Assert.Equal(3, f.numberOfBall);
        Assert.Equal(5, f.pieces.Length);
        Assert.Equal(new PieceSpec(PieceShape.Triangle, PieceSize.Small, 0), f.pieces[2]);
        Assert.Equal([new SolutionStep(0.5f, 0.2f)], f.solution);
        Assert.Equal(3, f.items.Count);
    }

    // Each case changes one thing of the good file; the refusal names the JSON path and what was expected.
    [Theory]
    [InlineData("\"numberOfBall\": 3,", "\"numberOfBall\": 6,", "$.numberOfBall", "from 1 to 5")]
    [InlineData("\"numberOfBall\": 3,", "", "$.numberOfBall", "missing")]
    [InlineData("\"level\": 7,", "\"level\": 8,", "$.level", "7, the number in the file name")]
    [InlineData("\"numberOfGlass\": 1,", "\"numberOfGlass\": 2,", "$.numberOfGlass", "the number of \"glass\" items")]
    [InlineData(", {\"shape\": \"ball\", \"size\": \"small\"}", "", "$.pieces", "exactly 5 pieces")]
    [InlineData("\"triangle\"", "\"hexagon\"", "$.pieces[2].shape", "one of \"ball\", \"triangle\", \"square\"")]
    [InlineData("{\"shape\": \"triangle\", \"size\": \"small\"}", "{\"shape\": \"ball\", \"size\": \"big\"}", "$.pieces[3]", "at most 3 pieces of one shape and size")]
    [InlineData("\"size\": \"big\"}, {\"shape\": \"ball\", \"size\": \"big\"}", "\"size\": \"big\", \"colour\": 1}, {\"shape\": \"ball\", \"size\": \"big\"}", "$.pieces[0].colour", "one of the fields")]
    [InlineData("\"kind\": \"ground\"", "\"kind\": \"lava\"", "$.items[0].kind", "one of")]
    [InlineData("[{\"wait\": 0.5, \"dx\": 0.2}]", "[]", "$.solution", "at least one step")]
    [InlineData("\"dx\": 0.2", "\"dx\": \"left\"", "$.solution[0].dx", "a number")]
    [InlineData("\"dx\": 0.2", "\"dx\": 0.2, \"swipe\": true", "$.solution[0].swipe", "one of the fields")]
    [InlineData("\"solution\"", "\"solutions\"", "$.solution", "missing")]
    [InlineData("\"items\": [", "\"items\": [,", "$", "well-formed JSON")]
    // numbers past float range, written nulls, enums by number, fields written twice, absurd sizes
    [InlineData("\"dx\": 0.2", "\"dx\": 1e39", "$.solution[0].dx", "a number from")]
    [InlineData("\"numberOfGlass\": 1,", "\"numberOfGlass\": 1, \"numberOfGlass\": 1,", "$.numberOfGlass", "each field once")]
    public void AMalformedFileIsRefusedWithPathAndExpectation(string find, string replace, string path, string expected)
    {
        // Guards the case itself: a search text that matches nothing would leave the good file
        // unchanged and test no fault. In the shape and size case, turning the triangle into a big
        // ball makes the first four pieces alike, so the fourth, `$.pieces[3]`, is the one
        // refused.
        Assert.Contains(find, Good);
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(Good.Replace(find, replace), "007.json", 7));
        Assert.Equal("007.json", e.File);
        // Only the start is compared, so the case for broken JSON, whose path is `$`, leaves open
        // where in the document the fault is reported.
        Assert.StartsWith(path, e.JsonPath);
        Assert.Contains(expected, e.Expected);
        Assert.Contains("007.json", e.Message);
    }

    // Item fields are read by the item's builder while the template is built; typos there are refused too.
    [Theory]
    [InlineData("\"size\": [2, 0.4]", "\"siez\": [2, 0.4]", "$.items[1].siez")]
    [InlineData("\"size\": [2, 0.4]", "\"size\": [2]", "$.items[1].size")]
    [InlineData("\"glass\": \"cup\"", "\"glass\": \"mug\"", "$.items[2].glass")]
    [InlineData("\"position\": [0, -3]", "\"position\": [0, 1e39]", "$.items[1].position[1]")]
    [InlineData("\"body\": \"static\",", "\"body\": \"static\", \"friction\": null,", "$.items[1].friction")]
    [InlineData("\"body\": \"static\",", "\"body\": \"static\", \"type\": 3,", "$.items[1].type")]
    [InlineData("\"size\": [2, 0.4]", "\"size\": [300, 300]", "$.items[1].size")]
    [InlineData("\"position\": [0, -2.8]", "\"position\": [0, -2.8], \"id\": \"a\"}, {\"kind\": \"glass\", \"position\": [1, -2.8], \"id\": \"a\"", "$.items[3].id")]
    public void ABrokenItemMakesTheLevelUnavailable(string find, string replace, string path)
    {
        // Building a level creates game objects, so this test needs an engine, which the reading
        // tests above do without.
        var engine = new GameEngine();
        try
        {
            // The case with a repeated id adds a second glass. Its count is raised to 2 so that
            // the check on `numberOfGlass` does not refuse the file before the builder reaches the
            // id.
            var text = Good.Replace(find, replace).Replace("\"numberOfGlass\": 1", "\"numberOfGlass\": " + (replace.Contains("\"id\": \"a\"") ? 2 : 1));
            var container = new GameObject("Levels").transform;
            var map = LevelLibrary.NewMap(container, 7);
            Assert.False(LevelLibrary.TryBuild(map, () => LevelFile.Parse(text, "007.json", 7)));
            Assert.False(map.IsAvailable);
            Assert.Contains(path, map.unavailableReason);
            Assert.StartsWith("007.json", map.unavailableReason);
            // Nothing half built may stay behind, even when the items before the broken one were
            // fine.
            Assert.Equal(0, map.transform.childCount);
        }
        finally { engine.Clear(); }
    }

    [Fact]
    public void TheGameShowsABrokenLevelAsUnavailableAndGoesOn()
    {
        using var fx = new LevelFixture();
        fx.Write(1, 3, [LevelFixture.Ground, LevelFixture.Shelf(0, -3, 2), LevelFixture.Glass(0, -3)]);
        // Cut off after the colon, so this is not even well-formed JSON.
        fx.Write(2, "{ \"level\": 2, \"numberOfBall\": ");
        using var run = fx.Start(1);
        // The list starts at 0, so level 1 is at index 0 and the broken level 2 at index 1.
        var list = run.Game.levelHolder.listLevel;
        Assert.True(list[0].IsAvailable);
        Assert.False(list[1].IsAvailable);
        Assert.Contains("002.json", list[1].unavailableReason);
        Assert.Contains(fx.LogLines, l => l.StartsWith("Level unavailable: 002.json"));
        // Entering a broken level answers with a text instead of throwing, and the current level
        // stays 1.
        var refusal = run.Game.EnterLevel(new LevelData(2));
        Assert.Contains("unavailable", refusal);
        Assert.Equal(1, run.Game.currentLevel);
    }

    [Fact]
    public void EveryShippedLevelFileLoads()
    {
        var dir = Path.Combine(LevelFixture.ShippedContent, "levels");
        // The three-character pattern keeps out `level.schema.json`, which lies in the same
        // folder.
        var files = Directory.GetFiles(dir, "???.json");
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            var level = LevelFile.Load(f);
            // Stricter than the loader, which accepts from 1 to 5.
            Assert.InRange(level.numberOfBall, 3, 5);
            // The number read from the file must lead back to the same file name, since levels are
            // found by that name.
            Assert.Equal(Path.GetFileName(f), LevelLibrary.FileName(level.level));
        }
    }

    /// <summary>
    /// Ties the schema to the loader in both directions: a kind added to or removed from only one
    /// of them fails here.
    /// </summary>
    [Fact]
    public void TheSchemaNamesExactlyTheKindsTheLoaderKnows()
    {
        var schema = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(LevelFixture.ShippedContent, "levels", "level.schema.json")))!;
        var kinds = schema["$defs"]!["item"]!["properties"]!["kind"]!["enum"]!.AsArray().Select(k => k!.GetValue<string>());
        // Both sides are sorted the same way because the comparison goes element by element, and
        // the order of the kinds does not matter.
        Assert.Equal(LevelItems.Kinds.Order(StringComparer.Ordinal), kinds.Order(StringComparer.Ordinal));
    }
}

/*
 * Plays swipes and solutions on small levels and reads the outcome in two places: currentBall,
 * which moves from 0 to 1 when the first piece is taken, and the slicers registered for the
 * engine, which grow from one to two when a block is cut. Level prepares the plank scenes, while
 * the rope and pinned bar tests write their own. The last two tests need no scene and pass JSON
 * straight to LevelFile.Parse.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Level;

/// <summary>
/// How a press is told apart in a level with cuttable blocks — inside the drop strip it takes the piece, below
/// it it draws a cut — through the real pointer path, and the cut steps of a solution.
/// </summary>
[Collection("Engine")]
public sealed class SwipeTests
{
    /// <summary>
    /// Spans x -1.5 to 1.5 and y -0.2 to 0.2, so a swipe from (-1, -1) to (1, 1) passes through its
    /// centre and out at the top.
    /// </summary>
    const string Plank = """{"kind": "block", "body": "static", "isCutable": true, "type": "Wood", "position": [0, 0], "size": [3, 0.4]}""";
    const string PlainPlank = """{"kind": "block", "body": "static", "type": "Wood", "position": [0, 0], "size": [3, 0.4]}""";

    /// <summary>
    /// The glass stands at x 3.5 on a shelf from 2.9 to 4.1, clear of the plank and the swipes. The
    /// half second outlasts the fifth of a second for which a new copy holds time still.
    /// </summary>
    static LevelRun Level(LevelFixture fx, string plank)
    {
        fx.Write(1, 3, [LevelFixture.Ground, plank, LevelFixture.Shelf(3.5f, -3, 1.2f), LevelFixture.Glass(3.5f, -3)]);
        var run = fx.Start(1);
        run.Wait(0.5f);
        return run;
    }

    static BlockSlicer[] Slicers(LevelRun run) => SlicerRegistry.Of(run.Engine).Snapshot();

    [Fact]
    public void A_swipe_below_the_strip_cuts_and_does_not_drop_the_piece()
    {
        using var fx = new LevelFixture();
        using var run = Level(fx, Plank);
        var piece = run.Game.currentBallObj!;
        run.Swipe(new(-1, -1), new(1, 1));
        Assert.Equal(0, run.Game.currentBall);
        Assert.Equal(LevelLayout.DropY, piece.transform.position.Y, 3);
        var pieces = Slicers(run);
        Assert.Equal(2, pieces.Length);
        Assert.All(pieces, p => Assert.Equal("piece 1", p.State));
        // Pieces keep the kind of the item that made the block.
        Assert.All(pieces, p => Assert.Equal("block", p.GetComponent<LevelItemKind>()!.kind));
    }

    /// <summary>
    /// Where the press starts decides, not where it goes: the second line crosses y 0 at about x
    /// 0.42, inside the plank, and still leaves it whole.
    /// </summary>
    [Theory]
    [InlineData(0f, 5.6f, 0f, 5.6f)]      // a press in the strip, no move
    [InlineData(0f, 5.6f, 0.5f, -1f)]     // starts in the strip and runs down across the plank: still a drop
    public void A_press_in_the_strip_takes_the_piece_and_cuts_nothing(float x1, float y1, float x2, float y2)
    {
        using var fx = new LevelFixture();
        using var run = Level(fx, Plank);
        run.Swipe(new(x1, y1), new(x2, y2));
        Assert.Equal(1, run.Game.currentBall);
        var slicer = Assert.Single(Slicers(run));
        Assert.Equal("whole", slicer.State);
    }

    [Fact]
    public void Without_cuttable_blocks_a_press_anywhere_takes_the_piece()
    {
        using var fx = new LevelFixture();
        using var run = Level(fx, PlainPlank);
        // The same swipe that cuts the cuttable plank; with nothing to cut, its start below the
        // strip no longer matters.
        run.Swipe(new(-1, -1), new(1, 1));
        Assert.Equal(1, run.Game.currentBall);
        Assert.Empty(Slicers(run));
    }

    [Fact]
    public void A_cut_step_of_a_solution_is_replayed_as_a_swipe_and_plays_the_cut_sound()
    {
        using var fx = new LevelFixture();
        // A weight hangs on a pinned bar over the glass; cut the bar and it falls onto the glass.
        fx.Write(1, 3, [LevelFixture.Ground,
            """{"kind": "block", "body": "static", "isCutable": true, "cutPin": [0, 1.3], "type": "Wood", "position": [0, 2], "size": [0.6, 3]}""",
            LevelFixture.Shelf(0, -3, 1.6f), LevelFixture.Glass(0, -3)],
            solution: """[{"wait": 0.5, "cut": [-1, 2.5, 1, 2.5]}]""");
        // Started through the fixture, which hooks the level's sounds into fx.Sounds. The bar
        // spans x -0.3 to 0.3 and y 0.5 to 3.5, so the cut at y 2.5 from x -1 to 1 goes right
        // across it.
        using var run = fx.Start(1);
        run.Play(run.Map.solution);
        Assert.True(run.Won);
        Assert.Equal(3, run.Stars);
        Assert.Equal(0, run.PiecesUsed);
        Assert.Contains("Cut", fx.Sounds);
    }

    [Fact]
    public void A_block_cut_under_its_rope_keeps_the_tied_part_on_the_rope_and_drops_the_rest()
    {
        using var fx = new LevelFixture();
        fx.Write(1, 3, [LevelFixture.Ground,
            """{"kind": "rope", "position": [0, 4], "hang": "w", "length": 2.6}""",
            """{"kind": "block", "id": "w", "isCutable": true, "type": "Red", "position": [0, 1], "size": [1.2, 1.0]}""",
            LevelFixture.Shelf(0, -3, 1.6f), LevelFixture.Glass(0, -3)]);
        using var run = fx.Start(1);
        run.Wait(1f);
        // The rope reaches down to 4 - 2.6 = 1.4 and the block spans y 0.5 to 1.5, so a cut at 1.1
        // leaves the tie in the upper part and 0.6 of the height below it.
        run.Swipe(new(-1.5f, 1.1f), new(1.5f, 1.1f));
        run.Wait(1f);
        // Sorted upwards, so the fallen part comes first and the hanging one, still near the
        // block's starting height of 1, second.
        var heights = Slicers(run).Select(p => p.transform.position.Y).Order().ToArray();
        Assert.Equal(2, heights.Length);
        Assert.True(heights[0] < -1f, $"the lower part should have fallen, it is at {heights[0]}");
        Assert.InRange(heights[1], 0.8f, 1.2f);
    }

    /// <summary>
    /// A valid level with one cut and one drop. The broken cases are made by replacing text in it,
    /// so their search strings must match it to the letter; otherwise the level stays valid and
    /// nothing is thrown.
    /// </summary>
    const string Good = """
        {
          "level": 7, "numberOfBall": 1, "numberOfGlass": 1,
          "pieces": [
            {"shape": "ball", "size": "big"}, {"shape": "ball", "size": "big"}, {"shape": "ball", "size": "big"},
            {"shape": "ball", "size": "small"}, {"shape": "ball", "size": "small"}
          ],
          "items": [{"kind": "glass", "glass": "cup", "position": [0, -2.8]}],
          "solution": [{"wait": 0.5, "cut": [-1, 0, 1, 0.5]}, {"wait": 1, "dx": 0.2}]
        }
        """;

    [Fact]
    public void Cut_steps_are_read_beside_drops_and_do_not_count_as_pieces()
    {
        var f = LevelFile.Parse(Good, "007.json", 7);
        // The four numbers are read as x and y of the start, then x and y of the end.
        Assert.Equal(new CutLine(new(-1, 0), new(1, 0.5f)), f.solution[0].cut);
        Assert.False(f.solution[1].IsCut);
        Assert.Equal(0.2f, f.solution[1].dx);
    }

    /// <summary>
    /// In order: a cut with three numbers, a step that is both cut and drop, an end point too far
    /// out at y 50, and two drops where numberOfBall allows one. The last concerns the list as a
    /// whole, so its path names no step.
    /// </summary>
    [Theory]
    [InlineData("\"cut\": [-1, 0, 1, 0.5]}", "\"cut\": [-1, 0, 1]}", "$.solution[0].cut")]
    [InlineData("\"cut\": [-1, 0, 1, 0.5]}", "\"cut\": [-1, 0, 1, 0.5], \"dx\": 1}", "$.solution[0].dx")]
    [InlineData("\"cut\": [-1, 0, 1, 0.5]}", "\"cut\": [-1, 0, 1, 50]}", "$.solution[0].cut")]
    [InlineData("{\"wait\": 1, \"dx\": 0.2}", "{\"wait\": 1, \"dx\": 0.2}, {\"wait\": 1, \"dx\": 0.3}", "$.solution")]
    public void Broken_cut_steps_are_refused_where_they_are(string find, string replace, string path)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(Good.Replace(find, replace), "007.json", 7));
        Assert.Equal(path, e.JsonPath);
    }
}

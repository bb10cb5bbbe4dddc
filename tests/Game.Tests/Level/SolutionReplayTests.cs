
/*
 * Makes one test case per shipped level file and plays that level's own solution, borrowing only
 * the preferences store from LevelFixture.
 */
namespace Tumblo.Game.Tests.Level;

/// <summary>Every shipped level's designer solution, replayed through the real game flow, wins with 3 stars.</summary>
[Collection("Engine")]
public sealed class SolutionReplayTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        // The pattern takes three-character names, which must be numbers: 007.json becomes level
        // 7.
        foreach (var f in Directory.GetFiles(Path.Combine(LevelFixture.ShippedContent, "levels"), "???.json").Order())
            data.Add(int.Parse(Path.GetFileNameWithoutExtension(f)));
        return data;
    }

    /// <summary>
    /// Static, so the cases share one cache while each has its own run.
    /// </summary>
    static readonly ArtCache Art = new();

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheSolutionWinsWithThreeStars(int level)
    {
        using var fx = new LevelFixture();
        using var run = LevelRun.Start(level, fx.Store, LevelFixture.ShippedContent, Art);
        var solution = run.Map.solution;
        run.Play(solution);
        Assert.True(run.Won, $"level {level}: the solution does not win");
        Assert.Equal(3, run.Stars);
        // Cut steps use up no piece, so they are left out of the count.
        Assert.Equal(solution.Count(s => !s.IsCut), run.PiecesUsed);
    }
}

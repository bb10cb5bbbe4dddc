/*
 * Searches level 7 for winning drops and checks that the reported ranges agree with the reported
 * share, lie in order inside the field and hold the level's own solution. The test counts the drop
 * positions again by itself, stepping by the checker's Shift, so both sides must use the same
 * grid.
 */
using Tumblo.App.CheckLevels;

namespace Tumblo.Game.Tests.App;

public class LevelSearchTests
{
    /// <summary>The winning ranges a designer reads must be the very drops the share counts.</summary>
    [Fact]
    public void SearchRangesHoldTheSolutionAndAddUpToTheShare()
    {
        var content = ContentFolder.Locate();
        var data = Path.Combine(Path.GetTempPath(), "tumblo-search-" + Guid.NewGuid().ToString("N"));
        try
        {
            CheckLevelsCommand.LevelReport r;
            float halfWidth;
            using (var checker = new CheckLevelsCommand.LevelChecker(content, data))
            {
                r = checker.Check(7, search: true);
                halfWidth = GameController.PlayFieldHalfWidth();
            }
            Assert.True(r.Passed);
            var wins = Assert.IsType<List<(float from, float to)>>(r.searchWins);
            Assert.NotEmpty(wins);

            float w = halfWidth - GameController.EdgeMargin;
            int total = 0;
            // The small allowance keeps the last position at the right edge, which adding up
            // rounded floats could otherwise push just past w.
            for (float x = -w; x <= w + 1e-4f; x += CheckLevelsCommand.Shift) total++;
            // A range counts both its ends, hence the + 1: one that is four steps wide holds five
            // drops, and one with from equal to to holds one.
            int inRanges = wins.Sum(g => (int)MathF.Round((g.to - g.from) / CheckLevelsCommand.Shift) + 1);
            Assert.Equal(r.searchShare!.Value, (double)inRanges / total, 6);

            // ranges are ordered, apart from each other and inside the field
            for (int i = 0; i < wins.Count; i++)
            {
                Assert.True(wins[i].from <= wins[i].to);
                Assert.InRange(wins[i].from, -w - 1e-3f, w + 1e-3f);
                // Winning neighbours one step apart belong to the same range, so separate ranges
                // have a losing drop between them and are at least two steps apart. Testing for
                // 1.5 leaves room for rounding.
                if (i > 0) Assert.True(wins[i].from - wins[i - 1].to > CheckLevelsCommand.Shift * 1.5f);
            }
            float designed = LevelFile.Load(Path.Combine(content, "levels", LevelLibrary.FileName(7))).solution[0].dx;
            // The designed drop need not lie on the search grid, so it may fall up to 0.03 outside
            // a range.
            Assert.Contains(wins, g => g.from - 0.03f <= designed && designed <= g.to + 0.03f);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

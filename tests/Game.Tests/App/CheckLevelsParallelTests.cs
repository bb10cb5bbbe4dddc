namespace Tumblo.Game.Tests.App;

/// <summary>The level checker spread over worker processes answers what it answers in one process.</summary>
[Collection("Engine")]
public sealed class CheckLevelsParallelTests
{
    [Fact]
    public void WorkersGiveTheSameReportsAsOneProcessInLevelOrder()
    {
        int[] levels = [8, 1, 97, 2]; // drops with two pieces, one piece, a cut; not in file order
        var serial = CheckLevelsCommand.CheckAll(levels, search: false, levelsFolder: null, jobs: 1);
        var parallel = CheckLevelsCommand.CheckAll(levels, search: false, levelsFolder: null, jobs: 3);
        Assert.Equal(levels, parallel.Select(r => r.level));
        Assert.All(serial, r => Assert.True(r.Passed, $"level {r.level}"));
        Assert.Equal(serial.Select(Describe), parallel.Select(Describe));
    }

    static string Describe(CheckLevelsCommand.LevelReport r) =>
        $"{r.level} won={r.won} stars={r.stars} pieces={r.pieces} idle={r.idleWon} unstable=[{string.Join("; ", r.unstable)}] seconds={r.seconds:0.00}";
}

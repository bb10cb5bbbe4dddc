using Tumblo.Game.Tests.Level;

namespace Tumblo.Game.Tests.App;

/// <summary>The level checker replays cut steps and moves each cut end 0.05 units along x and y.</summary>
[Collection("Engine")]
public sealed class CheckLevelsCutTests
{
    // A weight hangs on a pinned bar (x from -0.3 to 0.3) over a glass; the solution cuts the bar at y 2.5.
    static void WriteLevel(LevelFixture fx, string cut) => fx.Write(1, 3, [LevelFixture.Ground,
        """{"kind": "block", "body": "static", "isCutable": true, "cutPin": [0, 1.3], "type": "Wood", "position": [0, 2], "size": [0.6, 3]}""",
        LevelFixture.Shelf(0, -3, 1.6f), LevelFixture.Glass(0, -3)],
        solution: $$"""[{"wait": 0.5, "cut": {{cut}}}]""");

    [Theory]
    [InlineData("[-1.5, 2.5, 1.5, 2.5]", true, 0)]
    // The end stops 0.02 past the bar: moved 0.05 back it ends inside the bar and cuts nothing.
    [InlineData("[-1.5, 2.5, 0.32, 2.5]", false, 1)]
    public void A_cut_whose_ends_may_move_0_05_is_stable_and_one_at_the_edge_is_not(string cut, bool stable, int unstable)
    {
        using var fx = new LevelFixture();
        WriteLevel(fx, cut);
        using var checker = new CheckLevelsCommand.LevelChecker(fx.Content, Path.Combine(fx.Content, "..", "check"));
        var r = checker.Check(1, search: false);
        Assert.True(r.won);
        Assert.Equal(3, r.stars);
        Assert.Equal(0, r.pieces);
        Assert.Equal(stable, r.stable);
        Assert.Equal(unstable, r.unstable.Count(u => u.StartsWith("cut 1 with end at (0.27", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheSearchsSwipesAcrossTheFieldCutAsThePlayersDo()
    {
        // every swipe across the bar above its pin frees the weight: the side-to-side ones as well as the slanted,
        // which a search starting its swipes beyond the field's side (off the window) never counted (≈ 5 %)
        using var fx = new LevelFixture();
        WriteLevel(fx, "[-1.5, 2.5, 1.5, 2.5]");
        using var checker = new CheckLevelsCommand.LevelChecker(fx.Content, Path.Combine(fx.Content, "..", "check"));
        var r = checker.Check(1, search: true);
        Assert.True(r.cutShare > 0.1, $"single-cut wins {r.cutShare:P1}");
    }
}


/*
 * Checks the level catalogue: a DataLoader component hands out a list holding the normal mode,
 * with 120 levels numbered in order and chained through next. The remaining tests cover lookup
 * past the end, linking on Add, equality and the totals per mode. xUnit builds a new instance for
 * each test, so the engine field is fresh before a test adds its loader to a GameObject, and
 * Dispose clears it afterwards.
 */
namespace Tumblo.Game.Tests.Storage;

[Collection("Engine")]
public sealed class CatalogueTests : IDisposable
{
    readonly GameEngine engine = new();

    public void Dispose() => engine.Clear();

    [Fact]
    public void Loader_builds_the_normal_catalogue_once_at_creation()
    {
        var loader = new GameObject("DataLoader").AddComponent<DataLoader>();
        Assert.Same(loader, DataLoader.Instance);
        var data = loader.Load();
        Assert.Same(data, loader.loadedData);
        // The same object must come back, not just equal content: a second Load may not rebuild
        // the list.
        Assert.Same(data, loader.Load());

        var normal = Assert.Single(data);
        Assert.Equal(120, normal.Count());
        Assert.Equal(Enumerable.Range(1, 120), normal.data.Select(d => d.level));
        // 120 levels give 119 links; the last entry ends the chain with null.
        for (var i = 0; i < 119; i++) Assert.Same(normal.data[i + 1], normal.data[i].next);
        Assert.Null(normal.data[119].next);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(13, 13)]
    [InlineData(120, 120)]
    [InlineData(121, 120)]
    [InlineData(5000, 120)]
    public void Get_clamps_past_the_last_level(int asked, int expected)
    {
        var normal = new GameObject("DataLoader").AddComponent<DataLoader>().Load()[0];
        Assert.Equal(expected, normal.Get(asked).level);
    }

    [Fact]
    public void Add_links_the_previous_last_level()
    {
        var data = new Data();
        var a = new LevelData(1);
        var b = new LevelData(2);
        data.Add(a);
        Assert.Null(a.next);
        data.Add(b);
        Assert.Same(b, a.next);
        Assert.Null(b.next);
    }

    [Fact]
    public void Levels_are_equal_by_number()
    {
        // One level has a successor and the other has none, yet they are equal and hash alike:
        // next takes no part in equality.
        var a = new LevelData(4) { next = new LevelData(5) };
        var b = new LevelData(4);
        Assert.Equal(a, b);
        Assert.True(a == b);
        Assert.False(a == new LevelData(0));
        Assert.False(a == null);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Theory]
    [InlineData(GameMode.Normal, 120)]
    [InlineData(GameMode.Challenge, 120)]
    [InlineData(GameMode.Event, 160)]
    public void Level_totals_per_mode(GameMode mode, int total) => Assert.Equal(total, Controller.GetTotalLevel(mode));
}

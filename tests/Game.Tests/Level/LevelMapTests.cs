/*
 * Drives a small level through the real scene and inspects the map it leaves behind: an inactive
 * template as child 0, the copy in play held by content, and the optional snapshot in cloneMap.
 * Each test writes and starts level 1 through Start, then acts on run.Game or run.Map and advances
 * frames by hand. Copies are replaced by Retry, which needs frames to take effect, or by
 * ReverseStep, which swaps in a snapshot made earlier by MakeClone.
 */
using F = Tumblo.Game.Tests.Level.LevelFixture;

namespace Tumblo.Game.Tests.Level;

/// <summary>Building a level from its map: the layout, the copies, the skins, the appearing pause, snapshots.</summary>
[Collection("Engine")]
public sealed class LevelMapTests : IDisposable
{
    readonly F fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The order matters: indexes 0 and 1 are the two small triangles whose pictures the skin test
    /// compares, and the lone big ball is the one expected in map.Bballs.
    /// </summary>
    const string Pieces = """{"shape": "triangle", "size": "small"}, {"shape": "triangle", "size": "small"}, {"shape": "ball", "size": "big"}, {"shape": "square", "size": "small"}, {"shape": "ball", "size": "small"}""";

    /// <summary>
    /// The loose block is centred at y -7, so its underside is at -7.3, while the ground's top is
    /// at -8.6 + 1 = -7.6. That 0.3 gap is what lets the freeze test see it fall.
    /// </summary>
    LevelRun Start()
    {
        fx.Write(1, 3, [F.Ground, F.Shelf(0, -3, 0.8f), F.Glass(0.1f, -3),
            """{"kind": "block", "position": [2, -7], "size": [0.6, 0.6]}"""], pieces: Pieces,
            extra: "\"stickMan\": {\"position\": [-3, -7.6]},");
        return fx.Start(1);
    }

    [Fact]
    public void TheMapHoldsTheTemplateAndACopyLaidOutForTheLevelController()
    {
        using var run = Start();
        var map = run.Map;
        var template = map.transform.GetChild(0);
        Assert.False(template.gameObject.activeSelf);
        Assert.Equal("Dynamic", template.GetChild(LevelLayout.Dynamic).name);
        Assert.Equal(5, template.GetChild(LevelLayout.Dynamic).GetChild(LevelLayout.DynamicBalls).childCount);
        Assert.Equal("map0", map.content!.name);
        Assert.Same(map.content.transform.GetChild(0).gameObject, map.dynamicContent);
        Assert.NotNull(map.stickMan);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal("Ball", map.listBall[i].tag);
            Assert.Equal(i == 0, map.listBall[i].activeSelf);
            Assert.True(map.listBall[i].transform.IsChildOf(map.content.transform));
        }
        Assert.Same(map.listBall[0], run.Game.currentBallObj);
        Assert.Equal(2, map.tris.Length);
        Assert.Single(map.Bballs);
    }

    [Fact]
    public void CopiesAreNamedInTheOrderTheyAreBuilt()
    {
        using var run = Start();
        var map = run.Map;
        for (int i = 1; i <= 2; i++)
        {
            // The first copy is map0, so the two retries must give map1 and map2. The frames that
            // follow cover the retry's wait as well as the building of the copy.
            run.Game.Retry();
            run.RunFrames(30);
            Assert.Equal("map" + i, map.content!.name);
        }
        run.RunFrames(1);
        Assert.Single(Enumerable.Range(0, map.transform.childCount).Select(map.transform.GetChild), c => c.name.StartsWith("map"));
    }

    [Fact]
    public void StartingALevelFreezesPhysicsForAFifthOfASecondOfRealTime()
    {
        using var run = Start();
        run.Game.Retry();
        run.RunFrames(18); // 0.3 s of real time: the retry's wait, then the new copy appears
        var fresh = run.Map.content!.GetComponentsInChildren<Rigidbody2D>().First(b => b.gameObject.name == "Block");
        Assert.Equal(0f, Time.timeScale);
        float start = fresh.transform.position.Y;
        // Frames go on while the time scale is 0, so the pause is counted in real time: 10 frames
        // (0.17 s) stay inside its 0.2 s, 20 frames (0.33 s) are past it.
        run.RunFrames(10);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(start, fresh.transform.position.Y);
        run.RunFrames(10);
        Assert.Equal(1f, Time.timeScale);
        run.Wait(0.5f); // the fixture block is in the air and falls once time runs
        Assert.True(fresh.transform.position.Y < start);
    }

    [Fact]
    public void HidingTheMapDuringItsAppearingPauseLetsTimeRunAgain()
    {
        using var run = Start();
        run.Game.Retry();
        run.RunFrames(18);
        Assert.Equal(0f, Time.timeScale);
        // Deactive has to restore the time scale itself, without a frame passing; the later check
        // shows that the interrupted pause does not change it again.
        run.Map.Deactive();
        Assert.Equal(1f, Time.timeScale);
        run.RunFrames(30);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void WithSkinTwoTheSecondSmallTriangleShowsPictureSeven()
    {
        fx.Store.SetInt("CurrentSkin", 2);
        using var run = Start();
        var second = run.Map.listBall[1];
        Assert.Same(PieceArt.listTri(7), second.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Same(PieceArt.listTri(6), run.Map.listBall[0].GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void ReverseStepWithoutASnapshotDestroysTheCopyAndAnswersFalse()
    {
        using var run = Start();
        var map = run.Map;
        var copy = map.content!;
        Assert.False(map.ReverseStep());
        run.RunFrames(1);
        // The local still holds a reference, so this passes through the engine's own equality,
        // under which a destroyed object equals null; Assert.Null would look at the bare reference
        // and fail.
        Assert.True(copy == null);
    }

    [Fact]
    public void ReverseStepRestoresTheSnapshot()
    {
        using var run = Start();
        var map = run.Map;
        map.MakeClone();
        Assert.False(map.cloneMap!.activeSelf);
        Assert.True(map.ReverseStep());
        Assert.Equal("REVERSE MAP ", map.content!.name);
        Assert.True(map.content.activeSelf);
        Assert.Equal("REVERSE DYNAMIC ", map.dynamicContent!.name);
        // The snapshot has become the content, so it serves for one step back only.
        Assert.Null(map.cloneMap);
    }
}


namespace Tumblo.Game.Tests.Shell;

/// <summary>
/// Every way into a level meets a level that cannot start (level 2's file is broken, level 13's is missing): the
/// player is told so in a notice, keeps a working screen, and nothing of a start is counted.
/// </summary>
[Collection("Engine")]
public sealed class LevelEntryTests : IDisposable
{
    readonly ShellGame g = new(levels: TestLevels.Folder(broken: [2], missing: [13]));
    public void Dispose() => g.Dispose();

    static Controller C => Controller.Instance;
    static GameController Gc => GameController.Instance;

    static readonly string[] StartCounters = ["CountGameToShowAds", "Total_PlayTime", "Selected_Normal_Level", "Last_Time", "CurrentLevel"];

    Dictionary<string, string> Counters() => StartCounters.ToDictionary(k => k, k => g.Send("pref " + k).ToString());

    void PlayLevel1()
    {
        g.Send("level 1");
        g.Wait(0.5);
    }

    [Theory]
    [InlineData("level button", 2, "menulevel")]
    [InlineData("play button", 2, "home")]
    [InlineData("drive level", 2, "home")]
    [InlineData("next level", 2, "home")]
    [InlineData("retry", 1, "home")]
    [InlineData("hud skip", 2, "home")]
    [InlineData("game-over skip", 2, "home")]
    [InlineData("next-chapter notice", 13, "home")]
    public void ALevelThatCannotStartIsRefusedWithANoticeOnAWorkingScreen(string path, int level, string screenAfter)
    {
        g.Frames(2);
        g.Send("setpref CurrentLevel int " + (path == "next-chapter notice" ? 12 : 1));
        C.isTest = path.Contains("skip"); // skips without their advert
        // each path: what leads up to it, then the start that is refused
        var (prepare, start) = path switch
        {
            "level button" => ((Action, Action))(() => { g.Tap("SelectChapter"); g.Frames(12); g.Tap("Chapter1"); g.Frames(12); g.Wait(0.5); }, () => g.Tap("Level2")),
            "play button" => (() => { }, () => g.Tap("ButtonPlayNow")),
            "drive level" => (() => { }, () => Assert.Contains("level 2 is unavailable", g.Session.Handle("level 2"))),
            "next level" => (() => { PlayLevel1(); g.Send("drop 0"); g.WaitFor("NextLevelWin", 15); Assert.Equal(2, g.PrefInt("LevelState1")); },
                () => g.Tap("NextLevelWin")),
            "retry" => (() => { PlayLevel1(); Gc.levelMap!.unavailableReason = "001.json: broken since"; }, () => g.Tap("ReplayIG")),
            "hud skip" => (PlayLevel1, () => g.Tap("SkipLevel")),
            "game-over skip" => (() => { PlayLevel1(); Gc.canDrop = false; Gc.GameOver(); g.Frames(2); }, () => g.Tap("SkipButton")),
            "next-chapter notice" => (() =>
            {
                PlayLevel1();
                Gc.currentLevel = 12;
                Gc.selectedLevelData = DataLoader.Instance.Load()[0].Get(12);
                C.NextLevel();
                g.WaitFor("StartNow", 2);
                g.Wait(0.5);
            }, () => g.Tap("StartNow")),
            _ => throw new ArgumentException(path),
        };
        prepare();
        var before = Counters();
        start();
        g.Frames(20);

        // the notice says which level, over the screen the player keeps
        Assert.Contains("LEVEL " + level, g.Texts);
        Assert.Contains(NotiLevelUnavailable.Body, g.Texts);
        Assert.Contains("LevelUnavailableOk", g.Controls);
        Assert.Empty(g.Send("objects").GetProperty("objects").EnumerateArray()); // no level behind the notice
        Assert.False(Gc.isInGame);
        Assert.False(C.gameUI.gameObject.activeSelf, "no HUD of a level that is not there");
        Assert.False(C.gameOverPanel.gameObject.activeSelf);
        Assert.False(C.winGamePanel.gameObject.activeSelf);

        g.Tap("LevelUnavailableOk");
        g.Frames(30);
        Assert.Equal(screenAfter, g.Screen);
        Assert.DoesNotContain("LevelUnavailableOk", g.Controls);
        Assert.Contains(screenAfter == "home" ? "ButtonPlayNow" : "Level1", g.Controls); // the screen works

        if (path.Contains("skip"))
        {
            // both skips store the same: level 1 skipped, reached and counted as a skip
            Assert.Equal(1, g.PrefInt("LevelState1"));
            Assert.Equal(1, g.PrefInt("CurrentLevel"));
            Assert.Equal(1, g.PrefInt("TotalSkip"));
            before["CurrentLevel"] = g.Send("pref CurrentLevel").ToString();
        }
        Assert.Equal(before, Counters()); // no start counted, no level selected, no play time added

        // and the back key acts on that screen, not on a level that is not there
        g.Wait(0.5);
        g.Send("back");
        g.Frames(10);
        Assert.Equal(screenAfter == "home" ? "quit" : "menuchap", g.Screen);
    }
}

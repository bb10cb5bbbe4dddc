/*
 * Checks what follows the last level of a chapter: the next chapter's notice, its start button and
 * fireworks, no notice when that chapter is already open, and the coming-soon notice after the
 * last level. GoOnAfter brings the game to that point without playing there, by starting level 1
 * and then passing it off as another level before calling NextLevel. Stars or chapter states that
 * matter must be stored before that call.
 */
using Tumblo.Game.Tests.Shell;

namespace Tumblo.Game.Tests.Menus;

/// <summary>The chapter notices at the ends of chapters.</summary>
[Collection("Engine")]
public sealed class NoticeTests : IDisposable
{
    readonly MenuGame m = new(TestLevels.Folder(copies: [13])); // chapter 2 starts
    public void Dispose() => m.Dispose();

    static Controller C => MenuGame.C;
    static GameController Gc => MenuGame.Gc;

    /// <summary>
    /// Starts level 1 only to be inside a running game, then puts another level's number, data and
    /// stored progress in its place. The three must agree before NextLevel runs, as it goes on from
    /// them.
    /// </summary>
    void GoOnAfter(int level)
    {
        m.G.Send("level 1");
        m.G.Wait(0.3);
        Gc.currentLevel = level;
        Gc.selectedLevelData = DataLoader.Instance.Load()[0].Get(level);
        PrefInfo1.Instance.SetCurrentLevel(level);
        C.NextLevel();
        m.G.Frames(2);
    }

    [Fact]
    public void TheFirstEndOfChapter1AnnouncesChapter2AndItsStartButtonPlaysLevel13Once()
    {
        // The stars repeat as 2, 3, 1, which is 6 for three levels and 24 for the twelve, giving
        // the "24/36" checked below.
        for (int l = 1; l <= 12; l++) m.SetInt("StarLevel" + l, l % 3 + 1);
        GoOnAfter(12);
        Assert.True(C.notiNextChapter.gameObject.activeSelf);
        Assert.Equal("endchapter", m.G.Screen);
        var texts = m.G.Texts;
        Assert.Contains("You've finished <color=#F05F0C>CHAPTER 1</color>", texts);
        Assert.Contains("Welcome to <color=#F05F0C>CHAPTER 2</color>", texts);
        Assert.Contains("24/36", texts);
        // Chapter 2 is already stored as open (0) while the notice is up, before the start button
        // is tapped.
        Assert.Equal(0, m.G.PrefInt("Chapter2"));

        // level 13 is asked for once: it sets up once (or, while its file is missing, is refused once)
        var starts = new List<string>();
        // The listener is static and would outlive this test, so the finally block clears it even
        // when a step fails.
        Tumblo.Engine.Diagnostics.Log.Listener = line => { if (line == "Level: 13" || line.StartsWith("Level 13 cannot start", StringComparison.Ordinal)) starts.Add(line); };
        try
        {
            m.G.Tap("StartNow");
            m.G.Frames(40); // the press, then the close animation, which ends in ClosePanel
        }
        finally { Tumblo.Engine.Diagnostics.Log.Listener = null; }
        Assert.False(C.notiNextChapter.gameObject.activeSelf);
        // A start on the press and another at the end of the close animation would make two
        // entries.
        Assert.Single(starts);
        Assert.Equal(13, MenuGame.Home.levelMax);
    }

    [Fact]
    public void TheEndOfChapterFireworksGoOffOverTheDimmedGameButBehindTheNoticeCard()
    {
        GoOnAfter(12);
        var notice = C.notiNextChapter.transform;
        var card = notice.Find(ShellMotion.CardPath)!;
        Assert.All(Tumblo.Game.effects.EffectController.Instance!.listFireWorkEndGame, fw =>
        {
            Assert.True(fw!.activeInHierarchy);
            // drawn after the notice's own dimmed backdrop and before its card
            Assert.True(fw.transform.IsChildOf(notice));
            Assert.False(fw.transform.IsChildOf(card));
            // Later siblings are drawn on top. A firework may sit deeper in the tree, so its
            // ancestor directly under the notice is compared with the card.
            Assert.True(Top(fw.transform, notice).GetSiblingIndex() < card.GetSiblingIndex());
        });
    }

    /// <summary>
    /// Climbs to the ancestor that is a direct child of root, or returns t itself if it already is
    /// one. Call it only for a descendant of root: from elsewhere the climb runs past the top and
    /// fails on null, which is why the caller checks IsChildOf first.
    /// </summary>
    static Tumblo.Engine.Core.Transform Top(Tumblo.Engine.Core.Transform t, Tumblo.Engine.Core.Transform root)
    {
        while (t.parent != root) t = t.parent!;
        return t;
    }

    [Fact]
    public void WithChapter2AlreadyOpenNoNoticeComesUp()
    {
        // With 0 stored the chapter counts as open, so its announcement has been used up.
        m.G.Send("setpref Chapter2 int 0");
        GoOnAfter(12);
        m.G.Frames(3);
        Assert.False(C.notiNextChapter.gameObject.activeSelf);
        Assert.NotEqual("endchapter", m.G.Screen);
    }

    [Fact]
    public void AfterLevel120TheComingSoonNoticeLeadsHome()
    {
        GoOnAfter(120);
        Assert.True(C.notiComingSoon.gameObject.activeSelf);
        Assert.Equal("endchapter", m.G.Screen);
        m.G.Tap("ComingSoonOk");
        m.G.Frames(30);
        Assert.False(C.notiComingSoon.gameObject.activeSelf);
        Assert.Equal("home", m.G.Screen);
        Assert.True(MenuGame.Home.gameObject.activeSelf);
    }
}


/*
 * Adds named screens to the table in ScreenshotScenes, whose Prepare later looks one up and runs
 * it on a booted game. Registering only stores delegates; the game singletons are touched when a
 * scene is prepared. A scene drives those singletons, then advances the engine by frames or
 * seconds so the screen has moved on before the picture, and answers an error text or null.
 * Registering a name again replaces its earlier entry.
 */
namespace Tumblo.App.Shots;

/// <summary>The screens of the shell and the menus that `tumblo screenshot` shows, each reached through the same
/// calls a player's taps make.</summary>
public static class ShellShots
{
    public static void Register()
    {
        RegisterShell();
        RegisterMenus();
    }

    static void RegisterShell()
    {
        // Keeps the answer of StartLevel while 20 frames run, so the frames pass even when the
        // level was refused and the caller gets the error afterwards.
        static string? Level(GameEngine e, int n)
        {
            var error = LevelButtonManager.StartLevel(n);
            e.RunFrames(20);
            return error;
        }
        // Wins level 1 and stops the given time later; a refused level ends here, before anything
        // is won.
        static string? Win(GameEngine e, int stars, float seconds)
        {
            var error = Level(e, 1);
            if (error is not null) return error;
            var gc = GameController.Instance;
            // The stars are steered by how far currentBall lies below numberOfBall: 2 for three
            // stars, 1 for two, otherwise 0. With numberOfBall 5, three stars set 3 and one star
            // sets 5. This has to precede WinGame.
            gc.currentBall = gc.numberOfBall - (stars == 3 ? 2 : stars == 2 ? 1 : 0);
            gc.WinGame();
            e.RunSeconds(seconds);
            return null;
        }
        // A missing or non-numeric argument falls back to level 1; any parsed number, even 0 or a
        // negative one, goes to StartLevel as it is.
        ScreenshotScenes.Register("level", (e, arg) => Level(e, int.TryParse(arg, out var n) ? n : 1));
        ScreenshotScenes.Register("win", (e, _) => Win(e, 3, 2.6f));
        // The same three-star win as "win", run on to 5 seconds instead of 2.6.
        ScreenshotScenes.Register("win-end", (e, _) => Win(e, 3, 5f));
        ScreenshotScenes.Register("get3star", (e, _) => Win(e, 1, 2.4f));
        ScreenshotScenes.Register("gameover", (e, _) =>
        {
            var error = Level(e, 1);
            GameController.Instance.canDrop = false;
            GameController.Instance.GameOver();
            e.RunFrames(20);
            return error;
        });
        ScreenshotScenes.Register("pause", (e, _) => { var error = Level(e, 1); Controller.Instance.OnClickPauseButton(); e.RunFrames(20); return error; });
        // The answer of StartLevel is dropped, so a refusal of level 120 does not fail the scene.
        ScreenshotScenes.Register("notice-level", (e, _) => { LevelButtonManager.StartLevel(120); e.RunFrames(20); return null; });
        ScreenshotScenes.Register("noads", (e, _) => { Controller.Instance.notiNoAdsAvail.SetUp(); e.RunFrames(20); return null; });
        ScreenshotScenes.Register("rate", (e, _) => { Controller.Instance.ratePanel.resetState(); Controller.Instance.ratePanel.SetUp(); Controller.Instance.ratePanel.OnClickStar(4); e.RunFrames(20); return null; });
        ScreenshotScenes.Register("quit", (e, _) => { Exit.Instance?.SetUp(); e.RunFrames(20); return null; });
        ScreenshotScenes.Register("advert", (e, _) =>
        {
            MasterControl.Instance.ShowRewardedAd(_ => { });
            e.RunSeconds(2f);
            return null;
        });
        ScreenshotScenes.Register("nextchapter", (e, _) =>
        {
            GameController.Instance.currentLevel = 12;
            Controller.Instance.notiNextChapter.chap = 2;
            EffectController.Instance?.FireWorkEndGame();
            Controller.Instance.notiNextChapter.SetUp();
            e.RunSeconds(1.2f);
            return null;
        });
    }

    static void RegisterMenus()
    {
        // Runs 260 frames on the home screen; scenes that only pass through it wait 40 before
        // their next tap.
        ScreenshotScenes.Register("home", (e, _) => { Controller.Instance.OnClickButtonHome(); e.RunFrames(260); return null; });
        ScreenshotScenes.Register("chapters", (e, _) => { Controller.Instance.OnClickChapterBtn(); e.RunFrames(20); return null; });
        ScreenshotScenes.Register("levels", (e, arg) =>
        {
            int chapter = 1;
            // No argument means chapter 1, but an empty one ("levels:") fails to parse and is
            // answered with the error.
            if (arg is not null && (!int.TryParse(arg, out chapter) || chapter < 1 || chapter > Controller.CHAPTER_TOTAL))
                return $"levels needs a chapter from 1 to {Controller.CHAPTER_TOTAL}, not '{arg}'";
            Controller.Instance.OnClickChapterBtn();
            e.RunFrames(2);
            var menu = MenuController.Instance;
            // Children count from 0, so "levels:3" takes child 2. The chapter menu is opened first
            // because its button is handed to the level menu below.
            var button = menu.listChapterButton.GetChild(chapter - 1).GetComponent<ChapterButton>()!;
            menu.buttonManager.Deactive();
            menu.Hide();
            Controller.Instance.menuLevelController.SetUp(DataLoader.Instance.Load()[0], button);
            Controller.Instance.menuLevelController.Active();
            e.RunFrames(20);
            return null;
        });
        ScreenshotScenes.Register("settings", (e, _) =>
        {
            Controller.Instance.OnClickButtonHome();
            e.RunFrames(40);
            HomeController.Instance.OnClickSettingButton();
            e.RunFrames(20);
            return null;
        });
        ScreenshotScenes.Register("shop", (e, _) =>
        {
            Controller.Instance.OnClickButtonHome();
            e.RunFrames(40);
            HomeController.Instance.OnClickShopBtn();
            e.RunFrames(20);
            return null;
        });
        // Unlike "nextchapter", this hides the home screen and shows the top bar before raising
        // the notice.
        ScreenshotScenes.Register("notice-nextchapter", (e, _) =>
        {
            var c = Controller.Instance;
            HomeController.Instance.Deactive();
            GameController.Instance.currentLevel = 12;
            c.topUI.SetActive(true);
            c.notiNextChapter.chap = 2;
            EffectController.Instance?.FireWorkEndGame();
            c.notiNextChapter.SetUp();
            e.RunFrames(40);
            return null;
        });
        ScreenshotScenes.Register("notice-comingsoon", (e, _) =>
        {
            HomeController.Instance.Deactive();
            Controller.Instance.topUI.SetActive(true);
            Controller.Instance.notiComingSoon.SetUp();
            e.RunFrames(30);
            return null;
        });
        ScreenshotScenes.Register("notice-coins", (e, _) =>
        {
            Controller.Instance.OnClickButtonHome();
            e.RunFrames(40);
            HomeController.Instance.OnClickShopBtn();
            e.RunFrames(5);
            ShopPanel.Instance.notiCoin.SetUp();
            e.RunFrames(30);
            return null;
        });
    }
}


/*
 * Opens the menu screens one after another at a given window size and language, and asks the event
 * system which buttons and texts are visible there. Buttons must lie inside the window and be
 * reachable by a press, and texts must render above their smallest font size. The screens of one
 * case share a single game, so each round starts from home and closes what the way home leaves
 * open. A separate test compares the level's sky picture with the camera's view.
 */
namespace Tumblo.Game.Tests.Menus;

/// <summary>Every menu screen at several window shapes: its buttons lie inside the window and are reachable,
/// and its texts fit without shrinking to the floor size.</summary>
[Collection("Engine")]
public sealed class LayoutTests : IDisposable
{
    readonly MenuGame m = new();
    public void Dispose() => m.Dispose();

    static Controller C => MenuGame.C;

    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1080, 1920 }, { 720, 1600 }, { 1280, 720 }, { 600, 800 }, { 360, 640 } };

    /// <summary>Every window shape in every language: translations are longer or shorter than the English.</summary>
    public static TheoryData<int, int, Language> WindowsAndLanguages
    {
        get
        {
            var data = new TheoryData<int, int, Language>();
            // TheoryData hands its rows back as untyped object arrays, hence the casts. The result
            // is the six windows times the number of languages.
            foreach (var w in Windows)
                foreach (var l in Enum.GetValues<Language>()) data.Add((int)w[0], (int)w[1], l);
            return data;
        }
    }

    /// <summary>
    /// Expects the home screen to be up, as the caller arranges. A name without a case just leaves
    /// home showing, so a new screen needs a case here as well as an entry in the caller's list.
    /// </summary>
    void Screen(string name)
    {
        switch (name)
        {
            case "home": break;
            case "chapters": C.OnClickChapterBtn(); break;
            case "levels": m.OpenLevels(1); break;
            case "settings": MenuGame.Home.OnClickSettingButton(); break;
            case "shop": MenuGame.Home.OnClickShopBtn(); break;
            case "coins": MenuGame.Home.OnClickShopBtn(); ShopPanel.Instance.OnClickCoinBtn(); break;
            case "pause": m.G.Send("level 1"); m.G.Wait(0.3); C.OnClickPauseButton(); break;
            // Mimics the end of chapter 1: level 12 and chapter 2 are set before SetUp fills in
            // the notice.
            case "notice-next": MenuGame.Home.Deactive(); MenuGame.Gc.currentLevel = 12; C.notiNextChapter.chap = 2; C.notiNextChapter.SetUp(); break;
            case "notice-soon": MenuGame.Home.Deactive(); C.notiComingSoon.SetUp(); break;
            case "notice-coins": MenuGame.Home.OnClickShopBtn(); ShopPanel.Instance.notiCoin.SetUp(); break;
        }
        // Lets opening animations finish, so that bounds and font sizes are read at rest.
        m.G.Wait(1);
    }

    /// <summary>
    /// Gives the path, root first, of the object a press at this point would meet, or an empty
    /// string if it meets nothing. It serves the failure message only, but runs for passing buttons
    /// too, because the message is built before the assertion is called.
    /// </summary>
    string Hit(System.Numerics.Vector2 at)
    {
        var hit = UiSystem.Of(m.G.Engine).Raycast(at);
        var names = new List<string>();
        for (var t = hit?.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }

    [Theory]
    [MemberData(nameof(WindowsAndLanguages))]
    public void EveryScreenFitsTheWindow(int width, int height, Language language)
    {
        LanguageManager.Instance!.ChangeLanguage(language);
        var info = ScreenInfo.Of(m.G.Engine);
        info.width = width;
        info.height = height;
        var events = EventSystem.Of(m.G.Engine);
        foreach (var name in new[] { "home", "chapters", "levels", "settings", "shop", "coins", "pause", "notice-next", "notice-soon", "notice-coins" })
        {
            C.OnClickButtonHome();
            m.G.Frames(2);
            Screen(name);
            // under a notice the screen behind it is dimmed and closed to presses on purpose
            Transform? modal = name == "notice-coins" ? ShopPanel.Instance.notiCoin.transform : null;
            var buttons = events.VisibleButtons().Where(b => modal == null || b.button.transform.IsChildOf(modal)).ToList();
            // Without this, a screen that failed to open its buttons would pass, as the loop below
            // would have nothing to check.
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
            {
                var (topLeft, size) = b.button.rectTransform.GetScreenBounds();
                // One unit of slack on each side absorbs rounding.
                Assert.True(topLeft.X >= -1 && topLeft.Y >= -1 && topLeft.X + size.X <= width + 1 && topLeft.Y + size.Y <= height + 1,
                    $"{name} at {width}x{height} in {language}: {b.path} reaches outside the window ({topLeft}, {size})");
                Assert.True(b.reachable, $"{name} at {width}x{height} in {language}: {b.path} is covered by {Hit(b.screenCenter)}");
            }
            // Auto-sized text that has shrunk to its minimum counts as not fitting, so the
            // comparison is strict. Texts with no visible characters are skipped.
            foreach (var t in events.VisibleTexts())
                Assert.True(t.plain.Length == 0 || t.text.renderedFontSize > t.text.minFontSize,
                    $"{name} at {width}x{height} in {language}: '{t.plain}' ({t.path}) does not fit its box");
            // Pausing stops the game's time, so the level is resumed before the next round goes
            // home.
            if (name == "pause") { C.pausePanel.ReturnGame(); m.G.Frames(2); }
            C.notiComingSoon.gameObject.SetActive(false); // the way home does not close these two
            ShopPanel.Instance.notiCoin.gameObject.SetActive(false);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    [InlineData(2560, 1080)]
    [InlineData(3000, 600)]
    public void TheLevelSkyCoversTheWholeViewAtEveryWindowShape(int width, int height)
    {
        var info = ScreenInfo.Of(m.G.Engine);
        info.width = width;
        info.height = height;
        m.G.Send("level 1");
        m.G.Wait(0.3);
        var cam = Camera.main!;
        var sky = GameObject.Find("Sky")!.GetComponent<SpriteRenderer>()!;
        // Half the picture's size in world units, taken from the sprite size and its world scale.
        var half = sky.sprite!.size * new System.Numerics.Vector2(sky.transform.lossyScale.X, sky.transform.lossyScale.Y) / 2;
        var off = sky.transform.position - cam.transform.position;
        var view = cam.viewportSize / 2;
        // An off-centre picture covers less on one side: with a half-width of 10 and an offset of
        // 1 it reaches only 9 there, and that must still span half the view.
        Assert.True(half.X - Math.Abs(off.X) >= view.X && half.Y - Math.Abs(off.Y) >= view.Y,
            $"at {width}x{height} the sky spans ±{half} about {off}, the view ±{view}");
        // the clouds keep their shape while the picture is wide enough
        if (view.X / view.Y <= SkyArt.Width / SkyArt.Height) Assert.Equal(sky.transform.lossyScale.X, sky.transform.lossyScale.Y, 3);
    }
}

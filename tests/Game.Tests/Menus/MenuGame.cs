using Tumblo.Game.Tests.Shell;

namespace Tumblo.Game.Tests.Menus;

/// <summary>The booted game for the menu tests (its sound manager plays on the recording device), and
/// short-cuts to the menus' objects.</summary>
public sealed class MenuGame : IDisposable
{
    public readonly ShellGame G;

    public MenuGame(string? levels = null)
    {
        G = new ShellGame(levels: levels);
        G.Frames(2);
    }

    public void Dispose() => G.Dispose();

    public static Controller C => Controller.Instance;
    public static GameController Gc => GameController.Instance;
    public static HomeController Home => HomeController.Instance;
    public static SoundManager Sound => SoundManager.Instance;

    public void SetInt(string key, int value) => G.Send($"setpref {key} int {value}");

    /// <summary>Shows the home screen afresh (hidden first, so its cup cycle and count-up start over).</summary>
    public void ShowHomeAgain()
    {
        Home.Deactive();
        C.OnClickButtonHome();
        G.Frames(1);
    }

    /// <summary>Opens the chapter screen and then the level list of <paramref name="chapter"/> (locks ignored).</summary>
    public LevelButtonManager OpenLevels(int chapter)
    {
        C.OnClickChapterBtn();
        G.Frames(2);
        var menu = MenuController.Instance;
        var button = menu.listChapterButton.GetChild(chapter - 1).GetComponent<ChapterButton>()!;
        menu.buttonManager.Deactive();
        menu.Hide();
        C.menuLevelController.SetUp(DataLoader.Instance.Load()[0], button);
        C.menuLevelController.Active();
        G.Frames(2);
        return C.menuLevelController;
    }

    public LevelButton LevelButton(int level) =>
        C.menuLevelController.list.Cast<LevelButton>().Single(b => b.level == level);

    public ChapterButton ChapterButton(int chapter) =>
        MenuController.Instance.listChapterButton.GetChild(chapter - 1).GetComponent<ChapterButton>()!;
}

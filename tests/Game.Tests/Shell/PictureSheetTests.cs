namespace Tumblo.Game.Tests.Shell;

/// <summary>The GPU keeps every atlas page it was sent: home and a level in play show nothing from the menus'
/// pages, so a window that only plays never sends them; the menus do show their own.</summary>
[Collection("Engine")]
public sealed class PictureSheetTests : IDisposable
{
    readonly ShellGame g = new();
    public void Dispose() => g.Dispose();

    /// <summary>Every picture shown now: the UI's images and the scene's sprites.</summary>
    List<Sprite> Shown()
    {
        var shown = new List<Sprite>();
        foreach (var el in g.Engine.GetService<UiSystem>()!.Collect())
            if (el.graphic is Image { sprite: { } s } && el.graphic.drawColor.a > 0) shown.Add(s);
        foreach (var r in RenderRegistry.Of(g.Engine).InDrawOrder())
            if (r is SpriteRenderer { sprite: { } s, enabled: true } && r.gameObject.activeInHierarchy) shown.Add(s);
        return shown;
    }

    void NothingFromTheMenus(string where)
    {
        var menus = Shown().Where(s => s.texture.name.StartsWith(PictureSheets.Menus, StringComparison.Ordinal)).Select(s => s.name).Distinct().ToList();
        Assert.True(menus.Count == 0, $"{where} shows {string.Join(", ", menus)} from the menus' pages");
    }

    [Fact]
    public void HomeAndALevelShowNothingFromTheMenusPagesAndTheMenusDo()
    {
        g.Frames(60);
        Assert.Equal("home", g.Screen);
        NothingFromTheMenus("home");
        g.Send("level 1");
        g.Frames(40);
        NothingFromTheMenus("level 1");
        g.Send("drop 0");
        for (int f = 0; g.Screen != "win"; f++)
        {
            Assert.True(f < 60 * 15, "the win panel never came up");
            g.Frames(1);
            if (f % 30 == 0) NothingFromTheMenus($"level 1 at frame {f}");
        }
        g.Frames(60 * 3);
        NothingFromTheMenus("the win panel");

        g.ToMenus();
        g.Frames(30);
        if (g.Screen == "home") { g.Tap("SelectChapter"); g.Frames(60); }
        Assert.Contains(Shown(), s => s.texture.name.StartsWith(PictureSheets.Menus, StringComparison.Ordinal));
    }
}

namespace Tumblo.Game.Tests.Shell;

/// <summary>The characters the screens show are in the atlases from the start: the menus, a level, its pause and
/// win panels and the next level never make a window rebuild one, in any language (the CJK ones draw most of
/// theirs from other faces).</summary>
[Collection("Engine")]
public sealed class GlyphPreparationTests
{
    [Theory]
    [InlineData(Language.EN)]
    [InlineData(Language.CN)]
    [InlineData(Language.JP)]
    [InlineData(Language.KOR)]
    [InlineData(Language.DU)]
    public void TheMenusALevelItsPanelsAndTheNextLevelNeedNoNewGlyph(Language language)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tumblo-glyphs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using (var store = PreferencesStore.Open(folder)) store.SetInt("Language_Key", (int)language);
        try
        {
            using var g = new ShellGame(dataFolder: folder);
            Assert.Equal((int)language, g.PrefInt("Language_Key"));
            g.Frames(2);
            int prepared = UiRenderer.WantShownGlyphs(g.Engine);
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    g.Frames(1);
                    Assert.Equal(prepared, UiRenderer.WantShownGlyphs(g.Engine));
                }
            }
            Frames(60);
            foreach (var (open, close) in new[] { ("Setting", "tap CloseSetting"), ("ShopBtn", "back"), ("SelectChapter", "back") })
            {
                g.Tap(open);
                Frames(45);
                g.Send(close);
                Frames(45);
            }
            Assert.Equal("home", g.Screen);
            g.Send("level 1");
            Frames(30);
            g.Send("key p");
            Frames(30);
            Assert.Contains("Continue", g.Controls);
            g.Send("key p");
            Frames(30);
            g.Send("drop 0");
            for (int f = 0; g.Screen != "win"; f++)
            {
                Assert.True(f < 60 * 15, "the win panel never came up");
                Frames(1);
            }
            Frames(60 * 4); // stars, coins counting up, the buttons
            g.Tap("NextLevelWin");
            Frames(60);
            Assert.Equal("game", g.Screen);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}

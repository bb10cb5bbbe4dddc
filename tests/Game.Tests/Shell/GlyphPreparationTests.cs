namespace Tumblo.Game.Tests.Shell;

/// <summary>The characters the screens show are in the atlases from the start: playing a level and its win panel
/// never makes a window rebuild one.</summary>
[Collection("Engine")]
public sealed class GlyphPreparationTests : IDisposable
{
    readonly ShellGame g = new();
    public void Dispose() => g.Dispose();

    [Fact]
    public void ALevelItsWinPanelAndTheNextLevelNeedNoNewGlyph()
    {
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
        g.Send("level 1");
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
}

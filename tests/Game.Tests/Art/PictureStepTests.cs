using Tumblo.Game.Tests.Shell;

namespace Tumblo.Game.Tests.Art;

/// <summary>Fills step over the pixels a distance proves empty or full: every picture of the game, menus and all
/// 120 levels, comes out the same to the byte as when each pixel is measured.</summary>
[Collection("Engine")]
public sealed class PictureStepTests : IDisposable
{
    readonly ShellGame g = new();
    public void Dispose() { Picture.StepOver = true; g.Dispose(); }

    [Fact]
    public void EveryPictureOfTheGameIsTheSameWithFewerDistances()
    {
        var levels = GameController.Instance!.levelHolder.listLevel;
        for (int i = 0; i < levels.Count; i++) levels[i].EnsureBuilt();
        var drawings = ArtCache.Of(g.Engine).Drawings();
        Assert.True(drawings.Count > 100, $"only {drawings.Count} pictures were asked for");
        byte[] Draw((string key, int width, int height, Action<Picture> draw) d, bool step)
        {
            Picture.StepOver = step;
            var p = new Picture(d.width, d.height);
            d.draw(p);
            return p.ToRgba8();
        }
        var differ = drawings.Where(d => !Draw(d, step: true).AsSpan().SequenceEqual(Draw(d, step: false))).Select(d => d.key).ToList();
        Assert.True(differ.Count == 0, "drawn otherwise when stepping: " + string.Join(", ", differ.Take(10)));
    }
}

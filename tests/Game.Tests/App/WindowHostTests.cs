namespace Tumblo.Game.Tests.App;

/// <summary>The window opens while the game boots on another thread, but only once the data folder is the game's.</summary>
[Collection("Engine")]
public sealed class WindowHostTests
{
    [Fact]
    public void ASecondGameOnTheSameFolderSaysSoWithoutOpeningAWindow()
    {
        var dir = Directory.CreateTempSubdirectory("tumblo-second").FullName;
        try
        {
            using var first = Boot.Start(dir, null, headless: true, buildScene: false);
            bool windowWhileBooting = false;
            var e = Assert.Throws<DataFolderInUseException>(() => WindowHost.Open(claimed =>
            {
                Thread.Sleep(300); // time enough for a window that did not wait for the folder
                windowWhileBooting = GameWindow.IsOpen;
                return Boot.Start(dir, null, headless: false, buildScene: false, claimed: claimed);
            }));
            Assert.Contains("already running", e.Message);
            Assert.False(windowWhileBooting);
            Assert.False(GameWindow.IsOpen);
        }
        finally { Directory.Delete(dir, true); }
    }
}

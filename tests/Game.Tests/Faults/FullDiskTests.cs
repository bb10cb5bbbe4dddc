using Tumblo.Game.Tests.Shell;

namespace Tumblo.Game.Tests.Faults;

/// <summary>
/// The disk fills up in the middle of a level: the game plays on, the win is shown, the player is told once that
/// progress cannot be saved, nothing already stored is lost, and the progress reaches the disk when space
/// returns. Needs a small disk of its own (root: a tmpfs mount).
/// </summary>
[Collection("Engine")]
public sealed class FullDiskTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("tumblo-fulldisk").FullName;
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    [Fact]
    public void AFullDiskMidLevelStillShowsTheWinAndSavesWhenSpaceReturns()
    {
        var mount = Path.Combine(root, "disk");
        using var disk = TinyDisk.Mount(mount, kilobytes: 4096);
        if (disk is null) return; // no right to mount a small disk here: nothing to fill for real
        var data = Path.Combine(mount, "data");
        using (var g = new ShellGame(dataFolder: data))
        {
            g.Send("setpref Coin int 40");
            g.Send("level 1");
            g.Wait(0.5);
            var filler = disk.Fill();

            var solution = GameController.Instance.levelMap!.solution;
            foreach (var step in solution)
            {
                g.Wait(step.wait);
                g.Send(FormattableString.Invariant($"drop {step.dx}"));
            }
            bool told = false;
            for (int i = 0; i < 20 * 60 && !g.Controls.Contains("NextLevelWin"); i += 10)
            {
                g.Frames(10);
                told |= g.Texts.Contains(SaveTroubleNotice.Message);
            }
            Assert.Contains("NextLevelWin", g.Controls); // the win is shown
            Assert.True(told || g.Texts.Contains(SaveTroubleNotice.Message), "the player was told once");
            Assert.True(g.Boot.Store.PendingWrites > 0);
            Assert.Equal(3, g.PrefInt("StarLevel1")); // read back as if stored
            Assert.True(g.PrefInt("Coin") >= 40);

            File.Delete(filler); // space returns
            g.Wait(SaveTroubleNotice.RetrySeconds + 0.5);
            Assert.Equal(0, g.Boot.Store.PendingWrites);
        }
        // after a restart on the same folder the win is on the disk, and nothing stored before is lost
        using var again = new ShellGame(dataFolder: data);
        Assert.Equal(3, again.PrefInt("StarLevel1"));
        Assert.True(again.PrefInt("Coin") >= 40);
    }
}

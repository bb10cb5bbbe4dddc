
/*
 * Checks that a data folder has at most one holder of its SingleInstanceLock, between processes
 * and inside one. The first test lets a helper process take the lock, is refused here and in a
 * second helper, then kills the holder and takes the lock itself. The second does the same within
 * one process, with Dispose as the release.
 */
namespace Tumblo.Engine.Tests.Storage;

public class SingleInstanceLockTests
{
    [Fact]
    public void A_second_process_on_the_same_data_folder_is_refused_until_the_first_is_gone()
    {
        using var folder = new TempFolder();
        var (first, firstLine) = StoreWriterProcess.Start("lock", folder.Path);
        using (first)
        {
            // Start returns after the helper's first line, so the lock is already held before the
            // attempts below.
            Assert.Equal("locked", firstLine);

            // Refused in this process too (flock conflicts between open file descriptions)...
            Assert.False(SingleInstanceLock.TryAcquire(folder.Path, out var none, out var message));
            Assert.Null(none);
            Assert.Equal($"Another Tumblo is already running with data folder {folder.Path}; close it or start with --data-dir.", message);
            var error = Assert.Throws<DataFolderInUseException>(() => SingleInstanceLock.Acquire(folder.Path));
            Assert.Equal(message, error.Message);

            // ...and in another process.
            var (second, secondLine) = StoreWriterProcess.Start("lock", folder.Path);
            using (second)
            {
                Assert.Equal("refused: " + message, secondLine);
                // Exit code 3 is how the helper reports a refusal.
                Assert.Equal(3, second.WaitForExit());
            }
            first.Kill(); // the OS drops the lock of a killed process: no stale lock
        }
        // Works only because Kill waited for the process to end.
        using var mine = SingleInstanceLock.Acquire(folder.Path);
        Assert.Equal(folder.Path, mine.Folder);
    }

    [Fact]
    public void The_lock_is_held_until_disposed()
    {
        using var folder = new TempFolder();
        var first = SingleInstanceLock.Acquire(folder.Path);
        Assert.False(SingleInstanceLock.TryAcquire(folder.Path, out _, out _));
        using var other = new TempFolder();
        using (SingleInstanceLock.Acquire(other.Path)) { } // other folders are independent
        first.Dispose();
        using var again = SingleInstanceLock.Acquire(folder.Path);
        Assert.True(File.Exists(folder.File(SingleInstanceLock.FileName)));
    }
}

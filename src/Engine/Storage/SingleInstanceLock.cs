namespace Tumblo.Engine.Storage;

/// <summary>
/// One game process per data folder: holds <c>tumblo.lock</c> in the data folder open with an exclusive
/// OS lock (FileShare.None, which .NET on Linux implements with flock) until disposed or the process ends —
/// the OS drops the lock when a process dies, so a crashed game never leaves a stale lock behind.
/// The app takes it before opening the <see cref="PreferencesStore"/>. The file itself stays on disk.
/// (Setting DOTNET_SYSTEM_IO_DISABLEFILELOCKING=1 turns .NET's flock off, and with it this guard.)
/// </summary>
public sealed class SingleInstanceLock : IDisposable
{
    public const string FileName = "tumblo.lock";
    /// <summary>How .NET reports a file another process holds locked: the would-block of flock (Linux 11, macOS 35)
    /// or Windows' sharing violation.</summary>
    static bool HeldByAnother(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    FileStream? stream;

    SingleInstanceLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>The data folder this lock guards (absolute).</summary>
    public string Folder { get; }

    /// <summary>Takes the lock, or answers false with a message for the player when another process holds it
    /// (or the lock file cannot be created at all).</summary>
    public static bool TryAcquire(string folder, out SingleInstanceLock? instanceLock, out string message)
    {
        folder = Path.GetFullPath(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                stream.SetLength(0);
                var text = System.Text.Encoding.UTF8.GetBytes($"{Environment.ProcessId}\n");
                stream.Write(text);
                stream.Flush();
            }
            catch (IOException) { } // the pid is a courtesy for people looking at the folder
            instanceLock = new SingleInstanceLock(folder, stream);
            message = "";
            return true;
        }
        catch (IOException e) when (HeldByAnother(e))
        {
            instanceLock = null;
            message = RefusedMessage(folder);
            return false;
        }
        catch (IOException e)
        {
            // a read-only or full disk, a folder gone: not another game
            instanceLock = null;
            message = $"Cannot create the lock file {path}: {StartupException.Reason(e)}. Start with --data-dir pointing at a writable folder.";
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            instanceLock = null;
            message = $"Cannot create the lock file {path}: {e.Message}. Start with --data-dir pointing at a writable folder.";
            return false;
        }
    }

    /// <summary>Takes the lock or throws <see cref="DataFolderInUseException"/> carrying the message.</summary>
    public static SingleInstanceLock Acquire(string folder)
    {
        if (TryAcquire(folder, out var instanceLock, out var message)) return instanceLock!;
        throw new DataFolderInUseException(Path.GetFullPath(folder), message);
    }

    internal static string RefusedMessage(string folder) =>
        $"Another Tumblo is already running with data folder {folder}; close it or start with --data-dir.";

    /// <summary>Releases the lock (the file stays).</summary>
    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}

/// <summary>A second game process was started on a data folder that another one holds.</summary>
public sealed class DataFolderInUseException(string folder, string message) : Exception(message)
{
    public string Folder { get; } = folder;
}

using System.Text;

namespace Tumblo.Engine.Diagnostics;

/// <summary>
/// The game's diagnostics: single plain-text lines, no level or prefix, to standard error and
/// (once <see cref="OpenFile"/> was called) to a size-capped file. Thread-safe; never throws.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;
    static string? filePath;
    static long fileBytes;
    static long capBytes = 1 << 20;

    /// <summary>Whether lines also go to standard error (tests and benchmarks turn it off).</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>Lines seen by the test hook, in order; null when nobody listens.</summary>
    public static Action<string>? Listener { get; set; }

    /// <summary>Lines written before the file was opened (settings are read first), written into it when it opens.</summary>
    static readonly List<string> early = new();
    static bool opened;

    /// <summary>Writes one line. Newlines inside the text are kept as spaces so one call is one line. Never throws:
    /// a log that cannot be written (a full disk, a closed terminal) is left behind and the game goes on.</summary>
    public static void Line(string text)
    {
        text = (text ?? "").Replace('\n', ' ').Replace("\r", "");
        lock (Gate)
        {
            // a listener that fails (a test's, after its test ended) must not turn a log line into a crash
            try { Listener?.Invoke(text); } catch (Exception) { }
            if (ToStandardError)
            {
                try { Console.Error.WriteLine(text); } catch (Exception) { }
            }
            if (!opened && early.Count < 200) early.Add(text);
            if (file is null) return;
            try
            {
                file.WriteLine(text);
                fileBytes += Encoding.UTF8.GetByteCount(text) + 1;
                if (fileBytes > capBytes) Rotate();
            }
            catch (Exception) { DropFile(); }
        }
    }

    /// <summary>Stops writing the file without letting its own failure escape (the disk that refused a line may
    /// refuse the flush too).</summary>
    static void DropFile()
    {
        try { file?.Dispose(); } catch (Exception) { }
        file = null;
    }

    /// <summary>Also writes lines to <paramref name="path"/>; when it passes <paramref name="maxBytes"/> the
    /// file is renamed to "*.1" (one older generation kept) and a fresh one is started.</summary>
    public static void OpenFile(string path, long maxBytes = 1 << 20)
    {
        lock (Gate)
        {
            CloseFile();
            capBytes = Math.Max(1024, maxBytes);
            filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                fileBytes = stream.Length;
                file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                if (fileBytes > capBytes) Rotate();
                if (!opened) foreach (var line in early) file.WriteLine(line);
            }
            catch (Exception e)
            {
                DropFile();
                if (ToStandardError)
                {
                    try { Console.Error.WriteLine($"Log file {path} cannot be opened: {e.Message}"); } catch (Exception) { }
                }
            }
            opened = true;
            early.Clear();
        }
    }

    public static void CloseFile()
    {
        lock (Gate) DropFile();
    }

    static void Rotate()
    {
        if (filePath is null) return;
        file?.Dispose();
        File.Move(filePath, filePath + ".1", overwrite: true);
        file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite),
            new UTF8Encoding(false)) { AutoFlush = true };
        fileBytes = 0;
    }
}

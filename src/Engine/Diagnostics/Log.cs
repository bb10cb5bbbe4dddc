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

    /// <summary>Writes one line. Newlines inside the text are kept as spaces so one call is one line.</summary>
    public static void Line(string text)
    {
        text = text.Replace('\n', ' ').Replace("\r", "");
        lock (Gate)
        {
            // a listener that fails (a test's, after its test ended) must not turn a log line into a crash
            try { Listener?.Invoke(text); } catch (Exception) { }
            if (ToStandardError)
            {
                try { Console.Error.WriteLine(text); } catch (IOException) { }
            }
            if (file is null) return;
            try
            {
                file.WriteLine(text);
                fileBytes += Encoding.UTF8.GetByteCount(text) + 1;
                if (fileBytes > capBytes) Rotate();
            }
            catch (IOException) { CloseFile(); }
        }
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
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                if (ToStandardError) Console.Error.WriteLine($"Log file {path} cannot be opened: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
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

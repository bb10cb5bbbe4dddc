using System.Diagnostics;

namespace Tumblo.Game.Tests.Faults;

/// <summary>
/// A small filesystem of its own (a tmpfs mount, which needs root, as CI runs): a disk that fills up for real, or
/// one mounted read-only. Without the right to mount, <see cref="CanMount"/> is false and the tests that need one
/// say so and stop.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    readonly string dir;
    TinyDisk(string dir) => this.dir = dir;

    public static bool CanMount => Environment.UserName == "root" && File.Exists("/bin/mount");

    public static TinyDisk? Mount(string dir, int kilobytes = 2048, bool readOnly = false)
    {
        if (!CanMount) return null;
        Directory.CreateDirectory(dir);
        var options = $"size={kilobytes}k" + (readOnly ? ",ro" : "");
        return Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", dir) ? new TinyDisk(dir) : null;
    }

    /// <summary>Writes a file until the disk is full; answers its path.</summary>
    public string Fill()
    {
        var path = Path.Combine(dir, "filler.bin");
        var chunk = new byte[4096];
        try
        {
            using var f = new FileStream(path, FileMode.Create);
            while (true) { f.Write(chunk); f.Flush(); }
        }
        catch (IOException) { }
        return path;
    }

    static bool Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose() => Run("umount", "-l", dir);
}

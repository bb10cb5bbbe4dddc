using System.Diagnostics;
using System.Reflection;

namespace Tumblo.App.CommandLine;

/// <summary>How this program starts itself again (a bench child, a level-check worker, a reminder's timer): the
/// app host itself, or the dotnet host with the app's assembly.</summary>
public static class SelfLaunch
{
    static readonly Assembly App = typeof(SelfLaunch).Assembly;

    /// <summary>The command words, program first.</summary>
    public static string[] Command()
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(exe) == Path.GetFileNameWithoutExtension(App.Location)) return [exe];
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h
            : Path.GetFileNameWithoutExtension(exe) == "dotnet" ? exe : "dotnet";
        return [host, App.Location];
    }

    /// <summary>A start of this program with its output read back; add the arguments.</summary>
    public static ProcessStartInfo StartInfo()
    {
        var command = Command();
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var word in command.Skip(1)) psi.ArgumentList.Add(word);
        return psi;
    }
}

namespace Tumblo.Engine.Storage;

/// <summary>
/// Where the game keeps its files. Data folder (preferences store, lock file, logs):
/// <c>--data-dir</c> value &gt; env <c>TUMBLO_DATA_DIR</c> &gt; <c>$XDG_DATA_HOME/tumblo</c> &gt; <c>~/.local/share/tumblo</c>.
/// Config folder (user settings override): <c>$XDG_CONFIG_HOME/tumblo</c> &gt; <c>~/.config/tumblo</c>.
/// XDG variables that are empty or relative are ignored, as the XDG base-directory rules say.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "TUMBLO_DATA_DIR";
    const string AppName = "tumblo";

    /// <summary>The data folder as an absolute path, created if missing. <paramref name="dataDirArgument"/> is the
    /// <c>--data-dir</c> value or null; <paramref name="environment"/> replaces the process environment (tests).</summary>
    public static string Resolve(string? dataDirArgument = null, Func<string, string?>? environment = null)
    {
        var path = Choose(dataDirArgument, environment ?? Environment.GetEnvironmentVariable);
        if (File.Exists(path))
            throw new StartupException($"The data folder {path} is a file, not a folder. Start with --data-dir pointing at a folder.");
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StartupException($"The data folder {path} cannot be created: {StartupException.Reason(e)}. Start with --data-dir pointing at a folder you can write.", e);
        }
        return path;
    }

    /// <summary>The config folder as an absolute path, created if missing.</summary>
    public static string ResolveConfig(Func<string, string?>? environment = null)
    {
        var path = ChooseConfig(environment ?? Environment.GetEnvironmentVariable);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The data folder that <see cref="Resolve"/> would answer, without creating it.</summary>
    public static string Choose(string? dataDirArgument, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(dataDirArgument)) return Path.GetFullPath(dataDirArgument);
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        var xdg = environment("XDG_DATA_HOME");
        if (IsUsableXdg(xdg)) return Path.Combine(xdg!, AppName);
        return Path.Combine(Home(environment), ".local", "share", AppName);
    }

    /// <summary>The config folder that <see cref="ResolveConfig"/> would answer, without creating it.</summary>
    public static string ChooseConfig(Func<string, string?> environment)
    {
        var xdg = environment("XDG_CONFIG_HOME");
        if (IsUsableXdg(xdg)) return Path.Combine(xdg!, AppName);
        return Path.Combine(Home(environment), ".config", AppName);
    }

    static bool IsUsableXdg(string? value) => !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value);

    static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException(
                "No home folder (HOME is not set): start with --data-dir or set TUMBLO_DATA_DIR / XDG_DATA_HOME.");
        return home;
    }
}

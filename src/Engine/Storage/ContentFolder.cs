namespace Tumblo.Engine.Storage;

/// <summary>
/// Finds the game's <c>content/</c> folder (settings.json, level files, ...): first
/// <c>AppContext.BaseDirectory/content</c> (the app copies it next to the executable), then walking up from the
/// current directory, then up from the base directory (tests and <c>dotnet run</c> from the source tree), taking
/// the first folder that holds <c>content/settings.json</c>.
/// </summary>
public static class ContentFolder
{
    public const string SettingsFileName = "settings.json";

    /// <summary>The absolute content folder; throws <see cref="DirectoryNotFoundException"/> naming where it looked.</summary>
    public static string Locate() =>
        TryLocate() ?? throw new DirectoryNotFoundException(
            $"No content folder with {SettingsFileName} found next to the executable ({AppContext.BaseDirectory}) " +
            $"or above the current directory ({Directory.GetCurrentDirectory()}).");

    /// <summary>The absolute content folder, or null when none is found.</summary>
    public static string? TryLocate()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, SettingsFileName))) return Path.GetFullPath(beside);
        return WalkUp(Directory.GetCurrentDirectory()) ?? WalkUp(AppContext.BaseDirectory);
    }

    /// <summary>The first <c>content</c> folder holding settings.json in <paramref name="start"/> or its parents.</summary>
    public static string? WalkUp(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, SettingsFileName))) return candidate;
        }
        return null;
    }
}

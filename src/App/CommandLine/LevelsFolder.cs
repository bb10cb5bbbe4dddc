namespace Tumblo.App.CommandLine;

/// <summary>The `--levels DIR` option: a designer's folder of level files read in place of content/levels.</summary>
public static class LevelsFolder
{
    /// <summary>The folder's full path, or null when none was chosen; throws <see cref="LevelsFolderException"/> for a
    /// folder that does not exist or holds no level file (NNN.json).</summary>
    public static string? Resolve(string? dir)
    {
        if (dir is null) return null;
        var full = Path.GetFullPath(dir);
        if (!Directory.Exists(full)) throw new LevelsFolderException($"--levels: there is no folder '{dir}'.");
        bool any = Directory.EnumerateFiles(full, "*.json").Any(f =>
            Path.GetFileNameWithoutExtension(f) is { Length: >= 3 } n && n.All(char.IsAsciiDigit));
        if (!any) throw new LevelsFolderException($"--levels: the folder '{dir}' holds no level files (NNN.json, such as 001.json).");
        return full;
    }
}

/// <summary>A --levels folder that cannot be used; the command says why and exits 1.</summary>
public sealed class LevelsFolderException(string message) : Exception(message);

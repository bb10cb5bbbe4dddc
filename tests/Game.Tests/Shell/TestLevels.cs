using System.Text.Json.Nodes;

namespace Tumblo.Game.Tests.Shell;

/// <summary>
/// A throwaway level folder (for `--levels`): the shipped level files, with some levels replaced by copies of
/// level 1, some made broken and some taken away, so a test knows which levels exist whatever is shipped.
/// </summary>
public static class TestLevels
{
    public static string Folder(int[]? copies = null, int[]? broken = null, int[]? missing = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tumblo-test-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shipped = Path.Combine(ContentFolder.Locate(), "levels");
        foreach (var f in Directory.GetFiles(shipped, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        var first = File.ReadAllText(Path.Combine(shipped, LevelLibrary.FileName(1)));
        foreach (var n in copies ?? [])
        {
            var copy = JsonNode.Parse(first)!;
            copy["level"] = n;
            File.WriteAllText(Path.Combine(dir, LevelLibrary.FileName(n)), copy.ToJsonString());
        }
        foreach (var n in broken ?? []) File.WriteAllText(Path.Combine(dir, LevelLibrary.FileName(n)), "{ \"level\": " + n + ", \"items\": [");
        foreach (var n in missing ?? []) File.Delete(Path.Combine(dir, LevelLibrary.FileName(n)));
        return dir;
    }
}

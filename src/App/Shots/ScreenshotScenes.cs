
namespace Tumblo.App.Shots;

/// <summary>
/// The screens `tumblo screenshot --scene NAME` can show. Each entry brings the booted game to that screen
/// (through the same calls a player's taps make) and answers an error text or null. "NAME:ARG" passes ARG.
/// Screens register themselves as the game's parts come up.
/// </summary>
public static class ScreenshotScenes
{
    static readonly Dictionary<string, Func<GameEngine, string?, string?>> Scenes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["demo"] = (e, _) =>
        {
            foreach (var root in e.Roots.ToArray()) root.gameObject.SetActive(false);
            DemoScene.Build(e);
            return null;
        },
    };

    public static void Register(string name, Func<GameEngine, string?, string?> prepare) => Scenes[name] = prepare;

    public static IEnumerable<string> Names => Scenes.Keys.Order();

    /// <summary>Prepares "name" or "name:arg"; an unknown name answers the list of known ones.</summary>
    public static string? Prepare(GameEngine engine, string scene)
    {
        var colon = scene.IndexOf(':');
        var name = colon < 0 ? scene : scene[..colon];
        var arg = colon < 0 ? null : scene[(colon + 1)..];
        if (!Scenes.TryGetValue(name, out var prepare))
            return $"unknown scene '{name}'; scenes: {string.Join(", ", Names)}";
        return prepare(engine, arg);
    }
}

namespace Tumblo.Game.character;

/// <summary>
/// The stickman's skeleton file (content/character/stickman.json), read once per engine with its pictures from
/// the engine's art cache. A file that cannot be used is logged once with its path and what was expected, and
/// levels go on without a stickman.
/// </summary>
public sealed class StickSkeleton
{
    public const string FileName = "stickman.json";

    SkeletonData? data;
    string? error;
    bool loaded;

    /// <summary>Where the file is read from; tests point it at a broken copy.</summary>
    public string? path;

    public static StickSkeleton Of(GameEngine engine) => engine.GetOrCreateService(static _ => new StickSkeleton());

    /// <summary>Why the file was refused, or null.</summary>
    public string? Error => error;

    /// <summary>The skeleton data, or null when the file is missing or malformed.</summary>
    public SkeletonData? Data(GameEngine engine)
    {
        if (loaded) return data;
        loaded = true;
        var file = path ?? Path.Combine(ContentFolder.TryLocate() ?? "content", "character", FileName);
        var art = ArtCache.Of(engine);
        try { data = SkeletonJson.Load(file, name => StickArt.Get(art, name)); }
        catch (SkeletonFormatException e)
        {
            error = e.Message;
            Log.Line("Stickman skeleton refused, levels go on without him: " + e.Message);
        }
        return data;
    }
}

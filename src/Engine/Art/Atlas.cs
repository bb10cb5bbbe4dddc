using System.Numerics;

namespace Tumblo.Engine.Art;

/// <summary>
/// Packs pictures into a few large textures (shelves, left to right, top to bottom) so consecutive sprite
/// draws share a texture and raylib keeps them in one batch. Pictures larger than a page get their own texture.
/// </summary>
public sealed class AtlasPacker(int pageSize = 2048, int padding = 2)
{
    readonly List<Texture> pages = new();
    int shelfX, shelfY, shelfH;

    public int PageSize => pageSize;
    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>Copies <paramref name="rgba"/> (w×h RGBA8) into a page and returns where it went.</summary>
    public (Texture texture, RectInt rect) Add(string name, int w, int h, byte[] rgba)
    {
        if (w + 2 * padding > pageSize || h + 2 * padding > pageSize)
            return (new Texture(name, w, h, rgba), new RectInt(0, 0, w, h));
        if (pages.Count == 0) NewPage();
        if (shelfX + w + padding * 2 > pageSize) { shelfY += shelfH; shelfX = 0; shelfH = 0; }
        if (shelfY + h + padding * 2 > pageSize) NewPage();
        var page = pages[^1];
        int x = shelfX + padding, y = shelfY + padding;
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(rgba, row * w * 4, page.Pixels, ((y + row) * pageSize + x) * 4, w * 4);
        shelfX += w + padding * 2;
        shelfH = Math.Max(shelfH, h + padding * 2);
        page.MarkDirty();
        return (page, new RectInt(x, y, w, h));
    }

    void NewPage()
    {
        pages.Add(new Texture($"atlas{pages.Count}", pageSize, pageSize));
        shelfX = shelfY = shelfH = 0;
    }
}

/// <summary>
/// The engine's pictures: each is drawn once by code, on first request, and kept by its key. Per engine
/// (a service), so tests start clean.
/// </summary>
public sealed class ArtCache
{
    readonly Dictionary<string, Sprite> sprites = new();
    readonly Dictionary<string, Texture> textures = new();
    readonly System.Diagnostics.Stopwatch bakeClock = new();

    public AtlasPacker Atlas { get; } = new();

    /// <summary>Pictures drawn so far.</summary>
    public int PictureCount { get; private set; }
    /// <summary>Total time spent drawing pictures (ms), for the start-up budget.</summary>
    public double BakeMilliseconds => bakeClock.Elapsed.TotalMilliseconds;

    public static ArtCache Of(GameEngine e) => e.GetOrCreateService(static _ => new ArtCache());

    /// <summary>The sprite drawn by <paramref name="draw"/> on a w×h canvas, packed into an atlas; drawn only the
    /// first time <paramref name="key"/> is asked for. <paramref name="pixelsPerUnit"/> sets its world size.</summary>
    public Sprite Sprite(string key, int w, int h, Action<Picture> draw, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        if (sprites.TryGetValue(key, out var s)) return s;
        bakeClock.Start();
        try
        {
            var c = new Picture(w, h);
            draw(c);
            var (tex, rect) = Atlas.Add(key, w, h, c.ToRgba8());
            s = new Sprite(tex, key, pixelsPerUnit, pivot, rect);
            sprites[key] = s;
            PictureCount++;
            return s;
        }
        finally { bakeClock.Stop(); }
    }

    /// <summary>A picture in a texture of its own (repeating when <paramref name="repeat"/>): tiled ground,
    /// scrolling backgrounds.</summary>
    public Texture Texture(string key, int w, int h, Action<Picture> draw, bool repeat = true)
    {
        if (textures.TryGetValue(key, out var t)) return t;
        bakeClock.Start();
        try
        {
            var c = new Picture(w, h);
            draw(c);
            t = c.ToTexture(key, repeat);
            textures[key] = t;
            PictureCount++;
            return t;
        }
        finally { bakeClock.Stop(); }
    }

    public bool Contains(string key) => sprites.ContainsKey(key) || textures.ContainsKey(key);
}

/// <summary>Colour helpers for the look: outlines are a deep tint of the body colour, never black.</summary>
public static class Tint
{
    /// <summary>The outline colour of a body colour: darker and a little more saturated.</summary>
    public static Color Deep(Color c, float amount = 0.55f) => new(c.r * (1 - amount), c.g * (1 - amount), c.b * (1 - amount) + 0.04f * amount, c.a);
    public static Color Lighter(Color c, float amount = 0.3f) => Color.Lerp(c, Color.white.WithAlpha(c.a), amount);
    public static Color Darker(Color c, float amount = 0.2f) => Color.Lerp(c, Color.black.WithAlpha(c.a), amount);
}

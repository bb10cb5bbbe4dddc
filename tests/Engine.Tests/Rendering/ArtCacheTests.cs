/*
 * Checks that ArtCache produces the same pixels however and whenever its pictures are drawn.
 * Asking for a sprite fixes its place in an atlas page at once, while the drawing itself stays
 * owed until the pixels are read or one of the other ways of drawing gets to it. Set holds the
 * shared pictures, Ask requests them from a small cache, and PixelsOf cuts one sprite out of its
 * texture, which also triggers a first read. The expected bytes come from running the same drawing
 * on a Picture of its own. The last test covers caches that drop their CPU pixels after an upload
 * and send single patches instead.
 */
using System.Numerics;
using Tumblo.Engine.Tests.Storage;

namespace Tumblo.Engine.Tests.Rendering;

/// <summary>Pictures drawn on first read, in parallel or in the background, must come out exactly as drawn one by one.</summary>
[Collection("Engine")] // Log.Listener is static
public class ArtCacheTests
{
    // A mix of sizes and looks, with one picture too large for a 192² page.
    static readonly (string key, int w, int h, Action<Picture> draw)[] Set =
    [
        ("ball", 60, 60, p => p.FillOutlined(Shape.Circle(30, 30, 28), Paint.Radial(22, 20, 48, Color.yellow, Color.red), Color.black, 3)),
        ("bar", 120, 30, p => p.Fill(Shape.RoundRect(1, 1, 118, 28, 10), Paint.Vertical(Color.white, Color.blue, 0, 30))),
        ("stripes", 80, 80, p => p.Fill(Shape.Stripes(45, 12, 5), Color.green, Shape.Circle(40, 40, 36))),
        ("star", 50, 50, p => p.Fill(Shape.Polygon(Picture.StarPoints(25, 25, 24, 10, 5)), Color.white.WithAlpha(0.6f))),
        ("wide", 300, 40, p => p.Fill(Shape.Path(6, new Vector2(4, 20), new Vector2(150, 5), new Vector2(296, 35)), Color.red)),
        ("dots", 130, 130, p => p.Fill(Shape.Dots(14, 4), Color.blue.WithAlpha(0.8f), Shape.Rect(0, 0, 130, 130))),
    ];

    static (ArtCache cache, Sprite[] sprites) Ask(bool drawAhead = false)
    {
        // small pages: the set spans two of them, and "wide" gets a texture of its own
        var cache = new ArtCache(atlasPageSize: 192) { DrawAhead = drawAhead };
        // ToArray makes the requests now, once and in the order of Set, so sprites[i] belongs to
        // Set[i]; a lazy Select would ask again at each enumeration.
        var sprites = Set.Select(s => cache.Sprite(s.key, s.w, s.h, s.draw)).ToArray();
        return (cache, sprites);
    }

    /// <summary>
    /// Copies row by row, because rows in the page are a whole texture width apart but lie packed
    /// in the result. For a sprite 60 wide at (10, 2) in a page 192 wide, the first row starts at
    /// byte (2 * 192 + 10) * 4 = 1576 and is 240 bytes long.
    /// </summary>
    static byte[] PixelsOf(Sprite s)
    {
        var px = s.texture.Pixels;
        var o = new byte[s.rect.width * s.rect.height * 4];
        for (int y = 0; y < s.rect.height; y++)
            Buffer.BlockCopy(px, ((s.rect.y + y) * s.texture.width + s.rect.x) * 4, o, y * s.rect.width * 4, s.rect.width * 4);
        return o;
    }

    public static TheoryData<string> Ways => new() { "first read", "all at once", "background", "ahead" };

    [Theory]
    [MemberData(nameof(Ways))]
    public async Task PicturesMatchTheirDrawingWhicheverWayTheyAreDrawn(string way)
    {
        var (cache, sprites) = Ask(drawAhead: way == "ahead");
        Assert.Equal(2, cache.Atlas.Pages.Count);
        // Index 4 is "wide"; at 300 pixels it does not fit a page of 192.
        Assert.DoesNotContain(sprites[4].texture, cache.Atlas.Pages);
        if (way == "ahead")
        {
            // drawn on the thread pool without anyone reading
            for (int i = 0; i < 1000 && cache.OwedCount > 0; i++) await Task.Delay(10);
            // The wait above gives up after 1000 rounds of 10 ms, so a drawing that never finishes
            // fails here instead of hanging the run.
            Assert.Equal(0, cache.OwedCount);
        }
        else
        {
            // Asking alone must draw nothing: the pictures are all still owed.
            Assert.Equal(0, cache.PictureCount);
            Assert.Equal(Set.Length, cache.OwedCount);
        }
        // "first read" has no line of its own here; the drawing then happens when PixelsOf reads
        // the texture in the loop below.
        if (way == "all at once") cache.DrawOwed();
        if (way == "background") await cache.DrawOwedInBackground();
        for (int i = 0; i < Set.Length; i++)
        {
            var alone = new Picture(Set[i].w, Set[i].h);
            Set[i].draw(alone);
            Assert.Equal(alone.ToRgba8(), PixelsOf(sprites[i]));
        }
        Assert.Equal(Set.Length, cache.PictureCount);
        Assert.Equal(0, cache.OwedCount);
        Assert.All(sprites, s => Assert.False(s.texture.HasPendingPixels));
    }

    [Fact]
    public void PlacesAreKeptInTheOrderAskedWhateverIsDrawn()
    {
        var (_, a) = Ask();
        var (other, b) = Ask();
        // Only one of the two caches draws, so equal rectangles show that places depend on the
        // order of asking and not on drawing.
        other.DrawOwed();
        Assert.Equal(a.Select(s => s.rect), b.Select(s => s.rect));
    }

    [Fact]
    public void APictureAskedForAfterItsPageWasReadIsDrawnOnTheNextReadAndRefreshesTheGpuCopy()
    {
        var cache = new ArtCache();
        var first = cache.Sprite("first", 10, 10, p => p.Fill(Shape.Rect(0, 0, 10, 10), Color.red));
        // This read draws all the page owes so far, so what is pending further down comes from the
        // second request.
        _ = first.texture.Pixels;
        int version = first.texture.Version;
        var later = cache.Sprite("later", 10, 10, p => p.Fill(Shape.Rect(0, 0, 10, 10), Color.blue));
        Assert.Same(first.texture, later.texture);
        Assert.True(later.texture.HasPendingPixels);
        // The version has to change on the request itself, before anything is drawn, so that a GPU
        // copy made earlier counts as out of date.
        Assert.NotEqual(version, later.texture.Version);
        // Pixels are four bytes in the order red, green, blue, alpha: byte 2 is the blue of the
        // new picture, and byte 0 shows that the first one is still red.
        Assert.Equal(255, PixelsOf(later)[2]);
        Assert.Equal(255, PixelsOf(first)[0]);
    }

    [Fact]
    public void TexturesOfTheirOwnAreDrawnOnFirstReadAndKeepRepeat()
    {
        var cache = new ArtCache();
        int draws = 0;
        var t = cache.Texture("tile", 16, 16, p => { draws++; p.Fill(Shape.Rect(0, 0, 16, 16), Color.green); });
        Assert.True(t.Repeat);
        // The key is already known, so the same texture comes back and this second drawing must
        // not run; if it did, the count below would be wrong.
        Assert.Same(t, cache.Texture("tile", 16, 16, _ => draws++));
        Assert.Equal(0, draws);
        Assert.Equal(255, t.Pixels[1]);
        Assert.Equal(1, draws);
    }

    [Fact]
    public void ABrokenDrawingIsLoggedAndLeavesItsPlaceClearWhileTheOthersAreDrawn()
    {
        using var log = new LogCapture();
        var cache = new ArtCache();
        // The drawing fills its area before it throws, so red left in the page would show that
        // half a picture had been kept.
        var broken = cache.Sprite("broken", 8, 8, p => { p.Fill(Shape.Rect(0, 0, 8, 8), Color.red); throw new InvalidOperationException("no ink"); });
        var fine = cache.Sprite("fine", 8, 8, p => p.Fill(Shape.Rect(0, 0, 8, 8), Color.blue));
        Assert.All(PixelsOf(broken), b => Assert.Equal(0, b));
        Assert.Equal(255, PixelsOf(fine)[2]);
        Assert.Contains(log.Lines, l => l.Contains("'broken'") && l.Contains("no ink"));
        // A failed picture counts as dealt with and does not leave the page waiting for pixels.
        Assert.False(broken.texture.HasPendingPixels);
    }

    [Fact]
    public void WithoutCpuCopiesEachPictureGoesUpOnItsOwnAndAReadMakesTheSamePage()
    {
        var cache = new ArtCache(atlasPageSize: 256) { DropUploadedPixels = true };
        var sprites = Set.Select(s => cache.Sprite(s.key, s.w, s.h, s.draw)).ToArray();
        var page = sprites[0].texture;
        Assert.All(sprites, s => Assert.False(s.texture.HasCpuPixels));
        page.DrawPending(); // what an upload does
        // Patches are keyed by their rectangle, which is how each one is matched to its sprite
        // below.
        var sent = page.TakePatches()!.ToDictionary(p => p.rect, p => p.rgba);
        // Only pictures on the first page count; "wide" is 300 across, does not fit a page of 256
        // and has a texture of its own.
        var inPage = Enumerable.Range(0, Set.Length).Where(i => sprites[i].texture == page).ToArray();
        Assert.Equal(inPage.Length, sent.Count);
        foreach (var i in inPage)
        {
            var alone = new Picture(Set[i].w, Set[i].h);
            Set[i].draw(alone);
            Assert.Equal(alone.ToRgba8(), sent[sprites[i].rect]);
        }
        page.Uploaded();

        Action<Picture> late = p => p.Fill(Shape.Circle(10, 10, 9), Color.red);
        var after = cache.Sprite("late", 20, 20, late);
        Assert.Same(page, after.texture);
        page.DrawPending();
        // The earlier pictures have gone up already, so the late one must be the only patch.
        // Taking the patches also empties the list, and the next call gives null.
        Assert.Equal(after.rect, Assert.Single(page.TakePatches()!).rect);
        Assert.Null(page.TakePatches());

        // read (a new window's upload): the page a cache with CPU copies has
        var keep = new ArtCache(atlasPageSize: 256);
        // Places follow the order of asking, so the comparison cache must get the same pictures in
        // the same order, with "late" at the end.
        foreach (var s in Set) keep.Sprite(s.key, s.w, s.h, s.draw);
        var kept = keep.Sprite("late", 20, 20, late);
        // The page had dropped its CPU pixels, so this read has to bring back the pictures already
        // sent as well as the late one.
        Assert.Equal(kept.texture.Pixels, page.Pixels);
        Assert.True(page.HasCpuPixels);
        // The copy made for the read is temporary: reporting the next upload drops it again.
        page.Uploaded();
        Assert.False(page.HasCpuPixels);
    }
}

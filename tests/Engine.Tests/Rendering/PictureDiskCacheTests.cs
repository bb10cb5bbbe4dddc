/*
 * Checks the disk cache by running the same two small drawings through separate ArtCache instances
 * that share one temporary folder. Run asks for both sprites and then draws what is owed, so an
 * earlier call leaves files for a later one, and LoadedCount tells how many pictures came from
 * disk instead of a bake. Pixels are judged against Fresh, which draws without atlas or disk, and
 * PixelsOf cuts a sprite back out of its atlas page. The window test at the end compares
 * screenshots instead of pixel arrays.
 */
using Tumblo.Engine.Tests.Storage;

namespace Tumblo.Engine.Tests.Rendering;

/// <summary>Pictures read back from the cache folder are the pictures a fresh bake makes; a file that is stale or
/// damaged, or a folder that cannot be written, only costs a bake.</summary>
[Collection("Engine")] // Log.Listener is static
public class PictureDiskCacheTests
{
    /// <summary>
    /// The colour is captured by the returned delegate, so two discs can share code, key and size
    /// and still differ in their pixels; the staleness test depends on that.
    /// </summary>
    static Action<Picture> Disc(Color c) => p => p.FillOutlined(Shape.Circle(30, 30, 27), Paint.Radial(22, 20, 50, Tint.Lighter(c), c), Tint.Deep(c), 3);
    static readonly Action<Picture> Bar = p => p.Fill(Shape.RoundRect(1, 1, 78, 18, 8), Paint.Vertical(Color.white, Color.blue, 0, 20));

    // Each run is a new cache, as a new process would have.
    static (ArtCache cache, Sprite disc, Sprite bar) Run(string folder, Color? disc = null, Action<Picture>? bar = null)
    {
        // A 256 page has room for both pictures, 60 by 60 and 80 by 20, side by side.
        var cache = new ArtCache(atlasPageSize: 256) { Disk = new PictureDiskCache(folder) };
        var d = cache.Sprite("disc", 60, 60, Disc(disc ?? Color.red));
        var b = cache.Sprite("bar", 80, 20, bar ?? Bar);
        // Both sprites are asked for before this call, which does the pending work. The files must
        // be on disk when it returns, because the tests start the next run without closing this
        // one.
        cache.DrawOwed();
        return (cache, d, b);
    }

    /// <summary>
    /// The expected bytes: the drawing runs on a picture of its own, so neither packing nor the
    /// cache can affect them.
    /// </summary>
    static byte[] Fresh(int w, int h, Action<Picture> draw)
    {
        var p = new Picture(w, h);
        draw(p);
        return p.ToRgba8();
    }

    /// <summary>
    /// The page is stored row by row at four bytes a pixel, so a sprite's rows lie a page width
    /// apart and are copied one at a time. For an 80 by 20 sprite at x 60, y 0 on a page 256 wide,
    /// row 1 starts at byte (256 + 60) * 4 = 1264 and lands at byte 320 of the result. It needs the
    /// page's CPU pixels.
    /// </summary>
    static byte[] PixelsOf(Sprite s)
    {
        var px = s.texture.Pixels;
        var o = new byte[s.rect.width * s.rect.height * 4];
        for (int y = 0; y < s.rect.height; y++)
            Buffer.BlockCopy(px, ((s.rect.y + y) * s.texture.width + s.rect.x) * 4, o, y * s.rect.width * 4, s.rect.width * 4);
        return o;
    }

    [Fact]
    public void ASecondRunReadsThePicturesBackPixelForPixel()
    {
        using var temp = new TempFolder();
        var first = Run(temp.Path);
        // The folder starts empty, so both pictures are baked here and written for the second run.
        Assert.Equal(0, first.cache.LoadedCount);
        var second = Run(temp.Path);
        Assert.Equal(2, second.cache.LoadedCount);
        Assert.Equal(Fresh(60, 60, Disc(Color.red)), PixelsOf(second.disc));
        Assert.Equal(Fresh(80, 20, Bar), PixelsOf(second.bar));
        Assert.Equal(PixelsOf(first.disc), PixelsOf(second.disc));
    }

    [Fact]
    public void WithoutCpuCopiesTheCachedPicturesAreReadWhenTheyGoUpAndMatchAFreshBake()
    {
        using var temp = new TempFolder();
        Run(temp.Path);
        // Keys, sizes and drawings match those in Run, so the files it left are valid for this
        // cache.
        var cache = new ArtCache(atlasPageSize: 256) { Disk = new PictureDiskCache(temp.Path), DropUploadedPixels = true };
        var disc = cache.Sprite("disc", 60, 60, Disc(Color.red));
        var bar = cache.Sprite("bar", 80, 20, Bar);
        cache.DrawOwed();
        Assert.Equal(0, cache.LoadedCount); // not read yet
        // Spoiling the file after DrawOwed proves when it is read: had the bar been loaded
        // earlier, the damage would go unnoticed and no log line would appear.
        File.WriteAllBytes(new PictureDiskCache(temp.Path).PathOf("bar", 80, 20), []); // damaged meanwhile
        using var log = new LogCapture();
        disc.texture.DrawPending();
        // The patches stand in for page pixels here. Looking up bar.rect among the disc's patches
        // works because both sprites share a page, and ToDictionary would throw if one rectangle
        // were sent twice.
        var sent = disc.texture.TakePatches()!.ToDictionary(p => p.rect, p => p.rgba);
        // The disc alone counts as loaded; the damaged bar was baked again, yet its patch still
        // matches.
        Assert.Equal(1, cache.LoadedCount);
        Assert.Equal(Fresh(60, 60, Disc(Color.red)), sent[disc.rect]);
        Assert.Equal(Fresh(80, 20, Bar), sent[bar.rect]);
        Assert.Contains(log.Lines, l => l.Contains("damaged") && l.Contains("'bar'"));
    }

    [Fact]
    public void APictureDrawnByOtherCodeOrOtherValuesUnderTheSameKeyIsStaleAndRebuilt()
    {
        using var temp = new TempFolder();
        Run(temp.Path);
        // The bar changes by its code and the disc by its captured colour, while keys and sizes
        // stay the same, so both kinds of staleness are covered.
        Action<Picture> otherBar = p => p.Fill(Shape.Rect(0, 0, 80, 20), Color.green);
        var changed = Run(temp.Path, disc: Color.blue, bar: otherBar);
        Assert.Equal(0, changed.cache.LoadedCount);
        Assert.Equal(Fresh(60, 60, Disc(Color.blue)), PixelsOf(changed.disc));
        Assert.Equal(Fresh(80, 20, otherBar), PixelsOf(changed.bar));
        // rewritten: the next run reads the new pictures
        var again = Run(temp.Path, disc: Color.blue, bar: otherBar);
        Assert.Equal(2, again.cache.LoadedCount);
        Assert.Equal(Fresh(60, 60, Disc(Color.blue)), PixelsOf(again.disc));
    }

    /// <summary>
    /// These names are matched by the switch in the test below; "longer" is handled by its default
    /// arm.
    /// </summary>
    public static TheoryData<string> Damages => new() { "empty", "cut short", "garbage", "one pixel changed", "longer" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsToldAboutAndRebuilt(string damage)
    {
        using var temp = new TempFolder();
        Run(temp.Path);
        var path = new PictureDiskCache(temp.Path).PathOf("disc", 60, 60);
        var bytes = File.ReadAllBytes(path);
        // "garbage" and "one pixel changed" keep the file's length, so a length check alone would
        // miss them. The latter flips a single bit, 0x40, in the byte 100 places before the end.
        byte[] broken = damage switch
        {
            "empty" => [],
            "cut short" => bytes[..(bytes.Length / 2)],
            "garbage" => Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 31)).ToArray(),
            "one pixel changed" => bytes.Select((b, i) => i == bytes.Length - 100 ? (byte)(b ^ 0x40) : b).ToArray(),
            _ => [.. bytes, 0, 0, 0, 0],
        };
        File.WriteAllBytes(path, broken);
        using var log = new LogCapture();
        var run = Run(temp.Path);
        Assert.Equal(1, run.cache.LoadedCount); // the bar, untouched
        Assert.Equal(Fresh(60, 60, Disc(Color.red)), PixelsOf(run.disc));
        Assert.Contains(log.Lines, l => l.Contains(path) && l.Contains("damaged") && l.Contains("'disc'"));
        // The rebuild also replaced the damaged file, so now both pictures load.
        Assert.Equal(2, Run(temp.Path).cache.LoadedCount);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenFallsBackToBaking()
    {
        using var temp = new TempFolder();
        // A plain file in the place of a parent folder makes creating the folder fail whatever
        // rights the user has.
        File.WriteAllText(temp.File("taken"), "a file where the folder would go");
        var folder = Path.Combine(temp.File("taken"), "pictures");
        using var log = new LogCapture();
        for (int round = 0; round < 2; round++)
        {
            var run = Run(folder);
            Assert.Equal(0, run.cache.LoadedCount);
            Assert.True(run.cache.Disk!.ReadOnly);
            Assert.Equal(Fresh(60, 60, Disc(Color.red)), PixelsOf(run.disc));
            Assert.Equal(Fresh(80, 20, Bar), PixelsOf(run.bar));
        }
        // Two rounds with two pictures each give two lines, not four.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("cannot be written"))); // once a run
    }

    [Fact]
    public void TheCacheFolderFollowsTheOverrideThenXdg()
    {
        // Environment variables belong to the whole process, so both are put back in the finally
        // block; a saved null unsets the variable again.
        var saved = (Environment.GetEnvironmentVariable(PictureDiskCache.FolderVariable), Environment.GetEnvironmentVariable("XDG_CACHE_HOME"));
        try
        {
            Environment.SetEnvironmentVariable(PictureDiskCache.FolderVariable, null);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "/x/cache");
            Assert.Equal(Path.Combine("/x/cache", "tumblo", "pictures"), PictureDiskCache.Default().Folder);
            // A relative path is passed over in favour of .cache. Only the end is compared, since
            // the start depends on the machine.
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "relative");
            Assert.EndsWith(Path.Combine(".cache", "tumblo", "pictures"), PictureDiskCache.Default().Folder);
            // The override wins while the other variable is still set, and it gets "pictures"
            // added without "tumblo".
            Environment.SetEnvironmentVariable(PictureDiskCache.FolderVariable, "/t/c");
            Assert.Equal(Path.Combine("/t/c", "pictures"), PictureDiskCache.Default().Folder);
        }
        finally
        {
            Environment.SetEnvironmentVariable(PictureDiskCache.FolderVariable, saved.Item1);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", saved.Item2);
        }
    }
}

/// <summary>On screen, pictures sent place by place without CPU copies (baked, then read from the disk cache, then
/// made again for a second window) look exactly like pictures uploaded from whole CPU pages.</summary>
[Collection("Engine")]
public class PictureUploadWindowTests
{
    [DisplayFact]
    public void EveryWayOfSendingPicturesUpShowsTheSameFrames()
    {
        using var temp = new TempFolder();
        // Captures the same engine in two windows, one after the other, so the second has to send
        // its pictures up again. A null art leaves the engine with its own default cache.
        byte[][] Frames(ArtCache? art, string name)
        {
            var e = new GameEngine(headless: false);
            // The service goes in before the scene is built, so that the scene's sprites come from
            // this cache.
            if (art is not null) e.SetService(art);
            DemoScene.Build(e);
            var shots = new List<byte[]>();
            for (int window = 0; window < 2; window++)
            {
                var path = temp.File($"{name}-{window}.png");
                Assert.True(Screenshot.Capture(e, path, framesToRun: 8));
                shots.Add(File.ReadAllBytes(path));
            }
            return [.. shots];
        }
        var whole = Frames(null, "whole");
        // Each call gives a new cache over the same folder. The order of the next two lines
        // matters: the first fills the folder and the second finds it filled.
        ArtCache Placed() => new() { DropUploadedPixels = true, Disk = new PictureDiskCache(temp.File("cache")) };
        var baked = Frames(Placed(), "baked");
        var cached = Frames(Placed(), "cached");
        Assert.NotEmpty(Directory.GetFiles(temp.File("cache")));
        for (int i = 0; i < whole.Length; i++)
        {
            // Whole image files are compared, window by window, so a single differing pixel is
            // enough to fail.
            Assert.Equal(whole[i], baked[i]);
            Assert.Equal(whole[i], cached[i]);
        }
    }
}

using System.Numerics;

namespace Tumblo.Engine.Art;

/// <summary>
/// Packs pictures into a few large textures so consecutive sprite draws share a texture and raylib keeps them in
/// one batch. Each page keeps its skyline (the lowest free row over each run of columns), and a picture goes
/// where its bottom comes out highest over all pages, so short pictures asked for after tall ones fill the gaps
/// beside them: fewer pages, and the GPU driver keeps a copy of each one. Pictures larger than a page get their
/// own texture. Pages belong to a sheet: pictures shown together share pages, so a screen sends up only its own.
/// </summary>
public sealed class AtlasPacker(int pageSize = 2048, int padding = 2)
{
    readonly List<Texture> pages = new();
    readonly List<string> pageSheets = new();
    // per page: runs of columns (x, width) with the first free row above them (y), left to right, touching
    readonly List<List<(int x, int y, int width)>> skylines = new();

    public int PageSize => pageSize;
    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>Whether new pages (and pictures too large for one) keep a CPU copy; off, their pictures go to the
    /// GPU place by place.</summary>
    public bool CpuCopies { get; set; } = true;

    Texture Make(string name, int w, int h) => CpuCopies ? new Texture(name, w, h) : Texture.WithoutCpuCopy(name, w, h);

    long usedArea;

    /// <summary>Share of the pages' area that pictures (with their padding) take.</summary>
    public double Filled => pages.Count == 0 ? 0 : usedArea / ((double)pageSize * pageSize * pages.Count);

    /// <summary>Copies <paramref name="rgba"/> (w×h RGBA8) into a page and returns where it went.</summary>
    public (Texture texture, RectInt rect) Add(string name, int w, int h, byte[] rgba)
    {
        if (!Fits(w, h)) return (new Texture(name, w, h, rgba), new RectInt(0, 0, w, h));
        var (tex, rect) = Reserve(name, w, h);
        CopyInto(tex, rect, rgba);
        return (tex, rect);
    }

    bool Fits(int w, int h) => w + 2 * padding <= pageSize && h + 2 * padding <= pageSize;

    /// <summary>Keeps a w×h place for a picture drawn later, on a page of <paramref name="sheet"/>; the place is
    /// transparent until then.</summary>
    public (Texture texture, RectInt rect) Reserve(string name, int w, int h, string sheet = "")
    {
        if (!Fits(w, h)) return (Make(name, w, h), new RectInt(0, 0, w, h));
        int pw = w + padding * 2, ph = h + padding * 2;
        int bestPage = -1, bestRun = -1, bestX = 0, bestY = 0, bestBottom = int.MaxValue;
        for (int page = 0; page < skylines.Count; page++)
        {
            if (pageSheets[page] != sheet) continue;
            var sky = skylines[page];
            for (int i = 0; i < sky.Count; i++)
            {
                int x = sky[i].x;
                if (x + pw > pageSize) break;
                // the picture rests on the highest run under its width
                int y = 0;
                for (int j = i, left = pw; left > 0; j++)
                {
                    y = Math.Max(y, sky[j].y);
                    left -= sky[j].width;
                }
                if (y + ph > pageSize || y + ph >= bestBottom) continue;
                (bestPage, bestRun, bestX, bestY, bestBottom) = (page, i, x, y, y + ph);
            }
        }
        if (bestPage < 0)
        {
            NewPage(sheet);
            (bestPage, bestRun, bestX, bestY) = (pages.Count - 1, 0, 0, 0);
        }
        Raise(skylines[bestPage], bestRun, bestX, bestY + ph, pw);
        var rect = new RectInt(bestX + padding, bestY + padding, w, h);
        usedArea += (long)pw * ph;
        var tex = pages[bestPage];
        tex.MarkDirty();
        return (tex, rect);
    }

    /// <summary>Puts a run of <paramref name="width"/> columns from <paramref name="x"/> at row <paramref name="top"/>,
    /// replacing the runs it covers from index <paramref name="first"/> on, and joins it with level neighbours.</summary>
    static void Raise(List<(int x, int y, int width)> sky, int first, int x, int top, int width)
    {
        int end = x + width, j = first;
        while (j < sky.Count && sky[j].x + sky[j].width <= end) j++;
        var rest = j < sky.Count && sky[j].x < end ? (end, sky[j].y, sky[j].x + sky[j].width - end) : default((int, int, int)?);
        sky.RemoveRange(first, (rest is null ? j : j + 1) - first);
        sky.Insert(first, (x, top, width));
        if (rest is { } r) sky.Insert(first + 1, r);
        if (first + 1 < sky.Count && sky[first + 1].y == top) { sky[first] = (x, top, width + sky[first + 1].width); sky.RemoveAt(first + 1); }
        if (first > 0 && sky[first - 1].y == top) { sky[first - 1] = (sky[first - 1].x, top, sky[first - 1].width + sky[first].width); sky.RemoveAt(first); }
    }

    /// <summary>Copies w×h RGBA8 rows into <paramref name="rect"/> of <paramref name="tex"/> (places never overlap,
    /// so pictures may be copied from several threads at once).</summary>
    internal static void CopyInto(Texture tex, RectInt rect, byte[] rgba) => tex.Write(rect, rgba);

    void NewPage(string sheet)
    {
        pages.Add(Make(sheet.Length == 0 ? $"atlas{pages.Count}" : $"{sheet}.atlas{pages.Count}", pageSize, pageSize));
        pageSheets.Add(sheet);
        skylines.Add([(0, 0, pageSize)]);
    }
}

/// <summary>
/// The engine's pictures, kept by key. Asking for one only keeps its place (in an atlas page or a texture
/// of its own); it is drawn when its texture's pixels are first read (the first GPU upload), so headless runs
/// draw next to nothing. <see cref="DrawAhead"/> and <see cref="DrawOwedInBackground"/> draw them ahead of use.
/// Per engine (a service), so tests start clean.
/// </summary>
public sealed class ArtCache
{
    readonly Dictionary<string, Sprite> sprites = new();
    readonly Dictionary<string, Texture> textures = new();
    readonly object gate = new();
    readonly Dictionary<Texture, List<Owed>> owed = new(ReferenceEqualityComparer.Instance);
    // every picture of each texture, drawn or not: a dropped CPU copy is made again from them
    readonly Dictionary<Texture, List<Owed>> made = new(ReferenceEqualityComparer.Instance);
    long bakeTicks;
    int pictureCount, loadedCount, askedAhead;

    public ArtCache(int atlasPageSize = 2048) => Atlas = new AtlasPacker(atlasPageSize);

    public AtlasPacker Atlas { get; }

    /// <summary>The sheet of pages a picture goes on, by its key (all on one when unset): pictures shown on the same
    /// screens share pages, so a screen sends up only its own, and the GPU keeps every page it was sent. Set it
    /// before the first picture is asked for.</summary>
    public Func<string, string>? SheetOf { get; set; }

    /// <summary>Pictures drawn so far.</summary>
    public int PictureCount => Volatile.Read(ref pictureCount);
    /// <summary>Total time spent drawing pictures (ms, summed over threads), for the start-up budget.</summary>
    public double BakeMilliseconds => TimeSpan.FromTicks(Interlocked.Read(ref bakeTicks)).TotalMilliseconds;
    /// <summary>Whether pictures asked for are still being drawn on the thread pool (<see cref="DrawAhead"/>).</summary>
    public bool Drawing => Volatile.Read(ref askedAhead) > Volatile.Read(ref pictureCount);

    /// <summary>Pictures asked for but not drawn yet.</summary>
    public int OwedCount { get { lock (gate) return owed.Values.Sum(l => l.Count(o => !o.Done)); } }

    /// <summary>Where baked pictures are kept between runs (a window's game sets it; headless runs and tests
    /// leave it off unless they mean to). Set it before the first picture is asked for.</summary>
    public PictureDiskCache? Disk { get; set; }

    /// <summary>Pictures taken from <see cref="Disk"/> instead of drawn.</summary>
    public int LoadedCount => Volatile.Read(ref loadedCount);

    /// <summary>Keep no CPU copy of the textures: each picture goes to the GPU on its own, and its pixels are let go
    /// once uploaded (a window's game: the copies would double the memory the pictures take). A copy is made
    /// again if it is read. Headless runs keep them.</summary>
    public bool DropUploadedPixels { get => !Atlas.CpuCopies; set => Atlas.CpuCopies = !value; }

    /// <summary>Start drawing each picture on the thread pool as soon as it is asked for (a window wants them
    /// all soon; headless runs leave it off and draw only what is read).</summary>
    public bool DrawAhead { get; set; }

    public static ArtCache Of(GameEngine e) => e.GetOrCreateService(static _ => new ArtCache());

    /// <summary>The sprite drawn by <paramref name="draw"/> on a w×h canvas, packed into an atlas; drawn once, when
    /// its pixels are first needed. <paramref name="pixelsPerUnit"/> sets its world size. The drawing may run on
    /// another thread, so <paramref name="draw"/> must only read what it captured.</summary>
    public Sprite Sprite(string key, int w, int h, Action<Picture> draw, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        if (sprites.TryGetValue(key, out var s)) return s;
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), $"Picture '{key}' needs a positive size.");
        var (tex, rect) = Atlas.Reserve(key, w, h, SheetOf?.Invoke(key) ?? "");
        Owe(key, tex, rect, draw);
        s = new Sprite(tex, key, pixelsPerUnit, pivot, rect);
        sprites[key] = s;
        return s;
    }

    /// <summary>A picture in a texture of its own (repeating when <paramref name="repeat"/>): tiled ground,
    /// scrolling backgrounds. Drawn when its pixels are first needed.</summary>
    public Texture Texture(string key, int w, int h, Action<Picture> draw, bool repeat = true)
    {
        if (textures.TryGetValue(key, out var t)) return t;
        t = (DropUploadedPixels ? Rendering.Texture.WithoutCpuCopy(key, w, h) : new Texture(key, w, h));
        t.Repeat = repeat;
        Owe(key, t, new RectInt(0, 0, w, h), draw);
        textures[key] = t;
        return t;
    }

    public bool Contains(string key) => sprites.ContainsKey(key) || textures.ContainsKey(key);

    /// <summary>Every picture asked for so far: its key, size and drawing.</summary>
    internal IReadOnlyList<(string key, int width, int height, Action<Picture> draw)> Drawings()
    {
        lock (gate) return made.Values.SelectMany(l => l).Select(o => (o.key, o.rect.width, o.rect.height, o.draw)).ToArray();
    }

    /// <summary>Draws every picture still owed, spread over the thread pool; returns when all are drawn.</summary>
    public void DrawOwed()
    {
        Texture[] all;
        lock (gate) all = owed.Keys.ToArray();
        foreach (var t in all) DrawOwed(t);
    }

    /// <summary>Starts drawing every owed picture on the thread pool. Reads on the main thread meanwhile wait
    /// for the ones in progress.</summary>
    public Task DrawOwedInBackground() => Task.Run(DrawOwed);

    void Owe(string key, Texture tex, RectInt rect, Action<Picture> draw)
    {
        lock (gate)
        {
            if (!owed.TryGetValue(tex, out var list))
            {
                owed[tex] = list = new List<Owed>();
                tex.PendingDraws = () => DrawOwed(tex);
            }
            if (!made.TryGetValue(tex, out var all))
            {
                made[tex] = all = new List<Owed>();
                tex.DropAfterUpload = DropUploadedPixels;
                tex.Rebuild = () => Rebuild(tex);
            }
            var job = new Owed(key, tex, rect, draw);
            list.Add(job);
            all.Add(job);
            if (DrawAhead) Interlocked.Increment(ref askedAhead);
            if (DrawAhead) ThreadPool.UnsafeQueueUserWorkItem(static s => s.job.Run(s.cache), (job, cache: this), preferLocal: false);
        }
    }

    void DrawOwed(Texture tex)
    {
        Owed[] todo;
        lock (gate)
        {
            if (!owed.TryGetValue(tex, out var list)) return;
            todo = list.ToArray();
        }
        // Each picture has its own buffer and its own place in the texture: the result does not depend on
        // the order or the threads they are drawn on.
        if (todo.Length == 1) todo[0].Run(this);
        else Parallel.ForEach(todo, o => o.Run(this));
        lock (gate)
        {
            if (!owed.TryGetValue(tex, out var list)) return;
            list.RemoveAll(o => o.Done);
            if (list.Count > 0) return; // asked for while these were drawn: the next read draws them
            owed.Remove(tex);
            tex.PendingDraws = null;
        }
    }

    /// <summary>The whole buffer of <paramref name="tex"/> made again from its pictures (from the disk cache when
    /// it has them).</summary>
    byte[] Rebuild(Texture tex)
    {
        Owed[] all;
        lock (gate) all = made.TryGetValue(tex, out var list) ? list.Where(o => o.Done).ToArray() : [];
        var buffer = new byte[tex.width * tex.height * 4];
        Parallel.ForEach(all, o =>
        {
            var rgba = o.Make(this);
            if (rgba is null) return;
            for (int row = 0; row < o.rect.height; row++)
                Buffer.BlockCopy(rgba, row * o.rect.width * 4, buffer, ((o.rect.y + row) * tex.width + o.rect.x) * 4, o.rect.width * 4);
        });
        return buffer;
    }

    void Drawn(long ticks)
    {
        Interlocked.Add(ref bakeTicks, ticks);
        Interlocked.Increment(ref pictureCount);
    }

    /// <summary>A picture whose place is kept: drawn once into its texture, and again if the texture's CPU copy is
    /// made again.</summary>
    sealed class Owed(string key, Texture tex, RectInt rect, Action<Picture> draw)
    {
        public readonly string key = key;
        public readonly Action<Picture> draw = draw;
        readonly object running = new();
        int done;
        public readonly RectInt rect = rect;
        public bool Done => Volatile.Read(ref done) != 0;

        public void Run(ArtCache cache)
        {
            lock (running)
            {
                if (Done) return;
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                // a picture the disk cache has is read only when it goes to the GPU, so none waits in memory
                if (!TakeLater(cache))
                {
                    var rgba = Make(cache);
                    if (rgba is not null) tex.Write(rect, rgba);
                }
                cache.Drawn((long)System.Diagnostics.Stopwatch.GetElapsedTime(t0).Ticks);
                Volatile.Write(ref done, 1);
            }
        }

        bool TakeLater(ArtCache cache)
        {
            var disk = cache.Disk;
            if (disk is null || tex.HasCpuPixels) return false;
            try
            {
                if (!disk.Has(key, rect.width, rect.height, PictureDiskCache.Stamp(key, rect.width, rect.height, draw))) return false;
            }
            catch (Exception) { return false; } // whatever is wrong shows again, and is told, when drawn
            return tex.WriteLater(rect, () => Make(cache));
        }

        /// <summary>The picture's pixels, from the disk cache or drawn (and then kept there); null when the drawing broke.</summary>
        public byte[]? Make(ArtCache cache)
        {
            try
            {
                var disk = cache.Disk;
                var stamp = disk is null ? null : PictureDiskCache.Stamp(key, rect.width, rect.height, draw);
                var rgba = disk?.TryLoad(key, rect.width, rect.height, stamp!);
                if (rgba is not null) { Interlocked.Increment(ref cache.loadedCount); return rgba; }
                var c = new Picture(rect.width, rect.height);
                draw(c);
                rgba = c.ToRgba8();
                disk?.Save(key, rect.width, rect.height, stamp!, rgba);
                return rgba;
            }
            catch (Exception e)
            {
                // A broken drawing leaves its place transparent; the game goes on without that picture.
                Diagnostics.Log.Line($"Picture '{key}' could not be drawn ({e.GetType().Name}: {e.Message})");
                return null;
            }
        }
    }
}

/// <summary>Colour helpers for the look: outlines are a deep tint of the body colour, never black.</summary>
public static class Tint
{
    /// <summary>The outline colour of a body colour: darker and a little more saturated.</summary>
    public static Color Deep(Color c, float amount = 0.55f) => new(c.r * (1 - amount), c.g * (1 - amount), c.b * (1 - amount) + 0.04f * amount, c.a);
    public static Color Lighter(Color c, float amount = 0.3f) => Color.Lerp(c, Color.white.WithAlpha(c.a), amount);
    public static Color Darker(Color c, float amount = 0.2f) => Color.Lerp(c, Color.black.WithAlpha(c.a), amount);
}

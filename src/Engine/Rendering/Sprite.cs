using System.Numerics;

namespace Tumblo.Engine.Rendering;

/// <summary>
/// A picture in CPU memory (RGBA8, row 0 at the top) that the renderer uploads to the GPU on first draw.
/// Headless runs never upload: logic only ever needs the size.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels!.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
    }

    /// <summary>A texture whose pixels go straight to the GPU place by place, with no CPU copy unless one is read
    /// (then it is made by <see cref="Rebuild"/>).</summary>
    internal static Texture WithoutCpuCopy(string name, int width, int height) => new(name, width, height, cpuCopy: false);

    Texture(string name, int width, int height, bool cpuCopy)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.name = name;
        this.width = width;
        this.height = height;
        if (cpuCopy) pixels = new byte[width * height * 4];
        else DropAfterUpload = true;
    }

    byte[]? pixels;
    readonly object pixelGate = new();
    // places written while the CPU copy was dropped, for the next upload
    List<(RectInt rect, byte[]? rgba, Func<byte[]?>? load)>? patches;
    // Set by the art cache while pictures reserved in this texture are still to be drawn; run before any read.
    volatile Action? pendingDraws;

    public string name { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>RGBA8 pixels, row-major from the top. Change them, then call <see cref="MarkDirty"/>. Reading
    /// them first draws any picture still owed to this texture, and makes the CPU copy again if it was dropped.</summary>
    public byte[] Pixels
    {
        get
        {
            pendingDraws?.Invoke();
            lock (pixelGate)
            {
                if (pixels is null)
                {
                    pixels = Rebuild?.Invoke() ?? new byte[width * height * 4];
                    patches = null;
                }
                return pixels;
            }
        }
    }

    /// <summary>The buffer as it is, without drawing what is owed (for whoever draws into it); null while the CPU
    /// copy is dropped.</summary>
    internal byte[]? RawPixels => pixels;

    /// <summary>Whether pictures are still owed to this texture.</summary>
    public bool HasPendingPixels => pendingDraws is not null;

    /// <summary>The art cache's hook that draws owed pictures; null once everything is drawn.</summary>
    internal Action? PendingDraws { get => pendingDraws; set => pendingDraws = value; }

    /// <summary>Whether the CPU copy is there (it is dropped after the upload when <see cref="DropAfterUpload"/>).</summary>
    public bool HasCpuPixels => Volatile.Read(ref pixels) is not null;

    /// <summary>Let the CPU copy go once the GPU has it (it is made again by <see cref="Rebuild"/> when read).</summary>
    internal bool DropAfterUpload { get; set; }

    /// <summary>Makes the whole buffer again from what drew it (the art cache's pictures).</summary>
    internal Func<byte[]>? Rebuild { get; set; }

    /// <summary>Puts w×h RGBA8 rows at <paramref name="rect"/>: into the CPU copy, or, while it is dropped, kept
    /// for the next upload.</summary>
    internal void Write(RectInt rect, byte[] rgba)
    {
        lock (pixelGate)
        {
            if (pixels is null) { (patches ??= new()).Add((rect, rgba, null)); return; }
            int w = rect.width;
            for (int row = 0; row < rect.height; row++)
                Buffer.BlockCopy(rgba, row * w * 4, pixels, ((rect.y + row) * width + rect.x) * 4, w * 4);
        }
    }

    /// <summary>Like <see cref="Write"/>, with pixels fetched only when they go up (from the disk cache): false
    /// when there is a CPU copy to write into instead.</summary>
    internal bool WriteLater(RectInt rect, Func<byte[]?> load)
    {
        lock (pixelGate)
        {
            if (pixels is not null) return false;
            (patches ??= new()).Add((rect, null, load));
            return true;
        }
    }

    /// <summary>Draws what is owed without making a dropped CPU copy again.</summary>
    internal void DrawPending() => pendingDraws?.Invoke();

    /// <summary>The places written since the CPU copy was dropped (each once).</summary>
    internal List<(RectInt rect, byte[] rgba)>? TakePatches()
    {
        List<(RectInt rect, byte[]? rgba, Func<byte[]?>? load)>? taken;
        lock (pixelGate)
        {
            taken = patches;
            patches = null;
        }
        if (taken is null) return null;
        var rgba = new byte[]?[taken.Count];
        Parallel.For(0, taken.Count, i => rgba[i] = taken[i].rgba ?? taken[i].load!());
        var sent = new List<(RectInt rect, byte[] rgba)>(taken.Count);
        for (int i = 0; i < taken.Count; i++)
            if (rgba[i] is { } px) sent.Add((taken[i].rect, px));
        return sent;
    }

    /// <summary>Called once the GPU has every pixel: drops the CPU copy when allowed and nothing is still owed.</summary>
    internal void Uploaded()
    {
        lock (pixelGate)
            if (DropAfterUpload && Rebuild is not null && pendingDraws is null) pixels = null;
    }

    /// <summary>Bumped when the pixels change so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }
    public void MarkDirty() => Version++;

    /// <summary>Repeat (true) or clamp at the edges; scrolling materials need repeat.</summary>
    public bool Repeat { get; set; }

    /// <summary>The renderer's GPU handle; owned by the drawing layer.</summary>
    public object? GpuHandle { get; set; }
}

/// <summary>A rectangle of a texture with a pivot and a scale in pixels per world unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string? name = null, float pixelsPerUnit = 100f, Vector2? pivot = null, RectInt? rect = null)
    {
        this.texture = texture;
        this.name = name ?? texture.name;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.rect = rect ?? new RectInt(0, 0, texture.width, texture.height);
    }

    public string name { get; }
    public Texture texture { get; }
    /// <summary>Pixel rectangle inside the texture (origin top left).</summary>
    public RectInt rect { get; }
    /// <summary>Pivot in 0..1 of the rectangle, (0,0) bottom left.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public override string ToString() => name;
}

public readonly record struct RectInt(int x, int y, int width, int height);

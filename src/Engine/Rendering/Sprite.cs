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
        if (this.pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
    }

    readonly byte[] pixels;
    // Set by the art cache while pictures reserved in this texture are still to be drawn; run before any read.
    volatile Action? pendingDraws;

    public string name { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>RGBA8 pixels, row-major from the top. Change them, then call <see cref="MarkDirty"/>. Reading
    /// them first draws any picture still owed to this texture.</summary>
    public byte[] Pixels
    {
        get
        {
            pendingDraws?.Invoke();
            return pixels;
        }
    }

    /// <summary>The buffer as it is, without drawing what is owed (for whoever draws into it).</summary>
    internal byte[] RawPixels => pixels;

    /// <summary>Whether pictures are still owed to this texture.</summary>
    public bool HasPendingPixels => pendingDraws is not null;

    /// <summary>The art cache's hook that draws owed pictures; null once everything is drawn.</summary>
    internal Action? PendingDraws { get => pendingDraws; set => pendingDraws = value; }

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

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tumblo.Engine.UI.Fonts;

/// <summary>A raylib font atlas for one face and the glyphs it holds.</summary>
/// <remarks>
/// raylib rasterises the glyphs, but we place them ourselves: its own atlas builder guesses the page size
/// from the glyphs' total width, and for a few large glyphs the guess is too small — the last glyph then
/// keeps an uninitialised rectangle and draws as a speck or not at all.
/// </remarks>
internal sealed class GlyphAtlas
{
    public readonly record struct Glyph(Rectangle rec, int offsetX, int offsetY);

    public Raylib_cs.Font font;
    public int version;
    readonly Dictionary<int, Glyph> glyphs = new();
    readonly bool owned;

    /// <summary>Atlas resolution: sharp at title sizes on large windows; mipmaps keep small sizes smooth.</summary>
    public const int LatinBaseSize = 96, CjkBaseSize = 64;
    /// <summary>Clear pixels around each glyph; twice that between neighbours keeps small mipmaps from bleeding.</summary>
    public const int Padding = 8;
    public const int MaxPage = 4096;

    GlyphAtlas(Raylib_cs.Font font, bool owned, int version)
    {
        this.font = font;
        this.owned = owned;
        this.version = version;
    }

    public bool TryGet(int codepoint, out Glyph g)
    {
        if (glyphs.TryGetValue(codepoint, out g)) return true;
        if (owned) return false;
        // The built-in font: look glyphs up lazily (it maps unknown characters to '?').
        var info = Raylib.GetGlyphInfo(font, codepoint);
        g = new Glyph(Raylib.GetGlyphAtlasRec(font, codepoint), info.OffsetX, info.OffsetY);
        glyphs[codepoint] = g;
        return true;
    }

    /// <summary>Every glyph this atlas holds (the built-in font's only once looked up).</summary>
    public IReadOnlyDictionary<int, Glyph> Glyphs => glyphs;

    public static GlyphAtlas Builtin(int version) => new(Raylib.GetFontDefault(), false, version);

    public static GlyphAtlas? Load(TrueTypeFace face, HashSet<int> wanted, int version)
    {
        try
        {
            var cps = wanted.Where(face.HasGlyph).Append('?').Distinct().OrderBy(c => c).ToArray();
            int size = cps.Any(c => c >= 0x2E80) ? CjkBaseSize : LatinBaseSize;
            GlyphAtlas? atlas;
            using (var file = face.ReadStandalone()) atlas = Build(file, size, cps, face.Path, version);
            if (atlas is null) Log.Line($"Font {face.Path} could not be loaded for drawing; using the built-in font");
            return atlas;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or OutOfMemoryException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Line($"Font {face.Path} could not be loaded for drawing: {e.Message}");
            return null;
        }
    }

    static GlyphAtlas? Build(NativeFontFile file, int size, int[] cps, string path, int version)
    {
        if (Unsafe.SizeOf<NativeFont>() != Unsafe.SizeOf<Raylib_cs.Font>() || Unsafe.SizeOf<NativeGlyph>() != Unsafe.SizeOf<GlyphInfo>())
            return null;
        var data = Native.LoadFontData(file.Pointer, file.Length, size, cps, cps.Length, (int)FontType.Default);
        if (data == IntPtr.Zero) return null;
        int n = cps.Length, stride = Unsafe.SizeOf<NativeGlyph>();
        var info = new NativeGlyph[n];
        for (int i = 0; i < n; i++) info[i] = Marshal.PtrToStructure<NativeGlyph>(data + i * stride);

        var placed = GlyphPacker.Pack(info.Select(g => (g.image.width, g.image.height)).ToArray(), Padding, MaxPage);
        if (placed is not { } page)
        {
            Log.Line($"Font {path}: {n} characters at {size} px do not fit a {MaxPage}×{MaxPage} atlas");
            Native.UnloadFontData(data, n);
            return null;
        }

        // White everywhere, coverage in alpha: filtering and mipmaps then never darken the edges. Two bytes a pixel
        // (grey and alpha, drawn as white with alpha): the GPU driver keeps a copy of every texture, and glyphs
        // need no colour.
        var pixels = new byte[page.width * page.height * 2];
        for (int p = 0; p < pixels.Length; p += 2) pixels[p] = 255;
        var row = Array.Empty<byte>();
        var recs = new float[n * 4];
        for (int i = 0; i < n; i++)
        {
            var img = info[i].image;
            var (x, y) = page.at[i];
            recs[4 * i] = x; recs[4 * i + 1] = y; recs[4 * i + 2] = img.width; recs[4 * i + 3] = img.height;
            if (img.data == IntPtr.Zero || img.width <= 0 || img.height <= 0) continue;
            if (img.format != (int)PixelFormat.UncompressedGrayscale)
            {
                Log.Line($"Font {path}: glyph {cps[i]} came in pixel format {img.format}; left blank");
                continue;
            }
            if (row.Length < img.width) row = new byte[img.width];
            for (int r = 0; r < img.height; r++)
            {
                Marshal.Copy(img.data + r * img.width, row, 0, img.width);
                int at = ((y + r) * page.width + x) * 2 + 1;
                for (int c = 0; c < img.width; c++, at += 2) pixels[at] = row[c];
            }
        }

        uint id = Native.rlLoadTexture(pixels, page.width, page.height, (int)PixelFormat.UncompressedGrayAlpha, 1);
        if (id == 0)
        {
            Native.UnloadFontData(data, n);
            return null;
        }
        var texture = new Texture2D { Id = id, Width = page.width, Height = page.height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);

        // The rectangles live in raylib's heap so UnloadFont frees them with the glyphs.
        var recPtr = Native.MemAlloc((uint)(recs.Length * sizeof(float)));
        if (recPtr == IntPtr.Zero)
        {
            Raylib.UnloadTexture(texture);
            Native.UnloadFontData(data, n);
            return null;
        }
        Marshal.Copy(recs, 0, recPtr, recs.Length);
        var nf = new NativeFont { baseSize = size, glyphCount = n, glyphPadding = Padding, texture = texture, recs = recPtr, glyphs = data };
        var font = Unsafe.As<NativeFont, Raylib_cs.Font>(ref nf);

        var atlas = new GlyphAtlas(font, true, version);
        for (int i = 0; i < n; i++)
            atlas.glyphs[cps[i]] = new Glyph(new Rectangle(recs[4 * i], recs[4 * i + 1], recs[4 * i + 2], recs[4 * i + 3]), info[i].offsetX, info[i].offsetY);
        return atlas;
    }

    public void Unload()
    {
        if (owned) Raylib.UnloadFont(font);
    }

    // raylib's Font, GlyphInfo and Image with their pointers as IntPtr (the engine builds without unsafe code).
    [StructLayout(LayoutKind.Sequential)]
    struct NativeFont
    {
        public int baseSize, glyphCount, glyphPadding;
        public Texture2D texture;
        public IntPtr recs, glyphs;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct NativeImage
    {
        public IntPtr data;
        public int width, height, mipmaps, format;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct NativeGlyph
    {
        public int value, offsetX, offsetY, advanceX;
        public NativeImage image;
    }

    static class Native
    {
        [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
        public static extern IntPtr LoadFontData(IntPtr fileData, int dataSize, int fontSize, int[] codepoints, int codepointCount, int type);

        [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
        public static extern void UnloadFontData(IntPtr glyphs, int glyphCount);

        [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
        public static extern IntPtr MemAlloc(uint size);

        [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
        public static extern uint rlLoadTexture(byte[] data, int width, int height, int format, int mipmapCount);
    }
}

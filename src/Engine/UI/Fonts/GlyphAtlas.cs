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

    /// <summary>The glyphs drawn into an atlas page in memory, ready to go to the GPU: any thread (no GL), so a
    /// window's fonts are drawn while the scene is built. Null when the face cannot be drawn (said in the log).</summary>
    public static Raster? Rasterise(TrueTypeFace face, IEnumerable<int> wanted, int version)
    {
        try
        {
            var cps = wanted.Where(face.HasGlyph).Append('?').Distinct().OrderBy(c => c).ToArray();
            int size = cps.Any(c => c >= 0x2E80) ? CjkBaseSize : LatinBaseSize;
            Raster? raster;
            // the face's file bytes live only while the glyphs are drawn from them
            using (var file = face.ReadStandalone()) raster = Raster.Draw(file, size, cps, face.Path, version);
            if (raster is null) Log.Line($"Font {face.Path} could not be loaded for drawing; using the built-in font");
            return raster;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or OutOfMemoryException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Line($"Font {face.Path} could not be loaded for drawing: {e.Message}");
            return null;
        }
    }

    /// <summary>An atlas page drawn in memory: its pixels, the glyphs' places, and raylib's glyph data (freed by
    /// <see cref="Upload"/> through the font, or by <see cref="Dispose"/> when it never goes up).</summary>
    internal sealed class Raster : IDisposable
    {
        public readonly int version;
        readonly string path;
        readonly int size, width, height, levels;
        readonly int[] cps;
        readonly NativeGlyph[] info;
        readonly float[] recs;
        byte[]? pixels;
        IntPtr data;

        Raster(string path, int version, int size, int[] cps, IntPtr data, NativeGlyph[] info, float[] recs, byte[] pixels, int width, int height, int levels)
        {
            this.path = path; this.version = version; this.size = size; this.cps = cps; this.data = data; this.info = info;
            this.recs = recs; this.pixels = pixels; this.width = width; this.height = height; this.levels = levels;
        }

        public static Raster? Draw(NativeFontFile file, int size, int[] cps, string path, int version)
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

            var coverage = new byte[page.width * page.height];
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
                for (int r = 0; r < img.height; r++)
                    Marshal.Copy(img.data + r * img.width, coverage, (y + r) * page.width + x, img.width);
            }
            ForgetBitmaps(data, info);
            var (pixels, levels) = MipChain(coverage, page.width, page.height);
            return new Raster(path, version, size, cps, data, info, recs, pixels, page.width, page.height, levels);
        }

        /// <summary>Frees the glyphs' own bitmaps once they are in the page: nothing draws from them (texts are drawn
        /// from the page), and a CJK face's run to a few MB. The glyph data keeps the rest, with no bitmap.</summary>
        static void ForgetBitmaps(IntPtr data, NativeGlyph[] info)
        {
            int stride = Unsafe.SizeOf<NativeGlyph>();
            int at = (int)Marshal.OffsetOf<NativeGlyph>(nameof(NativeGlyph.image)) + (int)Marshal.OffsetOf<NativeImage>(nameof(NativeImage.data));
            for (int i = 0; i < info.Length; i++)
            {
                if (info[i].image.data == IntPtr.Zero) continue;
                Native.MemFree(info[i].image.data);
                Marshal.WriteIntPtr(data + i * stride + at, IntPtr.Zero);
                info[i].image.data = IntPtr.Zero;
            }
        }

        /// <summary>The page as white with the coverage in alpha (filtering and mipmaps then never darken the edges),
        /// two bytes a pixel, followed by every smaller level down to 1×1, each the mean of four of the one before:
        /// made here rather than by the GPU driver, which takes ~50 ms for a page on the frame.</summary>
        internal static (byte[] pixels, int levels) MipChain(byte[] coverage, int width, int height)
        {
            int levels = 1, total = width * height;
            for (int w = width, h = height; w > 1 || h > 1; levels++)
            {
                w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
                total += w * h;
            }
            var pixels = new byte[total * 2];
            var level = coverage;
            int lw = width, lh = height, at = 0;
            for (int l = 0; l < levels; l++)
            {
                for (int i = 0; i < level.Length; i++, at += 2) { pixels[at] = 255; pixels[at + 1] = level[i]; }
                if (l == levels - 1) break;
                int nw = Math.Max(1, lw / 2), nh = Math.Max(1, lh / 2);
                var next = new byte[nw * nh];
                for (int y = 0; y < nh; y++)
                {
                    int y0 = Math.Min(2 * y, lh - 1) * lw, y1 = Math.Min(2 * y + 1, lh - 1) * lw;
                    for (int x = 0; x < nw; x++)
                    {
                        int x0 = Math.Min(2 * x, lw - 1), x1 = Math.Min(2 * x + 1, lw - 1);
                        next[y * nw + x] = (byte)((level[y0 + x0] + level[y0 + x1] + level[y1 + x0] + level[y1 + x1] + 2) >> 2);
                    }
                }
                level = next; lw = nw; lh = nh;
            }
            return (pixels, levels);
        }

        /// <summary>The page as a texture with mipmaps, and the font drawing from it (GL thread only). Null when the GPU
        /// refused it; either way the raster is used up.</summary>
        public GlyphAtlas? Upload()
        {
            if (pixels is null || data == IntPtr.Zero) return null;
            int n = cps.Length;
            uint id = Native.rlLoadTexture(pixels, width, height, (int)PixelFormat.UncompressedGrayAlpha, levels);
            pixels = null;
            if (id == 0)
            {
                Dispose();
                return null;
            }
            var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);

            // The rectangles live in raylib's heap so UnloadFont frees them with the glyphs.
            var recPtr = Native.MemAlloc((uint)(recs.Length * sizeof(float)));
            if (recPtr == IntPtr.Zero)
            {
                Raylib.UnloadTexture(texture);
                Dispose();
                return null;
            }
            Marshal.Copy(recs, 0, recPtr, recs.Length);
            var nf = new NativeFont { baseSize = size, glyphCount = n, glyphPadding = Padding, texture = texture, recs = recPtr, glyphs = data };
            data = IntPtr.Zero; // the font owns the glyph data now
            var font = Unsafe.As<NativeFont, Raylib_cs.Font>(ref nf);

            var atlas = new GlyphAtlas(font, true, version);
            for (int i = 0; i < n; i++)
                atlas.glyphs[cps[i]] = new Glyph(new Rectangle(recs[4 * i], recs[4 * i + 1], recs[4 * i + 2], recs[4 * i + 3]), info[i].offsetX, info[i].offsetY);
            return atlas;
        }

        public void Dispose()
        {
            pixels = null;
            if (data != IntPtr.Zero) Native.UnloadFontData(data, cps.Length);
            data = IntPtr.Zero;
        }

        /// <summary>The characters drawn, in order.</summary>
        public IReadOnlyList<int> Codepoints => cps;

        public override string ToString() => $"{path} at {size} px";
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
        public static extern void MemFree(IntPtr ptr);

        /// <summary>A texture from pixel data holding all <paramref name="mipmapCount"/> levels one after another.</summary>
        [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
        public static extern uint rlLoadTexture(byte[] data, int width, int height, int format, int mipmapCount);
    }
}

using System.Buffers.Binary;

namespace Tumblo.Engine.UI.Fonts;

/// <summary>
/// The few TrueType/OpenType tables text layout needs (advance widths, vertical metrics, the character map),
/// read in managed code so headless runs measure text exactly as the window draws it. Font collections
/// (.ttc) are read by face index; <see cref="ExtractFace"/> cuts one face out as a standalone font for
/// loaders that only take the first face.
/// </summary>
internal sealed class TrueTypeFace
{
    public string Path { get; }
    public int FaceIndex { get; }
    /// <summary>The fontconfig pattern the face was found by, when it was.</summary>
    public string? Pattern { get; internal set; }
    public int UnitsPerEm { get; private set; }
    public int Ascender { get; private set; }
    public int Descender { get; private set; }
    public int LineGap { get; private set; }
    public bool IsCff { get; private set; }

    readonly byte[] data;
    readonly int faceOffset;
    ushort[] advances = [];
    readonly Dictionary<int, int> cmap = new();
    // a format-12 map (the large CJK fonts) is kept as its sorted groups: tens of thousands of characters
    // would otherwise cost a dictionary entry each at start-up
    int[] groupStart = [], groupEnd = [], groupGlyph = [];

    TrueTypeFace(string path, int faceIndex, byte[] data, int faceOffset)
    {
        Path = path;
        FaceIndex = faceIndex;
        this.data = data;
        this.faceOffset = faceOffset;
    }

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> on anything it cannot parse.</summary>
    public static TrueTypeFace Load(string path, int faceIndex = 0) => Parse(File.ReadAllBytes(path), path, faceIndex);

    public static TrueTypeFace Parse(byte[] data, string path, int faceIndex)
    {
        try
        {
            int offset = 0;
            if (Tag(data, 0) == "ttcf")
            {
                int count = (int)U32(data, 8);
                if (faceIndex < 0 || faceIndex >= count) throw new InvalidDataException($"face {faceIndex} of {count}");
                offset = (int)U32(data, 12 + 4 * faceIndex);
            }
            var face = new TrueTypeFace(path, faceIndex, data, offset);
            face.ReadTables();
            return face;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException($"{path} is not a readable font: {e.Message}", e);
        }
    }

    /// <summary>(offset, length) of a table of this face, or null.</summary>
    (int offset, int length)? Table(string tag)
    {
        int n = U16(data, faceOffset + 4);
        for (int i = 0; i < n; i++)
        {
            int rec = faceOffset + 12 + 16 * i;
            if (Tag(data, rec) == tag) return ((int)U32(data, rec + 8), (int)U32(data, rec + 12));
        }
        return null;
    }

    void ReadTables()
    {
        var head = Table("head") ?? throw new InvalidDataException($"{Path}: no head table");
        var hhea = Table("hhea") ?? throw new InvalidDataException($"{Path}: no hhea table");
        var hmtx = Table("hmtx") ?? throw new InvalidDataException($"{Path}: no hmtx table");
        var cm = Table("cmap") ?? throw new InvalidDataException($"{Path}: no cmap table");
        IsCff = Table("CFF ") is not null;
        UnitsPerEm = U16(data, head.offset + 18);
        Ascender = S16(data, hhea.offset + 4);
        Descender = S16(data, hhea.offset + 6);
        LineGap = S16(data, hhea.offset + 8);
        int metrics = U16(data, hhea.offset + 34);
        advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) advances[i] = (ushort)U16(data, hmtx.offset + 4 * i);
        ReadCmap(cm.offset);
        if (UnitsPerEm <= 0 || Ascender - Descender <= 0 || metrics == 0)
            throw new InvalidDataException($"{Path}: broken metrics");
    }

    void ReadCmap(int at)
    {
        int n = U16(data, at + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < n; i++)
        {
            int platform = U16(data, at + 4 + 8 * i), encoding = U16(data, at + 6 + 8 * i);
            int sub = at + (int)U32(data, at + 8 + 8 * i);
            int format = U16(data, sub);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { best = sub; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException($"{Path}: no Unicode character map");
        if (U16(data, best) == 12)
        {
            int groups = (int)U32(data, best + 12);
            groupStart = new int[groups]; groupEnd = new int[groups]; groupGlyph = new int[groups];
            for (int g = 0; g < groups; g++)
            {
                int rec = best + 16 + 12 * g;
                groupStart[g] = (int)U32(data, rec);
                groupEnd[g] = (int)Math.Min(U32(data, rec + 4), 0x10FFFF);
                groupGlyph[g] = (int)U32(data, rec + 8);
            }
            return;
        }
        int segX2 = U16(data, best + 6);
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            int delta = S16(data, deltas + 2 * s), rangeOffset = U16(data, ranges + 2 * s);
            if (start == 0xFFFF) continue;
            for (int cp = start; cp <= end; cp++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (cp + delta) & 0xFFFF;
                else
                {
                    int addr = ranges + 2 * s + rangeOffset + 2 * (cp - start);
                    glyph = U16(data, addr);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) cmap[cp] = glyph;
            }
        }
    }

    public bool HasGlyph(int codepoint) => GlyphOf(codepoint) > 0;

    /// <summary>The glyph index of a character; 0 (the missing glyph) when the face has none.</summary>
    int GlyphOf(int codepoint)
    {
        if (groupStart.Length == 0) return cmap.TryGetValue(codepoint, out var x) ? x : 0;
        int lo = 0, hi = groupStart.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (codepoint < groupStart[mid]) hi = mid - 1;
            else if (codepoint > groupEnd[mid]) lo = mid + 1;
            else return groupGlyph[mid] + (codepoint - groupStart[mid]);
        }
        return 0;
    }

    /// <summary>Pixel scale for a font size the way raylib's loader sets it: the ascender-to-descender
    /// height equals the size.</summary>
    public float ScaleForSize(float size) => size / (Ascender - Descender);

    /// <summary>Advance of a character in font units (missing characters use glyph 0's).</summary>
    public int AdvanceUnits(int codepoint)
    {
        int g = GlyphOf(codepoint);
        return advances[Math.Min(g, advances.Length - 1)];
    }

    /// <summary>The face as a standalone font file (the same bytes when the file holds one face).</summary>
    public byte[] ExtractFace()
    {
        if (Tag(data, 0) != "ttcf") return data;
        int n = U16(data, faceOffset + 4);
        var tables = new List<(string tag, uint sum, int off, int len)>();
        for (int i = 0; i < n; i++)
        {
            int rec = faceOffset + 12 + 16 * i;
            tables.Add((Tag(data, rec), U32(data, rec + 4), (int)U32(data, rec + 8), (int)U32(data, rec + 12)));
        }
        int headerLen = 12 + 16 * n;
        int total = headerLen;
        foreach (var t in tables) total += (t.len + 3) & ~3;
        var output = new byte[total];
        Array.Copy(data, faceOffset, output, 0, 12);
        int at = headerLen;
        for (int i = 0; i < n; i++)
        {
            var t = tables[i];
            int rec = 12 + 16 * i;
            for (int k = 0; k < 4; k++) output[rec + k] = (byte)t.tag[k];
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(rec + 4), t.sum);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(rec + 8), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(rec + 12), (uint)t.len);
            Array.Copy(data, t.off, output, at, t.len);
            at += (t.len + 3) & ~3;
        }
        return output;
    }

    static string Tag(byte[] d, int at) => new([(char)d[at], (char)d[at + 1], (char)d[at + 2], (char)d[at + 3]]);
    static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
    static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}

using System.Buffers.Binary;

namespace Tumblo.Engine.UI.Fonts;

/// <summary>
/// The few TrueType/OpenType tables text layout needs (advance widths, vertical metrics, the character map),
/// read in managed code so headless runs measure text exactly as the window draws it. Font collections
/// (.ttc) are read by face index. Only those tables are read and kept: a CJK collection is ~20 MB, and the
/// rasteriser gets the face's tables from the file each time it needs them (<see cref="ReadStandalone"/>).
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

    /// <summary>Whether the face lives in a collection file (then it is cut out for the rasteriser).</summary>
    readonly bool inCollection;
    /// <summary>The face's offset table (sfnt version, table count, search fields) and its table records.</summary>
    readonly byte[] header;
    readonly (string tag, uint sum, long offset, int length)[] tables;
    ushort[] advances = [];
    readonly Dictionary<int, int> cmap = new();
    // a format-12 map (the large CJK fonts) is kept as its sorted groups: tens of thousands of characters
    // would otherwise cost a dictionary entry each at start-up
    int[] groupStart = [], groupEnd = [], groupGlyph = [];

    TrueTypeFace(string path, int faceIndex, bool inCollection, byte[] header, (string, uint, long, int)[] tables)
    {
        Path = path;
        FaceIndex = faceIndex;
        this.inCollection = inCollection;
        this.header = header;
        this.tables = tables;
    }

    /// <summary>Reads a face of a font file; throws <see cref="InvalidDataException"/> on anything it cannot parse.</summary>
    public static TrueTypeFace Load(string path, int faceIndex = 0)
    {
        using var file = File.OpenHandle(path);
        try
        {
            var first = ReadAt(file, 0, 12);
            long offset = 0;
            bool collection = Tag(first, 0) == "ttcf";
            if (collection)
            {
                int count = (int)U32(first, 8);
                if (faceIndex < 0 || faceIndex >= count) throw new InvalidDataException($"face {faceIndex} of {count}");
                offset = U32(ReadAt(file, 12 + 4L * faceIndex, 4), 0);
            }
            var offsetTable = collection ? ReadAt(file, offset, 12) : first;
            int n = U16(offsetTable, 4);
            var records = ReadAt(file, offset + 12, 16 * n);
            var header = new byte[12 + 16 * n];
            offsetTable.CopyTo(header, 0);
            records.CopyTo(header, 12);
            var tables = new (string, uint, long, int)[n];
            for (int i = 0; i < n; i++)
                tables[i] = (Tag(records, 16 * i), U32(records, 16 * i + 4), U32(records, 16 * i + 8), checked((int)U32(records, 16 * i + 12)));
            var face = new TrueTypeFace(path, faceIndex, collection, header, tables);
            face.ReadTables(file);
            return face;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException or EndOfStreamException)
        {
            throw new InvalidDataException($"{path} is not a readable font: {e.Message}", e);
        }
    }

    /// <summary>The bytes of one of the face's tables, or null.</summary>
    byte[]? Table(Microsoft.Win32.SafeHandles.SafeFileHandle file, string tag)
    {
        foreach (var t in tables)
            if (t.tag == tag) return ReadAt(file, t.offset, t.length);
        return null;
    }

    void ReadTables(Microsoft.Win32.SafeHandles.SafeFileHandle file)
    {
        var head = Table(file, "head") ?? throw new InvalidDataException($"{Path}: no head table");
        var hhea = Table(file, "hhea") ?? throw new InvalidDataException($"{Path}: no hhea table");
        var hmtx = Table(file, "hmtx") ?? throw new InvalidDataException($"{Path}: no hmtx table");
        var cm = Table(file, "cmap") ?? throw new InvalidDataException($"{Path}: no cmap table");
        IsCff = tables.Any(t => t.tag == "CFF ");
        UnitsPerEm = U16(head, 18);
        Ascender = S16(hhea, 4);
        Descender = S16(hhea, 6);
        LineGap = S16(hhea, 8);
        int metrics = U16(hhea, 34);
        advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) advances[i] = (ushort)U16(hmtx, 4 * i);
        ReadCmap(cm);
        if (UnitsPerEm <= 0 || Ascender - Descender <= 0 || metrics == 0)
            throw new InvalidDataException($"{Path}: broken metrics");
    }

    void ReadCmap(byte[] data)
    {
        const int at = 0;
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

    /// <summary>The face as a standalone font file in native memory, read from its file now (a face of a collection
    /// gets its own table directory in front of its tables; a single-face file comes as it is). Dispose it once the
    /// rasteriser is done: only the glyphs it made are kept.</summary>
    public NativeFontFile ReadStandalone()
    {
        using var file = File.OpenHandle(Path);
        if (!inCollection)
        {
            long length = RandomAccess.GetLength(file);
            if (length > int.MaxValue) throw new InvalidDataException($"{Path} is too large for a font");
            var whole = new NativeFontFile((int)length);
            try { whole.Fill(file, 0, 0, (int)length); }
            catch { whole.Dispose(); throw; }
            return whole;
        }
        int n = tables.Length;
        int headerLen = 12 + 16 * n;
        long total = headerLen;
        foreach (var t in tables) total += (t.length + 3L) & ~3L;
        if (total > int.MaxValue) throw new InvalidDataException($"{Path}: face {FaceIndex} is too large for a font");
        var output = new NativeFontFile((int)total);
        try
        {
            var directory = (byte[])header.Clone();
            int at = headerLen;
            for (int i = 0; i < n; i++)
            {
                var t = tables[i];
                BinaryPrimitives.WriteUInt32BigEndian(directory.AsSpan(12 + 16 * i + 8), (uint)at);
                output.Fill(file, t.offset, at, t.length);
                at += (t.length + 3) & ~3;
            }
            output.Write(0, directory);
            return output;
        }
        catch
        {
            output.Dispose();
            throw;
        }
    }

    /// <summary>Exactly <paramref name="count"/> bytes of the file from <paramref name="at"/>; a short file is broken data.</summary>
    internal static byte[] ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle file, long at, int count)
    {
        var bytes = new byte[count];
        int got = 0;
        while (got < count)
        {
            int r = RandomAccess.Read(file, bytes.AsSpan(got), at + got);
            if (r <= 0) throw new EndOfStreamException($"the file ends before byte {at + count}");
            got += r;
        }
        return bytes;
    }

    static string Tag(byte[] d, int at) => new([(char)d[at], (char)d[at + 1], (char)d[at + 2], (char)d[at + 3]]);
    static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
    static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}

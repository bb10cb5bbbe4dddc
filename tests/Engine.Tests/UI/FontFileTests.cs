/*
 * Checks TrueTypeFace against the bytes of the installed font files, reading table directories
 * with a small parser of its own, so the engine's reader is not its own judge. One test compares
 * the tables of each cut-out face, another the metrics, and two write altered copies to temp files
 * and load those. Collection builds a one-face collection from a plain font for both of these.
 * Where no font is installed, the tests return without checking anything.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tumblo.Engine.Tests.UI;

/// <summary>The font files as the game reads them: the layout tables read from the file, and a face handed to the
/// rasteriser cut out of its file (a collection's face gets a directory of its own).</summary>
public class FontFileTests
{
    static IReadOnlyList<TrueTypeFace> Installed() => FontLibrary.Of(new GameEngine(headless: true)).Faces;

    /// <summary>
    /// Lists a face's tables from its directory at byte "at": the count is at +4 and 16-byte
    /// records begin at +12, holding tag, checksum, offset and length. Table offsets count from the
    /// start of the file, not of the face. For at = 16 and i = 2 the record is at 60, its offset
    /// field at 68 and its length at 72.
    /// </summary>
    static List<(string tag, int offset, int length)> Directory(byte[] file, int at)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at + 4));
        var list = new List<(string, int, int)>();
        for (int i = 0; i < n; i++)
        {
            int rec = at + 12 + 16 * i;
            list.Add((Encoding.ASCII.GetString(file, rec, 4), (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(rec + 8)),
                (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(rec + 12))));
        }
        return list;
    }

    [Fact]
    public void EachFaceCutFromItsFileHasEveryTableOfThatFaceByteForByte()
    {
        var faces = Installed();
        if (faces.Count == 0) return; // no font files on this machine: the built-in font draws
        foreach (var face in faces)
        {
            var file = File.ReadAllBytes(face.Path);
            // A collection starts with "ttcf" and keeps one four-byte face offset each from byte
            // 12, so face 2's is at byte 20. A plain font's directory is at 0.
            int faceAt = Encoding.ASCII.GetString(file, 0, 4) == "ttcf"
                ? (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12 + 4 * face.FaceIndex)) : 0;
            using var cut = face.ReadStandalone();
            var standalone = cut.ToArray();
            Assert.NotEqual("ttcf", Encoding.ASCII.GetString(standalone, 0, 4));
            // These 12 bytes hold the format tag, the table count and search values derived from
            // that count, so a cut keeping the same tables must keep them too.
            Assert.Equal(file.AsSpan(faceAt, 12).ToArray(), standalone.AsSpan(0, 12).ToArray());
            var want = Directory(file, faceAt);
            var got = Directory(standalone, 0);
            // Offsets are left out because tables move when cut. Equal order is required, since
            // the loop below pairs the tables by index.
            Assert.Equal(want.Select(t => (t.tag, t.length)), got.Select(t => (t.tag, t.length)));
            for (int i = 0; i < want.Count; i++)
                Assert.True(file.AsSpan(want[i].offset, want[i].length).SequenceEqual(standalone.AsSpan(got[i].offset, got[i].length)),
                    $"{face.Path} face {face.FaceIndex}: table '{want[i].tag}' differs");
        }
    }

    [Fact]
    public void TheLayoutReadOfAFaceMatchesWhatTheFileSays()
    {
        var faces = Installed();
        if (faces.Count == 0) return;
        var latin = faces[0];
        var file = File.ReadAllBytes(latin.Path);
        // Reading at byte 0 expects the first installed face to come from a plain font file, not a
        // collection.
        var tables = Directory(file, 0).ToDictionary(t => t.tag);
        int head = tables["head"].offset, hhea = tables["hhea"].offset;
        Assert.Equal(BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(head + 18)), latin.UnitsPerEm);
        // Ascender and descender are signed; the descender is normally below the baseline and so
        // negative.
        Assert.Equal(BinaryPrimitives.ReadInt16BigEndian(file.AsSpan(hhea + 4)), latin.Ascender);
        Assert.Equal(BinaryPrimitives.ReadInt16BigEndian(file.AsSpan(hhea + 6)), latin.Descender);
        // U+10FFFD is a private-use code point, which an ordinary font is expected to lack.
        Assert.True(latin.HasGlyph('A') && latin.HasGlyph('é') && !latin.HasGlyph(0x10FFFD));
        // a wide letter is wider than a narrow one, and a space is not nothing
        Assert.True(latin.AdvanceUnits('W') > latin.AdvanceUnits('i') && latin.AdvanceUnits(' ') > 0);
        // Faces after the first are there for CJK: one must have either U+65E5 (a Han character)
        // or U+AC00 (a Hangul syllable).
        foreach (var cjk in faces.Skip(1))
            Assert.True(cjk.HasGlyph(0x65E5) || cjk.HasGlyph(0xAC00), $"{cjk.Path} face {cjk.FaceIndex} draws no CJK");
    }

    /// <summary>
    /// A row holds a name, the damage done to a good font and the face index to ask for. "cut
    /// before the tables" keeps the whole directory, 172 bytes for 10 tables, so its records point
    /// past the end of the file. The last row keeps the 16-byte collection header and four bytes of
    /// the font.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int> Broken => new()
    {
        { "empty", _ => [], 0 },
        { "cut inside the header", f => f[..6], 0 },
        { "cut inside the table directory", f => f[..40], 0 },
        { "cut before the tables", f => f[..(12 + 16 * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4)))], 0 },
        { "not a font at all", f => Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray(), 0 },
        { "a collection asked for a face it lacks", f => Collection(f), 3 },
        { "a collection cut after its header", f => Collection(f)[..20], 0 },
    };

    /// <summary>The font wrapped as a one-face collection (offsets moved past the collection header).</summary>
    static byte[] Collection(byte[] font)
    {
        // The header takes 16 bytes: tag, version, face count 1, and the face's offset, which is
        // 16. The input must be a plain font, since its directory is read at its start.
        var ttc = new byte[16 + font.Length];
        Encoding.ASCII.GetBytes("ttcf").CopyTo(ttc, 0);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), 16);
        font.CopyTo(ttc, 16);
        int n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < n; i++)
        {
            // The offset field of record i: collection header, font header, i records, then 8
            // bytes in, so 36 for the first. It grows by 16 because offsets count from the file
            // start and the font now begins 16 bytes later.
            var at = ttc.AsSpan(16 + 12 + 16 * i + 8);
            BinaryPrimitives.WriteUInt32BigEndian(at, BinaryPrimitives.ReadUInt32BigEndian(at) + 16);
        }
        return ttc;
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFontFileIsRefusedWithAClearError(string name, Func<byte[], byte[]> damage, int faceIndex)
    {
        var faces = Installed();
        if (faces.Count == 0) return;
        var path = Path.Combine(Path.GetTempPath(), $"tumblo-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, damage(File.ReadAllBytes(faces[0].Path)));
        try
        {
            // Assert.Throws wants exactly this type, so an index or range exception escaping from
            // the parser fails the test too.
            var e = Assert.Throws<InvalidDataException>(() => TrueTypeFace.Load(path, faceIndex));
            Assert.False(string.IsNullOrWhiteSpace(e.Message), name);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void AFaceWrappedInACollectionReadsAsTheFaceItself()
    {
        var faces = Installed();
        if (faces.Count == 0) return;
        var plain = faces[0];
        var path = Path.Combine(Path.GetTempPath(), $"tumblo-font-{Guid.NewGuid():N}.ttc");
        File.WriteAllBytes(path, Collection(File.ReadAllBytes(plain.Path)));
        try
        {
            var wrapped = TrueTypeFace.Load(path, 0);
            Assert.Equal((plain.UnitsPerEm, plain.Ascender, plain.Descender, plain.LineGap), (wrapped.UnitsPerEm, wrapped.Ascender, wrapped.Descender, wrapped.LineGap));
            // A mix of wide, narrow, blank, digit and accented characters, so a shifted width or
            // character table shows up.
            foreach (var c in "AWiy 1é?")
                Assert.Equal(plain.AdvanceUnits(c), wrapped.AdvanceUnits(c));
            // Both faces are cut to standalone form first, so the comparison covers the tables
            // themselves and not the shifted offsets in the wrapped file.
            using var cut = wrapped.ReadStandalone();
            using var whole = plain.ReadStandalone();
            var a = cut.ToArray();
            var b = whole.ToArray();
            var tablesA = Directory(a, 0);
            var tablesB = Directory(b, 0);
            Assert.Equal(tablesB.Select(t => t.tag), tablesA.Select(t => t.tag));
            for (int i = 0; i < tablesA.Count; i++)
                Assert.True(a.AsSpan(tablesA[i].offset, tablesA[i].length).SequenceEqual(b.AsSpan(tablesB[i].offset, tablesB[i].length)), tablesA[i].tag);
        }
        finally { File.Delete(path); }
    }
}

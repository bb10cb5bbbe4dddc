namespace Tumblo.Engine.Tests.UI;

/// <summary>A window's glyphs are drawn on the thread pool while the scene is built, with their mipmaps, so its
/// first frame only sends them up; what the frame takes must hold every character wanted by then.</summary>
[Collection("Engine")]
public sealed class GlyphAheadTests
{
    [Theory]
    [InlineData(4, 4, 3)]     // 4×4, 2×2, 1×1
    [InlineData(1024, 512, 11)]
    [InlineData(6, 3, 3)]     // odd sides halve down: 6×3, 3×1, 1×1
    [InlineData(1, 1, 1)]
    public void TheChainGoesDownToOnePixelTwoBytesEach(int w, int h, int levels)
    {
        var (pixels, count) = GlyphAtlas.Raster.MipChain(new byte[w * h], w, h);
        Assert.Equal(levels, count);
        long total = 0;
        for (int l = 0, lw = w, lh = h; l < levels; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) total += lw * lh;
        Assert.Equal(total * 2, pixels.Length);
        Assert.All(Enumerable.Range(0, pixels.Length / 2), i => Assert.Equal(255, pixels[2 * i])); // white: edges never darken
    }

    [Fact]
    public void EachLevelIsTheRoundedMeanOfFourOfTheOneBefore()
    {
        byte[] coverage =
        [
            0, 255, 10, 20,
            255, 0, 30, 41,
        ];
        var (pixels, levels) = GlyphAtlas.Raster.MipChain(coverage, 4, 2);
        Assert.Equal(3, levels);
        byte[] alpha = Enumerable.Range(0, pixels.Length / 2).Select(i => pixels[2 * i + 1]).ToArray();
        Assert.Equal(coverage, alpha[..8]);
        Assert.Equal([128, 25], alpha[8..10]); // (0+255+255+0+2)/4, (10+20+30+41+2)/4
        Assert.Equal([77], alpha[10..]);       // (128+25+128+25+2)/4: the odd side repeats its last row
    }

    [Fact]
    public void WhatIsDrawnAheadIsTakenOnlyWhileNothingWasWantedSince()
    {
        var engine = new GameEngine(headless: true);
        var fonts = FontLibrary.Of(engine);
        if (fonts.Faces.Count == 0) return; // no font file on this machine: nothing is drawn ahead
        fonts.DrawAhead = true;
        fonts.Prepare("LEVEL 12");
        fonts.Prepare("Wins"); // grows while the first is being drawn: the latest set is the one drawn
        int face = fonts.FaceFor('L');
        using (var taken = fonts.TakeAhead(face, fonts.wantedVersion[face], out bool drawn))
        {
            Assert.True(drawn);
            Assert.NotNull(taken);
            Assert.Superset("LEVEL 12Wins".Select(c => (int)c).ToHashSet(), taken.Codepoints.ToHashSet());
        }

        fonts.Prepare("Chapter");
        fonts.Want('Q', face); // a text shows a character nobody prepared
        Assert.Null(fonts.TakeAhead(face, fonts.wantedVersion[face], out bool stale));
        Assert.False(stale); // the renderer draws the grown set itself rather than lose the Q
    }
}

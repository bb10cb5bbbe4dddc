/*
 * Checks text from markup to placed glyphs, and the cached strings for numbers. TextMarkup splits
 * a string into coloured runs; Text then lays these out in a rectangle, wrapping lines and
 * shrinking the font to fit. The layout tests build a Text with Label and get its TextLayout from
 * LayoutOf, whose glyph positions count right and down from the rectangle's top left corner. The
 * markup and number tests need no scene.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.UI;

public class TextMarkupTests
{
    static readonly Color Orange = Color.Hex("#F05F0C");

    /// <summary>
    /// Each row holds a label, the input and the expected runs, where a null colour means that no
    /// tag applies. Malformed input must come back as one uncoloured run with its tags intact.
    /// </summary>
    public static TheoryData<string, string, (string text, string? color)[]> Cases => new()
    {
        { "plain", "LEVEL 12", [("LEVEL 12", null)] },
        { "one colour", "You've finished <color=#F05F0C>CHAPTER 1</color>", [("You've finished ", null), ("CHAPTER 1", "#F05F0C")] },
        { "nested", "a<color=#FF0000>b<color=#00FF00>c</color>d</color>e",
            [("a", null), ("b", "#FF0000"), ("c", "#00FF00"), ("d", "#FF0000"), ("e", null)] },
        { "with alpha and quotes", "<color=\"#FFFFFF80\">x</color>", [("x", "#FFFFFF80")] },
        { "a lone < is a character", "1 < 2 <b>", [("1 < 2 <b>", null)] },
        { "unclosed tag", "a<color=#FF0000>b", [("a<color=#FF0000>b", null)] },
        { "stray closing tag", "a</color>b", [("a</color>b", null)] },
        { "bad colour value", "<color=#GG0000>x</color>", [("<color=#GG0000>x</color>", null)] },
        { "named colours are not markup", "<color=red>x</color>", [("<color=red>x</color>", null)] },
        { "tag without an end", "x<color=#FF0000", [("x<color=#FF0000", null)] },
        { "one bad tag spoils the whole text", "<color=#FF0000>ok</color> <color=#12>no</color>",
            [("<color=#FF0000>ok</color> <color=#12>no</color>", null)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ParsesColourRunsAndShowsMalformedMarkupAsPlainText(string name, string input, (string text, string? color)[] expected)
    {
        var runs = TextMarkup.Parse(input);
        // Colours are compared as text. Alpha is added as two hex digits only when it is not 255,
        // so an opaque colour reads #F05F0C and a half transparent one #FFFFFF80.
        var got = runs.Select(r => (r.text, r.color is { } c ? (c.A8 == 255 ? c.ToHex() : c.ToHex() + c.A8.ToString("X2")) : null)).ToArray();
        Assert.True(expected.SequenceEqual(got), $"{name}: {string.Join(" | ", got)}");
        // The plain text is the runs joined together, so for malformed markup it equals the whole
        // input.
        Assert.Equal(string.Concat(expected.Select(e => e.text)), TextMarkup.PlainText(input));
    }

    [Fact]
    public void NewlinesAndNonLatinCharactersSurvive()
    {
        // The emoji takes two chars in a .NET string, so splitting the text into runs must not cut
        // the pair.
        var runs = TextMarkup.Parse("<color=#F05F0C>第1章</color>\nnext 🙂");
        Assert.Equal("第1章", runs[0].text);
        Assert.Equal(Orange, runs[0].color);
        Assert.Equal("\nnext 🙂", runs[1].text);
    }
}

[Collection("Engine")]
public class TextLayoutTests
{
    static Text Label(UiTestScene s, string text, Vector2 size, int fontSize = 60)
    {
        var rt = RectTransform.Create("label", s.canvas.transform).Place(new Vector2(0.5f, 0.5f), size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        return t;
    }

    /// <summary>
    /// Lays the text out in its current rectangle, so a test that changes the size or text has to
    /// call this again.
    /// </summary>
    static TextLayout LayoutOf(Text t) => t.Layout(t.rectTransform.Placement.rect);

    /// <summary>
    /// Puts the font size, line count, block size, overflow flag and each glyph into one string, so
    /// a single comparison covers the layout and a failure shows both sides. Glyph positions are
    /// rounded to one decimal.
    /// </summary>
    static string Shape(TextLayout l) =>
        $"{l.fontSize} {l.lineCount} {l.width}×{l.height} {l.overflows}: " + string.Join(" ", l.glyphs.Select(g => $"{(char)g.codepoint}@{g.x:F1},{g.y:F1}"));

    [Fact]
    public void ATextLaidOutAgainInPlaceComesOutAsAFreshOne()
    {
        // a counter's label is laid out again each time it changes, into the layout it had: nothing of the old
        // text (glyphs, lines, a shrunk size) may stay behind
        var s = new UiTestScene();
        // The order matters: long and shrunk texts come before short ones, and the empty text
        // comes last, when leftover glyphs or lines would show.
        string[] texts = ["A very long caption that has to wrap over several lines to fit", "7", "Supercalifragilisticexpialidocious", "ONE\nTWO", ""];
        var counter = Label(s, texts[0], new Vector2(400, 200), 90);
        foreach (var text in texts)
        {
            counter.text = text;
            var again = LayoutOf(counter);
            // A new label has no earlier layout, so it gives the reference result for the same
            // text, size and font.
            var fresh = LayoutOf(Label(s, text, new Vector2(400, 200), 90));
            Assert.Equal(Shape(fresh), Shape(again));
        }
    }

    [Theory]
    [InlineData("SETTINGS", 300f, 100f)]
    [InlineData("You've finished <color=#F05F0C>CHAPTER 12</color>", 500f, 150f)]
    [InlineData("A very long caption that has to wrap over several lines to fit", 400f, 200f)]
    [InlineData("Supercalifragilisticexpialidocious", 200f, 300f)]
    [InlineData("ONE\nTWO\nTHREE\nFOUR\nFIVE", 600f, 200f)]
    public void ShrinkToFitKeepsTheTextInsideItsRectangle(string text, float w, float h)
    {
        var s = new UiTestScene();
        var t = Label(s, text, new Vector2(w, h), 90);
        var l = LayoutOf(t);
        Assert.False(l.overflows);
        Assert.True(l.fontSize <= 90);
        Assert.True(l.width <= w + 0.01f && l.height <= h + 0.01f, $"{l.width}×{l.height} in {w}×{h} at {l.fontSize}");
        foreach (var g in l.glyphs)
        {
            // Subtracting the advance keeps the glyph's right end inside the rectangle, not just
            // its left edge. The 0.01 allows for float rounding.
            Assert.InRange(g.x, -0.01f, w - g.advance + 0.01f);
            Assert.InRange(g.y, -0.01f, h);
        }
    }

    [Fact]
    public void FittingTextKeepsItsSizeAndTooSmallARectangleReportsOverflow()
    {
        var s = new UiTestScene();
        var roomy = Label(s, "OK", new Vector2(600, 200), 60);
        Assert.Equal(60, LayoutOf(roomy).fontSize);
        // A height of 5 cannot hold a line even at size 12, so shrinking must stop at the minimum
        // and report the overflow.
        var tiny = Label(s, "This will never fit here", new Vector2(20, 5), 60);
        tiny.minFontSize = 12;
        var l = LayoutOf(tiny);
        Assert.True(l.overflows);
        Assert.Equal(12, l.fontSize);
    }

    [Fact]
    public void WrapsAtSpacesAndBreaksAtNewlines()
    {
        var s = new UiTestScene();
        var t = Label(s, "aaa bbb ccc", new Vector2(10000, 1000), 60);
        var one = LayoutOf(t);
        Assert.Equal(1, one.lineCount);
        // Spaces make no glyphs, so index 5 is the last b. Taking the difference from the first
        // glyph gives the width of "aaa bbb" wherever alignment puts the line.
        float twoWords = one.glyphs[5].x + one.glyphs[5].advance - one.glyphs[0].x;
        t.rectTransform.sizeDelta = new Vector2(twoWords + 1, 1000); // "aaa bbb" fits, the third word wraps
        var two = LayoutOf(t);
        Assert.Equal(2, two.lineCount);
        // Y grows downwards, so glyphs with a larger y than the first belong to the second line.
        Assert.Equal("ccc", string.Concat(two.glyphs.Where(g => g.y > two.glyphs[0].y).Select(g => (char)g.codepoint)));
        t.text = "aaa\nbbb";
        // The wide rectangle is restored so that the second line can come only from the newline,
        // not from wrapping.
        t.rectTransform.sizeDelta = new Vector2(10000, 1000);
        Assert.Equal(2, LayoutOf(t).lineCount);
    }

    /// <summary>
    /// fx and fy are the shares of the free space that go to the left of and above the block: 0 at
    /// the near edge, 0.5 centred, 1 at the far edge.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void AlignmentPlacesTheBlockInTheRectangle(TextAnchor anchor, float fx, float fy)
    {
        var s = new UiTestScene();
        var t = Label(s, "HOME", new Vector2(800, 400), 60);
        t.alignment = anchor;
        var l = LayoutOf(t);
        float left = l.glyphs[0].x;
        // A glyph's y lies half the extra line spacing below the top of its line, so that half is
        // taken off to get the top of the block.
        float top = l.glyphs[0].y - (FontLibrary.Of(s.engine).LineHeight(60) - 60) / 2;
        Assert.Equal((800 - l.width) * fx, left, 2);
        Assert.Equal((400 - l.height) * fy, top, 2);
    }

    [Fact]
    public void MarkupColoursReachTheGlyphsAndSpacesTakeNoQuad()
    {
        var s = new UiTestScene();
        var t = Label(s, "a <color=#F05F0C>bc</color>", new Vector2(800, 200));
        var l = LayoutOf(t);
        // Three glyphs for "a bc": the space yields none, and the tag colours only the two letters
        // inside it.
        Assert.Equal([null, Color.Hex("#F05F0C"), Color.Hex("#F05F0C")], l.glyphs.Select(g => g.color));
        t.supportRichText = false;
        // Without markup the string has 27 characters, and its one space takes no glyph, which
        // leaves 26.
        Assert.Equal(26, LayoutOf(t).glyphs.Count); // the tags show as characters
    }

    [Fact]
    public void HeadlessMeasurementUsesRealGlyphWidths()
    {
        var s = new UiTestScene();
        var wide = Label(s, "WWWW", new Vector2(2000, 200)).preferredSize;
        var narrow = Label(s, "iiii", new Vector2(2000, 200)).preferredSize;
        // Both strings have four letters, so a measurement that used one fixed width per character
        // would make them equal and fail.
        Assert.True(wide.X > narrow.X * 1.5f, $"{wide.X} vs {narrow.X}");
        Assert.True(wide.Y >= 60);
    }
}

public class NumberTextTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(115)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(999_999)]
    public void ACountersValueIsMadeOnceAndKept(int value)
    {
        var first = NumberText.Of(value);
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), first);
        // Same compares references, so the second call must return the very string made by the
        // first, not an equal one.
        Assert.Same(first, NumberText.Of(value));
    }

    /// <summary>
    /// Only the text is checked here, not that the string is kept. int.MinValue is the hard case,
    /// since its positive counterpart does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(-1, "-1")]
    [InlineData(-250, "-250")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void NumbersOutsideTheKeptRangeStillReadRight(int value, string expected) => Assert.Equal(expected, NumberText.Of(value));
}

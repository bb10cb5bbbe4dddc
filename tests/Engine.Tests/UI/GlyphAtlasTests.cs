/*
 * Tests glyph atlases at two levels. GlyphPackerTests checks the packing arithmetic alone, with no
 * window: places inside the page, no overlaps, and null when a set cannot fit.
 * GlyphAtlasWindowTests draws three labels in a real window, checks the glyph rectangles against
 * the atlas texture, then looks for dark pixels in a screenshot where the layout says each glyph
 * is. The window test returns early without a display or a font that has the characters.
 */
using System.Numerics;
using Raylib_cs;
using Color = Tumblo.Engine.MathUtil.Color;

namespace Tumblo.Engine.Tests.UI;

public class GlyphPackerTests
{
    // Bitmap sizes of the characters of "LEVEL 5", "Mind the spikes", "SKIP" and '?' at 96 px: a set whose
    // last glyph ('t') got no place from the library's own atlas builder.
    static readonly (int, int)[] LevelHud =
    [
        (46, 63), (38, 62), (44, 61), (17, 61), (60, 61), (44, 61), (68, 61), (51, 61), (49, 64), (64, 61),
        (50, 65), (49, 49), (47, 63), (16, 63), (51, 63), (47, 47), (50, 65), (42, 49), (36, 58),
    ];

    /// <summary>
    /// The blank row matters because glyphs of zero width or height must still get an entry, or
    /// later indices would no longer match their glyphs.
    /// </summary>
    public static TheoryData<string, (int, int)[]> Sets => new()
    {
        { "level HUD at 96 px", LevelHud },
        { "one glyph", [(40, 60)] },
        { "blank glyphs among others", [(0, 0), (30, 50), (0, 96), (55, 70)] },
        { "a page's worth of CJK", Enumerable.Repeat((62, 64), 500).ToArray() },
        { "mixed heights", Enumerable.Range(0, 120).Select(i => (10 + i % 50, 20 + i * 7 % 80)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void EveryGlyphGetsItsOwnPaddedPlaceInsideThePage(string name, (int, int)[] sizes)
    {
        const int pad = GlyphAtlas.Padding;
        var packed = GlyphPacker.Pack(sizes, pad, GlyphAtlas.MaxPage);
        Assert.True(packed.HasValue, name);
        var (w, h, at) = packed.Value;
        // w & (w - 1) is zero only for powers of two: 512 & 511 is 0, but 768 & 767 is 512. Only
        // the width is held to MinPage.
        Assert.True(w >= GlyphPacker.MinPage && (w & (w - 1)) == 0 && (h & (h - 1)) == 0, $"{name}: page {w}×{h}");
        Assert.Equal(sizes.Length, at.Length);
        // Each glyph grown by the padding: inside the page and clear of every other one.
        var cells = sizes.Select((s, i) => (x0: at[i].x - pad, y0: at[i].y - pad, x1: at[i].x + s.Item1 + pad, y1: at[i].y + s.Item2 + pad)).ToArray();
        for (int i = 0; i < cells.Length; i++)
        {
            // A cell includes the padding on its four sides, so two cells may touch and their
            // bitmaps are still twice the padding apart.
            var c = cells[i];
            Assert.True(c.x0 >= 0 && c.y0 >= 0 && c.x1 <= w && c.y1 <= h, $"{name}: glyph {i} at {at[i]} leaves the {w}×{h} page");
            for (int j = 0; j < i; j++)
            {
                var d = cells[j];
                // Two cells are apart if one ends where the other begins, or earlier, on either
                // axis; equal edges count as apart.
                bool apart = c.x1 <= d.x0 || d.x1 <= c.x0 || c.y1 <= d.y0 || d.y1 <= c.y0;
                Assert.True(apart, $"{name}: glyphs {j} and {i} overlap");
            }
        }
    }

    /// <summary>
    /// The first glyph would fit by itself. The answer must still be null for the whole set, not a
    /// page with one glyph missing.
    /// </summary>
    [Theory]
    [InlineData(5000, 20)]
    [InlineData(20, 5000)]
    public void AGlyphLargerThanTheBiggestPageIsRefused(int width, int height) =>
        Assert.Null(GlyphPacker.Pack([(30, 40), (width, height)], GlyphAtlas.Padding, GlyphAtlas.MaxPage));

    /// <summary>
    /// Cannot fit in any arrangement: 2000 glyphs of 60×60 cover 7,200,000 pixels, while a
    /// 1024×1024 page has 1,048,576.
    /// </summary>
    [Fact]
    public void TooManyGlyphsAreRefusedRatherThanLeftWithoutAPlace() =>
        Assert.Null(GlyphPacker.Pack(Enumerable.Repeat((60, 60), 2000).ToArray(), GlyphAtlas.Padding, 1024));
}

[Collection("Engine")]
public class GlyphAtlasWindowTests
{
    /// <summary>
    /// A row needs exactly three texts or more, as the test takes them by index 0 to 2.
    /// </summary>
    public static TheoryData<string, string[]> Screens => new()
    {
        { "the level HUD", ["LEVEL 5", "Mind the spikes", "SKIP"] },
        // a face cut out of a font collection (when one is installed)
        { "Japanese settings", ["設定", "効果音オン", "クラウドセーブ"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryCharacterOfAScreenDrawsWithInk(string name, string[] texts)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // needs a display (xvfb-run)
        // A headless engine answers this before a window is opened. Spaces are left out because
        // they need no ink.
        if (!texts.SelectMany(t => t).All(c => c == ' ' || FontLibrary.Of(new GameEngine(headless: true)).Draws(c))) return; // no such font here
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "glyph check");
        try
        {
            Gpu.ContextOpened();
            var engine = new GameEngine(headless: false);
            var screen = ScreenInfo.Of(engine);
            screen.width = Raylib.GetRenderWidth();
            screen.height = Raylib.GetRenderHeight();
            var canvas = Canvas.Create();
            var ink = Color.Hex("#3A3050");
            // Places a label y units below the canvas top, centred, in a box 1.4 times the font
            // size high. The boxes must not overlap, or one label's ink could hide another's gap:
            // the first runs from 100 to 226, the second from 240 to about 302, the third starts
            // at 400.
            Text Label(string s, int size, float y)
            {
                var t = RectTransform.Create(s, canvas.transform).Place(new Vector2(0.5f, 1), new Vector2(900, size * 1.4f), new Vector2(0, -y), new Vector2(0.5f, 1))
                    .gameObject.AddComponent<Text>();
                t.text = s;
                t.fontSize = size;
                t.color = ink;
                return t;
            }
            var labels = new[] { Label(texts[0], 90, 100), Label(texts[1], 44, 240), Label(texts[2], 60, 400) };
            for (int i = 0; i < 3; i++)
            {
                engine.Tick(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(255, 240, 225, 255));
                UiRenderer.Draw(engine);
                Raylib.EndDrawing();
            }

            var fonts = FontLibrary.Of(engine);
            // Only the atlas of the face used for the first character is checked here; characters
            // from another face are covered by the ink count below.
            var atlas = engine.GetService<UiDrawState>()?.AtlasFor(fonts.FaceFor(texts[0][0]));
            Assert.NotNull(atlas);
            var tex = atlas.font.Texture;
            // A glyph the packer left without a place would show up as an empty or outside
            // rectangle.
            foreach (var (cp, g) in atlas.Glyphs)
                Assert.True(g.rec.X >= 0 && g.rec.Y >= 0 && g.rec.Width > 0 && g.rec.Height > 0
                    && g.rec.X + g.rec.Width <= tex.Width && g.rec.Y + g.rec.Height <= tex.Height, $"'{(char)cp}' at {g.rec} in {tex.Width}×{tex.Height}");

            var shot = Raylib.LoadImageFromScreen();
            try
            {
                foreach (var label in labels)
                {
                    var pl = label.rectTransform.Placement;
                    var layout = label.Layout(pl.rect);
                    // Applied left to right: layout y runs down, so it is flipped, moved to the
                    // box's top left corner, then taken to the canvas and to the screen. With xMin
                    // -450 and yMax 0, layout point (10, 20) becomes (-440, -20) in the box.
                    var frame = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(pl.rect.xMin, pl.rect.yMax) * pl.toCanvas * canvas.CanvasToScreenMatrix;
                    foreach (var g in layout.glyphs)
                    {
                        // The corners span one advance by one font size. This works as a screen
                        // box because the labels are not rotated.
                        var a = Vector2.Transform(new Vector2(g.x, g.y), frame);
                        var b = Vector2.Transform(new Vector2(g.x + g.advance, g.y + layout.fontSize), frame);
                        // The ink's red is 58 and the background's 255, so below 140 a pixel is
                        // more ink than background. Twelve such pixels tell a drawn glyph from an
                        // empty place.
                        int dark = 0;
                        for (int y = (int)a.Y; y < (int)b.Y; y++)
                            for (int x = (int)a.X; x < (int)b.X; x++)
                                if (Raylib.GetImageColor(shot, x, y).R < 140) dark++;
                        Assert.True(dark >= 12, $"{name}: '{(char)g.codepoint}' of \"{label.text}\": {dark} inked pixels");
                    }
                }
            }
            finally { Raylib.UnloadImage(shot); }
        }
        finally
        {
            // Runs on failed assertions too, and before CloseWindow, while the graphics context
            // still exists.
            Gpu.ContextClosing();
            Raylib.CloseWindow();
        }
    }
}

/*
 * Draws a small sample UI in a real window, reads the screen back and checks the colours at
 * computed places. UiSample.Build makes the objects and hands back the button and the caption,
 * because the test asks those two for their screen rectangles. The test opens the window, tells
 * Gpu about it, builds the canvas, ticks and draws three frames, then samples one screenshot; the
 * finally block undoes the set-up in reverse. With DISPLAY unset the test returns early, which
 * xunit counts as passed, not skipped.
 */
using System.Numerics;
using Raylib_cs;
using Color = Tumblo.Engine.MathUtil.Color;
using Image = Tumblo.Engine.UI.Image;

namespace Tumblo.Engine.Tests.UI;

/// <summary>A small UI in the house style: a dimmed backdrop, a card with a title ribbon, a text with a
/// coloured word and a chunky button. Drawn in a real window when a display is there.</summary>
internal static class UiSample
{
    /// <summary>
    /// Used twice by the test, as the clear colour and as the base of the expected corner
    /// brightness, so a new value here moves both together.
    /// </summary>
    public static readonly Color Sky = Color.Hex("#FFE3C8");
    public static readonly Color Card = Color.Hex("#FFF8EE");
    public static readonly Color Ribbon = Color.Hex("#3FA7F0");
    public static readonly Color ButtonGreen = Color.Hex("#5CCB3C");

    /// <summary>A rounded box picture for nine-slicing: dark bottom lip, soft gradient, outline, corner radius 32 px.</summary>
    public static Sprite Rounded(Color top, Color bottom, Color outline, bool lip)
    {
        const int size = 96, r = 32;
        var pic = new Picture(size, size);
        // The lip is filled first so that the face covers all but its bottom. It starts 8 px down
        // and ends at 8 + 88 = 96, while the face below then runs from 1 to 1 + 86 = 87, leaving
        // about 9 px of outline colour showing. Without a lip the face is 94 high and ends at 95.
        if (lip) pic.Fill(Shape.RoundRect(0, 8, size, size - 8, r), Paint.Solid(outline));
        pic.FillOutlined(Shape.RoundRect(1, 1, size - 2, size - (lip ? 10 : 2), r - 1), Paint.Vertical(top, bottom, 0, size), outline, 4);
        return new Sprite(pic.ToTexture("rounded"), pixelsPerUnit: 100);
    }

    /// <summary>
    /// The backdrop is made before the card and both hang from the canvas, so the card is drawn
    /// over the dimming. Were the order turned round, the card would be darkened too and the test's
    /// check of its bright face would fail.
    /// </summary>
    public static (Button button, Text caption) Build(Canvas canvas)
    {
        var dim = RectTransform.Create("Backdrop", canvas.transform).Stretch();
        // Black at half opacity halves what lies beneath: the sky's red of 255 comes out near 127,
        // which the corner check relies on.
        dim.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);

        var card = RectTransform.Create("Card", canvas.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(900, 900));
        var cardImg = card.gameObject.AddComponent<Image>();
        cardImg.sprite = Rounded(Card, Color.Hex("#F3E6D2"), Color.Hex("#B08A5A"), false);
        cardImg.type = ImageType.Sliced;
        // The border of 40 is wider than the picture's corner radius of 32, so the round corners
        // stay whole in the corner slices and just the middle 96 - 2 × 40 = 16 px stretch.
        cardImg.border = new Vector4(40, 40, 40, 40);
        cardImg.pixelsPerUnitMultiplier = 0.6f;

        var ribbon = RectTransform.Create("Ribbon", card.transform);
        // Anchor and pivot are both the top middle, so the offset of 60 lifts the ribbon's top
        // edge 60 units over the card's, and the other 100 of its 160 units lie on the card.
        ribbon.Place(new Vector2(0.5f, 1), new Vector2(700, 160), new Vector2(0, 60), new Vector2(0.5f, 1));
        var ribbonImg = ribbon.gameObject.AddComponent<Image>();
        ribbonImg.sprite = Rounded(Color.Hex("#6CC2FF"), Ribbon, Color.Hex("#1F5E9A"), true);
        ribbonImg.type = ImageType.Sliced;
        ribbonImg.border = new Vector4(40, 40, 40, 40);
        ribbonImg.pixelsPerUnitMultiplier = 0.6f;
        var title = RectTransform.Create("Title", ribbon.transform).Stretch(30, 20, 30, 20).gameObject.AddComponent<Text>();
        title.text = "WELL DONE!";
        title.fontSize = 90;
        title.effect = TextEffect.Outline;
        title.effectColor = Color.Hex("#1F3E66");

        var caption = RectTransform.Create("Caption", card.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(780, 260), new Vector2(0, 80))
            .gameObject.AddComponent<Text>();
        // The line break matters to the test: it looks for the coloured words in the upper half of
        // this rectangle.
        caption.text = "You've finished <color=#F05F0C>CHAPTER 1</color>\nWelecome to the next one";
        caption.fontSize = 50;
        caption.color = Color.Hex("#4A3424");

        // Held by its bottom edge, 110 units above the card's. Measured from the card's centre it
        // covers y -340 to -170, clear of the caption, which ends at 80 - 130 = -50.
        var btn = RectTransform.Create("NextButton", card.transform).Place(new Vector2(0.5f, 0), new Vector2(520, 170), new Vector2(0, 110), new Vector2(0.5f, 0));
        var btnImg = btn.gameObject.AddComponent<Image>();
        btnImg.sprite = Rounded(Color.Hex("#8BE36A"), ButtonGreen, Color.Hex("#2E7A1C"), true);
        btnImg.type = ImageType.Sliced;
        btnImg.border = new Vector4(40, 40, 40, 40);
        btnImg.pixelsPerUnitMultiplier = 0.6f;
        var button = btn.gameObject.AddComponent<Button>();
        button.pressedScale = 0.92f;
        var label = RectTransform.Create("Label", btn.transform).Stretch(30, 30, 30, 20).gameObject.AddComponent<Text>();
        label.text = "NEXT";
        label.fontSize = 60;
        label.effect = TextEffect.Outline;
        label.effectColor = Color.Hex("#2E5A1C");
        return (button, caption);
    }
}

/// <summary>
/// Classes in one xunit collection run one after another, which matters here because raylib keeps a
/// single window per process.
/// </summary>
[Collection("Engine")]
public class UiScreenshotTests
{
    [Fact]
    public void ButtonCardAndColouredTextDrawWhereTheyAreLaidOut()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // needs a display (xvfb-run)
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "ui check");
        try
        {
            // Has to come after InitWindow, which creates the graphics context, and before Build,
            // which turns pictures into textures. On the way out ContextClosing likewise runs
            // while the context still exists.
            Gpu.ContextOpened();
            var engine = new GameEngine(headless: false);
            var screen = ScreenInfo.Of(engine);
            // Takes the size in rendered pixels, not the 540 × 960 asked for, so that positions
            // from CanvasToScreen match pixels of the screenshot.
            screen.width = Raylib.GetRenderWidth();
            screen.height = Raylib.GetRenderHeight();
            var canvas = Canvas.Create();
            var (button, caption) = UiSample.Build(canvas);
            for (int i = 0; i < 3; i++)
            {
                engine.Tick(1f / 60f);
                Raylib.BeginDrawing();
                // The sample's colours are the engine's type and raylib wants its own, so the sky
                // is passed over as bytes, channel by channel.
                Raylib.ClearBackground(new Raylib_cs.Color(Sky8(0), Sky8(1), Sky8(2), (byte)255));
                UiRenderer.Draw(engine);
                Raylib.EndDrawing();
            }
            var shot = Raylib.LoadImageFromScreen();
            var outDir = Environment.GetEnvironmentVariable("TUMBLO_UI_SHOT_DIR");
            if (!string.IsNullOrEmpty(outDir)) Raylib.ExportImage(shot, Path.Combine(outDir, "ui-sample.png"));
            Raylib_cs.Color At(Vector2 p) => Raylib.GetImageColor(shot, (int)p.X, (int)p.Y);

            // The dimmed sky outside the card: half the sky's brightness.
            var corner = At(new Vector2(10, 10));
            // Integer division gives 255 / 2 = 127, so red from 121 to 133 passes; the margin
            // leaves room for rounding in the blend.
            Assert.InRange(corner.R, Sky8(0) / 2 - 6, Sky8(0) / 2 + 6);
            // The card's face, between the caption and the button.
            var face = At(canvas.CanvasToScreen(canvas.size / 2 + new Vector2(-380, -120)));
            // The sampled point is 380 left of and 120 below the centre: inside the card's edge at
            // 450, 70 below the caption and 50 above the button. Moving any of them in Build may
            // put something else under it.
            Assert.True(face.R > 230 && face.G > 215, $"card face {face.R},{face.G},{face.B}");
            // The button's face left of its label: green.
            var bc = button.rectTransform.ScreenCenter;
            // This offset is in window pixels, not canvas units. At half scale the button is 260
            // px wide, so 110 left of its centre is 20 px inside its edge and beside the centred
            // label.
            var green = At(bc + new Vector2(-110, 0));
            Assert.True(green.G > 150 && green.R < 170 && green.B < 120, $"button {green.R},{green.G},{green.B}");
            // Somewhere on the first caption line there are orange pixels (the coloured words) and dark ones.
            var (tl, size) = caption.rectTransform.GetScreenBounds();
            bool orange = false, dark = false;
            for (int y = (int)tl.Y; y < tl.Y + size.Y / 2; y++)
                for (int x = (int)tl.X; x < tl.X + size.X; x++)
                {
                    var c = At(new Vector2(x, y));
                    // The tag's #F05F0C is 240, 95, 12 and passes; the caption's own #4A3424 is
                    // 74, 52, 36 and passes the dark test below. The ranges are loose because
                    // letter edges blend with the card.
                    orange |= c.R > 200 && c.G is > 60 and < 140 && c.B < 60;
                    dark |= c.R < 110 && c.G < 90 && c.B < 70;
                }
            Assert.True(orange, "no orange word");
            Assert.True(dark, "no dark text");
            Raylib.UnloadImage(shot);
        }
        finally
        {
            Gpu.ContextClosing();
            Raylib.CloseWindow();
        }
    }

    static byte Sky8(int channel) => channel switch { 0 => UiSample.Sky.R8, 1 => UiSample.Sky.G8, _ => UiSample.Sky.B8 };
}

/*
 * Draws a sample canvas with five effect texts in a real raylib window and compares captures made
 * with the effect-text cache off and on. Window owns the native window, the engine and the canvas;
 * its Frames method ticks, draws and reads back the last frame. Tests switch the cache through its
 * enabled flag, judge reuse by its Count and Renders counters, and judge pixels with
 * AssertSameLook. Each test opens a Window of its own, so the counters start afresh, and returns
 * early where no display is set.
 */
using System.Numerics;
using Raylib_cs;
using Tumblo.Engine.UI;
using Color = Tumblo.Engine.Color;

namespace Tumblo.Engine.Tests.UI;

/// <summary>Outlined and shadowed texts shown from their cached texture: the same pixels as the direct passes,
/// and a fresh render exactly when the look, the pose or the atlas changed. Needs a display (xvfb-run).</summary>
[Collection("Engine")]
public class EffectTextCacheTests
{
    sealed class Window : IDisposable
    {
        public readonly GameEngine engine;
        public readonly Canvas canvas;
        public readonly Text title, caption, shadow, tilted;

        public Window()
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(540, 960, "effect text check");
            // Must follow InitWindow, which creates the graphics context; Dispose goes the other
            // way round and announces the closing before the window goes.
            Gpu.ContextOpened();
            engine = new GameEngine(headless: false);
            var screen = ScreenInfo.Of(engine);
            // The canvas is laid out for the real render size, so this has to be set before the UI
            // is built and drawn.
            screen.width = Raylib.GetRenderWidth();
            screen.height = Raylib.GetRenderHeight();
            canvas = Canvas.Create();
            UiSample.Build(canvas);
            title = canvas.GetComponentsInChildren<Text>().First(t => t.text == "WELL DONE!");
            caption = canvas.GetComponentsInChildren<Text>().First(t => t.text.Contains("CHAPTER"));
            // A see-through outline (its passes overlap), a shadow, a coloured word, and a rotated, scaled,
            // sub-pixel placed text: the cases where a cache could darken fringes or blur.
            caption.effect = TextEffect.Outline;
            caption.effectColor = Color.Hex("#3A2F4A").WithAlpha(0.85f);
            shadow = Add("Shadow", "Shadowed 123", new Vector2(0, -330));
            shadow.effect = TextEffect.Shadow;
            shadow.effectColor = new Color(0, 0, 0, 0.5f);
            // The 0.7 puts the text off the whole-pixel grid on purpose.
            tilted = Add("Tilted", "Tilt", new Vector2(0.7f, 380));
            tilted.effect = TextEffect.Outline;
            tilted.transform.localRotationDegrees = 17;
            tilted.transform.localScale = new Vector3(1.3f, 0.9f, 1);
        }

        Text Add(string name, string text, Vector2 pos)
        {
            var t = RectTransform.Create(name, canvas.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(700, 120), pos)
                .gameObject.AddComponent<Text>();
            t.text = text;
            t.fontSize = 70;
            t.color = Color.Hex("#FFD23C");
            return t;
        }

        /// <summary>
        /// Fetches the service on each access, creating the draw state if no frame has been drawn
        /// yet; tests can therefore set enabled before the first frame.
        /// </summary>
        public EffectTextCache cache => engine.GetOrCreateService(static _ => new UiDrawState()).effects;

        /// <summary>Runs frames and returns the last one's pixels (RGBA, read before presenting).</summary>
        public byte[] Frames(int n)
        {
            // Stays empty when n is zero, as only the last frame is captured.
            byte[] px = [];
            for (int i = 0; i < n; i++)
            {
                engine.Tick(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(UiSample.Sky.R8, UiSample.Sky.G8, UiSample.Sky.B8, (byte)255));
                UiRenderer.Draw(engine);
                // Sends the quads still waiting in raylib's batch; without this the capture below
                // would miss whatever was drawn last.
                Rlgl.DrawRenderBatchActive();
                if (i == n - 1)
                {
                    var img = Raylib.LoadImageFromScreen();
                    // Four bytes per pixel, row by row: pixel (x, y) starts at (y * width + x) *
                    // 4.
                    px = new byte[img.Width * img.Height * 4];
                    for (int y = 0, k = 0; y < img.Height; y++)
                        for (int x = 0; x < img.Width; x++, k += 4)
                        {
                            var c = Raylib.GetImageColor(img, x, y);
                            px[k] = c.R; px[k + 1] = c.G; px[k + 2] = c.B; px[k + 3] = c.A;
                        }
                    Raylib.UnloadImage(img);
                }
                Raylib.EndDrawing();
            }
            return px;
        }

        public void Dispose()
        {
            Gpu.ContextClosing();
            Raylib.CloseWindow();
        }
    }

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The direct passes round each blend to 8 bits, the texture rounds once: up to four levels apart where a see-through outline overlaps itself.</summary>
    static void AssertSameLook(byte[] direct, byte[] cached)
    {
        Assert.Equal(direct.Length, cached.Length);
        // Keeps the first place of the largest difference. Byte 4326, for example, is pixel 1081,
        // reported as x 1, y 2 in a capture 540 wide.
        int worst = 0, at = -1;
        for (int i = 0; i < direct.Length; i++)
        {
            int d = Math.Abs(direct[i] - cached[i]);
            if (d > worst) { worst = d; at = i; }
        }
        Assert.True(worst <= 4, $"cached text differs by {worst} at pixel {at / 4} (x {at / 4 % 540}, y {at / 4 / 540})");
    }

    [Fact]
    public void CachedTextsLookLikeTheirDirectPasses()
    {
        if (!HasDisplay) return;
        using var w = new Window();
        // The direct frames come first, so the cached run starts with no renders made. Five
        // renders over two cached frames then show that the second frame reused the textures of
        // the first.
        w.cache.enabled = false;
        var direct = w.Frames(2);
        w.cache.enabled = true;
        var cached = w.Frames(2);
        Assert.Equal(5, w.cache.Count); // the sample's two outlined labels, plus the three above
        Assert.Equal(5, w.cache.Renders);
        AssertSameLook(direct, cached);
    }

    /// <summary>
    /// The number is how many extra renders the change may cost. "nothing" has no case in the
    /// switch below and leaves the scene alone; "atlas reload" costs five because the texts share
    /// the atlas.
    /// </summary>
    public static TheoryData<string, int> Changes => new()
    {
        { "nothing", 0 },
        { "whole-pixel move", 0 },
        { "sub-pixel move", 1 },
        { "text", 1 },
        { "colour", 1 },
        { "alpha", 1 },
        { "effect colour", 1 },
        { "effect distance", 1 },
        { "tint", 1 },
        { "rotation", 1 },
        { "scale", 1 },
        { "rect size", 1 },
        { "atlas reload", 5 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ATextIsRenderedAgainOnlyWhenItsPixelsWouldChange(string change, int renders)
    {
        if (!HasDisplay) return;
        using var w = new Window();
        // Lets the first renders happen before the count is taken, so only the change is measured.
        w.Frames(3);
        int before = w.cache.Renders;
        var t = w.shadow;
        var rt = t.rectTransform;
        switch (change)
        {
            case "whole-pixel move": rt.anchoredPosition += new Vector2(4, -6); break; // the canvas is drawn at half scale
            // One canvas unit is half a screen pixel here, so the glyph edges land differently and
            // need a new texture. The case above moves by 2 and 3 whole pixels, where the old
            // texture still fits.
            case "sub-pixel move": rt.anchoredPosition += new Vector2(1, 0); break;
            case "text": t.text = "Shadowed 321"; break;
            case "colour": t.color = Color.Hex("#FF0000"); break;
            case "alpha": t.color = t.color.WithAlpha(0.5f); break;
            case "effect colour": t.effectColor = Color.Hex("#102030"); break;
            case "effect distance": t.effectDistance = 9; break;
            case "tint": t.tint = new Color(0.8f, 0.8f, 0.8f, 1); break;
            case "rotation": t.transform.localRotationDegrees = 5; break;
            case "scale": t.transform.localScale = new Vector3(0.95f, 0.95f, 1); break;
            case "rect size": rt.sizeDelta += new Vector2(40, 0); break;
            // Adds characters the atlas does not hold yet. It has to grow, and textures made from
            // the old one are redone, although only one text changed.
            case "atlas reload": w.caption.text += " Ωλ"; break;
        }
        var cached = w.Frames(3);
        Assert.Equal(renders, w.cache.Renders - before);
        // The same changed scene drawn directly is the reference. A texture wrongly kept would
        // pass a count of zero but fail here.
        w.cache.enabled = false;
        AssertSameLook(w.Frames(1), cached);
    }

    [Fact]
    public void HiddenTextsGiveBackTheirTextures()
    {
        if (!HasDisplay) return;
        using var w = new Window();
        w.Frames(3);
        w.shadow.gameObject.SetActive(false);
        // A single frame without the text is enough for the cache to drop its entry: 5 - 1 = 4.
        w.Frames(1);
        Assert.Equal(4, w.cache.Count);
        w.shadow.gameObject.SetActive(true);
        w.Frames(3);
        Assert.Equal(5, w.cache.Count);
    }
}

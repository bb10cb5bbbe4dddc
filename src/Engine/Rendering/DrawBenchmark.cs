/*
 * Measures what the engine costs per frame by drawing one scene twice, through components and
 * through direct raylib calls. Run opens the window, lets Build create the scene, draws one engine
 * frame and only then creates BareScene, which reads the liquid blob and font atlas that frame
 * produced and throws without them. BareScene copies positions, sizes and texture handles into
 * arrays once, so its Frame does nothing but draw. Both sides share the window and the engine's
 * textures, so BareScene is disposed and the engine cleared before the window closes. TextLine,
 * TextAt and the text constants are used by both sides and keep the labels identical.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Color = Tumblo.Engine.MathUtil.Color;

namespace Tumblo.Engine.Rendering;

/// <summary>Frame times of the drawing benchmark in milliseconds; all null without a display.</summary>
public sealed record DrawBenchResult(double? frameP50Ms, double? frameP99Ms, double? frameOverhead, double? bareP50Ms, double? bareP99Ms)
{
    /// <summary>The figures under the names `tumblo bench --json` reports.</summary>
    public IReadOnlyDictionary<string, double?> Figures => new Dictionary<string, double?>
    {
        ["frame_p50_ms"] = frameP50Ms, ["frame_p99_ms"] = frameP99Ms, ["frame_overhead"] = frameOverhead,
    };
}

/// <summary>
/// In a 540×960 window: whole frames (tick + draw + present) of 300 sprites, 40 UI texts, 200 particles and the
/// liquid pass with 100 drops, through the engine; then the same primitives drawn by bare raylib calls with the
/// same textures, font atlas, filters and blend state. The two alternate in short blocks of the same run, so a
/// change in the machine's load shows on both sides alike. Overhead = engine p50 / bare p50.
/// </summary>
public static class DrawBenchmark
{
    /// <summary>Frames of each side run before measuring, so JIT tiering and uploads have settled on both.</summary>
    const int WarmUpFrames = 120;

    /// <summary>
    /// Each side gets framesPerBlock × blocks samples, 600 with the defaults. Both arguments must
    /// be at least 1, because a percentile needs a sample.
    /// </summary>
    public static DrawBenchResult Run(int framesPerBlock = 10, int blocks = 60)
    {
        // A window that is already open gives the empty result too, not just a missing display;
        // the check comes before an engine or window is created.
        if (!GameWindow.HasDisplay || GameWindow.IsOpen) return new(null, null, null, null, null);
        var engine = new GameEngine(headless: false, seed: 11);
        using var window = GameWindow.Open(540, 960, "Tumblo bench", resizable: false);
        engine.Clock.targetFrameRate = 0; // unthrottled: measure the work, not the wait
        var scene = Build(engine);
        OurFrame(engine, window); // uploads the atlas, the blob and the glyphs the texts use
        // Has to follow the first engine frame: besides the uploads, that frame's tick emits the
        // particles whose positions are copied here.
        var bare = new BareScene(scene, engine);
        var ours = new List<double>(framesPerBlock * blocks);
        var raw = new List<double>(framesPerBlock * blocks);
        try
        {
            for (int i = 0; i < WarmUpFrames; i++) { OurFrame(engine, window); bare.Frame(); }
            var sw = new Stopwatch();
            // Ten engine frames, then ten bare ones, sixty times over by default.
            for (int b = 0; b < blocks; b++)
            {
                for (int i = 0; i < framesPerBlock; i++)
                {
                    // The elapsed time is read before Add runs, so growing the list is not part of
                    // the sample.
                    sw.Restart(); OurFrame(engine, window); ours.Add(sw.Elapsed.TotalMilliseconds);
                }
                for (int i = 0; i < framesPerBlock; i++)
                {
                    sw.Restart(); bare.Frame(); raw.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
        }
        finally
        {
            // Frees the render target and shader even when a frame throws. The window's using ends
            // only when the method does, so the graphics context still exists here.
            bare.Dispose();
            engine.Clear();
        }
        double p50 = Percentile(ours, 0.5), p99 = Percentile(ours, 0.99), b50 = Percentile(raw, 0.5), b99 = Percentile(raw, 0.99);
        // The overhead is divided from the unrounded medians, so it can differ slightly from the
        // ratio of the two rounded ones. A value of 2 means an engine frame takes twice as long as
        // a bare one.
        return new(Math.Round(p50, 3), Math.Round(p99, 3), Math.Round(p50 / b50, 3), Math.Round(b50, 3), Math.Round(b99, 3));
    }

    /// <summary>
    /// One complete engine frame; drawing happens inside Tick. The step is fixed at 1/60 s whatever
    /// the real duration, so the simulated content does not depend on the machine's speed.
    /// </summary>
    static void OurFrame(GameEngine e, GameWindow w)
    {
        w.ReadInput(e);
        e.Tick(1f / 60f);
    }

    /// <summary>
    /// Nearest-rank percentile: returns a measured value and does not interpolate. For 10 samples,
    /// q = 0.5 gives ceil(5) - 1 = index 4, and q = 0.99 gives ceil(9.9) - 1 = index 9, the
    /// largest. Sorting a copy leaves the caller's list in order; an empty list makes Math.Clamp
    /// throw.
    /// </summary>
    static double Percentile(List<double> xs, double q)
    {
        var s = xs.ToArray();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
    }

    /// <summary>
    /// The live components of the engine's scene, kept so that BareScene can read its copies from
    /// them.
    /// </summary>
    internal sealed record Scene(List<SpriteRenderer> sprites, ParticleSystem particles, List<LiquidDrop> drops, List<Text> texts);

    /// <summary>Canvas units per window pixel at 540×960 (the canvas's reference is 1080×1920).</summary>
    const float CanvasPerPixel = 2f;
    /// <summary>
    /// Glyph size in window pixels. The labels get 20 × 2 = 40 canvas units, while the bare side
    /// passes 20 directly.
    /// </summary>
    const int TextPixels = 20;
    static readonly Color Ink = Color.Hex("#3C281E");

    /// <summary>
    /// Used for the label and again for the bare side's word split, so both draw the same
    /// characters. Index 2 gives level 3 and 14 coins.
    /// </summary>
    internal static string TextLine(int i) => $"Level {i + 1}   Stars 3   Coins {i * 7}";
    /// <summary>Top-left corner of text line <paramref name="i"/> in window pixels.</summary>
    internal static Vector2 TextAt(int i) => new(12 + (i % 2) * 270, 8 + i / 2 * 47f);

    static Scene Build(GameEngine e)
    {
        var art = ArtCache.Of(e);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = Color.Hex("#FFE3C8");
        var pics = new[]
        {
            Pictures.WoodBlock(art, 100, 100), Pictures.GlossyBall(art, Color.Hex("#E8413C"), 80),
            Pictures.PatternBlock(art, Color.Hex("#FFC83D"), "stripes", 100, 100), Pictures.PatternBlock(art, Color.Hex("#4C6FE0"), "dots", 100, 100),
            Pictures.GlassCup(art, 90, 100), Pictures.Button(art, Color.Hex("#FF9F1C"), 200, 70),
        };
        // The fixed seed gives the same positions and angles on every run, which keeps results
        // comparable.
        var rng = new GameRandom(5);
        var sprites = new List<SpriteRenderer>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("s" + i);
            go.transform.position = new Vector3(rng.Range(-5f, 5f), rng.Range(-9f, 9f), 0);
            go.transform.rotationDegrees = rng.Range(-30f, 30f);
            var r = go.AddComponent<SpriteRenderer>();
            // Cycles through the six pictures, 50 sprites each, so neighbours in the list differ
            // in picture.
            r.sprite = pics[i % pics.Length];
            sprites.Add(r);
        }
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.sprite = Pictures.Sparkle(art, 32);
        // A single burst fills the system to its maximum of 200, and the huge lifetime keeps
        // particles from expiring, so the count stays level during the measurement. The tiny start
        // speed matters as well: BareScene copies the positions once, and in the roughly 12
        // simulated seconds of a default run a particle drifts only about 0.12 units from its
        // copy.
        fx.rateOverTime = 0;
        fx.bursts.Add(new Burst(0, 200));
        fx.maxParticles = 200;
        fx.shape = ParticleShape.Circle;
        fx.shapeRadius = 4f;
        fx.startSpeed = 0.01f;
        fx.startLifetime = 1e6f;
        fx.duration = 1e6f;
        fx.startSize = 0.4f;
        fx.sortingOrder = 10;
        var drops = new List<LiquidDrop>();
        for (int i = 0; i < 100; i++)
        {
            var d = new GameObject("d" + i);
            // Twenty columns by five rows, 0.3 apart; with a radius of 0.2 neighbouring drops
            // overlap.
            d.transform.position = new Vector3(-3f + (i % 20) * 0.3f, -8f + (i / 20) * 0.3f, 0);
            var drop = d.AddComponent<LiquidDrop>();
            drop.radius = 0.2f;
            drops.Add(drop);
        }
        // The texts go through the UI like the game's: a canvas, rect transforms, laid-out labels.
        var canvas = Canvas.Create("Bench Canvas");
        var texts = new List<Text>();
        for (int i = 0; i < 40; i++)
        {
            // Converts window pixels to canvas units. Index 3 is at pixel (282, 55), hence (564,
            // 110) here; y is negated below because the label hangs down from the canvas's
            // top-left anchor.
            var at = TextAt(i) * CanvasPerPixel;
            var label = RectTransform.Create("t" + i, canvas.transform)
                .Place(new Vector2(0, 1), new Vector2(520, 60), new Vector2(at.X, -at.Y))
                .gameObject.AddComponent<Text>();
            label.text = TextLine(i);
            label.fontSize = (int)(TextPixels * CanvasPerPixel);
            label.alignment = TextAnchor.UpperLeft;
            // Without wrapping and best fit the label stays on one line at its set size, which the
            // bare side assumes when it draws at TextPixels.
            label.wrap = false;
            label.bestFit = false;
            label.color = Ink;
            texts.Add(label);
        }
        return new Scene(sprites, fx, drops, texts);
    }

    /// <summary>The same frame as raw raylib calls: no engine, no components, no sorting, no layout.</summary>
    sealed class BareScene : IDisposable
    {
        /// <summary>
        /// Rectangles and origins are in window pixels, worked out once in the constructor.
        /// </summary>
        readonly (Texture2D tex, Rectangle src, Rectangle dst, Vector2 origin, float rot)[] sprites;
        readonly (Texture2D tex, Rectangle src, Rectangle dst, Vector2 origin)[] parts;
        /// <summary>
        /// In pixels of the liquid target, which can be smaller than the window; dropRadius uses
        /// the same unit.
        /// </summary>
        readonly Vector2[] drops;
        readonly float dropRadius;
        /// <summary>
        /// Borrowed from the engine, like the font and the sprite textures, so Dispose leaves it
        /// alone.
        /// </summary>
        readonly Texture2D blob;
        readonly (string text, Vector2 at)[] lines;
        readonly Raylib_cs.Font font;
        readonly Raylib_cs.Color ink, background;
        readonly Vector4 liquidColor;
        readonly float threshold;
        readonly int width, height;
        /// <summary>
        /// The target and the shader are created by this class and released in Dispose.
        /// </summary>
        RenderTexture2D target;
        Shader shader;
        int colorLoc, thresholdLoc;

        public BareScene(Scene s, GameEngine e)
        {
            // Relies on the camera that Build tagged and on the benchmark's engine being the
            // current one.
            var cam = Camera.main!;
            var view = cam.WorldToScreenMatrix();
            float ppu = cam.pixelsPerUnit;
            width = ScreenInfo.Of(e).width;
            height = ScreenInfo.Of(e).height;
            background = Gpu.ToRl(cam.backgroundColor);
            sprites = s.sprites.Select(r =>
            {
                var sp = r.sprite!;
                // Raylib places the origin at the destination's x and y and turns around it, so
                // half the size as origin centres the sprite on its position. The angle is negated
                // because world y points up and screen y down. The transform's scale is not read,
                // as Build leaves it at its default.
                var p = Vector2.Transform(r.transform.position.XY(), view);
                float w = sp.size.X * ppu, h = sp.size.Y * ppu;
                return (Gpu.Of(sp.texture), new Rectangle(sp.rect.x, sp.rect.y, sp.rect.width, sp.rect.height),
                    new Rectangle(p.X, p.Y, w, h), new Vector2(w / 2, h / 2), -r.transform.rotationDegrees);
            }).ToArray();
            // Matches the particle system's maximum; n is how many entries were really filled.
            var buf = new Particle[200];
            int n = s.particles.GetParticles(buf);
            var psp = s.particles.sprite!;
            parts = buf.Take(n).Select(p =>
            {
                var at = Vector2.Transform(p.position.XY(), view);
                float size = p.startSize * ppu;
                return (Gpu.Of(psp.texture), new Rectangle(psp.rect.x, psp.rect.y, psp.rect.width, psp.rect.height),
                    new Rectangle(at.X, at.Y, size, size), new Vector2(size / 2, size / 2));
            }).ToArray();

            // The liquid: the engine's blob texture, a target of the same size and filter, the same shader values.
            var pass = LiquidPass.Of(e);
            float scale = Math.Clamp(pass.resolutionScale, 0.1f, 1f);
            // Starts from the render size, which can differ from the window size on high-density
            // displays, and keeps at least one pixel each way.
            int tw = Math.Max(1, (int)(Raylib.GetRenderWidth() * scale)), th = Math.Max(1, (int)(Raylib.GetRenderHeight() * scale));
            // Window pixels to target pixels: with a 270-pixel target under a 540-pixel window, a
            // drop at x = 100 lands at 50.
            drops = s.drops.Select(d => Vector2.Transform(d.transform.position.XY(), view) * (tw / (float)width)).ToArray();
            // One radius serves the whole pool because Build gives the drops the same one.
            dropRadius = s.drops[0].radius * LiquidGpu.BlobScale * ppu * tw / width;
            blob = Gpu.Of(SceneRenderer.Of(e).LiquidBlob ?? throw new InvalidOperationException("The liquid pass has not drawn yet."));
            target = Raylib.LoadRenderTexture(tw, th);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            shader = Raylib.LoadShaderFromMemory(LiquidGpu.VertexShader, LiquidGpu.FragmentShader);
            colorLoc = Raylib.GetShaderLocation(shader, "liquidColor");
            thresholdLoc = Raylib.GetShaderLocation(shader, "threshold");
            liquidColor = new Vector4(pass.color.r, pass.color.g, pass.color.b, pass.color.a);
            threshold = pass.threshold;

            // The texts: the UI's own font atlas at the same pixel size.
            font = e.GetService<UI.UiDrawState>()?.AtlasFor(0)?.font ?? throw new InvalidOperationException("The UI has not drawn yet.");
            // Word by word at the UI layout's positions, so both sides put the same glyphs in the same places.
            var words = new List<(string, Vector2)>();
            // The layout's glyph list is indexed without counting spaces. For "Level 1   Stars 3
            // Coins 0" the words start at glyphs 0, 5, 6, 11, 12 and 17.
            for (int i = 0; i < s.texts.Count; i++)
            {
                var layout = s.texts[i].Layout(s.texts[i].rectTransform.Placement.rect);
                string line = TextLine(i);
                int glyph = 0;
                foreach (var word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    // The glyph's x is in canvas units and is divided back to pixels. The y is
                    // simply the line's top, as the labels are aligned upper left.
                    words.Add((word, new Vector2(TextAt(i).X + layout.glyphs[glyph].x / CanvasPerPixel, TextAt(i).Y)));
                    glyph += word.Length;
                }
            }
            lines = words.ToArray();
            ink = Gpu.ToRl(Ink);
        }

        public void Frame()
        {
            // A white tint leaves the texture's own colours unchanged.
            var white = new Raylib_cs.Color(255, 255, 255, 255);
            Raylib.BeginTextureMode(target);
            // The blobs are added onto what is already there, so without clearing to zero each
            // frame would pile up on the previous one.
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.BeginBlendMode(BlendMode.AddColors);
            foreach (var d in drops)
                Raylib.DrawTexturePro(blob, new Rectangle(0, 0, blob.Width, blob.Height), new Rectangle(d.X - dropRadius, d.Y - dropRadius, dropRadius * 2, dropRadius * 2), Vector2.Zero, 0, white);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Rlgl.DisableBackfaceCulling();
            // Nothing sorts here, so call order is the stacking: sprites, particles, liquid, then
            // text.
            foreach (var (tex, src, dst, origin, rot) in sprites) Raylib.DrawTexturePro(tex, src, dst, origin, rot, white);
            foreach (var (tex, src, dst, origin) in parts) Raylib.DrawTexturePro(tex, src, dst, origin, 0, white);
            Raylib.SetShaderValue(shader, colorLoc, liquidColor, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, thresholdLoc, threshold, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(shader);
            var t = target.Texture;
            // The negative source height flips the picture, because OpenGL render textures are
            // stored bottom row first.
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, white);
            Raylib.EndShaderMode();
            foreach (var (text, at) in lines) Raylib.DrawTextEx(font, text, at, TextPixels, 0, ink);
            // Submits the batched draws and swaps the buffers, so presenting counts towards the
            // bare time as well.
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadShader(shader);
        }
    }
}

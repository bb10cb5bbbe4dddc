using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tumblo.Engine.Art;
using Tumblo.Engine.Platform;

namespace Tumblo.Engine;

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
/// In a 540×960 window: whole frames (tick + draw + present) of 300 sprites, 40 texts, 200 particles and the
/// liquid pass with 100 drops, through the engine; then the same primitives drawn by bare raylib calls, in
/// alternating blocks of the same run so both see the same machine. Overhead = engine p50 / bare p50.
/// </summary>
public static class DrawBenchmark
{
    public static DrawBenchResult Run(int framesPerBlock = 150, int blocks = 4)
    {
        if (!GameWindow.HasDisplay || GameWindow.IsOpen) return new(null, null, null, null, null);
        var engine = new GameEngine(headless: false, seed: 11);
        using var window = GameWindow.Open(540, 960, "Tumblo bench", resizable: false);
        engine.Clock.targetFrameRate = 0; // unthrottled: measure the work, not the wait
        var scene = Build(engine);
        var bare = new BareScene(scene, engine);
        var ours = new List<double>();
        var raw = new List<double>();
        try
        {
            for (int i = 0; i < 30; i++) { OurFrame(engine, window); bare.Frame(); } // warm up uploads and JIT
            var sw = new Stopwatch();
            for (int b = 0; b < blocks; b++)
            {
                for (int i = 0; i < framesPerBlock; i++)
                {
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
            bare.Dispose();
            engine.Clear();
        }
        double p50 = Percentile(ours, 0.5), p99 = Percentile(ours, 0.99), b50 = Percentile(raw, 0.5), b99 = Percentile(raw, 0.99);
        return new(Math.Round(p50, 3), Math.Round(p99, 3), Math.Round(p50 / b50, 3), Math.Round(b50, 3), Math.Round(b99, 3));
    }

    static void OurFrame(GameEngine e, GameWindow w)
    {
        w.ReadInput(e);
        e.Tick(1f / 60f);
    }

    static double Percentile(List<double> xs, double q)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
    }

    internal sealed record Scene(List<SpriteRenderer> sprites, ParticleSystem particles, List<LiquidDrop> drops, TextOverlay texts);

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
        var rng = new GameRandom(5);
        var sprites = new List<SpriteRenderer>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("s" + i);
            go.transform.position = new Vector3(rng.Range(-5f, 5f), rng.Range(-9f, 9f), 0);
            go.transform.rotationDegrees = rng.Range(-30f, 30f);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = pics[i % pics.Length];
            sprites.Add(r);
        }
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.sprite = Pictures.Sparkle(art, 32);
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
            d.transform.position = new Vector3(-3f + (i % 20) * 0.3f, -8f + (i / 20) * 0.3f, 0);
            var drop = d.AddComponent<LiquidDrop>();
            drop.radius = 0.2f;
            drops.Add(drop);
        }
        var texts = new TextOverlay();
        SceneRenderer.Of(e).AddOverlay(texts);
        return new Scene(sprites, fx, drops, texts);
    }

    /// <summary>40 lines of raylib's default font, standing in for the UI's texts.</summary>
    internal sealed class TextOverlay : IScreenOverlay
    {
        public int overlayOrder => 0;
        public readonly (string text, Vector2 at)[] lines =
            Enumerable.Range(0, 40).Select(i => ($"Level {i + 1}   Stars 3   Coins {i * 7}", new Vector2(12 + (i % 2) * 270, 8 + i / 2 * 47f))).ToArray();
        static readonly Raylib_cs.Color Ink = new(60, 40, 30, 255);

        public void DrawOverlay(GameEngine engine)
        {
            var font = Raylib.GetFontDefault();
            foreach (var (text, at) in lines) Raylib.DrawTextEx(font, text, at, 20, 2, Ink);
        }
    }

    /// <summary>The same frame as raw raylib calls: no engine, no components, no sorting.</summary>
    sealed class BareScene : IDisposable
    {
        readonly (Texture2D tex, Rectangle src, Rectangle dst, Vector2 origin, float rot)[] sprites;
        readonly (Texture2D tex, Rectangle src, Rectangle dst, Vector2 origin)[] parts;
        readonly Vector2[] drops;
        readonly float dropRadius;
        readonly Texture2D blob;
        readonly TextOverlay texts;
        readonly GameEngine engine;
        RenderTexture2D target;
        Shader shader;
        int colorLoc, thresholdLoc;

        public BareScene(Scene s, GameEngine e)
        {
            engine = e;
            var cam = Camera.main!;
            var view = cam.WorldToScreenMatrix();
            float ppu = cam.pixelsPerUnit;
            sprites = s.sprites.Select(r =>
            {
                var sp = r.sprite!;
                var p = Vector2.Transform(r.transform.position.XY(), view);
                float w = sp.size.X * ppu, h = sp.size.Y * ppu;
                return (Gpu.Of(sp.texture), new Rectangle(sp.rect.x, sp.rect.y, sp.rect.width, sp.rect.height),
                    new Rectangle(p.X, p.Y, w, h), new Vector2(w / 2, h / 2), -r.transform.rotationDegrees);
            }).ToArray();
            var buf = new Particle[200];
            e.RunFrames(1);
            int n = s.particles.GetParticles(buf);
            var psp = s.particles.sprite!;
            parts = buf.Take(n).Select(p =>
            {
                var at = Vector2.Transform(p.position.XY(), view);
                float size = p.startSize * ppu;
                return (Gpu.Of(psp.texture), new Rectangle(psp.rect.x, psp.rect.y, psp.rect.width, psp.rect.height),
                    new Rectangle(at.X, at.Y, size, size), new Vector2(size / 2, size / 2));
            }).ToArray();
            drops = s.drops.Select(d => Vector2.Transform(d.transform.position.XY(), view) * 0.5f).ToArray();
            dropRadius = s.drops[0].radius * 1.85f * ppu * 0.5f;
            var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
            blob = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            target = Raylib.LoadRenderTexture(Raylib.GetRenderWidth() / 2, Raylib.GetRenderHeight() / 2);
            shader = Raylib.LoadShaderFromMemory(LiquidGpu.VertexShader, LiquidGpu.FragmentShader);
            colorLoc = Raylib.GetShaderLocation(shader, "liquidColor");
            thresholdLoc = Raylib.GetShaderLocation(shader, "threshold");
            texts = s.texts;
        }

        public void Frame()
        {
            var white = new Raylib_cs.Color(255, 255, 255, 255);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.BeginBlendMode(BlendMode.AddColors);
            foreach (var d in drops)
                Raylib.DrawTexturePro(blob, new Rectangle(0, 0, 64, 64), new Rectangle(d.X - dropRadius, d.Y - dropRadius, dropRadius * 2, dropRadius * 2), Vector2.Zero, 0, white);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(255, 227, 200, 255));
            foreach (var (tex, src, dst, origin, rot) in sprites) Raylib.DrawTexturePro(tex, src, dst, origin, rot, white);
            foreach (var (tex, src, dst, origin) in parts) Raylib.DrawTexturePro(tex, src, dst, origin, 0, white);
            Raylib.SetShaderValue(shader, colorLoc, new Vector4(0.2f, 0.6f, 0.95f, 0.9f), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, thresholdLoc, 0.5f, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(shader);
            var t = target.Texture;
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0, white);
            Raylib.EndShaderMode();
            texts.DrawOverlay(engine);
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadTexture(blob);
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadShader(shader);
        }
    }
}

using System.Numerics;
using Raylib_cs;
using Color = Tumblo.Engine.MathUtil.Color;

namespace Tumblo.Engine.Rendering;

/// <summary>Something drawn in screen pixels after the world (the UI canvas, debug text).</summary>
public interface IScreenOverlay
{
    /// <summary>Lower draws first.</summary>
    int overlayOrder { get; }
    /// <summary>Called inside the frame, after every world renderer; raylib calls are allowed here.</summary>
    void DrawOverlay(GameEngine engine);
}

/// <summary>
/// Draws the scene at the end of every frame while a window is open: clear to the main camera's colour,
/// renderers in sorting order with the liquid pass among them, then the overlays. Does nothing headless.
/// </summary>
public sealed class SceneRenderer : IFrameSystem
{
    readonly List<IScreenOverlay> overlays = new();
    // Overlays may add or remove overlays while drawing; the frame walks a copy made only when the list changes.
    IScreenOverlay[]? overlaySnapshot;
    readonly List<string> pendingShots = new();
    readonly DrawContext ctx = new();
    readonly MemorySettle settle = new();
    LiquidGpu? liquid;

    public static SceneRenderer Of(GameEngine e) => e.GetOrCreateService(static _ => new SceneRenderer());


    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    public void AddOverlay(IScreenOverlay o)
    {
        if (overlays.Contains(o)) return;
        overlays.Add(o);
        overlays.Sort(static (a, b) => a.overlayOrder.CompareTo(b.overlayOrder));
        overlaySnapshot = null;
    }

    public void RemoveOverlay(IScreenOverlay o) { if (overlays.Remove(o)) overlaySnapshot = null; }

    /// <summary>Writes the next drawn frame to a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => pendingShots.Add(Path.GetFullPath(path));

    /// <summary>Screenshots asked for but not written yet.</summary>
    public int PendingScreenshots => pendingShots.Count;

    void IFrameSystem.EndFrame(GameEngine engine)
    {
        if (engine.IsHeadless || !GameWindow.IsOpen) return;
        DrawFrame(engine);
    }

    /// <summary>Draws and presents one frame. Needs an open window.</summary>
    internal void DrawFrame(GameEngine engine)
    {
        var reg = RenderRegistry.Of(engine);
        var cam = reg.MainCamera;
        var screen = ScreenInfo.Of(engine);
        ctx.engine = engine;
        ctx.registry = reg;
        ctx.blend = engine.Clock.fixedInterpolation;
        if (cam is not null)
        {
            ctx.view = cam.WorldToScreenMatrix();
            ctx.pixelsPerUnit = cam.pixelsPerUnit;
        }
        else
        {
            float ppu = screen.height / (2f * Camera.StageHalfHeight);
            ctx.view = Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(screen.width * 0.5f, screen.height * 0.5f);
            ctx.pixelsPerUnit = ppu;
        }

        var pass = engine.GetService<LiquidPass>();
        bool drawLiquid = pass is not null && pass.Drops.Count > 0;
        if (drawLiquid)
        {
            if (liquid is null) { liquid = new LiquidGpu(); GameWindow.Current?.Track(this); }
            liquid.Render(engine, pass!, ctx, screen);
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Gpu.ToRl(cam?.backgroundColor ?? Color.Hex("#BFE9F0")));
        Rlgl.DisableBackfaceCulling();
        int liquidLayer = drawLiquid ? reg.LayerIndex(pass!.sortingLayerName) : 0;
        bool liquidDone = !drawLiquid;
        var inOrder = reg.InDrawOrder();
        for (int i = 0; i < inOrder.Count; i++) // indexed: a foreach over the read-only list boxed its enumerator every frame
        {
            var r = inOrder[i];
            if (!liquidDone && (r.layerIndex > liquidLayer || (r.layerIndex == liquidLayer && r.sortingOrderValue > pass!.sortingOrder)))
            {
                liquid!.Composite(pass!, screen);
                liquidDone = true;
            }
            try { r.Draw(ctx); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Line($"Drawing '{r.name}' failed: {e.Message}");
                r.enabled = false;
            }
        }
        if (!liquidDone) liquid!.Composite(pass!, screen);
        foreach (var o in overlaySnapshot ??= overlays.ToArray()) o.DrawOverlay(engine);
        if (pendingShots.Count > 0) WriteShots();
        Raylib.EndDrawing();
        FramesDrawn++;
        settle.AfterFrame(engine, FramesDrawn);
    }

    void WriteShots()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in pendingShots)
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (!Raylib.ExportImage(img, path)) Log.Line($"Screenshot could not be written to {path}");
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
            pendingShots.Clear();
        }
    }

    /// <summary>The liquid pass's blob picture once the pass has drawn (the benchmark draws the same one).</summary>
    internal Texture? LiquidBlob => liquid?.Blob;

    internal void ReleaseGpu()
    {
        liquid?.Dispose();
        liquid = null;
    }
}

/// <summary>The liquid pass's GPU side: a blob texture, the off-screen target and the threshold shader.</summary>
internal sealed class LiquidGpu : IDisposable
{
    internal const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // Blob density above the threshold becomes liquid; a band just above it is lit as the surface rim.
    internal const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 liquidColor;
        uniform float threshold;
        out vec4 finalColor;
        void main() {
            float d = texture(texture0, fragTexCoord).a;
            float body = smoothstep(threshold - 0.03, threshold + 0.03, d);
            float rim = body * (1.0 - smoothstep(threshold + 0.04, threshold + 0.22, d));
            vec3 c = mix(liquidColor.rgb, vec3(1.0), rim * 0.45);
            finalColor = vec4(c, liquidColor.a * body);
        }
        """;

    // A blob of radius 1 reaches the threshold 0.5 at 0.54 of its size: drawn 1.85× the drop's radius.
    internal const float BlobScale = 1.85f;

    RenderTexture2D target;
    bool hasTarget;
    Shader shader;
    int colorLoc, thresholdLoc;
    readonly Texture blob;
    internal Texture Blob => blob;

    public LiquidGpu()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float f = MathF.Max(0, 1 - (dx * dx + dy * dy));
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(f * f * 255);
            }
        blob = new Texture("engine.liquid.blob", n, n, px);
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        colorLoc = Raylib.GetShaderLocation(shader, "liquidColor");
        thresholdLoc = Raylib.GetShaderLocation(shader, "threshold");
    }

    public void Render(GameEngine engine, LiquidPass pass, DrawContext ctx, ScreenInfo screen)
    {
        // The render size can differ from the screen size on high-DPI desktops; size the target from it.
        float scale = Math.Clamp(pass.resolutionScale, 0.1f, 1f);
        int w = Math.Max(1, (int)(Raylib.GetRenderWidth() * scale)), h = Math.Max(1, (int)(Raylib.GetRenderHeight() * scale));
        if (!hasTarget || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (hasTarget) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            hasTarget = true;
        }
        var toTarget = ctx.view * Matrix3x2.CreateScale(w / (float)screen.width, h / (float)screen.height);
        float ppu = ctx.pixelsPerUnit * w / screen.width;
        var tex = Gpu.Of(blob);
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.BeginBlendMode(BlendMode.AddColors);
        var drops = pass.Drops;
        for (int i = 0; i < drops.Count; i++) // indexed: no enumerator boxed per frame
        {
            var d = drops[i];
            if (!d.isActiveAndEnabled) continue;
            var c = Vector2.Transform(d.DrawPosition(ctx.registry, ctx.blend), toTarget);
            float r = d.radius * BlobScale * ppu;
            Gpu.Quad(tex.Id, new(c.X - r, c.Y - r), new(c.X - r, c.Y + r), new(c.X + r, c.Y + r), new(c.X + r, c.Y - r), 0, 0, 1, 1, white);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    public void Composite(LiquidPass pass, ScreenInfo screen)
    {
        if (!hasTarget) return;
        var col = pass.color;
        Raylib.SetShaderValue(shader, colorLoc, new Vector4(col.r, col.g, col.b, col.a), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, thresholdLoc, pass.threshold, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(shader);
        var t = target.Texture;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, screen.width, screen.height),
            Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        Raylib.UnloadShader(shader);
    }
}

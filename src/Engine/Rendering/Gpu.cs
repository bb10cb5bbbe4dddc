using System.Numerics;
using Raylib_cs;
using Color = Tumblo.Engine.MathUtil.Color;

namespace Tumblo.Engine.Rendering;

/// <summary>
/// The raylib side of drawing: texture uploads and raw quads/triangles through rlgl, batched by texture.
/// Only called while a window is open; headless code never reaches it.
/// </summary>
internal static class Gpu
{
    // A GL context belongs to the process; a handle made under an earlier window is stale in the next one.
    static int contextGeneration;
    static readonly List<Texture2D> loaded = new();

    sealed class Handle(Texture2D tex, int version, int generation)
    {
        public Texture2D tex = tex;
        public int version = version;
        public readonly int generation = generation;
    }

    internal static void ContextOpened() { contextGeneration++; loaded.Clear(); }

    internal static void ContextClosing()
    {
        foreach (var t in loaded) Raylib.UnloadTexture(t);
        loaded.Clear();
        contextGeneration++;
    }

    /// <summary>The GPU texture of <paramref name="t"/>, uploading it first or refreshing it after MarkDirty.</summary>
    internal static Texture2D Of(Texture t)
    {
        if (t.GpuHandle is Handle h && h.generation == contextGeneration)
        {
            if (h.version != t.Version)
            {
                int version = t.Version;
                if (t.HasCpuPixels) Raylib.UpdateTexture(h.tex, t.Pixels);
                else UploadPatches(t, h.tex);
                h.version = version;
                t.Uploaded();
            }
            return h.tex;
        }
        var img = Raylib.GenImageColor(t.width, t.height, new Raylib_cs.Color(0, 0, 0, 0));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        int v = t.Version;
        // a texture without a CPU copy that an earlier window had is made whole again
        if (t.HasCpuPixels || t.GpuHandle is not null) Raylib.UpdateTexture(tex, t.Pixels);
        else UploadPatches(t, tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        loaded.Add(tex);
        t.GpuHandle = new Handle(tex, v, contextGeneration);
        t.Uploaded();
        return tex;
    }

    /// <summary>A texture without a CPU copy: only the places drawn since the last upload go up.</summary>
    static void UploadPatches(Texture t, Texture2D tex)
    {
        t.DrawPending();
        foreach (var (r, rgba) in t.TakePatches() ?? [])
            Raylib.UpdateTextureRec(tex, new Rectangle(r.x, r.y, r.width, r.height), rgba);
    }

    internal static uint WhiteId => Rlgl.GetTextureIdDefault();

    internal static Raylib_cs.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>One textured quad; corners in screen pixels, top-left, bottom-left, bottom-right, top-right.</summary>
    internal static void Quad(uint texId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        // No SetTexture(0) after each quad: on GL 3.3 it only re-checks the batch limit, which the next quad
        // checks anyway, and a texture change always goes through SetTexture.
    }

    /// <summary>A quad of a local rectangle (x0..x1, y0..y1, y up) through <paramref name="m"/> (local → screen).</summary>
    internal static void LocalQuad(uint texId, in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        Quad(texId,
            Vector2.Transform(new Vector2(x0, y1), m), Vector2.Transform(new Vector2(x0, y0), m),
            Vector2.Transform(new Vector2(x1, y0), m), Vector2.Transform(new Vector2(x1, y1), m),
            u0, v0, u1, v1, c);
    }

    /// <summary>A flat disc in the default texture, so lines and their joints share a batch. Triangles go
    /// through quads (last corner doubled): rlgl resets the texture when the draw mode changes.</summary>
    internal static void Disc(Vector2 centre, float radius, Raylib_cs.Color c, int segments = 12)
    {
        Rlgl.CheckRenderBatchLimit(segments * 4);
        Rlgl.SetTexture(WhiteId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float step = MathF.Tau / segments;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * step, a1 = (i + 1) * step;
            var p0 = new Vector2(centre.X + MathF.Cos(a0) * radius, centre.Y + MathF.Sin(a0) * radius);
            var p1 = new Vector2(centre.X + MathF.Cos(a1) * radius, centre.Y + MathF.Sin(a1) * radius);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(p0.X, p0.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}

using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Tumblo.Engine.MathUtil.Color;

namespace Tumblo.Engine.UI;

/// <summary>
/// Draws every canvas in screen space, once per frame after the world, inside BeginDrawing/EndDrawing and
/// outside any camera mode: the scene renderer calls it as a screen overlay (registered with the first
/// canvas of a windowed engine). Headless it does nothing.
/// Texts are laid out first so every glyph they need is in its face's atlas before anything is drawn;
/// a face whose wanted set grew is reloaded at most once per frame.
/// </summary>
public static class UiRenderer
{
    public static void Draw(GameEngine engine)
    {
        if (!Raylib.IsWindowReady()) return; // headless engines draw only when a screenshot asks for a frame
        var ui = engine.GetService<UiSystem>();
        if (ui is null) return;
        var state = engine.GetOrCreateService(static _ => new UiDrawState());
        var fonts = FontLibrary.Of(engine);
        var elements = ui.Collect(state.elements);
        if (elements.Count == 0) return;

        WantGlyphs(elements, fonts);
        state.SyncAtlases(fonts);

        foreach (var el in elements)
        {
            // a clear graphic only catches presses (the play field's touch area covers the whole window)
            if (el.graphic.drawColor.a <= 0f) continue;
            var m = el.placement.toCanvas * el.canvas.CanvasToScreenMatrix;
            try
            {
                if (el.graphic is Image img) DrawImage(img, el.placement.rect, m, state);
                else if (el.graphic is Text txt) DrawText(txt, el.placement.rect, m, state);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Line($"Drawing '{el.graphic.name}' failed: {e.Message}");
            }
        }
        Rlgl.SetTexture(0);
        FocusRing(engine);
    }

    /// <summary>A ring around the button the keyboard is on: the focus colour over a darker edge, a little
    /// outside the button so its own art stays as it is.</summary>
    static void FocusRing(GameEngine engine)
    {
        var events = engine.GetService<EventSystem>();
        if (events?.focused is not { } b) return;
        var (topLeft, size) = b.rectTransform.GetScreenBounds();
        if (size.X <= 0 || size.Y <= 0) return;
        float scale = MathF.Max(1f, Math.Min(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) / 540f);
        float grow = 6f * scale, thick = 4f * scale;
        var rect = new Rectangle(topLeft.X - grow, topLeft.Y - grow, size.X + 2 * grow, size.Y + 2 * grow);
        float shortSide = MathF.Min(rect.Width, rect.Height);
        float round = MathF.Min(1f, 2 * MathF.Min(44f * scale, shortSide / 2) / shortSide); // raylib's roundness: radius over half the short side
        var edge = events.focusEdge;
        var ring = events.focusColor;
        var outer = new Rectangle(rect.X - thick / 2, rect.Y - thick / 2, rect.Width + thick, rect.Height + thick);
        Raylib.DrawRectangleRoundedLinesEx(outer, round, 12, thick * 2, new RlColor(edge.R8, edge.G8, edge.B8, edge.A8));
        Raylib.DrawRectangleRoundedLinesEx(rect, round, 12, thick, new RlColor(ring.R8, ring.G8, ring.B8, ring.A8));
    }

    static void WantGlyphs(List<UiElement> elements, FontLibrary fonts)
    {
        foreach (var el in elements)
            if (el.graphic is Text t)
                foreach (var g in t.Layout(el.placement.rect).glyphs) fonts.Want(g.codepoint, g.face);
    }

    /// <summary>Notes the glyphs of every text shown now, as drawing a frame does (headless too), and answers the
    /// font library's <see cref="FontLibrary.Version"/>: when it grows, a window rebuilds an atlas.</summary>
    public static int WantShownGlyphs(GameEngine engine)
    {
        var fonts = FontLibrary.Of(engine);
        if (engine.GetService<UiSystem>() is { } ui)
        {
            var elements = ui.Collect(engine.GetOrCreateService(static _ => new UiDrawState()).elements);
            WantGlyphs(elements, fonts);
            elements.Clear();
        }
        return fonts.Version;
    }

    static void DrawImage(Image img, UiRect rect, Matrix3x2 m, UiDrawState state)
    {
        var mesh = state.mesh;
        mesh.Clear();
        img.PopulateMesh(mesh, rect);
        if (mesh.positions.Count == 0) return;
        uint tex = img.sprite is null ? Gpu.WhiteId : Gpu.Of(img.sprite.texture).Id;
        int n = mesh.positions.Count;
        for (int i = 0; i + 2 < n; i += 3)
        {
            // Triangles go out as quads with the last corner repeated: rlgl resets the texture whenever the
            // draw mode changes, and glyphs and other renderers draw quads.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            var a = Vector2.Transform(mesh.positions[i], m);
            var b = Vector2.Transform(mesh.positions[i + 1], m);
            var c = Vector2.Transform(mesh.positions[i + 2], m);
            int ib = i + 1, ic = i + 2;
            if (Cross(a, b, c) > 0) { (b, c) = (c, b); (ib, ic) = (ic, ib); }
            Vertex(a, mesh.uvs[i], mesh.colors[i]);
            Vertex(b, mesh.uvs[ib], mesh.colors[ib]);
            Vertex(c, mesh.uvs[ic], mesh.colors[ic]);
            Vertex(c, mesh.uvs[ic], mesh.colors[ic]);
            Rlgl.End();
        }
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    static void Vertex(Vector2 p, Vector2 uv, Color c)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static void DrawText(Text txt, UiRect rect, Matrix3x2 m, UiDrawState state)
    {
        var layout = txt.Layout(rect);
        if (layout.glyphs.Count == 0) return;
        // Text frame (x right, y down from the rectangle's top left) → screen.
        var frame = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(rect.xMin, rect.yMax) * m;
        var baseColor = txt.drawColor;
        float size = layout.fontSize;
        if (txt.effect != TextEffect.None)
        {
            float d = txt.EffectDistanceFor(size);
            var ec = txt.effectColor * txt.tint;
            ec = ec with { a = ec.a * baseColor.a };
            if (txt.effect == TextEffect.Shadow) Glyphs(layout, frame, state, new Vector2(d, d), ec, null);
            else
            {
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4;
                    Glyphs(layout, frame, state, new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * d, ec, null);
                }
            }
        }
        Glyphs(layout, frame, state, Vector2.Zero, baseColor, txt);
    }

    /// <summary>The glyphs in one colour (an effect pass), or with <paramref name="marked"/> in their markup
    /// colours, unmarked ones in <paramref name="color"/>.</summary>
    static void Glyphs(TextLayout layout, Matrix3x2 frame, UiDrawState state, Vector2 offset, Color color, Text? marked)
    {
        float size = layout.fontSize;
        foreach (var g in layout.glyphs)
        {
            var atlas = state.AtlasFor(g.face);
            if (atlas is null || !atlas.TryGet(g.codepoint, out var gl)) continue;
            var font = atlas.font;
            float k = size / font.BaseSize;
            float pad = font.GlyphPadding;
            float x0 = g.x + offset.X + (gl.offsetX - pad) * k, y0 = g.y + offset.Y + (gl.offsetY - pad) * k;
            float x1 = x0 + (gl.rec.Width + 2 * pad) * k, y1 = y0 + (gl.rec.Height + 2 * pad) * k;
            float tw = font.Texture.Width, th = font.Texture.Height;
            float u0 = (gl.rec.X - pad) / tw, v0 = (gl.rec.Y - pad) / th;
            float u1 = (gl.rec.X + gl.rec.Width + pad) / tw, v1 = (gl.rec.Y + gl.rec.Height + pad) / th;
            var tl = Vector2.Transform(new Vector2(x0, y0), frame);
            var bl = Vector2.Transform(new Vector2(x0, y1), frame);
            var br = Vector2.Transform(new Vector2(x1, y1), frame);
            var tr = Vector2.Transform(new Vector2(x1, y0), frame);
            var c = marked is not null && g.color is { } mc ? (mc with { a = mc.a * color.a }) * marked.tint : color;
            var rc = new RlColor(c.R8, c.G8, c.B8, c.A8);
            if (Cross(tl, bl, br) > 0) Quad(font.Texture.Id, tl, tr, br, bl, u0, v0, u1, v1, rc, true);
            else Quad(font.Texture.Id, tl, bl, br, tr, u0, v0, u1, v1, rc, false);
        }
    }

    /// <summary>A textured quad; corners top-left, bottom-left, bottom-right, top-right of the glyph (swapped
    /// order when the glyph is drawn mirrored, so it still faces the viewer).</summary>
    static void Quad(uint tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u0, float v0, float u1, float v1, RlColor c, bool mirrored)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (!mirrored)
        {
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(p2.X, p2.Y);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(p3.X, p3.Y);
        }
        else
        {
            // p0 = top-left, p1 = top-right, p2 = bottom-right, p3 = bottom-left
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(p2.X, p2.Y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(p3.X, p3.Y);
        }
        Rlgl.End();
    }
}

/// <summary>Per-engine drawing scratch: the element list, a mesh buffer and one glyph atlas per face.</summary>
internal sealed class UiDrawState
{
    public readonly List<UiElement> elements = new();
    public readonly UiMesh mesh = new();
    readonly List<GlyphAtlas?> atlases = new();

    public GlyphAtlas? AtlasFor(int face) => face < atlases.Count ? atlases[face] : null;

    /// <summary>Reloads the atlas of every face whose wanted characters grew since it was built.</summary>
    public void SyncAtlases(FontLibrary fonts)
    {
        while (atlases.Count <= fonts.BuiltinFace) atlases.Add(null);
        for (int f = 0; f <= fonts.BuiltinFace; f++)
        {
            var a = atlases[f];
            if (a is not null && a.version == fonts.wantedVersion[f]) continue;
            if (fonts.wanted[f].Count == 0 && a is null) continue;
            GlyphAtlas? next;
            if (f == fonts.BuiltinFace) next = GlyphAtlas.Builtin(fonts.wantedVersion[f]);
            else
            {
                var raster = fonts.TakeAhead(f, fonts.wantedVersion[f], out bool drawn);
                if (!drawn) raster = GlyphAtlas.Rasterise(fonts.Faces[f], fonts.wanted[f], fonts.wantedVersion[f]);
                next = raster?.Upload();
            }
            if (next is null)
            {
                // Keep drawing with the old atlas (or fall back to the built-in font) rather than nothing.
                if (a is not null) a.version = fonts.wantedVersion[f];
                else atlases[f] = GlyphAtlas.Builtin(fonts.wantedVersion[f]);
                continue;
            }
            a?.Unload();
            atlases[f] = next;
        }
    }
}

using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tumblo.Engine.UI;

/// <summary>
/// Outlined and shadowed texts drawn once into a render texture and then shown as one quad: an outline is nine
/// passes over every glyph, which on a software renderer cost more than the rest of a menu frame.
/// The texture holds exactly the pixels the passes would leave on screen, premultiplied, at the text's
/// on-screen size, rotation and sub-pixel offset, so the quad goes down one texel per pixel and looks the same.
/// A text is cached when first seen; one whose look, pose (other than whole-pixel moves) or glyph atlas changed
/// is drawn directly and cached again only once it holds still for a frame, so fades and scale animations cost
/// what they always did.
/// </summary>
internal sealed class EffectTextCache
{
    /// <summary>Larger texts are drawn directly (a texture that big would cost more than it saves).</summary>
    const int MaxSide = 2048;

    internal readonly record struct Key(TextLayout layout, int atlasGeneration, Color color, Color effectColor, Color tint,
        TextEffect effect, float distance, float m11, float m12, float m21, float m22, float fracX, float fracY);

    sealed class Entry
    {
        public Key key;
        public bool rendered, hasTarget;
        public RenderTexture2D target;
        /// <summary>Texture's top-left relative to the whole-pixel part of the frame's translation.</summary>
        public int dx, dy, w, h;
        public int usedFrame;
    }

    readonly Dictionary<Text, Entry> entries = new();
    readonly List<Text> stale = new();
    int frame;

    /// <summary>Times a text was drawn into its texture (tests check when the cache is rebuilt).</summary>
    internal int Renders { get; private set; }
    internal int Count => entries.Count;
    /// <summary>Off draws every effect text directly (tests compare the two).</summary>
    internal bool enabled = true;

    /// <summary>Draws the text from its texture (rendering it first when its key held for a frame); false
    /// when it must be drawn directly.</summary>
    public bool TryDraw(Text txt, TextLayout layout, Matrix3x2 m, UiDrawState state)
    {
        if (!enabled) return false;
        float fx = MathF.Floor(m.M31), fy = MathF.Floor(m.M32);
        var key = new Key(layout, state.atlasGeneration, txt.drawColor, txt.effectColor, txt.tint, txt.effect,
            txt.EffectDistanceFor(layout.fontSize), m.M11, m.M12, m.M21, m.M22, m.M31 - fx, m.M32 - fy);
        if (!entries.TryGetValue(txt, out var e)) entries[txt] = e = new Entry { key = key };
        e.usedFrame = frame;
        if (key != e.key)
        {
            e.key = key;
            e.rendered = false;
            return false;
        }
        if (!e.rendered && !Render(txt, layout, m, fx, fy, e, state)) return false;

        float x0 = fx + e.dx, y0 = fy + e.dy, x1 = x0 + e.w, y1 = y0 + e.h;
        float u1 = e.w / (float)e.target.Texture.Width, v1 = e.h / (float)e.target.Texture.Height;
        // The texture's rows run bottom-up; the same blend the passes would have done, on premultiplied colour.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        UiRenderer.Quad((uint)e.target.Texture.Id, new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0), 0, 1, u1, 1 - v1,
            new RlColor(255, 255, 255, 255), false);
        Raylib.EndBlendMode();
        return true;
    }

    bool Render(Text txt, TextLayout layout, Matrix3x2 m, float fx, float fy, Entry e, UiDrawState state)
    {
        float grow = txt.EffectDistanceFor(layout.fontSize);
        if (!UiRenderer.Bounds(layout, m, state, grow, out var min, out var max)) return false;
        int x0 = (int)MathF.Floor(min.X) - 1, y0 = (int)MathF.Floor(min.Y) - 1;
        int w = (int)MathF.Ceiling(max.X) + 1 - x0, h = (int)MathF.Ceiling(max.Y) + 1 - y0;
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return false;
        if (!e.hasTarget || e.target.Texture.Width < w || e.target.Texture.Height < h)
        {
            if (e.hasTarget) Raylib.UnloadRenderTexture(e.target);
            e.target = Raylib.LoadRenderTexture(w, h);
            e.hasTarget = e.target.Id != 0;
            if (!e.hasTarget) return false;
        }
        e.dx = x0 - (int)fx; e.dy = y0 - (int)fy; e.w = w; e.h = h;

        var local = m;
        local.M31 -= x0; local.M32 -= y0;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(e.target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blends as on screen; coverage adds up as "over" does, leaving premultiplied pixels.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        UiRenderer.TextPasses(txt, layout, local, state);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        e.rendered = true;
        Renders++;
        return true;
    }

    /// <summary>Frees the textures of texts not drawn this frame (hidden, destroyed or no longer outlined).</summary>
    public void EndFrame()
    {
        stale.Clear();
        foreach (var (t, e) in entries)
            if (e.usedFrame != frame) stale.Add(t);
        foreach (var t in stale)
        {
            var e = entries[t];
            if (e.hasTarget) Raylib.UnloadRenderTexture(e.target);
            entries.Remove(t);
        }
        frame++;
    }
}

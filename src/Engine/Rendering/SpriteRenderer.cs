using System.Numerics;

namespace Tumblo.Engine.Rendering;

public enum SpriteDrawMode { Simple, Tiled }

/// <summary>
/// Draws a sprite at its transform: tinted by <see cref="color"/> × the material colour, flipped, and (tiled)
/// repeated over <see cref="size"/> world units.
/// </summary>
public sealed class SpriteRenderer : Renderer, IColorTarget, ISpriteTarget
{
    public Sprite? sprite;
    public Color color = Color.white;
    // animation curves and tweens reach the fields through these, without reflection or boxing each frame
    Color IColorTarget.color { get => color; set => color = value; }
    Sprite? ISpriteTarget.sprite { get => sprite; set => sprite = value; }
    public bool flipX, flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;
    Vector2 tiledSize = Vector2.One;
    Material? shared;
    bool ownsMaterial;

    /// <summary>World size drawn in tiled mode; in simple mode, the sprite's own size.</summary>
    public Vector2 size
    {
        get => drawMode == SpriteDrawMode.Tiled ? tiledSize : sprite?.size ?? Vector2.Zero;
        set => tiledSize = value;
    }

    /// <summary>The material, shared with every renderer given the same instance.</summary>
    public Material sharedMaterial
    {
        get => shared ??= new Material();
        set { shared = value; ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: the shared one is copied on first use, so changes stay local.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial) { shared = new Material(sharedMaterial); ownsMaterial = true; }
            return shared!;
        }
        set { shared = value; ownsMaterial = true; }
    }

    /// <summary>World-space box of the drawn picture (ignoring rotation), for culling and tests.</summary>
    public Vector2 boundsSize => size * transform.lossyScale.XY();

    internal override void Draw(DrawContext ctx)
    {
        var s = sprite;
        if (s is null) return;
        var tint = color;
        Vector2 offset = default, scale = Vector2.One;
        if (shared is not null) { tint *= shared.color; offset = shared.mainTextureOffset; scale = shared.mainTextureScale; }
        if (tint.a <= 0) return;
        var c = Gpu.ToRl(tint);
        var m = ctx.WorldToScreen(transform);
        var tex = Gpu.Of(s.texture);
        float tw = s.texture.width, th = s.texture.height;
        var r = s.rect;
        var sz = size;
        float x0 = -s.pivot.X * sz.X, y0 = -s.pivot.Y * sz.Y, x1 = x0 + sz.X, y1 = y0 + sz.Y;
        float u0 = r.x / tw, v0 = r.y / th, u1 = (r.x + r.width) / tw, v1 = (r.y + r.height) / th;
        bool tiled = drawMode == SpriteDrawMode.Tiled;
        if (tiled && !s.texture.Repeat)
        {
            DrawTiles(tex.Id, m, s, x0, y0, sz, u0, v0, u1, v1, c);
            return;
        }
        if (tiled) { u1 = u0 + sz.X * s.pixelsPerUnit / tw; v1 = v0 + sz.Y * s.pixelsPerUnit / th; }
        if (scale != Vector2.One) { u1 = u0 + (u1 - u0) * scale.X; v1 = v0 + (v1 - v0) * scale.Y; }
        if (offset != Vector2.Zero) { u0 += offset.X; u1 += offset.X; v0 -= offset.Y; v1 -= offset.Y; }
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        Gpu.LocalQuad(tex.Id, m, x0, y0, x1, y1, u0, v0, u1, v1, c);
    }

    void DrawTiles(uint id, in Matrix3x2 m, Sprite s, float x0, float y0, Vector2 sz,
        float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        var tile = s.size;
        if (tile.X <= 0 || tile.Y <= 0) return;
        for (float y = 0; y < sz.Y - 1e-4f; y += tile.Y)
        {
            float h = MathF.Min(tile.Y, sz.Y - y), fv = h / tile.Y;
            for (float x = 0; x < sz.X - 1e-4f; x += tile.X)
            {
                float w = MathF.Min(tile.X, sz.X - x), fu = w / tile.X;
                float a0 = flipX ? u1 : u0, a1 = flipX ? u1 - (u1 - u0) * fu : u0 + (u1 - u0) * fu;
                // Tiles grow from the bottom: a cut tile keeps its lower part.
                float b1 = flipY ? v0 : v1, b0 = flipY ? v0 + (v1 - v0) * fv : v1 - (v1 - v0) * fv;
                Gpu.LocalQuad(id, m, x0 + x, y0 + y, x0 + x + w, y0 + y + h, a0, b0, a1, b1, c);
            }
        }
    }
}

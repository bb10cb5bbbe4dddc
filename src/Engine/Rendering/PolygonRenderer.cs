using System.Numerics;

namespace Tumblo.Engine.Rendering;

/// <summary>
/// A filled outline in local space (ground, cut pieces). Textured either by a repeating <see cref="texture"/>
/// tiled every <see cref="textureWorldSize"/> world units, or by a <see cref="sprite"/> laid where the sprite
/// would be drawn at the same transform (so a cut piece keeps its part of the picture).
/// </summary>
public sealed class PolygonRenderer : Renderer, IColorTarget, ISpriteTarget
{
    Vector2[] outline = [];
    [NonSerialized] int[]? triangles;

    public Color color = Color.white;
    /// <summary>Repeating texture tiled in world units; ignored when <see cref="sprite"/> is set.</summary>
    public Texture? texture;
    /// <summary>World units one repeat of <see cref="texture"/> covers.</summary>
    public Vector2 textureWorldSize = new(2, 2);
    public Vector2 textureOffset;
    public Sprite? sprite;
    Color IColorTarget.color { get => color; set => color = value; }
    Sprite? ISpriteTarget.sprite { get => sprite; set => sprite = value; }
    /// <summary>Edge drawn over the fill, in world units; 0 for none.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.Hex("#5A3A1E");

    /// <summary>The outline in local coordinates (either winding). Setting it re-triangulates.</summary>
    public Vector2[] points
    {
        get => outline;
        set { outline = value ?? []; triangles = null; }
    }

    /// <summary>Triangle indices of the current outline.</summary>
    public int[] Triangles => triangles ??= Triangulator.Triangulate(outline);

    internal override void Draw(DrawContext ctx)
    {
        if (outline.Length < 3 || color.a <= 0) return;
        var tris = Triangles;
        var m = ctx.WorldToScreen(transform);
        uint id;
        float su, sv, ou, ov;
        if (sprite is not null)
        {
            var tex = sprite.texture;
            id = Gpu.Of(tex).Id;
            // local unit → texel: x from the sprite's pivot, y flipped (texture rows go down).
            su = sprite.pixelsPerUnit / tex.width;
            sv = -sprite.pixelsPerUnit / tex.height;
            ou = (sprite.rect.x + sprite.pivot.X * sprite.rect.width) / tex.width;
            ov = (sprite.rect.y + (1 - sprite.pivot.Y) * sprite.rect.height) / tex.height;
        }
        else if (texture is not null)
        {
            id = Gpu.Of(texture).Id;
            su = 1f / textureWorldSize.X; sv = -1f / textureWorldSize.Y;
            ou = textureOffset.X; ov = textureOffset.Y;
        }
        else { id = Gpu.WhiteId; su = sv = ou = ov = 0; }
        var c = Gpu.ToRl(color);
        // Triangles go through quads with the last corner doubled (see Gpu.Disc).
        Raylib_cs.Rlgl.CheckRenderBatchLimit(tris.Length / 3 * 4);
        Raylib_cs.Rlgl.SetTexture(id);
        Raylib_cs.Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Raylib_cs.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            for (int k = 0; k < 4; k++)
            {
                var p = outline[tris[t + Math.Min(k, 2)]];
                var s = Vector2.Transform(p, m);
                Raylib_cs.Rlgl.TexCoord2f(ou + p.X * su, ov + p.Y * sv);
                Raylib_cs.Rlgl.Vertex2f(s.X, s.Y);
            }
        }
        Raylib_cs.Rlgl.End();
        Raylib_cs.Rlgl.SetTexture(0);
        if (outlineWidth > 0)
            LineRenderer.DrawPolyline(outline, closed: true, m, outlineWidth * ctx.pixelsPerUnit, outlineWidth * ctx.pixelsPerUnit,
                outlineColor, outlineColor);
    }
}

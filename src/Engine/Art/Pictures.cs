/*
 * Draws the game's stock sprites and a soil tile from code. Each method builds a key from the
 * arguments its drawing uses and hands the cache that key, a pixel size and a drawing callback, so
 * a new argument that changes pixels must go into the key too. The callback paints back to front:
 * each fill composites over the earlier ones, so reordering calls changes the look. Most measures
 * are fractions of the width or height, which lets the art scale. The class keeps no state of its
 * own.
 */
using System.Numerics;

namespace Tumblo.Engine.Art;

/// <summary>
/// Ready-made pictures in the game's look (soft vertical gradients, a deep-tint outline of about 4 % of the
/// short side, light from the top left, one gloss on round things). Each is cached by its key.
/// </summary>
public static class Pictures
{
    /// <summary>
    /// The width follows the short side: 7.2 pixels for a 160 ball, 6.3 for a 400x140 button. Below
    /// about 44 pixels the floor of 2 takes over, so small pictures keep a visible line.
    /// </summary>
    static float Outline(int w, int h) => MathF.Max(2f, MathF.Min(w, h) * 0.045f);

    /// <summary>A shiny ball <paramref name="size"/> pixels across.</summary>
    public static Sprite GlossyBall(ArtCache cache, Color body, int size = 160, float pixelsPerUnit = 100f) =>
        cache.Sprite($"ball:{body.ToHex()}:{size}", size, size, p =>
        {
            // At size 160 the radius is 78.5 around 80. The 1.5 pixels left over hold the soft
            // edge, which reaches half a pixel beyond the shape.
            float r = size / 2f - 1.5f, c = size / 2f;
            var disc = Shape.Circle(c, c, r);
            float ow = Outline(size, size);
            // The gradient is centred up and left of the middle, at (57.6, 52.8) for size 160,
            // with radius 128. The farthest point of the inset disc is about 106.5 away, so the
            // shade stops near 83 % of the way to the darker tint.
            p.FillOutlined(disc, Paint.Radial(c * 0.72f, c * 0.66f, size * 0.8f, Tint.Lighter(body, 0.35f), Tint.Darker(body, 0.18f)), Tint.Deep(body), ow);
            p.Gloss(disc.Grow(-ow), 0, 0, size, size);
        }, pixelsPerUnit);

    /// <summary>A chunky rounded button face with a darker bottom edge for depth.</summary>
    public static Sprite Button(ArtCache cache, Color body, int w = 400, int h = 140, float pixelsPerUnit = 100f) =>
        cache.Sprite($"button:{body.ToHex()}:{w}x{h}", w, h, p =>
        {
            float depth = h * 0.08f, ow = Outline(w, h), rad = (h - depth) / 3f;
            var deep = Tint.Deep(body);
            // The deep slab has the face's size but sits lower by depth, 11.2 pixels at h = 140.
            // It must be drawn first: the face then covers all but the strip at its foot.
            p.Fill(Shape.RoundRect(1, 1 + depth, w - 2, h - 2 - depth, rad), deep);
            var face = Shape.RoundRect(1, 1, w - 2, h - 2 - depth, rad);
            p.FillOutlined(face, Paint.Vertical(Tint.Lighter(body, 0.3f), body, 0, h - depth), deep, ow);
            var band = Shape.RoundRect(ow + h * 0.08f, ow + h * 0.06f, w - 2 * (ow + h * 0.08f), (h - depth) * 0.32f, rad * 0.7f);
            p.Fill(band, Paint.Vertical(Color.white.WithAlpha(0.55f), Color.white.WithAlpha(0.1f), ow, ow + (h - depth) * 0.38f));
        }, pixelsPerUnit);

    /// <summary>A translucent glass cup: 35 % white body, bright rim, highlight streak, faint blue edge, handle.</summary>
    public static Sprite GlassCup(ArtCache cache, int w = 180, int h = 200, float pixelsPerUnit = 100f) =>
        cache.Sprite($"glass.cup:{w}x{h}", w, h, p =>
        {
            float bw = w * 0.72f, top = h * 0.06f, bottom = h - 3;
            var body = Shape.Polygon(new Vector2(3, top), new Vector2(bw, top), new Vector2(bw - w * 0.07f, bottom), new Vector2(3 + w * 0.07f, bottom));
            var rounded = body.Grow(-4).Grow(4);
            var edge = Color.Hex("#7CC4F2");
            // Cutting the cup's body out of the ring keeps the handle from showing through the
            // translucent glass.
            var handle = Shape.Ellipse(bw + w * 0.02f, h * 0.45f, w * 0.2f, h * 0.2f).Stroke(w * 0.07f).Subtract(rounded);
            // The blue goes down 1.5 pixels wider, so a rim of it stays visible around the white.
            // Under the white it still shows: the handle's alpha ends at 0.45 + 0.9 * 0.55, about
            // 0.95.
            p.Fill(handle.Grow(1.5f), edge.WithAlpha(0.9f));
            p.Fill(handle, Color.white.WithAlpha(0.45f));
            p.Fill(rounded, Paint.Vertical(Color.white.WithAlpha(0.42f), Color.Hex("#DDF3FF").WithAlpha(0.3f), top, bottom));
            p.Fill(rounded.Stroke(4f), edge.WithAlpha(0.95f));
            // The rim ellipse spans the body's top edge and comes after the blue edge line, so the
            // white lies over it.
            p.Fill(Shape.Ellipse(3 + (bw - 3) / 2, top + 3, (bw - 3) / 2, h * 0.035f).Stroke(3.5f), Color.white.WithAlpha(0.95f));
            p.Fill(Shape.RoundRect(w * 0.14f, h * 0.18f, w * 0.07f, h * 0.6f, w * 0.035f), Color.white.WithAlpha(0.75f), rounded);
            p.Fill(Shape.RoundRect(w * 0.25f, h * 0.2f, w * 0.025f, h * 0.3f, w * 0.0125f), Color.white.WithAlpha(0.55f), rounded);
        }, pixelsPerUnit);

    /// <summary>A wooden block with grain lines.</summary>
    public static Sprite WoodBlock(ArtCache cache, int w = 200, int h = 200, float pixelsPerUnit = 100f) =>
        cache.Sprite($"block.wood:{w}x{h}", w, h, p =>
        {
            var wood = Color.Hex("#C27A3A");
            float ow = Outline(w, h);
            var box = Shape.RoundRect(1, 1, w - 2, h - 2, MathF.Min(w, h) * 0.12f);
            p.FillOutlined(box, Paint.Vertical(Tint.Lighter(wood, 0.2f), Tint.Darker(wood, 0.1f), 0, h), Tint.Deep(wood), ow);
            var inner = box.Grow(-ow);
            var grain = Tint.Darker(wood, 0.28f).WithAlpha(0.8f);
            for (int i = 1; i <= 4; i++)
            {
                float y = h * i / 5f;
                var pts = new Vector2[9];
                // Nine points at steps of w / 8 run from edge to edge; change the count and the
                // divisor together. The i * 2.1 phase gives each line a different wave.
                for (int k = 0; k < pts.Length; k++)
                    pts[k] = new Vector2(w * k / 8f, y + MathF.Sin(k * 1.3f + i * 2.1f) * h * 0.025f);
                // The lines start and end at the picture's sides, so the clip is what keeps them
                // off the outline.
                p.Fill(Shape.Path(MathF.Max(2f, h * 0.018f), pts), grain, inner);
            }
            p.Fill(Shape.Ellipse(w * 0.68f, h * 0.42f, w * 0.07f, h * 0.035f).Stroke(h * 0.016f), grain, inner);
            p.Fill(Shape.RoundRect(ow * 1.6f, ow * 1.4f, w - ow * 3.2f, h * 0.07f, h * 0.035f), Color.white.WithAlpha(0.28f), inner);
        }, pixelsPerUnit);

    /// <summary>A coloured block carrying a pattern as well as a colour (no puzzle needs colour vision).</summary>
    public static Sprite PatternBlock(ArtCache cache, Color body, string pattern, int w = 200, int h = 200, float pixelsPerUnit = 100f) =>
        cache.Sprite($"block:{body.ToHex()}:{pattern}:{w}x{h}", w, h, p =>
        {
            float ow = Outline(w, h);
            var box = Shape.RoundRect(1, 1, w - 2, h - 2, MathF.Min(w, h) * 0.14f);
            p.FillOutlined(box, Paint.Vertical(Tint.Lighter(body, 0.25f), Tint.Darker(body, 0.08f), 0, h), Tint.Deep(body), ow);
            var inner = box.Grow(-ow);
            var mark = Tint.Lighter(body, 0.45f).WithAlpha(0.75f);
            // An unknown name falls back to stripes without an error, though its key still carries
            // the name as given.
            Shape pat = pattern switch
            {
                "dots" => Shape.Dots(w / 4.5f, w / 16f),
                "chevrons" => Shape.Chevrons(h / 3.2f, h / 14f),
                _ => Shape.Stripes(45, w / 4f, w / 11f),
            };
            // The clip leaves a plain margin inside the outline: at 200x200, 9 pixels of outline
            // plus 5.4 more.
            p.Fill(pat, mark, inner.Grow(-ow * 0.6f));
            p.Gloss(inner, 0, 0, w, h, 0.35f);
        }, pixelsPerUnit);

    /// <summary>A soft four-point sparkle for particles.</summary>
    public static Sprite Sparkle(ArtCache cache, int size = 64) =>
        cache.Sprite($"sparkle:{size}", size, size, p =>
        {
            float c = size / 2f;
            // The outer colour is white at zero alpha, so only the opacity changes along the fade:
            // halfway out it is still white, at 0.3.
            p.Fill(Shape.Circle(c, c, size * 0.3f), Paint.Radial(c, c, size * 0.3f, Color.white.WithAlpha(0.6f), Color.white.WithAlpha(0f)));
            p.Fill(Shape.Polygon(Picture.StarPoints(c, c, size * 0.48f, size * 0.1f, 4)), Color.white);
        });

    /// <summary>A vertical sky gradient, <paramref name="h"/> pixels tall, to stretch over the view.</summary>
    public static Sprite Sky(ArtCache cache, Color top, Color bottom, int h = 256) =>
        cache.Sprite($"sky:{top.ToHex()}:{bottom.ToHex()}:{h}", 8, h, p =>
            p.Fill(Shape.Rect(-2, -2, 12, h + 4), Paint.Vertical(top, bottom, 0, h)), pixelsPerUnit: 8f);

    /// <summary>Tileable soil for ground polygons.</summary>
    public static Texture Soil(ArtCache cache, int size = 128) =>
        cache.Texture($"soil:{size}", size, size, p =>
        {
            var soil = Color.Hex("#9A6234");
            // The rectangle overshoots the picture by 2 pixels on each side, so border pixels are
            // fully covered and no soft edge appears where tiles meet.
            p.Fill(Shape.Rect(-2, -2, size + 4, size + 4), soil);
            p.Fill(Shape.Dots(size / 4f, size / 26f), Tint.Darker(soil, 0.22f), Shape.Rect(0, 0, size, size));
        });
}

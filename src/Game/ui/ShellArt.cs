/*
 * Supplies the interface pictures as sprites built from shapes in code. A picture is requested
 * from the engine's ArtCache by key, pixel size and drawing routine, so each different drawing
 * needs a key of its own; PieceSlot and Icon put their argument into it. Coordinates run from the
 * top left with y pointing down, and a later fill covers an earlier one, which is why shadows and
 * dark edges are painted first.
 */
using System.Numerics;

namespace Tumblo.Game.ui;

/// <summary>
/// The shell's pictures, drawn by our code and cached: white-based nine-sliced cards and buttons that take their
/// colour from the image tint, gold stars and coins, and outlined glyphs. Kept small so start-up stays quick.
/// </summary>
public static class ShellArt
{
    /// <summary>
    /// Looked up on each use, not kept in a static field, so the pictures come from the cache of
    /// the engine that is current now.
    /// </summary>
    static ArtCache Art => ArtCache.Of(GameEngine.Current);
    static readonly Color Ink = Color.Hex("#3A2F4A");

    /// <summary>Nine-slice border of <see cref="Card"/> and <see cref="ButtonFace"/>, in pixels.</summary>
    public static readonly Vector4 CardBorder = new(40, 40, 40, 40), ButtonBorder = new(40, 48, 40, 40);

    public static Sprite White => Art.Sprite("ui/white", 4, 4, p => p.Fill(Shape.Rect(0, 0, 4, 4), Color.white));

    /// <summary>A rounded card, white with a soft grey rim (tint it).</summary>
    public static Sprite Card => Art.Sprite("ui/card", 96, 96, p =>
    {
        // The corners end 36 pixels in (2 margin + 34 radius), inside the 40-pixel border, so
        // slicing does not stretch them. A larger radius needs a larger CardBorder.
        var body = Shape.RoundRect(2, 2, 92, 92, 34);
        p.FillOutlined(body, Paint.Vertical(Color.white, Color.Hex("#EDE7F2"), 0, 96), Color.Hex("#B9AFC8"), 4);
    });

    /// <summary>A chunky button: lighter top band, darker bottom edge for depth (tint it).</summary>
    public static Sprite ButtonFace => Art.Sprite("ui/button", 96, 104, p =>
    {
        // The dark slab reaches down to y = 102 and the face over it stops at 92, which leaves the
        // 10-pixel lower edge. The face's bottom corners start curving at y = 60, 44 pixels above
        // the picture's foot, so a 40-pixel border would not cover them on that side.
        var deep = Color.Hex("#6E6E78");
        p.Fill(Shape.RoundRect(2, 10, 92, 92, 32), deep);
        var face = Shape.RoundRect(2, 2, 92, 90, 32);
        p.FillOutlined(face, Paint.Vertical(Color.white, Color.Hex("#D8D8DE"), 0, 92), deep, 4);
        p.Fill(Shape.RoundRect(12, 9, 72, 26, 14), Paint.Vertical(Color.white.WithAlpha(0.7f), Color.white.WithAlpha(0.05f), 9, 35));
    });

    /// <summary>A title ribbon with folded ends (tint it).</summary>
    public static Sprite Ribbon => Art.Sprite("ui/ribbon", 128, 64, p =>
    {
        // Both tails go down first because the band, x = 14 to 114, has to cover their inner ends
        // at 26 and 102. They hang 10 pixels below it (62 against 52).
        var deep = Color.Hex("#7A7A86");
        p.Fill(Shape.Polygon(new(0, 18), new(26, 18), new(26, 62), new(0, 62), new(10, 40)), deep);
        p.Fill(Shape.Polygon(new(128, 18), new(102, 18), new(102, 62), new(128, 62), new(118, 40)), deep);
        p.FillOutlined(Shape.RoundRect(14, 2, 100, 50, 10), Paint.Vertical(Color.white, Color.Hex("#DADAE2"), 0, 52), deep, 3);
    });

    public static Sprite Star => Art.Sprite("ui/star", 128, 128, p =>
    {
        // The centre sits below the middle because a star with one point up reaches 60 above its
        // centre but only about 49 below (60 × cos 36°): it spans roughly 8 to 117 of 128.
        var star = Shape.Polygon(Picture.StarPoints(64, 68, 60, 27, 5)).Grow(-2).Grow(2);
        p.FillOutlined(star, Paint.Vertical(Color.Hex("#FFE769"), Color.Hex("#FFB219"), 10, 120), Color.Hex("#C8610B"), 6);
        p.Gloss(star, 20, 14, 70, 70, 0.7f);
    });

    public static Sprite StarEmpty => Art.Sprite("ui/star.empty", 128, 128, p =>
    {
        // Same canvas, centre and radii as Star, so either can take the other's place without
        // shifting; change both together.
        var star = Shape.Polygon(Picture.StarPoints(64, 68, 60, 27, 5));
        p.FillOutlined(star, Color.Hex("#D9D3E0").WithAlpha(0.85f), Color.Hex("#9C93A8"), 6);
    });

    public static Sprite CoinIcon => Art.Sprite("ui/coin", 96, 96, p =>
    {
        var disc = Shape.Circle(48, 48, 45);
        p.FillOutlined(disc, Paint.Vertical(Color.Hex("#FFE46B"), Color.Hex("#F4A51C"), 0, 96), Color.Hex("#B8620C"), 5);
        p.Fill(Shape.Circle(48, 48, 31).Stroke(5), Color.Hex("#D9861A"));
        p.Fill(Shape.RoundRect(42, 30, 12, 36, 5), Color.Hex("#FFF3B0"));
        p.Gloss(disc, 6, 6, 84, 84, 0.6f);
    });

    public static Sprite Sparkle => Pictures.Sparkle(Art, 48);

    public static Sprite Dot => Art.Sprite("ui/dot", 32, 32, p => p.Fill(Shape.Circle(16, 16, 14), Color.white));

    /// <summary>A bar: rounded, white (tint it); used for the countdown and its track.</summary>
    public static Sprite Bar => Art.Sprite("ui/bar", 64, 40, p => p.Fill(Shape.RoundRect(1, 1, 62, 38, 18), Paint.Vertical(Color.white, Color.Hex("#E2E2E8"), 0, 40)));

    /// <summary>The outline a piece's HUD icon sits in, shaped like the piece.</summary>
    public static Sprite PieceSlot(PieceShape shape) => Art.Sprite("ui/slot/" + shape, 96, 96, p =>
    {
        // Shapes other than Ball and Triangle get the rounded square, and so will a new PieceShape
        // until it has a case here.
        Shape s = shape switch
        {
            PieceShape.Ball => Shape.Circle(48, 48, 44),
            PieceShape.Triangle => Shape.Polygon(new(48, 6), new(92, 84), new(4, 84)),
            _ => Shape.RoundRect(6, 6, 84, 84, 12),
        };
        p.FillOutlined(s, Color.white.WithAlpha(0.35f), Color.white.WithAlpha(0.9f), 5);
    });

    /// <summary>A glyph drawn in white on a transparent 96×96 picture (tint it).</summary>
    public static Sprite Icon(string name) => Art.Sprite("ui/icon/" + name, 96, 96, p => DrawIcon(p, name));

    static void DrawIcon(Picture p, string name)
    {
        var w = Color.white;
        var shadow = Ink.WithAlpha(0.35f);
        // An unknown name gives a plain disc and no error, so a misspelt icon shows up only on
        // screen. Order matters in the chains: replay cuts the gap out of its ring before adding
        // the arrowhead, which the wedge would otherwise clip.
        Shape glyph = name switch
        {
            "home" => Union(Shape.Polygon(new(48, 12), new(86, 46), new(10, 46)), Shape.RoundRect(22, 42, 52, 42, 6)).Subtract(Shape.RoundRect(40, 58, 16, 26, 4)),
            "replay" => Shape.Circle(48, 50, 28).Stroke(12).Subtract(Shape.Polygon(new(48, 50), new(96, 10), new(96, 50))).Union(Shape.Polygon(new(60, 8), new(88, 22), new(64, 40))),
            "next" => Union(Shape.Polygon(new(18, 16), new(52, 48), new(18, 80)), Shape.Polygon(new(46, 16), new(80, 48), new(46, 80))),
            "play" => Shape.Polygon(new(28, 14), new(80, 48), new(28, 82)),
            "pause" => Union(Shape.RoundRect(22, 16, 18, 64, 5), Shape.RoundRect(56, 16, 18, 64, 5)),
            "close" => Union(Shape.Line(new(22, 22), new(74, 74), 16), Shape.Line(new(74, 22), new(22, 74), 16)),
            "skip" => Union(Shape.Polygon(new(14, 16), new(50, 48), new(14, 80)), Shape.Polygon(new(44, 16), new(76, 48), new(44, 80)), Shape.RoundRect(74, 16, 10, 64, 3)),
            "video" => Union(Shape.RoundRect(8, 24, 58, 48, 10), Shape.Polygon(new(62, 48), new(90, 28), new(90, 68))),
            "settings" => Shape.Circle(48, 48, 26).Stroke(14).Union(Gear()),
            "shop" => Union(Shape.RoundRect(14, 34, 68, 50, 8), Shape.Circle(48, 34, 20).Stroke(8).Subtract(Shape.Rect(0, 34, 96, 62))),
            "finger" => Union(Shape.RoundRect(38, 6, 20, 56, 10), Shape.RoundRect(24, 40, 52, 50, 16)),
            "ring" => Shape.Circle(48, 48, 38).Stroke(10),
            _ => Shape.Circle(48, 48, 30),
        };
        // The glyph grown by 3 goes underneath, so a dark rim stays visible around the white one.
        p.Fill(glyph.Grow(3), shadow);
        p.Fill(glyph, w);
    }

    static Shape Gear()
    {
        Shape g = Shape.RoundRect(42, 6, 12, 18, 3);
        for (int i = 1; i < 8; i++)
        {
            // Steps of 45° on a circle of radius 34: i = 1 lands near (72, 72). With radius 8 a
            // tooth spans 26 to 42 from the centre and so overlaps the settings ring.
            float a = i * MathF.PI / 4, c = MathF.Cos(a), s = MathF.Sin(a);
            g = g.Union(Shape.Circle(48 + c * 34, 48 + s * 34, 8));
        }
        return g.Union(Shape.Circle(48, 14, 8));
    }

    /// <summary>
    /// Joins the shapes from left to right; it needs at least one, as an empty call fails on
    /// shapes[0].
    /// </summary>
    static Shape Union(params Shape[] shapes)
    {
        var s = shapes[0];
        for (int i = 1; i < shapes.Length; i++) s = s.Union(shapes[i]);
        return s;
    }

    // palette of the shell
    public static readonly Color Green = Color.Hex("#4CC94F"), Orange = Color.Hex("#FF9F1C"), Blue = Color.Hex("#3FA7F5"),
        Red = Color.Hex("#F25C54"), Purple = Color.Hex("#9B6CF2"), Gold = Color.Hex("#FFC83D"), Cream = Color.Hex("#FFF8EC"),
        Text = Color.Hex("#4A3B5C"), Teal = Color.Hex("#2EC4B6");
}

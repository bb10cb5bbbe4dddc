
/*
 * Draws the menus' pictures in code from shapes, gradients and flat colours. A caller reads a
 * property, or calls a method when there is a variant to choose, and the request goes through Art
 * with a key, a pixel size and a drawing routine. Variants such as the current frame or the green
 * shop tile carry their own keys, so they stay separate pictures. Within a routine the order of
 * fills matters: later fills cover earlier ones, which is how outlines, lower edges and hidden
 * joins come about.
 */
namespace Tumblo.Game.ui.menu;

/// <summary>Pictures of the menus: frames, padlock, medal, tiles, trophy, coin pile and the screens' backdrop.</summary>
public static class MenuArt
{
    /// <summary>
    /// Looked up on each use, so pictures come from the cache of the engine that is current at that
    /// moment.
    /// </summary>
    static ArtCache Art => ArtCache.Of(GameEngine.Current);
    static readonly Color Ink = Color.Hex("#3A2F4A");

    /// <summary>Nine-slice border of <see cref="ChapterFrame"/> and <see cref="Tile"/>.</summary>
    public static readonly System.Numerics.Vector4 FrameBorder = new(36, 36, 36, 36);

    /// <summary>Frame around a chapter picture: thin and white, or thick and gold on the current chapter.</summary>
    public static Sprite ChapterFrame(bool current) => Art.Sprite("menu/frame/" + (current ? "current" : "normal"), 120, 120, p =>
    {
        // The outer corner ends at 2 + 30 = 32 units, inside the 36 of FrameBorder, so stretching
        // the sprite leaves the corners round.
        var outer = Shape.RoundRect(2, 2, 116, 116, 30);
        float w = current ? 12 : 6;
        // The inner radius shrinks by the band's width, which keeps the band equally thick round
        // the corners. For the current chapter the hole starts at 14, is 92 wide and has radius
        // 18; otherwise it starts at 8, is 104 wide and has radius 24.
        var ring = outer.Subtract(Shape.RoundRect(2 + w, 2 + w, 116 - 2 * w, 116 - 2 * w, 30 - w));
        if (current)
        {
            p.Fill(ring, Paint.Vertical(Color.Hex("#FFE769"), Color.Hex("#FFB219"), 0, 120));
            p.Fill(outer.Stroke(2.5f), Color.Hex("#C8610B"));
        }
        else p.Fill(ring, Color.white.WithAlpha(0.95f));
    });

    public static Sprite Padlock => Art.Sprite("menu/padlock", 96, 110, p =>
    {
        // Radius 24 is half the width of 48, so the top is a full arch. The shape is cut off at y
        // 52, and the body, painted later from y 44, hides the cut.
        var shackle = Shape.RoundRect(24, 8, 48, 62, 24).Stroke(12).Intersect(Shape.Rect(0, 0, 96, 52));
        p.Fill(shackle.Grow(3), Ink);
        p.Fill(shackle, Color.Hex("#C9C3D3"));
        var body = Shape.RoundRect(10, 44, 76, 60, 14);
        p.FillOutlined(body, Paint.Vertical(Color.Hex("#FFD54A"), Color.Hex("#F0A020"), 44, 104), Color.Hex("#9A5A10"), 4);
        p.Fill(Shape.Circle(48, 68, 8).Union(Shape.RoundRect(44, 70, 8, 20, 3)), Color.Hex("#7A4A10"));
        p.Fill(Shape.RoundRect(18, 50, 40, 8, 4), Color.white.WithAlpha(0.5f));
    });

    public static Sprite Medal => Art.Sprite("menu/medal", 100, 120, p =>
    {
        // Both ribbons end on the same edge, x 40 to 60 at y 50, where the disc painted afterwards
        // covers them.
        p.Fill(Shape.Polygon(new(30, 0), new(50, 0), new(60, 50), new(40, 50)), Color.Hex("#E8364F"));
        p.Fill(Shape.Polygon(new(70, 0), new(50, 0), new(40, 50), new(60, 50)), Color.Hex("#3FA7F5"));
        var disc = Shape.Circle(50, 76, 38);
        // The gradient runs over the disc's own height, 76 - 38 = 38 to 76 + 38 = 114.
        p.FillOutlined(disc, Paint.Vertical(Color.Hex("#FFE769"), Color.Hex("#FFB219"), 38, 114), Color.Hex("#C8610B"), 5);
        p.Fill(Shape.Polygon(Picture.StarPoints(50, 78, 22, 10, 5)), Color.Hex("#FFF6C8"));
        p.Gloss(disc, 12, 38, 76, 76, 0.5f);
    });

    /// <summary>A white level tile with a darker bottom edge (tint it for the level's state).</summary>
    public static Sprite Tile => Art.Sprite("menu/tile", 120, 128, p =>
    {
        var deep = Color.Hex("#8E86A0");
        // The dark shape goes down first and reaches y 126, while the face ends at 114, so a
        // 12-unit lip stays visible below it.
        p.Fill(Shape.RoundRect(2, 12, 116, 114, 34), deep);
        var face = Shape.RoundRect(2, 2, 116, 112, 34);
        p.FillOutlined(face, Paint.Vertical(Color.white, Color.Hex("#EEEAF3"), 0, 114), deep, 4);
        p.Fill(Shape.RoundRect(14, 10, 92, 30, 15), Color.white.WithAlpha(0.6f));
    });

    /// <summary>A shop tile: cream for owned skins, green for skins on sale.</summary>
    public static Sprite ShopTile(bool onSale) => Art.Sprite("menu/shoptile/" + (onSale ? "green" : "white"), 120, 128, p =>
    {
        var body = onSale ? Color.Hex("#62CF5E") : Color.Hex("#FFF8EC");
        var deep = onSale ? Color.Hex("#2E8A34") : Color.Hex("#B9AFC8");
        p.Fill(Shape.RoundRect(2, 12, 116, 114, 30), deep);
        var face = Shape.RoundRect(2, 2, 116, 112, 30);
        p.FillOutlined(face, Paint.Vertical(Tint.Lighter(body, 0.25f), body, 0, 114), deep, 4);
        p.Fill(Shape.RoundRect(12, 9, 96, 26, 13), Color.white.WithAlpha(0.45f));
    });

    /// <summary>Four rounded squares: the chapter list's glyph (white, tint it).</summary>
    public static Sprite GridIcon => Art.Sprite("menu/icon/grid", 96, 96, p =>
    {
        // Squares of 32 at 12 and 52 leave a gap of 8. The halo grows each side by 3, so 2 units
        // between them stay open.
        Shape g = Shape.RoundRect(12, 12, 32, 32, 8).Union(Shape.RoundRect(52, 12, 32, 32, 8)).Union(Shape.RoundRect(12, 52, 32, 32, 8)).Union(Shape.RoundRect(52, 52, 32, 32, 8));
        p.Fill(g.Grow(3), Ink.WithAlpha(0.35f));
        p.Fill(g, Color.white);
    });

    /// <summary>An arrow pointing left (white, tint it).</summary>
    public static Sprite BackIcon => Art.Sprite("menu/icon/back", 96, 96, p =>
    {
        var g = Shape.Polygon(new(12, 48), new(48, 14), new(48, 34), new(84, 34), new(84, 62), new(48, 62), new(48, 82));
        p.Fill(g.Grow(3), Ink.WithAlpha(0.35f));
        p.Fill(g, Color.white);
    });

    public static Sprite Trophy => Art.Sprite("menu/trophy", 200, 220, p =>
    {
        // Handles, cup and stem share one gradient over y 10 to 200, so the shading runs on from
        // part to part.
        var gold = Paint.Vertical(Color.Hex("#FFE769"), Color.Hex("#F0A020"), 10, 200);
        var edge = Color.Hex("#B8620C");
        var handles = Shape.Circle(40, 70, 30).Stroke(12).Union(Shape.Circle(160, 70, 30).Stroke(12));
        p.FillOutlined(handles, gold, edge, 3);
        var cup = Shape.Polygon(new(40, 20), new(160, 20), new(140, 110), new(112, 136), new(88, 136), new(60, 110));
        p.FillOutlined(cup.Grow(-6).Grow(6), gold, edge, 5);
        // The stem overlaps the cup and the base by 4 units each, and the base is painted last, so
        // no gap shows at either joint.
        p.FillOutlined(Shape.RoundRect(86, 132, 28, 40, 6), gold, edge, 4);
        p.FillOutlined(Shape.RoundRect(50, 168, 100, 42, 12), Paint.Vertical(Color.Hex("#8E6CF2"), Color.Hex("#5B3FB8"), 168, 210), Color.Hex("#3A2F6A"), 4);
        p.Fill(Shape.Polygon(Picture.StarPoints(100, 66, 28, 12, 5)), Color.Hex("#FFF6C8"));
        p.Fill(Shape.RoundRect(58, 30, 14, 70, 7), Color.white.WithAlpha(0.5f));
    });

    public static Sprite CoinPile => Art.Sprite("menu/coinpile", 320, 220, p =>
    {
        (float x, float y)[] at = [(70, 160), (130, 170), (190, 165), (250, 158), (100, 120), (160, 126), (220, 118), (130, 80), (190, 84), (160, 42)];
        // The coins are listed from the bottom row up, 4 + 3 + 2 + 1, because each later coin
        // covers part of those below it.
        foreach (var (x, y) in at)
        {
            var disc = Shape.Ellipse(x, y, 46, 30);
            p.FillOutlined(disc, Paint.Vertical(Color.Hex("#FFE46B"), Color.Hex("#F4A51C"), y - 30, y + 30), Color.Hex("#B8620C"), 4);
            p.Fill(Shape.Ellipse(x, y, 30, 18).Stroke(4), Color.Hex("#D9861A"));
            p.Fill(Shape.Ellipse(x - 12, y - 12, 12, 5), Color.white.WithAlpha(0.6f));
        }
    });

    /// <summary>The menus' backdrop: a soft warm-to-cool gradient.</summary>
    public static Sprite Backdrop => Art.Sprite("menu/backdrop", 64, 512, p =>
    {
        // The rectangle reaches 4 units past each side of the 64 by 512 picture, so its own edges
        // fall outside the sprite.
        p.Fill(Shape.Rect(-4, -4, 72, 520), Paint.Vertical(Color.Hex("#FFE6CC"), Color.Hex("#C9EEF2"), 0, 512));
    });
}

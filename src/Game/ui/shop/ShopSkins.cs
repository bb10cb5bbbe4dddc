/*
 * Turns a picture index into a sprite for the shop's skins. Get splits the index into skin and
 * variant: skins below BuiltIn go through FromTable, which prefers the sprite lists of the running
 * SpriteManager, and later ones go to DrawExtra, which picks a Look and paints it through the art
 * cache. Draw then works in a fixed order: body, pattern, finish. DrawExtra calls neither Get nor
 * FromTable, so the level pieces can call it without going round in a circle.
 */
using System.Numerics;

namespace Tumblo.Game.ui.shop;

/// <summary>
/// The skins the ball shop sells and their pictures. Skins the level pieces already draw (their own table) come
/// from there; the further skins are drawn here in the same style, each with a pattern so shapes stay apart
/// without colour. Entry i + 3 × skin of a kind is variant i of that skin, as in the level pieces' table.
/// </summary>
public static class ShopSkins
{
    /// <summary>Skins the shop sells and draws (their prices are in <see cref="Economy"/>).</summary>
    public const int Count = 10;

    /// <summary>
    /// Each value needs its case in Draw; one without a case would give a plain body with no
    /// pattern.
    /// </summary>
    enum Mark { Waves, Stars, Smile, Facets, Seeds, Swirl, Checks }

    /// <summary>
    /// The name is part of the cache key, so it must be unique among the looks; colors holds one
    /// entry per variant and needs three.
    /// </summary>
    sealed record Look(string name, Color[] colors, Mark mark);

    /// <summary>
    /// The position is the skin's identity: entry n is skin BuiltIn + n. Reordering the entries
    /// would change the look of skins players already own, so new ones belong at the end.
    /// </summary>
    static readonly Look[] Extra =
    [
        new("ocean", [Color.Hex("#1FA3C4"), Color.Hex("#2447A8"), Color.Hex("#36D1B5")], Mark.Waves),
        new("galaxy", [Color.Hex("#5B2A9E"), Color.Hex("#1E2A6E"), Color.Hex("#A43C8E")], Mark.Stars),
        new("smiley", [Color.Hex("#FFC21B"), Color.Hex("#FF8A1E"), Color.Hex("#9BD13B")], Mark.Smile),
        new("gem", [Color.Hex("#E8364F"), Color.Hex("#2FB8E8"), Color.Hex("#3CC46E")], Mark.Facets),
        new("melon", [Color.Hex("#F2545B"), Color.Hex("#FF9F43"), Color.Hex("#F7E04A")], Mark.Seeds),
        new("candy", [Color.Hex("#FF6FB0"), Color.Hex("#8E6CF2"), Color.Hex("#4CC9F0")], Mark.Swirl),
        new("racer", [Color.Hex("#3A3F4A"), Color.Hex("#E83A3A"), Color.Hex("#F5F5F5")], Mark.Checks),
    ];

    /// <summary>Skins drawn by the level pieces' own table.</summary>
    public static int BuiltIn => PieceArt.SkinCount;

    /// <summary>Picture <paramref name="index"/> (variant + 3 × skin) of a piece kind, for any skin of the shop.</summary>
    public static Sprite Get(PieceShape shape, PieceSize size, int index)
    {
        int skin = index / 3;
        if (skin < BuiltIn) return FromTable(shape, size, index);
        return DrawExtra(shape, size, index);
    }

    /// <summary>
    /// Without a SpriteManager, or with an index past the end of its list, the picture comes from
    /// PieceArt directly.
    /// </summary>
    static Sprite FromTable(PieceShape shape, PieceSize size, int index)
    {
        var m = SpriteManager.Instance;
        if (m == null) return PieceArt.Get(shape, size, index);
        var list = (shape, size) switch
        {
            (PieceShape.Ball, PieceSize.Small) => m.listBall,
            (PieceShape.Ball, _) => m.listBigBall,
            (PieceShape.Triangle, PieceSize.Small) => m.listTri,
            (PieceShape.Triangle, _) => m.listBigTri,
            (PieceShape.Square, PieceSize.Small) => m.listSqa,
            _ => m.listBigSqa,
        };
        return index < list.Length ? list[index] : PieceArt.Get(shape, size, index);
    }

    /// <summary>A skin beyond the built-in ones; never reads the level pieces' table (they may route here).</summary>
    public static Sprite DrawExtra(PieceShape shape, PieceSize size, int index)
    {
        // A skin below BuiltIn is raised to the first extra look, which keeps the subtraction
        // below from going negative.
        int skin = Math.Max(index / 3, BuiltIn);
        // Wraps round after the last look. With BuiltIn = b, index 3b + 4 is skin b + 1 and
        // variant 1, the second colour of "galaxy"; skin b + 7 is "ocean" again and shares its
        // key.
        var look = Extra[(skin - BuiltIn) % Extra.Length];
        int variant = index % 3;
        var color = look.colors[variant];
        // Holds all that the painting depends on: look, size, shape and variant. A new input to
        // Draw has to be added here, or different pictures would share one key.
        var key = $"piece/shop/{look.name}/{(size == PieceSize.Big ? "big" : "small")}{shape}/{variant}";
        float side = PieceArt.Extent(shape, size) * PieceArt.PixelsPerUnit;
        // The canvas is larger than the body: 8 pixels more for each shape and a further fifth for
        // triangles. A side of 64 gives 72 pixels for a ball and 77 + 8 = 85 for a triangle.
        int px = (int)MathF.Ceiling(side * (shape == PieceShape.Triangle ? 1.2f : 1f)) + 8;
        return ArtCache.Of(GameEngine.Current).Sprite(key, px, px, p => Draw(p, shape, color, look.mark, side, px), PieceArt.PixelsPerUnit);
    }

    static void Draw(Picture p, PieceShape shape, Color color, Mark mark, float ext, int px)
    {
        float c = px / 2f;
        // Has to come first: the body lies under the pattern, and the inner shape it returns goes
        // into each pattern fill and into Finish.
        var inner = PieceArt.DrawBody(p, shape, color, ext, px);
        var light = Tint.Lighter(color, 0.6f).WithAlpha(0.7f);
        var ink = Tint.Deep(color, 0.7f).WithAlpha(0.85f);
        // Moves the pattern down by a tenth of the extent on triangles, whose wide part is low; y
        // grows downwards here. The checks do not use it.
        float oy = shape == PieceShape.Triangle ? ext * 0.1f : 0;
        switch (mark)
        {
            case Mark.Waves:
                // Three lines, 0.26 of the extent apart. The nine points run to 8 × 1.6 = 12.8
                // radians, about two full waves across the body.
                for (int i = -1; i <= 1; i++)
                {
                    var pts = new Vector2[9];
                    for (int k = 0; k < pts.Length; k++) pts[k] = new(c - ext / 2 + ext * k / 8f, c + oy + i * ext * 0.26f + MathF.Sin(k * 1.6f) * ext * 0.05f);
                    p.Fill(Shape.Path(ext * 0.07f, pts), light, inner);
                }
                break;
            case Mark.Stars:
                for (int i = 0; i < 5; i++)
                {
                    // Steps of 2.4 radians (about 137 degrees) scatter the five stars instead of
                    // lining them up; the first, to the right of the centre, is the large one.
                    float sx = c + MathF.Cos(i * 2.4f) * ext * 0.24f, sy = c + oy + MathF.Sin(i * 2.4f) * ext * 0.2f;
                    p.Fill(Shape.Polygon(Picture.StarPoints(sx, sy, ext * (i == 0 ? 0.13f : 0.07f), ext * (i == 0 ? 0.055f : 0.03f), 5)), Color.Hex("#FFF3A0"), inner);
                }
                break;
            case Mark.Smile:
                p.Fill(Shape.Ellipse(c - ext * 0.14f, c + oy - ext * 0.08f, ext * 0.05f, ext * 0.08f), ink, inner);
                p.Fill(Shape.Ellipse(c + ext * 0.14f, c + oy - ext * 0.08f, ext * 0.05f, ext * 0.08f), ink, inner);
                p.Fill(Shape.Path(ext * 0.06f, new(c - ext * 0.2f, c + oy + ext * 0.08f), new(c, c + oy + ext * 0.2f), new(c + ext * 0.2f, c + oy + ext * 0.08f)), ink, inner);
                break;
            case Mark.Facets:
                p.Fill(Shape.Polygon(new(c, c + oy - ext * 0.3f), new(c + ext * 0.26f, c + oy), new(c, c + oy + ext * 0.3f), new(c - ext * 0.26f, c + oy)).Stroke(ext * 0.04f), light, inner);
                p.Fill(Shape.Line(new(c - ext * 0.26f, c + oy), new(c + ext * 0.26f, c + oy), ext * 0.035f), light, inner);
                // Lightens only the upper right quarter of the diamond, as if light fell on that
                // facet.
                p.Fill(Shape.Polygon(new(c, c + oy - ext * 0.3f), new(c + ext * 0.26f, c + oy), new(c, c + oy)), Color.white.WithAlpha(0.25f), inner);
                break;
            case Mark.Seeds:
                p.Fill(Shape.Circle(c, c + oy, ext * 0.34f).Stroke(ext * 0.08f), Color.white.WithAlpha(0.55f), inner);
                // 1.047 is about a sixth of a turn, so the six seeds are evenly spaced. They reach
                // at most 0.22 of the extent from the centre, inside the ring at 0.34.
                for (int i = 0; i < 6; i++)
                    p.Fill(Shape.Ellipse(c + MathF.Cos(i * 1.047f) * ext * 0.17f, c + oy + MathF.Sin(i * 1.047f) * ext * 0.17f, ext * 0.03f, ext * 0.05f), ink, inner);
                break;
            case Mark.Swirl:
                var sw = new Vector2[24];
                for (int k = 0; k < sw.Length; k++)
                {
                    // Angle and radius grow together into a spiral: by the last point (k = 23) it
                    // has made about 1.6 turns and is 0.365 of the extent from the centre.
                    float a = k * 0.45f, r = ext * 0.02f + k * ext * 0.015f;
                    sw[k] = new(c + MathF.Cos(a) * r, c + oy + MathF.Sin(a) * r);
                }
                p.Fill(Shape.Path(ext * 0.08f, sw), Color.white.WithAlpha(0.7f), inner);
                break;
            case Mark.Checks:
                float cell = ext / 6f;
                // The pattern "2 or 3" belongs to y as a whole, so only the two middle rows are
                // painted: columns 0, 2, 4 in row 2 and 1, 3, 5 in row 3. Squares are white unless
                // the body is nearly white: #F5F5F5 sums to about 2.88, above 2.2, and gets dark
                // ones.
                for (int y = 0; y < 6; y++)
                    for (int x = 0; x < 6; x++)
                        if ((x + y) % 2 == 0 && y is 2 or 3)
                            p.Fill(Shape.Rect(c - ext / 2 + x * cell, c - ext / 2 + y * cell, cell, cell), color.r + color.g + color.b > 2.2f ? Color.Hex("#3A3F4A") : Color.white, inner);
                break;
        }
        PieceArt.Finish(p, inner, ext, px);
    }
}

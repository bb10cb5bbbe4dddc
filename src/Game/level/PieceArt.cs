using System.Numerics;

namespace Tumblo.Game.level;

/// <summary>
/// Pictures of the six piece kinds. Each skin owns three consecutive pictures per kind (element i + 3 × skin),
/// so the first, second and third piece of one kind in a level look different. Drawn once per engine.
/// </summary>
public static class PieceArt
{
    /// <summary>Texture pixels per world unit of piece pictures (sharp up to a 2× window).</summary>
    public const float PixelsPerUnit = 200f;

    public const float SmallBallRadius = 0.3f, BigBallRadius = 0.45f;
    public const float SmallSquareSide = 0.6f, BigSquareSide = 0.9f;
    public const float SmallTriangleSide = 0.72f, BigTriangleSide = 1.04f;

    enum Pattern { None, Stripes, Dots, Chevrons, Ring }

    sealed record SkinLook(string name, Color[] colors, Pattern[] patterns);

    // Strong primaries first; the later skins add patterns so shapes stay apart without colour.
    static readonly SkinLook[] skins =
    [
        new("classic", [Color.Hex("#E8362F"), Color.Hex("#2F6FE8"), Color.Hex("#F5C21B")], [Pattern.None, Pattern.None, Pattern.None]),
        new("candy", [Color.Hex("#F0529C"), Color.Hex("#27B567"), Color.Hex("#8A4FE0")], [Pattern.Stripes, Pattern.Dots, Pattern.Chevrons]),
        new("sport", [Color.Hex("#FF8A1E"), Color.Hex("#19A7C9"), Color.Hex("#D12A4F")], [Pattern.Ring, Pattern.Stripes, Pattern.Dots]),
    ];

    public static int SkinCount => skins.Length;

    public static Sprite listBall(int index) => Get(PieceShape.Ball, PieceSize.Small, index);
    public static Sprite listTri(int index) => Get(PieceShape.Triangle, PieceSize.Small, index);
    public static Sprite listSqa(int index) => Get(PieceShape.Square, PieceSize.Small, index);
    public static Sprite listBigBall(int index) => Get(PieceShape.Ball, PieceSize.Big, index);
    public static Sprite listBigTri(int index) => Get(PieceShape.Triangle, PieceSize.Big, index);
    public static Sprite listBigSqa(int index) => Get(PieceShape.Square, PieceSize.Big, index);

    /// <summary>Picture <paramref name="index"/> (i + 3 × skin) of a kind; skins past the last wrap around.</summary>
    public static Sprite Get(PieceShape shape, PieceSize size, int index)
    {
        if (index >= 3 * skins.Length && index < 3 * ShopSkins.Count) return ShopSkins.DrawExtra(shape, size, index); // the shop's further skins
        index = ((index % (3 * skins.Length)) + 3 * skins.Length) % (3 * skins.Length);
        var look = skins[index / 3];
        var color = look.colors[index % 3];
        var pattern = look.patterns[index % 3];
        var key = $"piece/{look.name}/{(size == PieceSize.Big ? "big" : "small")}{shape}/{index % 3}";
        var extent = Extent(shape, size);
        float side = extent * PixelsPerUnit;
        // a triangle's top corner reaches 0.58 of its side above the centroid
        int px = (int)MathF.Ceiling(side * (shape == PieceShape.Triangle ? 1.2f : 1f)) + 8;
        return ArtCache.Of(GameEngine.Current).Sprite(key, px, px, p => Draw(p, shape, color, pattern, side, px), PixelsPerUnit);
    }

    /// <summary>Width of the square picture of a kind in world units (before padding).</summary>
    public static float Extent(PieceShape shape, PieceSize size) => shape switch
    {
        PieceShape.Ball => 2 * (size == PieceSize.Big ? BigBallRadius : SmallBallRadius),
        PieceShape.Square => size == PieceSize.Big ? BigSquareSide : SmallSquareSide,
        _ => size == PieceSize.Big ? BigTriangleSide : SmallTriangleSide,
    };

    /// <summary>Outline of the piece's collider in its own frame (world units, centred on the pivot).</summary>
    public static Vector2[] TrianglePoints(PieceSize size)
    {
        float s = size == PieceSize.Big ? BigTriangleSide : SmallTriangleSide;
        float h = s * MathF.Sqrt(3) / 2;
        // centroid at the origin
        return [new(-s / 2, -h / 3), new(s / 2, -h / 3), new(0, 2 * h / 3)];
    }

    static void Draw(Picture p, PieceShape shape, Color color, Pattern pattern, float ext, int px)
    {
        float c = px / 2f;
        var inner = DrawBody(p, shape, color, ext, px);
        var mark = Tint.Lighter(color, 0.55f).WithAlpha(0.55f);
        switch (pattern)
        {
            case Pattern.Stripes: p.Fill(Shape.Stripes(35, ext * 0.28f, ext * 0.1f), mark, inner); break;
            case Pattern.Dots: p.Fill(Shape.Dots(ext * 0.26f, ext * 0.06f), mark, inner); break;
            case Pattern.Chevrons: p.Fill(Shape.Chevrons(ext * 0.3f, ext * 0.09f), mark, inner); break;
            case Pattern.Ring: p.Fill(Shape.Circle(c, c, ext * 0.26f).Stroke(ext * 0.07f), mark, inner); break;
        }
        Finish(p, inner, ext, px);
    }

    /// <summary>A piece's outlined, shaded body of extent <paramref name="ext"/> centred in a
    /// <paramref name="px"/>-pixel picture; answers the inside, where patterns and marks go.</summary>
    internal static Shape DrawBody(Picture p, PieceShape shape, Color color, float ext, int px)
    {
        float c = px / 2f;
        Shape body = shape switch
        {
            PieceShape.Ball => Shape.Circle(c, c, ext / 2),
            PieceShape.Square => Shape.RoundRect(c - ext / 2, c - ext / 2, ext, ext, ext * 0.16f),
            _ => Triangle(c, ext),
        };
        float outline = MathF.Max(2f, ext * 0.06f);
        var top = Tint.Lighter(color, 0.22f);
        var bottom = Tint.Darker(color, 0.18f);
        p.FillOutlined(body, Paint.Vertical(top, bottom, c - ext / 2, c + ext / 2), Tint.Deep(color), outline);
        return body.Grow(-outline);
    }

    /// <summary>Light from the top left, a soft shade bottom right, over whatever marks the inside carries.</summary>
    internal static void Finish(Picture p, Shape inner, float ext, int px)
    {
        float c = px / 2f;
        p.Fill(Shape.Circle(c + ext * 0.32f, c + ext * 0.36f, ext * 0.5f), Color.black.WithAlpha(0.10f), inner);
        p.Gloss(inner, c - ext / 2, c - ext / 2, ext, ext, 0.8f);
    }

    static Shape Triangle(float c, float ext)
    {
        // equilateral, side = ext, centroid at the centre (pictures are y down)
        float h = ext * MathF.Sqrt(3) / 2;
        var a = new Vector2(c - ext / 2, c + h / 3);
        var b = new Vector2(c + ext / 2, c + h / 3);
        var d = new Vector2(c, c - 2 * h / 3);
        // rounded corners: shrink, then grow back
        float r = ext * 0.08f;
        return Shape.Polygon(Inset(a, b, d, r)).Grow(r);
    }

    static Vector2[] Inset(Vector2 a, Vector2 b, Vector2 d, float r)
    {
        var center = (a + b + d) / 3;
        Vector2 Move(Vector2 p) => p + Vector2.Normalize(center - p) * r * 2f;
        return [Move(a), Move(b), Move(d)];
    }
}

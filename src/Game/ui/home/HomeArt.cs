/*
 * Paints each picture in code when its key is first asked for and returns the cached sprite after
 * that. Cups come as pairs: CupBack and CupFront pick the same look from Cups and trace the same
 * Body outline, so the water drawn between them fits both. The paint callbacks work in picture
 * pixels with y running downwards, and later fills cover earlier ones, so the order of calls in a
 * callback is part of the picture.
 */
using System.Numerics;

namespace Tumblo.Game.ui.home;

/// <summary>
/// Pictures of the home screen's cup scene, drawn by our code and cached per engine: the cups (a back wall that
/// sits behind the water and a glass front over it), their faces, the grassy ledge they land on, and the water
/// colour table that the levels use too.
/// </summary>
public static class HomeArt
{
    /// <summary>
    /// Looked up on each use, because a static field would hold on to the first engine's cache
    /// after GameEngine.Current changes.
    /// </summary>
    static ArtCache Art => ArtCache.Of(GameEngine.Current);
    static readonly Color Ink = Color.Hex("#3A2F4A");

    /// <summary>Cup picture size in pixels at 100 pixels per world unit.</summary>
    public const int CupW = 250, CupH = 270;
    /// <summary>Half-widths of the cup body at its rim and at its foot, and its half-height, in world units.</summary>
    public const float RimHalf = 1.18f, FootHalf = 0.98f, HalfHeight = 1.3f, Wall = 0.14f;

    /// <summary>Water colour i fills cup i on the home screen; levels pick an entry by number.</summary>
    public static Color[] WaterColors =>
    [
        Color.Hex("#3FA9F5").WithAlpha(0.88f), Color.Hex("#FF5C8A").WithAlpha(0.88f), Color.Hex("#4CD964").WithAlpha(0.88f),
        Color.Hex("#FF9F1C").WithAlpha(0.88f), Color.Hex("#9B6CF2").WithAlpha(0.88f), Color.Hex("#2EC4B6").WithAlpha(0.88f),
        Color.Hex("#F25C54").WithAlpha(0.88f), Color.Hex("#FFD23F").WithAlpha(0.9f), Color.Hex("#5AC8FA").WithAlpha(0.88f),
        Color.Hex("#A0E426").WithAlpha(0.88f),
    ];

    /// <summary>
    /// The name goes into the cache key, so two looks with the same name would share pictures. The
    /// decor selects a case in CupFront; "streak" has none, which leaves the tumbler with just the
    /// strokes common to the cups.
    /// </summary>
    sealed record CupLook(string name, Color edge, string decor);

    static readonly CupLook[] Cups =
    [
        new("tumbler", Color.Hex("#6FB8F0"), "streak"),
        new("mug", Color.Hex("#F27BA8"), "handle"),
        new("jar", Color.Hex("#5CCB74"), "band"),
        new("beaker", Color.Hex("#A488F0"), "marks"),
        new("teacup", Color.Hex("#FFA94D"), "dots"),
    ];

    public static int CupCount => Cups.Length;

    /// <summary>
    /// Gives the corners clockwise from the top left, with each side pulled in by the inset in
    /// pixels. Inset 2 puts the rim at x 9 to 241, y 22, and the foot at x 29 to 221, y 262.
    /// </summary>
    static Vector2[] Body(float inset)
    {
        float cx = CupW / 2f, top = 20 + inset, bottom = CupH - 6 - inset;
        float rim = RimHalf * 100 - inset, foot = FootHalf * 100 - inset;
        return [new(cx - rim, top), new(cx + rim, top), new(cx + foot, bottom), new(cx - foot, bottom)];
    }

    /// <summary>The inner wall, drawn behind the water: a faint tinted glass.</summary>
    public static Sprite CupBack(int kind)
    {
        // Kinds past the end wrap round, so 5 is the tumbler again. The kind must not be negative:
        // % keeps the sign and the index would throw.
        var look = Cups[kind % Cups.Length];
        return Art.Sprite($"home/cup/{look.name}/back", CupW, CupH, p =>
        {
            var body = Shape.Polygon(Body(2)).Grow(-6).Grow(6);
            p.Fill(body, Paint.Vertical(Color.white.WithAlpha(0.5f), Tint.Lighter(look.edge, 0.7f).WithAlpha(0.38f), 20, CupH));
            p.Fill(Shape.Ellipse(CupW / 2f, 22, RimHalf * 100 - 4, 14), Tint.Deep(look.edge, 0.25f).WithAlpha(0.35f));
        });
    }

    /// <summary>The glass front, drawn over the water: bright rim, edge, highlight streaks and the cup's decoration.</summary>
    public static Sprite CupFront(int kind)
    {
        var look = Cups[kind % Cups.Length];
        return Art.Sprite($"home/cup/{look.name}/front", CupW, CupH, p =>
        {
            // Must stay the same outline as in CupBack, or the glass front would no longer sit on
            // its back wall.
            var body = Shape.Polygon(Body(2)).Grow(-6).Grow(6);
            var edge = look.edge;
            switch (look.decor)
            {
                case "handle":
                {
                    // The ring is centred at x 237, just inside the rim's edge, so the body is cut
                    // out of it to keep its inner half from showing through the glass.
                    var handle = Shape.Ellipse(CupW / 2f + RimHalf * 100 - 6, CupH * 0.5f, 30, 46).Stroke(14).Subtract(body);
                    p.FillOutlined(handle, Tint.Lighter(edge, 0.25f), Tint.Deep(edge, 0.35f), 3);
                    break;
                }
                case "band":
                    p.Fill(Shape.Rect(0, CupH * 0.62f, CupW, 34), edge.WithAlpha(0.55f), body);
                    p.Fill(Shape.Stripes(60, 26, 9), Color.white.WithAlpha(0.35f), body.Intersect(Shape.Rect(0, CupH * 0.62f, CupW, 34)));
                    break;
                case "marks":
                    // The marks start at y 94.5 and step by 36, alternately 46 and 28 wide. The
                    // longest ends at x 201 while the body is still about 226 wide at the lowest
                    // mark, so no clip is needed.
                    for (int i = 0; i < 4; i++)
                        p.Fill(Shape.RoundRect(CupW / 2f + 30, CupH * 0.35f + i * 36, i % 2 == 0 ? 46 : 28, 6, 3), Tint.Deep(edge, 0.2f).WithAlpha(0.7f));
                    break;
                case "dots":
                    // The rectangle runs past the picture's foot; the shrunken body is what bounds
                    // the dots below and keeps them 14 pixels off the edge.
                    p.Fill(Shape.Dots(40, 7), edge.WithAlpha(0.5f), body.Grow(-14).Intersect(Shape.Rect(0, CupH * 0.55f, CupW, CupH)));
                    p.FillOutlined(Shape.Ellipse(CupW / 2f, CupH - 8, CupW / 2f - 4, 8), Tint.Lighter(edge, 0.35f), Tint.Deep(edge, 0.35f), 2.5f);
                    break;
            }
            // The shared glass strokes come after the decoration so that edge, rim and highlights
            // lie on top of it.
            p.Fill(body.Stroke(7f), Tint.Deep(edge, 0.15f).WithAlpha(0.95f));
            p.Fill(body.Grow(-5).Stroke(3f), Color.white.WithAlpha(0.55f));
            p.Fill(Shape.Ellipse(CupW / 2f, 22, RimHalf * 100 - 3, 15).Stroke(6f), Color.white.WithAlpha(0.95f));
            p.Fill(Shape.Ellipse(CupW / 2f, 22, RimHalf * 100 - 3, 15).Grow(3).Stroke(2.5f), Tint.Deep(edge, 0.2f).WithAlpha(0.8f));
            p.Fill(Shape.RoundRect(CupW / 2f - RimHalf * 100 + 22, 48, 13, CupH * 0.62f, 6.5f), Color.white.WithAlpha(0.7f), body);
            p.Fill(Shape.RoundRect(CupW / 2f - RimHalf * 100 + 44, 56, 6, CupH * 0.28f, 3), Color.white.WithAlpha(0.5f), body);
        });
    }

    /// <summary>The faces, in the order the home screen uses them: 0 arriving, 1 knocked over, 2 and up full and pleased.</summary>
    public static Sprite[] Faces() => [Face("wow"), Face("dizzy"), Face("happy"), Face("grin"), Face("love"), Face("wink")];

    /// <summary>
    /// The mood is both the cache key and the choice of drawing. An unknown mood draws the wink,
    /// stored under its own key.
    /// </summary>
    public static Sprite Face(string mood) => Art.Sprite("home/face/" + mood, 170, 110, p =>
    {
        // The eyes sit 33 pixels either side of the middle, x 85, which the mouths are drawn
        // around.
        float lx = 52, rx = 118, ey = 40;
        var cheek = Color.Hex("#FF7FA3").WithAlpha(0.55f);
        p.Fill(Shape.Ellipse(lx - 22, 70, 16, 9), cheek);
        p.Fill(Shape.Ellipse(rx + 22, 70, 16, 9), cheek);
        // The glint is shifted up and left on both eyes, so the light seems to come from one side.
        void Eye(float x) { p.Fill(Shape.Ellipse(x, ey, 13, 16), Ink); p.Fill(Shape.Circle(x - 4, ey - 6, 5), Color.white); }
        void Closed(float x) => p.Fill(Shape.Path(6, new(x - 13, ey + 4), new(x, ey - 8), new(x + 13, ey + 4)), Ink);
        void Cross(float x)
        {
            p.Fill(Shape.Line(new(x - 11, ey - 11), new(x + 11, ey + 11), 6), Ink);
            p.Fill(Shape.Line(new(x + 11, ey - 11), new(x - 11, ey + 11), 6), Ink);
        }
        void Heart(float x)
        {
            var h = Shape.Circle(x - 7, ey - 4, 9).Union(Shape.Circle(x + 7, ey - 4, 9)).Union(Shape.Polygon(new(x - 15, ey), new(x + 15, ey), new(x, ey + 17)));
            p.Fill(h, Color.Hex("#F0305A"));
            p.Fill(Shape.Circle(x - 8, ey - 7, 3.5f), Color.white.WithAlpha(0.8f));
        }
        switch (mood)
        {
            case "wow":
                Eye(lx); Eye(rx);
                p.Fill(Shape.Ellipse(85, 80, 10, 13), Ink);
                break;
            case "dizzy":
                Cross(lx); Cross(rx);
                p.Fill(Shape.Path(5, new(66, 84), new(76, 76), new(86, 84), new(96, 76), new(106, 84)), Ink);
                break;
            case "happy":
                Closed(lx); Closed(rx);
                // The rectangle starts at the circle's centre, so just the lower half remains: an
                // open mouth from y 66 to 88.
                p.Fill(Shape.Circle(85, 66, 22).Intersect(Shape.Rect(55, 66, 60, 40)), Ink);
                // Cutting the tongue with a circle of radius 20 inside the mouth's 22 leaves a 2
                // pixel dark rim beneath it.
                p.Fill(Shape.Circle(85, 92, 11).Intersect(Shape.Circle(85, 66, 20)), Color.Hex("#FF6F8E"));
                break;
            case "grin":
                Eye(lx); Eye(rx);
                p.Fill(Shape.Path(6, new(62, 70), new(74, 82), new(96, 82), new(108, 70)), Ink);
                break;
            case "love":
                Heart(lx); Heart(rx);
                p.Fill(Shape.Path(6, new(68, 74), new(85, 86), new(102, 74)), Ink);
                break;
            default: // wink
                Eye(lx); Closed(rx);
                p.Fill(Shape.Path(6, new(66, 72), new(85, 86), new(104, 72)), Ink);
                break;
        }
    });

    /// <summary>The grassy ledge the cups land on, <see cref="LedgeWidth"/> × 2 world units.</summary>
    public const float LedgeWidth = 12f;

    /// <summary>
    /// 1200 pixels at 100 per unit make the 12 units of LedgeWidth, so change the two together.
    /// </summary>
    public static Sprite Ledge => Art.Sprite("home/ledge", 1200, 200, p =>
    {
        var soil = Color.Hex("#A86A3A");
        var grass = Color.Hex("#5DC44B");
        var block = Shape.RoundRect(4, 24, 1192, 172, 40);
        p.FillOutlined(block, Paint.Vertical(Tint.Lighter(soil, 0.12f), Tint.Darker(soil, 0.2f), 24, 196), Tint.Deep(soil), 7);
        p.Fill(Shape.Dots(46, 6), Tint.Darker(soil, 0.25f).WithAlpha(0.7f), block.Grow(-14).Intersect(Shape.Rect(0, 80, 1200, 120)));
        var top = Shape.RoundRect(0, 6, 1200, 62, 30);
        Shape bumps = top;
        // Centres run from x 25 to 1175, and each bump hangs 12 pixels below the strip, which ends
        // at y 68. Joining them first gives the fringe one continuous outline.
        for (int i = 0; i < 24; i++) bumps = bumps.Union(Shape.Circle(25 + i * 50, 62, 18));
        p.FillOutlined(bumps.Intersect(Shape.Rect(0, 0, 1200, 86)), Paint.Vertical(Tint.Lighter(grass, 0.25f), grass, 6, 80), Tint.Deep(grass), 6);
        p.Fill(Shape.RoundRect(40, 16, 1120, 12, 6), Color.white.WithAlpha(0.3f));
    }, pixelsPerUnit: 100f);

    /// <summary>A small pennant for the level progress row.</summary>
    public static Sprite Flag => Art.Sprite("home/flag", 96, 96, p =>
    {
        p.Fill(Shape.RoundRect(18, 8, 10, 82, 5), Ink);
        // The cloth's straight side lies at x 28, exactly where the pole ends.
        var cloth = Shape.Polygon(new(28, 12), new(86, 28), new(28, 48));
        p.FillOutlined(cloth, Paint.Vertical(Color.Hex("#6FE07A"), Color.Hex("#35B04A"), 12, 48), Color.Hex("#1E6E2C"), 4);
        p.Fill(Shape.Circle(23, 8, 8), Color.Hex("#FFC83D"));
    });
}

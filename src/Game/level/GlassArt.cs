using System.Numerics;

namespace Tumblo.Game.level;

public enum GlassKind { Glass, TeaCup, Cup, Bottle }

/// <summary>
/// The outline of one kind of glassware in its own frame: world units, y up, origin at the middle of its
/// foot (so a level places it by the point it stands on). Parts 0 and 1 are the body's lower and upper
/// polygons, the foot is a box with rounded corners (two circles).
/// </summary>
public sealed record GlassShape(GlassKind kind, Vector2[] lower, Vector2[] upper, Vector2 footSize, float height, float width)
{
    public static GlassShape Of(GlassKind kind) => kind switch
    {
        GlassKind.TeaCup => new(kind,
            [new(-0.2f, 0.07f), new(0.2f, 0.07f), new(0.33f, 0.36f), new(-0.33f, 0.36f)],
            [new(-0.33f, 0.36f), new(0.33f, 0.36f), new(0.35f, 0.56f), new(-0.35f, 0.56f)],
            new(0.96f, 0.07f), 0.56f, 0.96f),
        GlassKind.Cup => new(kind,
            [new(-0.26f, 0.06f), new(0.26f, 0.06f), new(0.29f, 0.42f), new(-0.29f, 0.42f)],
            [new(-0.29f, 0.42f), new(0.29f, 0.42f), new(0.3f, 0.76f), new(-0.3f, 0.76f)],
            new(0.54f, 0.06f), 0.76f, 0.86f),
        GlassKind.Bottle => new(kind,
            [new(-0.22f, 0.06f), new(0.22f, 0.06f), new(0.24f, 0.8f), new(-0.24f, 0.8f)],
            [new(-0.24f, 0.8f), new(0.24f, 0.8f), new(0.1f, 1.36f), new(-0.1f, 1.36f)],
            new(0.46f, 0.06f), 1.36f, 0.5f),
        _ => new(kind,
            [new(-0.25f, 0.12f), new(0.25f, 0.12f), new(0.3f, 0.66f), new(-0.3f, 0.66f)],
            [new(-0.3f, 0.66f), new(0.3f, 0.66f), new(0.33f, 1.1f), new(-0.33f, 1.1f)],
            new(0.52f, 0.12f), 1.1f, 0.66f),
    };
}

/// <summary>
/// Glassware that reads as glass against the sky: a translucent white body, a bright rim, a highlight
/// streak, a faint blue edge; the tea cup with saucer and handle, the cup with a handle, the bottle with a
/// neck and a label band. Pictures have their pivot at the foot, like <see cref="GlassShape"/>.
/// </summary>
public static class GlassArt
{
    public const float PixelsPerUnit = 200f;

    static readonly Color Fill = Color.white.WithAlpha(0.35f);
    static readonly Color Edge = Color.Hex("#7FC4EA").WithAlpha(0.85f);
    static readonly Color Rim = Color.white.WithAlpha(0.95f);
    static readonly Color Streak = Color.white.WithAlpha(0.7f);
    static readonly Color ShardEdge = Color.Hex("#3E9BD6");

    /// <summary>The intact body picture (child 0 of the glass picture).</summary>
    public static Sprite Body(GlassKind kind) => Make(kind, "body", DrawBody);

    /// <summary>The shine drawn over the body (child 1): rim and highlight streaks.</summary>
    public static Sprite Shine(GlassKind kind) => Make(kind, "shine", DrawShine);

    /// <summary>One of the seven shards: a bright translucent splinter a quarter to a third of a glass across, with a
    /// lit rim along its longest edge and a glint, so it reads at once as broken glass.</summary>
    public static Sprite Shard(int index)
    {
        index = ((index % 7) + 7) % 7;
        return ArtCache.Of(GameEngine.Current).Sprite("glass/shard" + index, 96, 96, p =>
        {
            var rng = new GameRandom(101 + index * 17);
            int corners = index % 3 == 0 ? 4 : 3;
            var pts = new Vector2[corners];
            for (int i = 0; i < corners; i++)
            {
                float a = (i * 360f / corners + rng.Range(-28f, 28f)) * Mathf.Deg2Rad;
                float r = rng.Range(26f, 44f);
                pts[i] = new Vector2(48 + MathF.Cos(a) * r, 48 + MathF.Sin(a) * r * 0.8f);
            }
            var shard = Shape.Polygon(pts);
            p.Fill(shard, Paint.Linear(pts[0].X, pts[0].Y, Color.white.WithAlpha(0.8f), pts[1].X, pts[1].Y, Color.Hex("#DDF3FF").WithAlpha(0.5f)));
            p.Fill(shard.Stroke(3.6f), ShardEdge);
            p.Fill(Shape.Line(pts[0], pts[1], 5f), Rim, shard.Grow(2f));
            var mid = (pts[0] + pts[1] + pts[^1]) / 3;
            p.Fill(Shape.Polygon(Picture.StarPoints(mid.X, mid.Y, 9, 2.2f, 4)), Color.white.WithAlpha(0.9f));
        }, PixelsPerUnit);
    }

    /// <summary>The liquid inside a filled glass (white, tinted with the level's liquid colour), pivot at the foot.</summary>
    public static Sprite Liquid(GlassKind kind) => Make(kind, "liquid", DrawLiquid);

    static void DrawLiquid(Picture p, GlassShape g, float ox, float oy, float k)
    {
        Vector2[] inside = g.kind switch
        {
            GlassKind.TeaCup => [new(-0.2f, 0.1f), new(0.2f, 0.1f), new(0.31f, 0.3f), new(0.32f, 0.44f), new(-0.32f, 0.44f), new(-0.31f, 0.3f)],
            GlassKind.Cup => [new(-0.24f, 0.08f), new(0.24f, 0.08f), new(0.27f, 0.56f), new(-0.27f, 0.56f)],
            GlassKind.Bottle => [new(-0.2f, 0.08f), new(0.2f, 0.08f), new(0.21f, 0.74f), new(-0.21f, 0.74f)],
            _ => [new(-0.23f, 0.14f), new(0.23f, 0.14f), new(0.28f, 0.72f), new(-0.28f, 0.72f)],
        };
        var body = Shape.Polygon(Ps(ox, oy, k, inside)).Grow(-0.01f * k);
        p.Fill(body, Color.white.WithAlpha(0.82f));
        // the surface: a lighter line just under the top edge
        var top = inside[^2].Y;
        p.Fill(Shape.Line(P(ox, oy, k, new(inside[^1].X + 0.02f, top - 0.02f)), P(ox, oy, k, new(inside[^2].X - 0.02f, top - 0.02f)), 0.03f * k),
            Color.white, body);
    }

    /// <summary>The first-time hint beside a glass: a bouncing arrow pointing at it.</summary>
    public static Sprite HintArrow() => ArtCache.Of(GameEngine.Current).Sprite("glass/hint", 80, 96, p =>
    {
        var arrow = Shape.Polygon(new Vector2(40, 92), new Vector2(6, 52), new Vector2(24, 52), new Vector2(24, 6),
            new Vector2(56, 6), new Vector2(56, 52), new Vector2(74, 52));
        var gold = Color.Hex("#FFC93C");
        p.FillOutlined(arrow, Paint.Vertical(Tint.Lighter(gold, 0.3f), Color.Hex("#F29A1F"), 6, 92), Tint.Deep(Color.Hex("#F29A1F")), 4f);
        p.Gloss(arrow.Grow(-4), 6, 6, 68, 86, 0.6f);
    }, PixelsPerUnit);

    static Sprite Make(GlassKind kind, string part, Action<Picture, GlassShape, float, float, float> draw)
    {
        var shape = GlassShape.Of(kind);
        // room for the handle on the right and the rim's stroke
        float wWorld = shape.width + 0.36f, hWorld = shape.height + 0.1f;
        int w = (int)MathF.Ceiling(wWorld * PixelsPerUnit), h = (int)MathF.Ceiling(hWorld * PixelsPerUnit);
        float ox = w / 2f, oy = h - 0.04f * PixelsPerUnit; // picture pixel of the foot's middle
        var pivot = new Vector2(0.5f, 0.04f * PixelsPerUnit / h);
        return ArtCache.Of(GameEngine.Current).Sprite($"glass/{kind}/{part}", w, h, p => draw(p, shape, ox, oy, PixelsPerUnit), PixelsPerUnit, pivot);
    }

    // world (y up, origin at the foot) → picture pixels (y down)
    static Vector2 P(float ox, float oy, float k, Vector2 v) => new(ox + v.X * k, oy - v.Y * k);
    static Vector2[] Ps(float ox, float oy, float k, params Vector2[] vs) => vs.Select(v => P(ox, oy, k, v)).ToArray();

    static void Glassy(Picture p, Shape s, float edge)
    {
        p.Fill(s, Fill);
        p.Fill(s.Stroke(edge), Edge);
    }

    static void DrawBody(Picture p, GlassShape g, float ox, float oy, float k)
    {
        float edge = 0.028f * k;
        switch (g.kind)
        {
            case GlassKind.Glass:
            {
                var wall = Shape.Polygon(Ps(ox, oy, k, new(-0.26f, 0), new(0.26f, 0), new(0.33f, 1.1f), new(-0.33f, 1.1f))).Grow(-1);
                Glassy(p, wall, edge);
                // thick base: a denser band
                p.Fill(Shape.Polygon(Ps(ox, oy, k, new(-0.26f, 0), new(0.26f, 0), new(0.27f, 0.12f), new(-0.27f, 0.12f))), Color.white.WithAlpha(0.32f));
                p.Fill(Shape.Line(P(ox, oy, k, new(-0.265f, 0.12f)), P(ox, oy, k, new(0.265f, 0.12f)), edge * 0.8f), Edge);
                break;
            }
            case GlassKind.TeaCup:
            {
                // saucer
                var saucer = Shape.RoundRect(ox - 0.48f * k, oy - 0.07f * k, 0.96f * k, 0.07f * k, 0.035f * k);
                Glassy(p, saucer, edge);
                p.Fill(Shape.Ellipse(ox, oy - 0.07f * k, 0.24f * k, 0.03f * k), Color.white.WithAlpha(0.3f));
                // handle
                var ring = Shape.Ellipse(ox + 0.36f * k, oy - 0.38f * k, 0.12f * k, 0.1f * k).Stroke(0.05f * k);
                p.Fill(ring, Color.white.WithAlpha(0.45f));
                p.Fill(ring.Stroke(edge * 0.6f), Edge);
                // bowl: rounded at the bottom
                var bowl = Shape.Polygon(Ps(ox, oy, k, new(-0.19f, 0.07f), new(0.19f, 0.07f), new(0.33f, 0.3f), new(0.35f, 0.56f), new(-0.35f, 0.56f), new(-0.33f, 0.3f)))
                    .Grow(-0.03f * k).Grow(0.03f * k);
                Glassy(p, bowl, edge);
                // a faint gold line under the rim
                p.Fill(Shape.Line(P(ox, oy, k, new(-0.34f, 0.5f)), P(ox, oy, k, new(0.34f, 0.5f)), 0.02f * k), Color.Hex("#E9B949").WithAlpha(0.7f));
                break;
            }
            case GlassKind.Cup:
            {
                var ring = Shape.RoundRect(ox + 0.2f * k, oy - 0.62f * k, 0.26f * k, 0.4f * k, 0.13f * k).Stroke(0.06f * k);
                p.Fill(ring, Color.white.WithAlpha(0.45f));
                p.Fill(ring.Stroke(edge * 0.6f), Edge);
                var mug = Shape.Polygon(Ps(ox, oy, k, new(-0.27f, 0), new(0.27f, 0), new(0.3f, 0.76f), new(-0.3f, 0.76f))).Grow(-0.04f * k).Grow(0.04f * k);
                Glassy(p, mug, edge);
                p.Fill(Shape.Rect(ox - 0.27f * k, oy - 0.06f * k, 0.54f * k, 0.06f * k), Color.white.WithAlpha(0.3f), mug);
                break;
            }
            case GlassKind.Bottle:
            {
                var bottle = Shape.Polygon(Ps(ox, oy, k, new(-0.23f, 0), new(0.23f, 0), new(0.24f, 0.8f), new(0.1f, 1.02f), new(0.09f, 1.36f),
                    new(-0.09f, 1.36f), new(-0.1f, 1.02f), new(-0.24f, 0.8f))).Grow(-0.03f * k).Grow(0.03f * k);
                p.Fill(bottle, Color.Hex("#CFEFE4").WithAlpha(0.4f));
                p.Fill(bottle.Stroke(edge), Edge);
                // label band
                var band = Shape.Rect(ox - 0.25f * k, oy - 0.56f * k, 0.5f * k, 0.22f * k);
                p.Fill(band, Color.Hex("#F4E2B6").WithAlpha(0.85f), bottle);
                p.Fill(Shape.Stripes(0, 0.22f * k, 0.018f * k), Color.Hex("#C8553D").WithAlpha(0.9f), band.Intersect(bottle));
                p.Fill(Shape.Circle(ox, oy - 0.45f * k, 0.055f * k), Color.Hex("#C8553D").WithAlpha(0.9f));
                // lip
                p.Fill(Shape.RoundRect(ox - 0.11f * k, oy - 1.38f * k, 0.22f * k, 0.06f * k, 0.02f * k), Color.white.WithAlpha(0.6f));
                break;
            }
        }
    }

    static void DrawShine(Picture p, GlassShape g, float ox, float oy, float k)
    {
        float top = g.kind == GlassKind.TeaCup ? 0.56f : g.kind == GlassKind.Cup ? 0.76f : g.kind == GlassKind.Bottle ? 1.36f : 1.1f;
        float half = g.kind == GlassKind.TeaCup ? 0.35f : g.kind == GlassKind.Cup ? 0.3f : g.kind == GlassKind.Bottle ? 0.09f : 0.33f;
        // bright rim: the far and near edges of the mouth
        var mouth = Shape.Ellipse(ox, oy - top * k, half * k, MathF.Max(0.02f, half * 0.16f) * k);
        p.Fill(mouth.Stroke(0.022f * k), Rim);
        // highlight streak on the left, a thinner one beside it, a glint on the right
        float bodyTop = g.kind == GlassKind.Bottle ? 0.78f : top - 0.08f;
        float bottom = g.kind == GlassKind.TeaCup ? 0.16f : 0.18f;
        float left = g.kind == GlassKind.Bottle ? -0.15f : -half * 0.62f;
        p.Fill(Shape.Line(P(ox, oy, k, new(left, bottom + 0.04f)), P(ox, oy, k, new(left - 0.02f, bodyTop - 0.04f)), 0.055f * k), Streak);
        p.Fill(Shape.Line(P(ox, oy, k, new(left + 0.085f, bottom + 0.1f)), P(ox, oy, k, new(left + 0.07f, bodyTop * 0.6f)), 0.022f * k), Streak.WithAlpha(0.5f));
        float right = g.kind == GlassKind.Bottle ? 0.17f : half * 0.7f;
        p.Fill(Shape.Line(P(ox, oy, k, new(right, bodyTop * 0.55f)), P(ox, oy, k, new(right + 0.01f, bodyTop - 0.06f)), 0.03f * k), Color.white.WithAlpha(0.4f));
        if (g.kind == GlassKind.Bottle)
            p.Fill(Shape.Line(P(ox, oy, k, new(-0.045f, 1.06f)), P(ox, oy, k, new(-0.045f, 1.3f)), 0.025f * k), Streak);
    }
}

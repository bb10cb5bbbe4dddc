/*
 * Paints the chapter pictures from a table of themes and puts them in the scene's preview list,
 * which the chapter buttons read by position. EnsureFilled asks Preview for one sprite per theme,
 * and Preview passes Draw to the art cache as the routine that paints it. Draw works from back to
 * front: sky, prop, hills, ground, blocks, glass and ball. The theme gives the colours and the
 * prop, while the chapter's index shifts the blocks and the ball. Nothing is random, so a theme
 * and index give the same layout each time.
 */
using System.Numerics;

namespace Tumblo.Game.ui.menu;

/// <summary>
/// The chapter pictures: one small landscape per chapter with its own sky, ground and props, a stack of blocks with
/// a glass on top and a ball on its way down. Drawn the first time the chapter screen opens.
/// </summary>
public static class PreviewArt
{
    public const int W = 440, H = 200;

    /// <summary>
    /// The name becomes part of the cache key, so it must be unique among the themes. The prop
    /// picks a case in Prop, and \"volcano\" and \"palm\" also switch on extra steps in Draw.
    /// </summary>
    sealed record Theme(string name, Color skyTop, Color skyBottom, Color hills, Color ground, Color groundTop, string prop, Color block, Color ball);

    /// <summary>
    /// The order is the chapter order: the first entry belongs to chapter 1. A new entry's prop
    /// needs a matching case, or the picture is drawn without one.
    /// </summary>
    static readonly Theme[] Themes =
    [
        new("meadow", Color.Hex("#FFE0C2"), Color.Hex("#BDEFF0"), Color.Hex("#9EDB8A"), Color.Hex("#A86A3A"), Color.Hex("#5DC44B"), "sun", Color.Hex("#FFC83D"), Color.Hex("#E8362F")),
        new("desert", Color.Hex("#FFB36B"), Color.Hex("#FFE7A8"), Color.Hex("#F2C07A"), Color.Hex("#D99A4E"), Color.Hex("#F0C36A"), "cactus", Color.Hex("#C27A3A"), Color.Hex("#2F6FE8")),
        new("snow", Color.Hex("#A9D8F5"), Color.Hex("#EAF6FF"), Color.Hex("#FFFFFF"), Color.Hex("#8FB3D9"), Color.Hex("#F4FAFF"), "flakes", Color.Hex("#4C6FE0"), Color.Hex("#F0529C")),
        new("beach", Color.Hex("#7FD6F5"), Color.Hex("#D9F6FF"), Color.Hex("#3FA9F5"), Color.Hex("#E8C27A"), Color.Hex("#F7DC9C"), "palm", Color.Hex("#FF8A1E"), Color.Hex("#27B567")),
        new("forest", Color.Hex("#BFEBC8"), Color.Hex("#EFFBE8"), Color.Hex("#3E9A5A"), Color.Hex("#7A4B22"), Color.Hex("#4FB548"), "pines", Color.Hex("#A98BE8"), Color.Hex("#FFC21B")),
        new("candy", Color.Hex("#FFC2E2"), Color.Hex("#E9D8FF"), Color.Hex("#FF8CC6"), Color.Hex("#B45FD0"), Color.Hex("#FFE1F1"), "lolly", Color.Hex("#4CD964"), Color.Hex("#8A4FE0")),
        new("night", Color.Hex("#1E2A5A"), Color.Hex("#5A4C9E"), Color.Hex("#2F3A78"), Color.Hex("#3A2F4A"), Color.Hex("#4C6FE0"), "moon", Color.Hex("#FFC83D"), Color.Hex("#19A7C9")),
        new("volcano", Color.Hex("#FF7A52"), Color.Hex("#FFD08A"), Color.Hex("#6B3B3B"), Color.Hex("#4A2A2A"), Color.Hex("#8A4A3A"), "volcano", Color.Hex("#F5C21B"), Color.Hex("#D12A4F")),
        new("reef", Color.Hex("#1C7FC9"), Color.Hex("#6ED3F0"), Color.Hex("#FF8FA0"), Color.Hex("#E8C27A"), Color.Hex("#F7DC9C"), "bubbles", Color.Hex("#FF9F1C"), Color.Hex("#F0529C")),
        new("space", Color.Hex("#140F2E"), Color.Hex("#4A2C7A"), Color.Hex("#6C4AA8"), Color.Hex("#8F86A8"), Color.Hex("#BDB5D3"), "planet", Color.Hex("#2EC4B6"), Color.Hex("#FF8A1E")),
    ];

    public static int Count => Themes.Length;

    /// <summary>Fills the scene's preview list the first time it is needed.</summary>
    public static void EnsureFilled()
    {
        var data = PreviewData.Instance;
        // A list that already holds pictures is left as it is, so repeated calls add nothing.
        // Without preview data in the scene there is nothing to fill.
        if (data == null || data.listPreview.Count > 0) return;
        for (int i = 0; i < Themes.Length; i++) data.listPreview.Add(Preview(i));
    }

    public static Sprite Preview(int index)
    {
        // An index past the last theme starts over: with 10 themes, 12 takes the colours of entry
        // 2, \"snow\". The index must not be negative.
        var t = Themes[index % Themes.Length];
        return ArtCache.Of(GameEngine.Current).Sprite("chapter/preview/" + t.name, W, H, p => Draw(p, t, index));
    }

    static void Draw(Picture p, Theme t, int index)
    {
        // Also the clip for the scenery, which keeps hills, props and ground inside the rounded
        // corners.
        var frame = Shape.RoundRect(0, 0, W, H, 26);
        // The gradient ends at y 160, just below the ground's top edge at 156, so nearly the whole
        // colour range shows above the ground.
        p.Fill(frame, Paint.Vertical(t.skyTop, t.skyBottom, 0, H * 0.8f));
        // Drawn before the hills and the ground, so they cover the foot of a trunk or stem that
        // reaches down to y 160.
        Prop(p, t, frame);
        // far hills
        Shape hills = Shape.Circle(70, H * 0.95f, 90);
        // The centres lie at y 190 to 210, so only the caps show, with their tops at y 100, 90 and
        // 95.
        hills = hills.Union(Shape.Circle(230, H * 1.05f, 120)).Union(Shape.Circle(380, H * 0.95f, 95));
        // Replaces the round hills with one cone, 50 wide at the crater and 250 wide at the bottom
        // edge.
        if (t.prop == "volcano") hills = Shape.Polygon(new(250, 62), new(300, 62), new(400, H), new(150, H));
        p.Fill(hills, t.hills.WithAlpha(0.85f), frame);
        if (t.prop == "volcano")
        {
            // The lava starts on the crater's rim at y 62 and ends in uneven points; the puffs of
            // smoke sit above it.
            p.Fill(Shape.Polygon(new(255, 62), new(295, 62), new(285, 100), new(270, 86), new(262, 104)), Color.Hex("#FF6A2A"), frame);
            p.Fill(Shape.Circle(275, 48, 16).Union(Shape.Circle(292, 34, 11)).Union(Shape.Circle(262, 30, 9)), Color.Hex("#8A7A7A").WithAlpha(0.8f), frame);
        }
        // A flat band in the hills' colour from y 120 to 144, painted over the hills and the
        // trunk.
        if (t.prop == "palm") p.Fill(Shape.Rect(0, H * 0.6f, W, 24), t.hills, frame);
        // ground
        var ground = Shape.Rect(0, H * 0.78f, W, H * 0.3f);
        p.Fill(ground, Paint.Vertical(t.ground, Tint.Darker(t.ground, 0.2f), H * 0.78f, H), frame);
        // The strip covers y 152 to 164 and so hides the ground's upper edge at 156.
        p.Fill(Shape.Rect(0, H * 0.76f, W, 12), t.groundTop, frame);
        // a stack of blocks with a glass on top, and a ball coming down
        float bx = 270 + (index % 3) * 22, by = H * 0.78f;
        var deep = Tint.Deep(t.block);
        // Each box is 32 high on a step of 34, so the outlines have room. The lower is 68 wide and
        // the upper 52, both centred on bx, which is 270, 292 or 314 depending on the index.
        for (int i = 0; i < 2; i++)
        {
            var box = Shape.RoundRect(bx - 34 + i * 8, by - 34 * (i + 1), 68 - i * 16, 32, 6);
            p.FillOutlined(box, Paint.Vertical(Tint.Lighter(t.block, 0.25f), t.block, by - 34 * (i + 1), by - 34 * i), deep, 3);
            // Clipping to a box shrunk by 4 keeps the stripes off the outline.
            p.Fill(Shape.Stripes(45, 16, 5), Tint.Lighter(t.block, 0.5f).WithAlpha(0.6f), box.Grow(-4));
        }
        // Two steps of 34 up from the ground: 156 - 68 = 88, the top of the upper box, where the
        // glass stands.
        float gy = by - 68;
        var glass = Shape.Polygon(new(bx - 16, gy - 44), new(bx + 16, gy - 44), new(bx + 12, gy), new(bx - 12, gy));
        p.Fill(glass, Color.white.WithAlpha(0.5f));
        p.Fill(glass.Stroke(3), Color.Hex("#7CC4F2"));
        p.Fill(Shape.RoundRect(bx - 10, gy - 38, 4, 26, 2), Color.white.WithAlpha(0.85f));
        // The ball takes four columns and two heights while the blocks take three places. Columns
        // and places together repeat only after 12 indexes, so the ten themes get ten different
        // layouts.
        float ballX = 120 + (index % 4) * 18, ballY = 58 + (index % 2) * 10;
        var ball = Shape.Circle(ballX, ballY, 17);
        // The light centre sits 5 left of and 6 above the ball's middle, so the ball looks lit
        // from the upper left.
        p.FillOutlined(ball, Paint.Radial(ballX - 5, ballY - 6, 26, Tint.Lighter(t.ball, 0.35f), t.ball), Tint.Deep(t.ball), 3);
        p.Gloss(ball.Grow(-3), ballX - 17, ballY - 17, 34, 34, 0.7f);
        // Three marks above the ball suggest its fall. They fade with distance: 0.55, 0.4, then
        // 0.25.
        for (int i = 1; i <= 3; i++)
            p.Fill(Shape.RoundRect(ballX - 2, ballY - 24 - i * 13, 4, 8, 2), Color.white.WithAlpha(0.7f - i * 0.15f));
        // soft vignette and rim so the picture sits in its frame
        p.Fill(frame.Stroke(6), Color.black.WithAlpha(0.12f));
    }

    /// <summary>
    /// Paints the theme's own scenery behind the hills. \"volcano\" has no case here because Draw
    /// builds it from the hills, and an unknown prop simply paints nothing.
    /// </summary>
    static void Prop(Picture p, Theme t, Shape clip)
    {
        switch (t.prop)
        {
            case "sun":
                p.Fill(Shape.Circle(70, 52, 40), Color.Hex("#FFF2A8").WithAlpha(0.6f), clip);
                p.Fill(Shape.Circle(70, 52, 26), Color.Hex("#FFD23F"), clip);
                Cloud(p, 300, 42, clip);
                break;
            case "cactus":
                p.Fill(Shape.Circle(360, 46, 26), Color.Hex("#FFF3C4"), clip);
                // Trunk, arms and joints are merged into one shape, so the outline runs round the
                // whole plant and not across the joints.
                var c = Shape.RoundRect(60, 70, 22, 90, 11).Union(Shape.RoundRect(34, 96, 16, 40, 8)).Union(Shape.RoundRect(36, 120, 40, 14, 7))
                    .Union(Shape.RoundRect(92, 88, 16, 36, 8)).Union(Shape.RoundRect(70, 110, 36, 14, 7));
                p.FillOutlined(c, Color.Hex("#4FB548"), Color.Hex("#2A7A34"), 3, clip);
                break;
            case "flakes":
                // Multiplying and taking the remainder scatters the flakes in a fixed pattern.
                // Flake 7 lands at x 20 + 469 % 420 = 69 and y 14 + 287 % 120 = 61, with radius 3
                // + 1 = 4.
                for (int i = 0; i < 14; i++)
                    p.Fill(Shape.Circle(20 + (i * 67) % 420, 14 + (i * 41) % 120, 3 + i % 3), Color.white.WithAlpha(0.95f), clip);
                break;
            case "palm":
                p.Fill(Shape.Circle(380, 42, 24), Color.Hex("#FFF2A8"), clip);
                p.Fill(Shape.Path(10, new(80, 160), new(86, 110), new(98, 64)), Color.Hex("#9A6234"), clip);
                for (int i = 0; i < 5; i++)
                {
                    // The angles run from -2.6 to -0.4 radians, where the sine is negative, so the
                    // leaves fan out above the trunk's top at (98, 64).
                    float a = -2.6f + i * 0.55f;
                    p.Fill(Shape.Ellipse(98 + MathF.Cos(a) * 30, 64 + MathF.Sin(a) * 16, 30, 9), Color.Hex("#3CB44B"), clip);
                }
                break;
            case "pines":
                for (int i = 0; i < 4; i++)
                {
                    // Trees stand 60 apart and are 56 wide, which leaves 4 between neighbours;
                    // every second one is 12 higher.
                    float x = 40 + i * 60, y = 150 - (i % 2) * 12;
                    p.Fill(Shape.Polygon(new(x, y - 90), new(x + 28, y), new(x - 28, y)), Color.Hex("#2F7D4A"), clip);
                }
                break;
            case "lolly":
                p.Fill(Shape.RoundRect(86, 80, 8, 80, 4), Color.white, clip);
                // Painted after the stick, whose upper end from y 80 to 96 disappears behind the
                // candy.
                p.FillOutlined(Shape.Circle(90, 66, 30), Color.Hex("#FF5C8A"), Color.Hex("#B0305A"), 3, clip);
                p.Fill(Shape.Circle(90, 66, 18).Stroke(6), Color.white.WithAlpha(0.8f), clip);
                Cloud(p, 330, 40, clip);
                break;
            case "moon":
                for (int i = 0; i < 18; i++)
                    p.Fill(Shape.Circle(15 + (i * 53) % 420, 10 + (i * 37) % 110, 1.5f + i % 3), Color.white.WithAlpha(0.9f), clip);
                // The circle cut away is smaller and shifted right and up, which leaves a crescent
                // open to the upper right. It is painted after the stars and covers those behind
                // it.
                p.Fill(Shape.Circle(360, 50, 28).Subtract(Shape.Circle(372, 42, 24)), Color.Hex("#FFF1A8"), clip);
                break;
            case "bubbles":
                // Stroke turns the circles into rings, with radii from 4 to 8.
                for (int i = 0; i < 12; i++)
                    p.Fill(Shape.Circle(20 + (i * 71) % 420, 20 + (i * 29) % 120, 4 + i % 5).Stroke(2.5f), Color.white.WithAlpha(0.7f), clip);
                break;
            case "planet":
                for (int i = 0; i < 22; i++)
                    p.Fill(Shape.Circle(12 + (i * 59) % 420, 8 + (i * 31) % 140, 1.5f + i % 2), Color.white.WithAlpha(0.85f), clip);
                p.Fill(Shape.Circle(90, 60, 30), Paint.Vertical(Color.Hex("#FFB36B"), Color.Hex("#E8602F"), 30, 90), clip);
                // The part of the planet above y 62 is cut out of the ring, so the ring passes
                // behind the planet at the top and in front of it below.
                p.Fill(Shape.Ellipse(90, 62, 52, 12).Stroke(5).Subtract(Shape.Circle(90, 60, 30).Intersect(Shape.Rect(0, 0, 200, 62))), Color.Hex("#FFE0A8"), clip);
                break;
        }
    }

    static void Cloud(Picture p, float x, float y, Shape clip)
    {
        // The puffs are merged before filling. Filled one by one, the 0.9 opacity would build up
        // where they overlap.
        var c = Shape.Circle(x, y, 16).Union(Shape.Circle(x + 20, y - 8, 20)).Union(Shape.Circle(x + 44, y, 16)).Union(Shape.RoundRect(x - 8, y, 64, 16, 8));
        p.Fill(c, Color.white.WithAlpha(0.9f), clip);
    }
}

/*
 * Fills an engine with a fixed, hand-placed picture out of ordinary objects and components. Build
 * makes the engine current, names the sorting layers, adds the camera and then the shapes, with
 * the private Sprite helper placing the plain pictures. BallCentre, ButtonCentre and the three
 * colours feed straight into Build, so the shapes follow them. GroundPoint, PoolCentre and
 * SkyPoint are not read by Build and have to be kept on their shapes by hand when the layout
 * changes.
 */
using System.Numerics;

namespace Tumblo.Engine.Rendering;

/// <summary>
/// A still scene that shows every drawing feature in the game's look: sky, textured ground with a grass
/// line, blocks, a glossy ball on a rope, a glass cup, a button face, sparkles and a pool of liquid.
/// Used by `tumblo screenshot --scene demo` and the windowed smoke test.
/// </summary>
public static class DemoScene
{
    /// <summary>Where the known shapes are, in world units (the smoke test looks there).</summary>
    public static readonly Vector2 BallCentre = new(-2.3f, 1.6f);
    public static readonly Vector2 ButtonCentre = new(0f, 6.8f);
    /// <summary>
    /// The ground's surface near x = -3.5 is at about y = -5.5, so this point lies two units down
    /// in the soil, clear of the grass line.
    /// </summary>
    public static readonly Vector2 GroundPoint = new(-3.5f, -7.5f);
    /// <summary>
    /// The basin spans x 0.6 to 4.2, so 2.4 is its middle; the floor there is at -6.8 and the top
    /// row of drops at about -5.94.
    /// </summary>
    public static readonly Vector2 PoolCentre = new(2.4f, -5.9f);
    public static readonly Vector2 SkyPoint = new(-4.8f, 9.0f);
    public static readonly Color BallColor = Color.Hex("#E8413C");
    public static readonly Color ButtonColor = Color.Hex("#FF9F1C");
    public static readonly Color LiquidColor = Color.Hex("#2F9BF0").WithAlpha(0.9f);

    public static void Build(GameEngine e)
    {
        // The GameObject constructors below are not handed an engine, so this one has to be
        // current before the first of them runs.
        e.MakeCurrent();
        var art = ArtCache.Of(e);
        var reg = RenderRegistry.Of(e);
        // The sky and the sparkles refer to these layers by name further down; the other shapes
        // are told apart by sortingOrder alone.
        reg.SetSortingLayers("Background", "Default", "Effects");

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = Camera.StageHalfHeight;
        cam.backgroundColor = Color.Hex("#FFE3C8");

        var sky = Pictures.Sky(art, Color.Hex("#FFE0C2"), Color.Hex("#BDEFF0"));
        var skyGo = new GameObject("Sky");
        var skyR = skyGo.AddComponent<SpriteRenderer>();
        skyR.sprite = sky;
        skyR.sortingLayerName = "Background";
        // Dividing by the sprite's own size makes the sky 24 by 19.6 units whatever the picture's
        // resolution. The camera shows 19.2 units of height, which leaves 0.2 spare at the top and
        // at the bottom.
        skyGo.transform.localScale = new Vector3(24f / sky.size.X, 19.6f / sky.size.Y, 1);

        // Ground: a textured polygon with a wavy top, a grass line along it.
        var top = new List<Vector2>();
        // The end is inclusive: 25 points, half a unit apart, from x = -6 to x = 6.
        for (int i = 0; i <= 24; i++)
        {
            float x = -6f + i * 0.5f;
            float y = -5.6f + MathF.Sin(i * 0.55f) * 0.25f;
            if (x > 0.6f && x < 4.2f) y = -6.2f - MathF.Sin((x - 0.6f) / 3.6f * MathF.PI) * 0.6f; // the pool's basin
            top.Add(new Vector2(x, y));
        }
        // The top runs left to right, so the bottom corners follow right then left; swapped, the
        // outline would cross itself. At y = -10 they sit below the visible edge of -9.6.
        var outline = new List<Vector2>(top) { new(6f, -10f), new(-6f, -10f) };
        var groundGo = new GameObject("Ground");
        var ground = groundGo.AddComponent<PolygonRenderer>();
        ground.points = outline.ToArray();
        ground.texture = Pictures.Soil(art);
        ground.textureWorldSize = new Vector2(2.2f, 2.2f);
        ground.outlineWidth = 0.08f;
        ground.outlineColor = Color.Hex("#5E3A1C");
        var grass = groundGo.AddComponent<LineRenderer>();
        // Follows the open top rather than the closed outline, so no grass runs down the sides or
        // along the bottom.
        grass.SetPositions(top.Select(p => new Vector3(p.X, p.Y + 0.05f, 0)).ToList());
        grass.width = 0.32f;
        grass.startColor = Color.Hex("#5DC44B");
        grass.endColor = Color.Hex("#7ED957");
        grass.sortingOrder = 1;

        Sprite(art, "Wood", Pictures.WoodBlock(art), new Vector2(-3.6f, -4.7f), 0, 1.2f);
        Sprite(art, "Wood2", Pictures.WoodBlock(art), new Vector2(-3.4f, -2.9f), 12, 1.2f);
        Sprite(art, "Yellow", Pictures.PatternBlock(art, Color.Hex("#FFC83D"), "stripes"), new Vector2(-1.4f, -4.85f), -4, 1.1f);
        Sprite(art, "Blueberry", Pictures.PatternBlock(art, Color.Hex("#4C6FE0"), "dots"), new Vector2(-1.2f, -3.45f), 6, 0.9f);
        Sprite(art, "Lavender", Pictures.PatternBlock(art, Color.Hex("#A98BE8"), "chevrons"), new Vector2(4.4f, -5.05f), 0, 0.9f);
        Sprite(art, "Glass", Pictures.GlassCup(art), new Vector2(4.3f, -3.4f), 0, 1.1f, order: 3);

        // The ball hangs on a rope from the top left.
        var rope = new GameObject("Rope").AddComponent<LineRenderer>();
        // The last point is the ball's centre, so the rope stays attached when BallCentre moves.
        rope.SetPositions([new Vector3(-4.6f, 5.4f, 0), new Vector3(-3.8f, 3.9f, 0), new Vector3(-3.0f, 2.6f, 0), new Vector3(BallCentre.X, BallCentre.Y, 0)]);
        rope.width = 0.12f;
        rope.color = Color.Hex("#7A4B22");
        Sprite(art, "Ball", Pictures.GlossyBall(art, BallColor), BallCentre, 0, 1.6f, order: 2);

        Sprite(art, "Button", Pictures.Button(art, ButtonColor), ButtonCentre, 0, 4.2f / 4f, order: 5);
        Sprite(art, "Button2", Pictures.Button(art, Color.Hex("#3CC47C"), 300, 140), new Vector2(2.6f, 3.6f), 0, 0.75f, order: 5);

        // Sparkles around the button, already in flight.
        var fx = new GameObject("Sparkles");
        fx.transform.position = new Vector3(ButtonCentre.X, ButtonCentre.Y, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.sprite = Pictures.Sparkle(art);
        ps.shape = ParticleShape.Circle;
        ps.shapeRadius = 2.2f;
        ps.startSpeed = new MinMax(0.2f, 0.8f);
        ps.startLifetime = new MinMax(1.2f, 2.4f);
        ps.startSize = new MinMax(0.25f, 0.55f);
        ps.startColor = new MinMaxColor(Color.Hex("#FFF3A0"), Color.Hex("#FFD23F"));
        // Sparkles start transparent and reach full opacity at a fifth of their life, 0.24 to 0.48
        // for lifetimes of 1.2 to 2.4.
        ps.colorOverLifetime = new Gradient((0, Color.white.WithAlpha(0)), (0.2f, Color.white), (1, Color.white.WithAlpha(0)));
        ps.sizeOverLifetime = Curve.Linear(0.6f, 1.1f);
        ps.angularVelocity = new MinMax(-90, 90);
        ps.rateOverTime = 14;
        ps.bursts.Add(new Burst(0, 12));
        ps.sortingLayerName = "Effects";

        // A pool of liquid in the basin.
        var pass = LiquidPass.Of(e);
        // Colour and order belong to the engine's one liquid pass, not to the drops, so they apply
        // to the pool as a whole.
        pass.color = LiquidColor;
        pass.sortingOrder = 4;
        var pool = new GameObject("Pool");
        var rng = new GameRandom(3);
        // Sixteen columns by four rows. With the jitter, x stays between 0.96 and 3.89, inside the
        // basin's walls.
        for (int i = 0; i < 64; i++)
        {
            float x = 1.0f + (i % 16) * 0.19f + rng.Range(-0.04f, 0.04f);
            // Repeats the basin formula of the ground's outline; change both together or the drops
            // leave the floor.
            float floor = -6.2f - MathF.Sin(Math.Clamp((x - 0.6f) / 3.6f, 0, 1) * MathF.PI) * 0.6f;
            // Rows are 0.22 apart and the lowest sits one drop radius above the floor. At x = 2.4
            // the floor is -6.8 and the rows are at -6.6, -6.38, -6.16 and -5.94.
            float y = MathF.Min(-5.35f, floor + 0.2f + (i / 16) * 0.22f);
            var d = new GameObject("Drop", pool.transform, true);
            d.transform.position = new Vector3(x, y, 0);
            d.AddComponent<LiquidDrop>().radius = 0.2f;
        }
    }

    /// <summary>
    /// The scale multiplies the sprite's own world size, so the size on screen also depends on the
    /// picture passed in.
    /// </summary>
    static void Sprite(ArtCache art, string name, Sprite sprite, Vector2 at, float degrees, float scale, int order = 0)
    {
        _ = art;
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        go.transform.rotationDegrees = degrees;
        go.transform.localScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
    }
}

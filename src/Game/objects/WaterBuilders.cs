using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>Draw order of the water (above the pieces, so what is in it looks under water).</summary>
public static class WaterSorting
{
    public const int FallSheet = 36, FallStreaks = 37, Body = 42, Surface = 43, Bubbles = 43, Foam = 44, Splash = 46;
}

/// <summary>
/// Builds the water items: "water" (a body of water, its "size" [w, h] centred on its position, level, with the
/// "Underwater" zone, the surface sensor, bubbles and a rippling surface) and "waterfall" (a falling sheet of
/// running streaks, "size" [w, h] centred, and an optional "push", the acceleration it gives what falls in it).
/// </summary>
[LevelItemBuilders]
public static class WaterBuilders
{
    /// <summary>Depth of the surface sensor under the surface, world units (a fast piece cannot skip it in a step).</summary>
    public const float SensorDepth = 0.6f;

    public static void RegisterLevelItems()
    {
        LevelItems.Register("water", BuildWater);
        LevelItems.Register("waterfall", BuildWaterfall, LevelItemGroup.Decor);
    }

    static GameObject BuildWater(LevelItemContext context, LevelItem item)
    {
        // The surface is the top of the box: a tilted body of water would pour, so it is refused.
        if (item.Float("rotation", 0) != 0) throw item.Fail("rotation", "0 (a body of water stays level)");
        var size = item.Size("size", new Vector2(4, 2));
        if (size.X < 0.3f || size.X > 30f) throw item.Fail("size", "a width from 0.3 to 30");
        if (size.Y < 0.3f || size.Y > 20f) throw item.Fail("size", "a height from 0.3 to 20");
        bool bubbles = item.Bool("bubbles", true);
        var cache = ArtCache.Of(context.Engine);

        var go = context.NewObject("Water", Tags.Underwater);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
        var water = go.AddComponent<WaterBody>();
        water.zone = box;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = WaterArt.Body(cache, size);
        sr.drawMode = SpriteDrawMode.Tiled;
        sr.size = size;
        sr.sortingOrder = WaterSorting.Body;

        var surfaceGo = new GameObject("Surface", go.transform);
        var line = surfaceGo.AddComponent<LineRenderer>();
        line.width = 0.07f;
        line.color = Color.white.WithAlpha(0.85f);
        line.sortingOrder = WaterSorting.Surface;
        var surface = surfaceGo.AddComponent<WaterSurface>();
        surface.line = line;
        surface.zone = box;

        var mark = new GameObject("SurfaceMark", go.transform).transform;
        mark.localPosition = new Vector3(0, size.Y / 2, 0);
        var sensor = new GameObject("Zone", go.transform);
        float depth = MathF.Min(SensorDepth, size.Y);
        sensor.transform.localPosition = new Vector3(0, size.Y / 2 - depth / 2, 0);
        var band = sensor.AddComponent<BoxCollider2D>();
        band.size = new Vector2(size.X, depth);
        band.isTrigger = true;
        var zone = sensor.AddComponent<WaterZone>();
        zone.pos = mark;
        zone.surface = surface;

        if (bubbles && size.Y > 0.5f) Bubbles(go.transform, size, cache);
        return go;
    }

    static void Bubbles(Transform parent, Vector2 size, ArtCache cache)
    {
        var go = new GameObject("Bubbles", parent);
        go.transform.localPosition = new Vector3(0, -size.Y / 2 + 0.1f, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.Edge;
        ps.shapeRadius = MathF.Max(0.05f, size.X / 2 - 0.25f);
        ps.rateOverTime = Math.Clamp(size.X * 0.9f, 0.6f, 8f);
        ps.startSpeed = new MinMax(0.35f, 0.8f);
        // gone a little under the surface
        float rise = MathF.Max(0.2f, size.Y - 0.35f);
        ps.startLifetime = new MinMax(rise / 0.8f, rise / 0.6f);
        ps.startSize = new MinMax(0.07f, 0.17f);
        ps.startColor = Color.white;
        ps.colorOverLifetime = new Gradient((0, Color.white.WithAlpha(0)), (0.15f, Color.white.WithAlpha(0.85f)), (0.85f, Color.white.WithAlpha(0.7f)), (1, Color.white.WithAlpha(0)));
        ps.sprite = WaterArt.Bubble(cache);
        ps.sortingOrder = WaterSorting.Bubbles;
        ps.maxParticles = 60;
    }

    static GameObject BuildWaterfall(LevelItemContext context, LevelItem item)
    {
        var size = item.Size("size", new Vector2(1, 4));
        if (size.X < 0.2f || size.X > 10f) throw item.Fail("size", "a width from 0.2 to 10");
        if (size.Y < 0.3f || size.Y > 25f) throw item.Fail("size", "a height from 0.3 to 25");
        float push = item.Float("push", 0f, 100f, 0f);
        var cache = ArtCache.Of(context.Engine);

        var go = context.NewObject("Waterfall");
        var fall = go.AddComponent<Waterfall>();
        fall.push = push;
        if (push > 0)
        {
            var box = go.AddComponent<BoxCollider2D>();
            box.size = size;
            box.isTrigger = true;
        }

        var sheet = new GameObject("Sheet", go.transform).AddComponent<SpriteRenderer>();
        sheet.sprite = WaterArt.Sheet(cache, size);
        sheet.drawMode = SpriteDrawMode.Tiled;
        sheet.size = size;
        sheet.sortingOrder = WaterSorting.FallSheet;

        var streaks = new GameObject("Streaks", go.transform).AddComponent<SpriteRenderer>();
        streaks.sprite = WaterArt.Streaks(cache);
        streaks.drawMode = SpriteDrawMode.Tiled;
        streaks.size = new Vector2(size.X * 0.86f, size.Y);
        streaks.sortingOrder = WaterSorting.FallStreaks;

        var foam = new GameObject("Foam", go.transform);
        foam.transform.localPosition = new Vector3(0, -size.Y / 2, 0);
        var ps = foam.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.Edge;
        ps.shapeRadius = size.X / 2;
        ps.rateOverTime = Math.Clamp(size.X * 30f, 10f, 90f);
        ps.startSpeed = new MinMax(0.4f, 1.4f);
        ps.startLifetime = new MinMax(0.35f, 0.7f);
        ps.startSize = new MinMax(0.3f, 0.6f);
        ps.gravityModifier = 0.25f;
        ps.colorOverLifetime = new Gradient((0, Color.white.WithAlpha(0.9f)), (1, Color.white.WithAlpha(0)));
        ps.sizeOverLifetime = Curve.Linear(0.6f, 1.3f);
        ps.sprite = WaterArt.FoamPuff(cache);
        ps.sortingOrder = WaterSorting.Foam;
        ps.maxParticles = 80;
        return go;
    }
}

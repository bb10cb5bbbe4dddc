using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// Builds the "conveyor" level item: a belt looped round two wheels "length" apart (centre to centre), each of
/// "radius", running at "speed" (positive: along the top to the right; negative: the other way; 0: stopped).
/// Every part is static and tagged "Block"; the runs and wheels carry what touches them.
/// </summary>
[LevelItemBuilders]
public static class ConveyorBuilders
{
    /// <summary>Belt thickness as a share of the wheel radius.</summary>
    const float BeltShare = 0.4f;

    public static void RegisterLevelItems() => LevelItems.Register("conveyor", BuildConveyor);

    static GameObject BuildConveyor(LevelItemContext context, LevelItem item)
    {
        float length = item.Float("length", 0.5f, 20f, 3f);
        float radius = item.Float("radius", 0.12f, 2f, 0.3f);
        float speed = item.Float("speed", -50f, 50f, Conveyor.DefaultSpeed);
        float belt = radius * BeltShare;
        var cache = ArtCache.Of(context.Engine);

        var go = context.NewObject("Conveyor", Tags.Block);
        var conveyor = go.AddComponent<Conveyor>();
        conveyor.speed = speed;
        var body = go.AddComponent<SpriteRenderer>();
        body.sprite = ConveyorArt.Body(cache, length, radius, belt);
        body.sortingOrder = ObjectSorting.Block - 1;

        GameObject Part(string name, float x, float y)
        {
            var p = new GameObject(name, go.transform) { tag = Tags.Block };
            p.transform.localPosition = new Vector3(x, y, 0);
            return p;
        }

        GameObject Run(string name, float y, bool chevronsRight)
        {
            var run = Part(name, 0, y);
            var box = run.AddComponent<BoxCollider2D>();
            box.size = new Vector2(length, belt);
            box.usedByEffector = true;
            run.AddComponent<SurfaceEffector2D>();
            var sr = run.AddComponent<SpriteRenderer>();
            sr.sprite = ConveyorArt.Run(cache, belt, chevronsRight);
            sr.drawMode = SpriteDrawMode.Tiled;
            sr.size = new Vector2(length, belt);
            sr.sortingOrder = ObjectSorting.Block;
            // Both runs scroll the picture the way the belt goes: along the top with the speed, back underneath.
            run.AddComponent<ScrollTexture>().direct = 1;
            return run;
        }
        conveyor.conveyTop = Run("ConveyTop", radius - belt / 2, chevronsRight: speed >= 0);
        conveyor.conveyBot = Run("ConveyBot", -radius + belt / 2, chevronsRight: speed < 0);

        GameObject Wheel(string name, float x)
        {
            var w = Part(name, x, 0);
            var circle = w.AddComponent<CircleCollider2D>();
            circle.radius = radius;
            circle.usedByEffector = true;
            w.AddComponent<SurfaceEffector2D>();
            // The picture turns, not the collider: a static body would be moved every frame for nothing.
            var pic = new GameObject("Wheel", w.transform);
            var sr = pic.AddComponent<SpriteRenderer>();
            sr.sprite = ConveyorArt.Wheel(cache, radius - belt);
            sr.sortingOrder = ObjectSorting.Block + 1;
            pic.AddComponent<Spinner>();
            return w;
        }
        conveyor.circleL = Wheel("CircleL", -length / 2);
        conveyor.circleR = Wheel("CircleR", length / 2);

        GameObject Stud(string name, float x)
        {
            var s = Part(name, x, 0);
            var sr = s.AddComponent<SpriteRenderer>();
            sr.sprite = ConveyorArt.Stud(cache, MathF.Min(radius * 0.32f, 0.14f));
            sr.sortingOrder = ObjectSorting.Block + 1;
            s.AddComponent<Spinner>();
            return s;
        }
        // Studs only where the plate between the wheels has room for them.
        float gap = length - 2 * radius;
        if (gap > radius * 1.2f) conveyor.point = Stud("Point", 0);
        if (gap > radius * 4f)
        {
            conveyor.point1 = Stud("Point1", -gap / 4);
            conveyor.point2 = Stud("Point2", gap / 4);
        }
        return go;
    }
}

/*
 * Registers a simple builder under each level-object kind name, and each builder turns a level
 * item into a game object. Blocks and colour pieces go through Body, which adds the rigid body and
 * collider and returns the outline that Draw then paints, so picture and physics share one shape.
 * Ground and spikes set up their own static body, while portals and nodes are bare objects.
 */
using System.Numerics;
using Tumblo.Engine;

namespace Tumblo.Game.level;

/// <summary>
/// Plain builders for the level-object kinds, used until (and wherever) the objects' own builders are not
/// registered: right bodies, tags and shapes drawn as flat outlined polygons, none of the objects'
/// behaviour. They keep level files loadable and playable on their own, and give tests small fixtures.
/// </summary>
public static class StandInItems
{
    /// <summary>
    /// A name added to one of these lists also needs its own case in the switch that reads it.
    /// Without one, a shape becomes a box, a body becomes dynamic and a colour is painted brown.
    /// </summary>
    static readonly string[] Shapes = ["box", "circle", "triangle", "polygon"];
    static readonly string[] Bodies = ["dynamic", "static", "kinematic"];
    static readonly string[] Colors = ["brown", "blue", "pink", "green", "yellow", "orange"];

    public static void Register()
    {
        LevelItems.Register("block", Block, LevelItemGroup.Moving);
        LevelItems.Register("ground", Ground);
        LevelItems.Register("spike", Spike);
        LevelItems.Register("colorPiece", ColorPiece, LevelItemGroup.Moving);
        LevelItems.Register("portal", (c, i) => Touch(c, i, "portal", "a", "b"));
        LevelItems.Register("node", (c, i) => Touch(c, i, "node", "start", "end", "time"), LevelItemGroup.Decor);
    }

    /// <summary>
    /// Touches the named fields but uses none of their values, and adds no body, collider or
    /// picture to the object.
    /// </summary>
    static GameObject Touch(LevelItemContext c, LevelItem item, string name, params string[] fields)
    {
        foreach (var f in fields) item.Touch(f);
        return c.NewObject(name);
    }

    static GameObject Block(LevelItemContext c, LevelItem item)
    {
        // The flag changes only name, tag and colour; a stick gets its body and collider exactly
        // as a block does.
        bool stick = item.Bool("stick", false);
        var go = c.NewObject(stick ? "Stick" : "Block", stick ? "Stick" : "Block");
        // These fields have no effect on the object built here. Density, for instance, is ignored,
        // because Body takes the weight from "mass".
        foreach (var f in new[] { "type", "material", "gravityType", "initVelocity", "initAngularVelocity", "density", "isCutable" }) item.Touch(f);
        var outline = Body(go, item, "dynamic");
        Draw(go, outline, stick ? Color.Hex("#C9894B") : Color.Hex("#B9773F"));
        return go;
    }

    static GameObject ColorPiece(LevelItemContext c, LevelItem item)
    {
        var color = item.Choice("color", Colors, "brown");
        var go = c.NewObject("ColorPiece", "Block");
        // Body reads "shape" again for the collider, so both reads need the same list and default,
        // or the tag chosen below could disagree with the real shape.
        var shape = item.Choice("shape", Shapes, "box");
        var outline = Body(go, item, "static");
        // Coloured pieces count as ground unless they are circles: a blue box is tagged "Ground",
        // while a blue circle or a brown box keeps "Block". The tag does not depend on the body
        // type, so a dynamic blue box is "Ground" too.
        if (color != "brown" && shape != "circle") go.tag = "Ground";
        Draw(go, outline, color switch
        {
            "blue" => Color.Hex("#3C8DE0"),
            "pink" => Color.Hex("#F06BAA"),
            "green" => Color.Hex("#4CB860"),
            "yellow" => Color.Hex("#F4C430"),
            "orange" => Color.Hex("#F28A2E"),
            _ => Color.Hex("#8A5A35"),
        });
        return go;
    }

    static GameObject Ground(LevelItemContext c, LevelItem item)
    {
        var go = c.NewObject("Ground", "Ground");
        item.Touch("look");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Static;
        Vector2[] outline;
        // Points win over size: when an item has both, "size" is never read.
        if (item.Has("points"))
        {
            outline = item.Points("points");
            go.AddComponent<PolygonCollider2D>().points = outline;
        }
        else
        {
            var size = item.Size("size");
            go.AddComponent<BoxCollider2D>().size = size;
            outline = Box(size);
        }
        Draw(go, outline, Color.Hex("#7CC85A"));
        return go;
    }

    static GameObject Spike(LevelItemContext c, LevelItem item)
    {
        var go = c.NewObject("Spike", "Spike");
        // Without a size the spike is 1 wide and 0.4 high, and its collider is the full rectangle,
        // with no pointed tip.
        var size = item.Size("size", new Vector2(1, 0.4f));
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().size = size;
        Draw(go, Box(size), Color.Hex("#9AA3AD"));
        return go;
    }

    /// <summary>Body and collider from "shape", "size", "radius", "points", "body", "mass", "friction", "bounciness".</summary>
    static Vector2[] Body(GameObject go, LevelItem item, string defaultBody)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = item.Choice("body", Bodies, defaultBody) switch
        {
            "static" => RigidbodyType2D.Static,
            "kinematic" => RigidbodyType2D.Kinematic,
            _ => RigidbodyType2D.Dynamic,
        };
        rb.mass = item.Float("mass", 0.01f, 1000f, 1f);
        var material = new PhysicsMaterial2D { friction = item.Float("friction", 0, 10, PhysicsMaterial2D.DefaultFriction), bounciness = item.Float("bounciness", 0, 2, 0) };
        Collider2D col;
        Vector2[] outline;
        switch (item.Choice("shape", Shapes, "box"))
        {
            case "circle":
                var r = item.Float("radius", 0.01f, 50f);
                var cc = go.AddComponent<CircleCollider2D>();
                cc.radius = r;
                col = cc;
                // Only the drawing is a 24-sided polygon, one corner every 15 degrees (k = 6 gives
                // 90 degrees, the point (0, r)); the collider stays a true circle.
                outline = Enumerable.Range(0, 24).Select(k => new Vector2(MathF.Cos(k * MathF.PI / 12) * r, MathF.Sin(k * MathF.PI / 12) * r)).ToArray();
                break;
            case "triangle":
                var ts = item.Size("size");
                // The origin is the middle of the bounding box, not the centroid as in
                // PieceArt.TrianglePoints. A size of 2 by 1 gives (-1, -0.5), (1, -0.5) and (0,
                // 0.5).
                outline = [new(-ts.X / 2, -ts.Y / 2), new(ts.X / 2, -ts.Y / 2), new(0, ts.Y / 2)];
                var tp = go.AddComponent<PolygonCollider2D>();
                tp.points = outline;
                col = tp;
                break;
            case "polygon":
                outline = item.Points("points");
                var pp = go.AddComponent<PolygonCollider2D>();
                pp.points = outline;
                col = pp;
                break;
            default:
                var size = item.Size("size");
                var bc = go.AddComponent<BoxCollider2D>();
                bc.size = size;
                col = bc;
                outline = Box(size);
                break;
        }
        col.sharedMaterial = material;
        return outline;
    }

    /// <summary>
    /// Corners run counter-clockwise from the bottom left, centred on the origin as the box
    /// collider is.
    /// </summary>
    static Vector2[] Box(Vector2 s) => [new(-s.X / 2, -s.Y / 2), new(s.X / 2, -s.Y / 2), new(s.X / 2, s.Y / 2), new(-s.X / 2, s.Y / 2)];

    static void Draw(GameObject go, Vector2[] outline, Color color)
    {
        var pr = go.AddComponent<PolygonRenderer>();
        pr.points = outline;
        pr.color = color;
        pr.outlineWidth = 0.05f;
        pr.outlineColor = Engine.Art.Tint.Deep(color);
        // Lower than the drop pieces (40) and their guide line (39), so those are drawn in front.
        pr.sortingOrder = 10;
    }
}

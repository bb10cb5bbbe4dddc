/*
 * Turns level-file items into game objects with their colliders, bodies, pictures and behaviours.
 * RegisterLevelItems ties each item kind to a builder; an item's builder reads and checks its
 * fields, makes a root object through the context and returns it. Blocks and coloured pieces share
 * one path: ReadShape yields a ShapeSpec, and AddCollider, AddBody and the art calls all work from
 * it, so collision, mass and picture agree. Ground, spikes, portals and nodes assemble their own
 * parts. The builders keep no state between calls, but portals count their earlier siblings to
 * choose a look.
 */
using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>Draw order of the level objects (higher on top); pieces and glasses draw above 20.</summary>
public static class ObjectSorting
{
    /// <summary>
    /// The gaps leave room for layers that add to these numbers: ground turf draws at Ground + 1 to
    /// + 3, a portal's swirl and sparks at 3 and 4, a block's gravity flow at 11. Check those sums
    /// before moving a value.
    /// </summary>
    public const int Decor = -10, Ground = 0, Portal = 2, Spike = 4, ColorPiece = 8, Block = 10;
}

/// <summary>
/// Builds the level objects from their level-file items: "block", "ground", "spike", "colorPiece", "portal",
/// "node", and the scene-wide side walls. Each builds in the item's own frame (the loader places it).
/// </summary>
[LevelItemBuilders]
public static class LevelObjectBuilders
{
    /// <summary>
    /// A name added here also needs its cases in ReadShape, Outline, AddCollider and BlockSprite.
    /// Without them it would read a "size", have a box outline and collide as a polygon of that
    /// box.
    /// </summary>
    static readonly string[] ShapeNames = ["box", "circle", "triangle", "polygon"];
    static readonly string[] BodyNames = ["dynamic", "static", "kinematic"];
    /// <summary>
    /// Taken from the enum, so a name that passes the choice in BuildBlock also parses back to a
    /// value, and a new gravity type is accepted without a change here.
    /// </summary>
    static readonly string[] GravityNames = Enum.GetNames<Block.GravityType>();

    public static void RegisterLevelItems()
    {
        LevelItems.Register("block", BuildBlock, LevelItemGroup.Moving);
        LevelItems.Register("ground", BuildGround);
        LevelItems.Register("spike", BuildSpike);
        LevelItems.Register("colorPiece", BuildColorPiece);
        LevelItems.Register("portal", BuildPortal);
        LevelItems.Register("node", BuildNode, LevelItemGroup.Decor);
        // Registered apart from the items because its builder receives only a parent: there are no
        // fields to read and no object to return.
        LevelItems.RegisterScene("frame", BuildFrame);
    }

    /// <summary>The side walls; the drop loop reads its bound from their measured screen size.</summary>
    static void BuildFrame(Transform parent) => ColliderWithScreenSize.Create(parent);

    /// <summary>The outline of an item's shape: a box, circle (radius), triangle (size, apex up) or polygon.</summary>
    public readonly record struct ShapeSpec(string shape, Vector2 size, float radius, Vector2[] points)
    {
        public bool IsCircle => shape == "circle";

        /// <summary>Outline in local units (a 32-gon for a circle).</summary>
        public Vector2[] Outline()
        {
            // The circle, triangle and box run counter-clockwise. A polygon hands back its stored
            // array itself, in the order it holds, so callers should not write to the result or
            // count on its direction.
            switch (shape)
            {
                case "circle":
                    var c = new Vector2[32];
                    for (int i = 0; i < c.Length; i++)
                    {
                        // Steps of 11.25 degrees from the positive x axis: i = 8 gives (0,
                        // radius).
                        float a = i * MathF.Tau / c.Length;
                        c[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                    }
                    return c;
                case "triangle":
                    // The origin is the middle of the bounding box, not the centroid: size (2, 1)
                    // gives (-1, -0.5), (1, -0.5), (0, 0.5).
                    return [new(-size.X / 2, -size.Y / 2), new(size.X / 2, -size.Y / 2), new(0, size.Y / 2)];
                case "polygon":
                    return points;
                default:
                    var h = size / 2;
                    return [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
            }
        }

        /// <summary>
        /// A circle uses the exact formula because its 32-gon encloses a little less, about 3.12 r²
        /// against 3.14 r². The absolute value is for clockwise polygons, whose signed area is
        /// negative; AddBody needs a positive area to get a mass.
        /// </summary>
        public float Area => IsCircle ? MathF.PI * radius * radius : MathF.Abs(ColliderOutline.SignedArea(Outline()));
    }

    /// <summary>
    /// Reads only the field the chosen shape uses; the others stay zero or empty. A circle
    /// therefore has size (0, 0) and a box has radius 0, so look at the shape before using either.
    /// </summary>
    public static ShapeSpec ReadShape(LevelItem item, Vector2 defaultSize)
    {
        var shape = item.Choice("shape", ShapeNames, "box");
        return shape switch
        {
            "circle" => new ShapeSpec(shape, default, item.Float("radius", 0.01f, 50f, 0.5f), []),
            "polygon" => new ShapeSpec(shape, default, 0, CheckedPolygon(item)),
            _ => new ShapeSpec(shape, item.Size("size", defaultSize), 0, []),
        };
    }

    static Vector2[] CheckedPolygon(LevelItem item)
    {
        var pts = item.Points("points");
        // Refuses points on one line and crossings whose halves cancel out, as well as tiny
        // outlines: a square of side 0.005 has area 0.000025 and fails. The absolute value lets
        // either winding through.
        if (MathF.Abs(ColliderOutline.SignedArea(pts)) < 1e-4f) throw item.Fail("points", "an outline that encloses an area");
        return pts;
    }

    /// <summary>The collider of a shape on <paramref name="go"/>.</summary>
    public static Collider2D AddCollider(GameObject go, ShapeSpec s)
    {
        switch (s.shape)
        {
            case "circle":
                var c = go.AddComponent<CircleCollider2D>();
                c.radius = s.radius;
                return c;
            case "box":
                var b = go.AddComponent<BoxCollider2D>();
                b.size = s.size;
                return b;
            // Triangles and polygons both come here and collide with the same points that their
            // mass and picture are made from.
            default:
                var p = go.AddComponent<PolygonCollider2D>();
                p.points = s.Outline();
                return p;
        }
    }

    /// <summary>
    /// Null when the item names neither field, so the collider is given no material of its own.
    /// Naming one is enough to make a material, with the other at its default: "bounciness" 0.5
    /// alone keeps DefaultFriction.
    /// </summary>
    static PhysicsMaterial2D? ReadSurface(LevelItem item)
    {
        bool f = item.Has("friction"), b = item.Has("bounciness");
        if (!f && !b) return null;
        return new PhysicsMaterial2D("Item")
        {
            friction = item.Float("friction", 0, 10, PhysicsMaterial2D.DefaultFriction),
            bounciness = item.Float("bounciness", 0, 2, 0),
        };
    }

    /// <summary>
    /// Expects the shape to be read already, since mass can come from its area. Returns null for a
    /// static item, which is left with its collider alone.
    /// </summary>
    static Rigidbody2D? AddBody(GameObject go, LevelItem item, ShapeSpec shape, string defaultBody)
    {
        var kind = item.Choice("body", BodyNames, defaultBody);
        if (kind == "static")
        {
            // A static item needs no body of its own, so refuse mass fields that would do nothing.
            if (item.Has("mass")) throw item.Fail("mass", "no mass on a static item (\"body\" is \"static\")");
            if (item.Has("density")) throw item.Fail("density", "no density on a static item (\"body\" is \"static\")");
            return null;
        }
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = kind == "kinematic" ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
        // A given mass is used as it is and density is then not read. Otherwise mass is density
        // times area, at least 0.01: a 2 by 0.5 box of density 3 weighs 3, while a 0.05 by 0.05
        // box of density 1 comes to 0.0025 and is raised to 0.01.
        if (item.Has("mass")) rb.mass = item.Float("mass", 0.001f, 1000f);
        else rb.mass = MathF.Max(0.01f, item.Float("density", 0.001f, 1000f, 1f) * shape.Area);
        return rb;
    }

    // ---- block ------------------------------------------------------------------------------------------

    static GameObject BuildBlock(LevelItemContext context, LevelItem item)
    {
        // Sticks and blocks are built alike except for name, tag and controller. The tag matters
        // elsewhere: Hook keeps a Block for good but lets a Stick be replaced.
        bool stick = item.Bool("stick", false);
        var go = context.NewObject(stick ? "Stick" : "Block", stick ? Tags.Stick : Tags.Block);
        var shape = ReadShape(item, new Vector2(1, 1));
        var block = go.AddComponent<Block>();
        block.type = item.Enum<BlockType>("type", BlockType.BrownWood);
        block.material = item.Enum<BlockMaterial>("material", BlockMaterial.Plastic);
        var gravity = item.Choice("gravityType", GravityNames, nameof(Block.GravityType.Down));
        block.gravityType = Enum.Parse<Block.GravityType>(gravity);
        var v = item.Vec2("initVelocity", Vector2.Zero);
        block.initVelocity = new Vector3(v, 0);
        block.initAngularVelocity = item.Float("initAngularVelocity", 0);
        // In a level file a block is cut only when marked so: it then carries the slicer.
        block.isCutable = item.Bool("isCutable", false);

        var collider = AddCollider(go, shape);
        collider.sharedMaterial = ReadSurface(item);
        // Blocks are dynamic unless the item says otherwise. A static one has no Rigidbody2D, so
        // code that looks for its body must allow for null, as Hook does.
        AddBody(go, item, shape, "dynamic");
        if (stick) go.AddComponent<StickController>();
        else go.AddComponent<BlockController>();

        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = BlockSprite(block.type, shape);
        sr.sortingOrder = ObjectSorting.Block;
        // Only blocks with unusual gravity show the flow. It is drawn one layer above the block's
        // sprite and 0.05 inside its edge, so the rim stays visible.
        if (block.gravityType != Block.GravityType.Down)
            GravityFlow.Attach(go, block.gravityType, Inset(shape, 0.05f), ObjectSorting.Block + 1);
        SlicerSettings.Read(go, item, block.isCutable, shape.Outline());
        return go;
    }

    /// <summary>The picture of a block of <paramref name="type"/> in <paramref name="shape"/>.</summary>
    public static Sprite BlockSprite(BlockType type, ShapeSpec shape)
    {
        // No level context is passed in here, so the cache comes from the current engine.
        var cache = ArtCache.Of(GameEngine.Current);
        return shape.shape switch
        {
            "box" => BlockArt.Box(cache, type, shape.size),
            "circle" => BlockArt.Circle(cache, type, shape.radius),
            _ => BlockArt.Polygon(cache, type, shape.Outline()),
        };
    }

    /// <summary>The outline drawn in by <paramref name="d"/> world units (towards the centre, for the gravity flow).</summary>
    static Vector2[] Inset(ShapeSpec s, float d)
    {
        if (s.shape == "box")
        {
            // Moves each side in by d: a 1 by 1 box with d = 0.05 becomes 0.9 by 0.9. Keep d under
            // half the shorter side, or the corners change places.
            var h = s.size / 2 - new Vector2(d);
            return [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        }
        return GravityFlow.Inset(s.Outline(), d);
    }

    // ---- ground and spikes ------------------------------------------------------------------------------

    static GameObject BuildGround(LevelItemContext context, LevelItem item)
    {
        var go = context.NewObject("Ground", Tags.Ground);
        // The choice of collider also decides the look: Ground takes its mesh outline from the
        // collider, and only a box collider can get wings past the stage's sides.
        if (item.Has("points"))
        {
            if (item.Has("size")) throw item.Fail("size", "either \"points\" or \"size\", not both");
            go.AddComponent<PolygonCollider2D>().points = CheckedPolygon(item);
        }
        else go.AddComponent<BoxCollider2D>().size = item.Size("size", new Vector2(10.8f, 1f));
        var look = item.Enum<BlockType>("look", BlockType.Grass);
        var ground = go.AddComponent<Ground>();
        // No SpriteRenderer is added on purpose: with one, Ground.Initialize would only tint it
        // and return, building no mesh, turf or wings. These fields are copied into the mesh
        // there, so later changes need another Initialize.
        ground.texture = BlockArt.Tile(ArtCache.Of(context.Engine), look);
        ground.material = new Material("Ground." + look);
        ground.outlineColor = Tint.Deep(BlockArt.BodyColor(look), 0.6f);
        // Ground adds turf only when the cap colour's alpha is above 0, so a clear colour switches
        // it off for looks other than grass.
        ground.capColor = look == BlockType.Grass ? BlockArt.GrassColor : Color.clear;
        ground.sortingOrder = ObjectSorting.Ground;
        return go;
    }

    static GameObject BuildSpike(LevelItemContext context, LevelItem item)
    {
        var go = context.NewObject("Spike", Tags.Spike);
        var size = item.Size("size", new Vector2(1.2f, 0.45f));
        go.AddComponent<Spike>();
        var box = go.AddComponent<BoxCollider2D>();
        // The teeth, not the air between their tips: a little lower than the picture.
        box.size = new Vector2(size.X, size.Y * 0.8f);
        // Lowers the box so its bottom still meets the picture's. At height 0.45 the box is 0.36
        // high and centred at -0.045, reaching from -0.225 to 0.135, while the picture's tips are
        // at 0.225.
        box.offset = new Vector2(0, -size.Y * 0.1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = ObjectArt.Spikes(ArtCache.Of(context.Engine), size);
        sr.sortingOrder = ObjectSorting.Spike;
        return go;
    }

    // ---- coloured pieces --------------------------------------------------------------------------------

    static GameObject BuildColorPiece(LevelItemContext context, LevelItem item)
    {
        var color = item.Enum<ObjectColor>("color", ObjectColor.brown);
        var shape = ReadShape(item, new Vector2(1, 1));
        // The template's own tag; the colour may turn it into ground when the copy wakes.
        var go = context.NewObject("ColorPiece", Tags.Block);
        var collider = AddCollider(go, shape);
        collider.sharedMaterial = ReadSurface(item);
        // Static by default, unlike a block, so "mass" or "density" is refused unless "body" is
        // also given as dynamic or kinematic.
        AddBody(go, item, shape, "static");
        var sr = go.AddComponent<SpriteRenderer>();
        // A null outline marks a circle, for which the radius counts; other shapes pass their
        // outline and a radius of 0.
        var sprite = ObjectArt.ColorPiece(ArtCache.Of(context.Engine), color, shape.IsCircle ? null : shape.Outline(), shape.radius);
        sr.sprite = sprite;
        sr.sortingOrder = ObjectSorting.ColorPiece;
        var ctl = go.AddComponent<ColorObjectController>();
        ctl.color = color;
        ctl.isCircle = shape.IsCircle;
        // Both lists are indexed by the colour's enum number, so their order and length must
        // follow ObjectColor. Only this colour's sprite is filled in here.
        ctl.listSprite[(int)color] = sprite;
        sr.color = ctl.listColor[(int)color];
        return go;
    }

    // ---- portals ----------------------------------------------------------------------------------------

    /// <summary>Radius of a portal's zone and of its picture.</summary>
    public const float PortalRadius = 0.55f, PortalZoneRadius = 0.45f;

    static GameObject BuildPortal(LevelItemContext context, LevelItem item)
    {
        // The number of portals already under the parent picks this one's art: the first gets 0,
        // the third 2. Count before NewObject, so the new portal is not included, and keep its
        // name "Portal", which the count looks for.
        int pair = 0;
        for (int i = 0; i < context.Parent.childCount; i++)
            if (context.Parent.GetChild(i).name == "Portal") pair++;
        var go = context.NewObject("Portal");
        var a = Mouth(go.transform, "PortalA", item.NeedObject("a"), pair);
        var b = Mouth(go.transform, "PortalB", item.NeedObject("b"), pair);
        // Each mouth refers to the other, so the links wait until both exist.
        a.Other = b;
        b.Other = a;
        return go;
    }

    static TeleportPortal Mouth(Transform parent, string name, LevelItem m, int pair)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(m.Vec2("position"), 0);
        go.transform.localRotationDegrees = m.Float("rotation", 0);
        // Stands after the last read from this mouth's own object; read any new field above it.
        m.RejectUnknown();
        var zone = go.AddComponent<CircleCollider2D>();
        // Smaller than the drawn ring, so a piece must come 0.1 inside the rim before it touches
        // the zone.
        zone.radius = PortalZoneRadius;
        zone.isTrigger = true;
        var portal = go.AddComponent<TeleportPortal>();
        portal.Mouth = new GameObject("Mouth", go.transform).transform;

        var cache = ArtCache.Of(GameEngine.Current);
        var look = new GameObject("Look", go.transform);
        var ring = new GameObject("Ring", look.transform);
        var ringSr = ring.AddComponent<SpriteRenderer>();
        ringSr.sprite = ObjectArt.PortalRing(cache, pair, PortalRadius);
        ringSr.sortingOrder = ObjectSorting.Portal;
        var boost = new GameObject("Boost", ring.transform); // the spin-ups turn this, the swirl turns itself
        // As a child of Boost, the swirl adds its own turn to a spin-up's instead of the two
        // overwriting one rotation.
        var swirl = new GameObject("Swirl", boost.transform);
        var swirlSr = swirl.AddComponent<SpriteRenderer>();
        swirlSr.sprite = ObjectArt.PortalSwirl(cache, pair, PortalRadius * 0.72f);
        swirlSr.sortingOrder = ObjectSorting.Portal + 1;
        PortalMotion.Add(look, swirl);

        var par = new GameObject("Sparks", go.transform).AddComponent<ParticleSystem>();
        // Nothing plays until code starts the system through portal.par. With no looping and a
        // rate of 0, each play gives just the one burst of 16 sparks.
        par.playOnAwake = false;
        par.loop = false;
        par.duration = 0.5f;
        par.rateOverTime = 0;
        par.bursts.Add(new Burst(0, 16));
        par.shape = ParticleShape.Circle;
        par.shapeRadius = PortalRadius * 0.8f;
        par.startLifetime = new MinMax(0.35f, 0.6f);
        // Negative speeds send the sparks inward from the circle. At 1.2 to 2.2 units per second
        // for 0.35 to 0.6 seconds they cover 0.42 to 1.32 units, against a circle of radius 0.44.
        par.startSpeed = new MinMax(-2.2f, -1.2f);
        par.startSize = new MinMax(0.08f, 0.18f);
        par.startColor = new MinMaxColor(Color.white, Tint.Lighter(ObjectArt.PortalColor(pair), 0.5f));
        par.colorOverLifetime = new Gradient((0, Color.white), (1, Color.white.WithAlpha(0)));
        par.sprite = ObjectArt.Spark(cache);
        par.sortingOrder = ObjectSorting.Portal + 2;
        portal.par = par;
        return portal;
    }

    // ---- drifting node ----------------------------------------------------------------------------------

    static GameObject BuildNode(LevelItemContext context, LevelItem item)
    {
        var go = context.NewObject("NodePath");
        var start = item.Floats("start", 3);
        var end = item.Floats("end", 3);
        var time = item.Float("time", 0.1f, 600f, 12f);
        // The numbers are x positions in the path's own frame, at height 0, so the item's
        // placement moves the whole path.
        Transform Marker(string n, float x)
        {
            var t = new GameObject(n, go.transform).transform;
            t.localPosition = new Vector3(x, 0, 0);
            return t;
        }
        // A sibling of the markers, not their parent, so moving the node leaves its start and end
        // points where they are.
        var mover = new GameObject("Node", go.transform);
        var node = mover.AddComponent<Node>();
        node.start1 = Marker("start1", start[0]); node.start2 = Marker("start2", start[1]); node.start3 = Marker("start3", start[2]);
        node.end1 = Marker("end1", end[0]); node.end2 = Marker("end2", end[1]); node.end3 = Marker("end3", end[2]);
        node.time = time;
        var sr = mover.AddComponent<SpriteRenderer>();
        sr.sprite = ObjectArt.Cloud(ArtCache.Of(context.Engine));
        sr.sortingOrder = ObjectSorting.Decor;
        return go;
    }
}

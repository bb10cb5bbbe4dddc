using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Transform = Tumblo.Engine.Core.Transform;

namespace Tumblo.Engine.Physics;

/// <summary>One scene in one state: steps per second through our components and on bare Aether, and ours' time per
/// step over bare Aether's (median over neighbouring blocks; 1 is no cost).</summary>
public sealed record PhysicsFigure(string Scene, string State, double StepsPerSecond, double BareStepsPerSecond, double Ratio);

/// <summary>
/// The same three scenes built once through GameObjects/Rigidbody2D/colliders/HingeJoint2D and once directly on
/// Aether: a 200-box pile, a 30-segment hinge rope holding a weight, 300 small circles in a container. Each is timed
/// in two states: settled (stepped until Aether has put every piece to sleep, capped, as a level at rest) and awake
/// (sleeping not allowed, so every body is solved every step, as while something moves). Both twins are timed in
/// alternating blocks over the same stretch of the scene's life; figures are medians over fresh builds and blocks.
/// </summary>
public static class PhysicsBenchmark
{
    const float Dt = 0.02f;
    /// <summary>A second of steps after the scene has come to rest.</summary>
    const int SettleSteps = 50;
    /// <summary>Give up waiting for sleep after this many steps (the figure is then of a scene still moving).</summary>
    const int SleepCapSteps = 1500;

    public static IReadOnlyList<PhysicsFigure> Run(int builds = 5, int blocks = 5)
    {
        var previous = GameEngine.HasCurrent ? GameEngine.Current : null;
        try
        {
            var scenes = new (string name, Action<GameEngine> ours, Func<World> bare, int settledSteps, int awakeSteps)[]
            {
                ("pile200", BuildPile, BuildBarePile, 400, 40),
                ("rope30", BuildRope, BuildBareRope, 200, 100),
                ("circles300", BuildCircles, BuildBareCircles, 400, 40),
            };
            // Let the JIT settle on its optimised code first (tiered compilation promotes hot methods after a while).
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 0.6)
                foreach (var sc in scenes) { Measure(sc.ours, sc.bare, true, 1, 1, 20); Measure(sc.ours, sc.bare, false, 1, 1, 10); }
            var figures = new List<PhysicsFigure>();
            foreach (var sc in scenes)
            {
                var settled = Measure(sc.ours, sc.bare, true, builds, blocks, sc.settledSteps);
                figures.Add(new PhysicsFigure(sc.name, "settled", settled.ours, settled.bare, settled.overhead));
                var awake = Measure(sc.ours, sc.bare, false, Math.Max(1, builds / 2 + 1), blocks, sc.awakeSteps);
                figures.Add(new PhysicsFigure(sc.name, "awake", awake.ours, awake.bare, awake.overhead));
            }
            return figures;
        }
        finally { previous?.MakeCurrent(); }
    }

    /// <summary>Each build makes both twins afresh and settles them the same way; each block times
    /// <paramref name="steps"/> steps of ours and then the same steps of bare Aether.</summary>
    static (double ours, double bare, double overhead) Measure(Action<GameEngine> build, Func<World> buildBare, bool untilAsleep,
        int builds, int blocks, int steps)
    {
        var ours = new List<double>();
        var theirs = new List<double>();
        var ratios = new List<double>();
        var sw = new Stopwatch();
        for (int r = 0; r < builds; r++)
        {
            var engine = new GameEngine(headless: true);
            var physics = PhysicsWorld2D.Create(engine, new PhysicsLayers());
            build(engine);
            Settle(physics.AetherWorld, untilAsleep, physics.Step);
            var bare = buildBare();
            Settle(bare, untilAsleep, bare.Step);
            // Collect what building left behind, so neither twin pays for the other's garbage while timed.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            for (int k = 0; k < blocks; k++)
            {
                engine.MakeCurrent();
                sw.Restart();
                for (int i = 0; i < steps; i++) physics.Step(Dt);
                double o = sw.Elapsed.TotalSeconds / steps;
                sw.Restart();
                for (int i = 0; i < steps; i++) bare.Step(Dt);
                double b = sw.Elapsed.TotalSeconds / steps;
                ours.Add(o);
                theirs.Add(b);
                ratios.Add(o / b);
            }
            engine.Clear();
        }
        return (1 / Median(ours), 1 / Median(theirs), Median(ratios));
    }

    /// <summary>Settled: steps until no dynamic body is awake (capped). Awake: sleeping is turned off for every body.
    /// Then a second more.</summary>
    static void Settle(World world, bool untilAsleep, Action<float> step)
    {
        if (!untilAsleep)
            foreach (var b in world.BodyList) b.SleepingAllowed = false;
        if (untilAsleep)
            for (int i = 0; i < SleepCapSteps && AnyAwake(world); i++) step(Dt);
        for (int i = 0; i < SettleSteps; i++) step(Dt);
    }

    static bool AnyAwake(World world)
    {
        foreach (var b in world.BodyList)
            if (b.BodyType == BodyType.Dynamic && b.Enabled && b.Awake) return true;
        return false;
    }

    static double Median(List<double> xs)
    {
        var s = xs.ToArray();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    // ----- scenes: positions shared by both builds -----

    /// <summary>A stepped pyramid (rows of 20 down to 5 boxes, a hair apart) that settles onto the ground.</summary>
    static IEnumerable<(Vector2 centre, float degrees)> PileBoxes()
    {
        int row = 0;
        for (int n = 20; n >= 5; n--, row++)
            for (int i = 0; i < n; i++)
                yield return (new Vector2((i - (n - 1) * 0.5f) * 0.52f, 0.26f + row * 0.52f), 0f);
    }

    const float PileBox = 0.5f;

    /// <summary>Hexagonally packed rows, so the heap only has to sit down, not collapse.</summary>
    static IEnumerable<Vector2> CircleCentres()
    {
        for (int row = 0; row < 15; row++)
            for (int col = 0; col < 20; col++)
                yield return new Vector2(-2.15f + col * 0.22f + (row % 2) * 0.11f, 0.11f + row * 0.195f);
    }

    const float CircleRadius = 0.1f;
    const int RopeSegments = 30;
    const float SegmentLength = 0.3f, SegmentWidth = 0.08f;
    static readonly Vector2 RopeTop = new(0, 12);

    static GameObject StaticBox(string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(centre, 0);
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    static GameObject DynamicBox(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        go.transform.position = new Vector3(centre, 0);
        go.AddComponent<BoxCollider2D>().size = size;
        go.AddComponent<Rigidbody2D>();
        return go;
    }

    static void BuildPile(GameEngine e)
    {
        StaticBox("Ground", new Vector2(0, -0.5f), new Vector2(60, 1));
        int i = 0;
        foreach (var (p, deg) in PileBoxes()) DynamicBox($"Box{i++}", p, new Vector2(PileBox, PileBox)).transform.rotationDegrees = deg;
    }

    static void BuildRope(GameEngine e)
    {
        Rigidbody2D? previous = null;
        for (int i = 0; i < RopeSegments; i++)
        {
            var centre = RopeTop - new Vector2(0, SegmentLength * (i + 0.5f));
            var seg = DynamicBox($"Segment{i}", centre, new Vector2(SegmentWidth, SegmentLength));
            var hinge = seg.AddComponent<HingeJoint2D>();
            hinge.anchor = new Vector2(0, SegmentLength / 2);
            hinge.connectedBody = previous;
            previous = seg.GetComponent<Rigidbody2D>();
        }
        var weightCentre = RopeTop - new Vector2(0, SegmentLength * RopeSegments + 0.5f);
        var weight = DynamicBox("Weight", weightCentre, Vector2.One);
        weight.GetComponent<Rigidbody2D>()!.mass = 5;
        var h = weight.AddComponent<HingeJoint2D>();
        h.anchor = new Vector2(0, 0.5f);
        h.connectedBody = previous;
        // Start it swinging so the rope works during the measurement.
        weight.GetComponent<Rigidbody2D>()!.velocity = new Vector2(3, 0);
    }

    static void BuildCircles(GameEngine e)
    {
        StaticBox("Floor", new Vector2(0, -0.25f), new Vector2(5.5f, 0.5f));
        StaticBox("Left", new Vector2(-2.5f, 3), new Vector2(0.5f, 6.5f));
        StaticBox("Right", new Vector2(2.5f, 3), new Vector2(0.5f, 6.5f));
        int i = 0;
        foreach (var c in CircleCentres())
        {
            var go = new GameObject($"Circle{i++}");
            go.transform.position = new Vector3(c, 0);
            go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>().radius = CircleRadius;
        }
    }

    // ----- the same scenes on bare Aether (same shapes, masses, friction and damping as the components give) -----

    static Body BareBox(World w, Vector2 centre, Vector2 size, BodyType type, float mass = 1)
    {
        var b = w.CreateBody(new AVec(centre.X, centre.Y), 0, type);
        var f = b.CreateRectangle(size.X, size.Y, mass / (size.X * size.Y), AVec.Zero);
        f.Friction = PhysicsMaterial2D.DefaultFriction;
        b.AngularDamping = 0.05f;
        return b;
    }

    static World BuildBarePile()
    {
        var w = new World(new AVec(0, -9.81f));
        BareBox(w, new Vector2(0, -0.5f), new Vector2(60, 1), BodyType.Static);
        foreach (var (p, deg) in PileBoxes()) BareBox(w, p, new Vector2(PileBox, PileBox), BodyType.Dynamic).Rotation = deg * Mathf.Deg2Rad;
        return w;
    }

    static World BuildBareRope()
    {
        var w = new World(new AVec(0, -9.81f));
        var ground = w.CreateBody(AVec.Zero, 0, BodyType.Static);
        Body previous = ground;
        for (int i = 0; i < RopeSegments; i++)
        {
            var centre = RopeTop - new Vector2(0, SegmentLength * (i + 0.5f));
            var seg = BareBox(w, centre, new Vector2(SegmentWidth, SegmentLength), BodyType.Dynamic);
            var top = new AVec(centre.X, centre.Y + SegmentLength / 2);
            w.Add(new RevoluteJoint(seg, previous, seg.GetLocalPoint(top), previous.GetLocalPoint(top), false));
            previous = seg;
        }
        var wc = RopeTop - new Vector2(0, SegmentLength * RopeSegments + 0.5f);
        var weight = BareBox(w, wc, Vector2.One, BodyType.Dynamic, 5);
        var wtop = new AVec(wc.X, wc.Y + 0.5f);
        w.Add(new RevoluteJoint(weight, previous, weight.GetLocalPoint(wtop), previous.GetLocalPoint(wtop), false));
        weight.LinearVelocity = new AVec(3, 0);
        return w;
    }

    static World BuildBareCircles()
    {
        var w = new World(new AVec(0, -9.81f));
        BareBox(w, new Vector2(0, -0.25f), new Vector2(5.5f, 0.5f), BodyType.Static);
        BareBox(w, new Vector2(-2.5f, 3), new Vector2(0.5f, 6.5f), BodyType.Static);
        BareBox(w, new Vector2(2.5f, 3), new Vector2(0.5f, 6.5f), BodyType.Static);
        foreach (var c in CircleCentres())
        {
            var b = w.CreateBody(new AVec(c.X, c.Y), 0, BodyType.Dynamic);
            var f = b.CreateCircle(CircleRadius, 1f / (MathF.PI * CircleRadius * CircleRadius));
            f.Friction = PhysicsMaterial2D.DefaultFriction;
            b.AngularDamping = 0.05f;
        }
        return w;
    }
}

using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// The "hookWheel" level item: a spoked wheel on an axle at "position", with "hooks" hooks round its rim that
/// catch what falls on them, so a falling piece turns it. "radius", "spokes", "mass"; "brake" slows it (angular
/// drag); "motorSpeed" (degrees per second) with "motorTorque" drives it; "limits" [min, max] degrees stop it;
/// "cos" how many degrees the hub gear turns per frame for each degree per second of the axle. A rope's "top"
/// may name the wheel: it then hangs from the wheel at the rope's "position".
/// </summary>
[LevelItemBuilders]
public static class HookWheelItems
{
    public const string Kind = "hookWheel";

    public static void RegisterLevelItems() => LevelItems.Register(Kind, Build, LevelItemGroup.Moving);

    static GameObject Build(LevelItemContext context, LevelItem item)
    {
        float radius = item.Float("radius", 0.4f, 4f, 1.2f);
        int spokes = item.Int("spokes", 2, 16, 6);
        int hooks = item.Int("hooks", 0, 12, 4);
        float mass = item.Float("mass", 0.05f, 100f, 2f);
        float brake = item.Float("brake", 0, 50, 0.3f);
        // The joint measures the ground turning against the wheel: a negative factor turns the gear the wheel's way.
        float cos = item.Float("cos", -10, 10, -2f / 60f);
        float? motorSpeed = item.Has("motorSpeed") ? item.Float("motorSpeed", -2000, 2000) : null;
        float? motorTorque = item.Has("motorTorque") ? item.Float("motorTorque", 0, 100000) : null;
        if (motorTorque is not null && motorSpeed is null) throw item.Fail("motorTorque", "no \"motorTorque\" without \"motorSpeed\"");
        float[]? limits = item.Has("limits") ? item.Floats("limits", 2) : null;
        if (limits is not null && limits[0] > limits[1]) throw item.Fail("limits", "[min, max] with min no more than max");

        var root = context.NewObject("HookWheel");
        var cache = ArtCache.Of(context.Engine);

        var wheelGo = new GameObject("Wheel", root.transform);
        var rb = wheelGo.AddComponent<Rigidbody2D>();
        // The body is a disc; twice the mass gives it the turning inertia of a rim of the wheel's mass.
        rb.mass = mass * 2;
        rb.angularDrag = brake;
        // What a piece lands on: the rim, as a disc (nothing gets inside it), and the hooks, each a few bars along
        // its line. Few fixtures: a turning body moves every one of them through the broad phase each step.
        wheelGo.AddComponent<CircleCollider2D>().radius = radius;
        for (int h = 0; h < hooks; h++)
        {
            var line = HangArt.RimHook(radius, HangArt.RimHookAngle(h, hooks));
            float w = MathF.Max(0.06f, radius * 0.07f);
            int[] joints = [0, 1, line.Length / 2 + 1, line.Length - 1];
            for (int k = 1; k < joints.Length; k++)
            {
                Vector2 a = line[joints[k - 1]], b = line[joints[k]], d = b - a;
                Bar(wheelGo.transform, $"Hook{h}.{k}", (a + b) / 2, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, new Vector2(d.Length() + w, w));
            }
        }
        var axle = wheelGo.AddComponent<HingeJoint2D>();
        axle.anchor = Vector2.Zero;
        if (motorSpeed is { } speed)
        {
            axle.useMotor = true;
            axle.motor = new JointMotor2D { motorSpeed = speed, maxMotorTorque = motorTorque ?? 1000f };
        }
        if (limits is not null)
        {
            axle.useLimits = true;
            axle.limits = new JointAngleLimits2D { min = limits[0], max = limits[1] };
        }
        var sr = wheelGo.AddComponent<SpriteRenderer>();
        sr.sprite = HangArt.Wheel(cache, radius, spokes, hooks);
        sr.sortingOrder = ObjectSorting.Block - 2;

        var gear = new GameObject("Gear", root.transform);
        var gsr = gear.AddComponent<SpriteRenderer>();
        gsr.sprite = HangArt.Gear(cache, MathF.Max(0.16f, radius * 0.3f));
        gsr.sortingOrder = ObjectSorting.Block + 1;
        var turn = gear.AddComponent<RotateHook>();
        turn.hingeJoint2D = axle;
        turn.cos = cos;

        root.AddComponent<HookWheel>().wheel = rb;
        return root;
    }

    static void Bar(Transform parent, string name, Vector2 at, float degrees, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(at, 0);
        go.transform.localRotationDegrees = degrees;
        go.AddComponent<BoxCollider2D>().size = size;
    }
}

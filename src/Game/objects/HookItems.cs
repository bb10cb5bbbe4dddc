using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// The "hook" level item: a grey metal hook, eye up, that grabs the first block (or, until then, any stick)
/// reaching its bend. "body" "static" (default: fixed in place) or "dynamic" (hung on a rope, which ties to
/// its eye); "size" its height; "mass" when dynamic.
/// </summary>
[LevelItemBuilders]
public static class HookItems
{
    public const string Kind = "hook";
    static readonly string[] BodyNames = ["static", "dynamic"];

    public static void RegisterLevelItems() => LevelItems.Register(Kind, Build, LevelItemGroup.Moving);

    static GameObject Build(LevelItemContext context, LevelItem item)
    {
        var bodyKind = item.Choice("body", BodyNames, "static");
        float size = item.Float("size", 0.4f, 3f, 0.9f);
        float mass = 0.3f;
        if (bodyKind == "dynamic") mass = item.Float("mass", 0.01f, 100f, mass);
        else if (item.Has("mass")) throw item.Fail("mass", "no mass on a static hook (\"body\" is \"static\")");
        return Create(context.Parent, size, bodyKind == "dynamic", mass);
    }

    /// <summary>A hook of <paramref name="size"/> under <paramref name="parent"/>, origin at the middle of its shank.</summary>
    public static GameObject Create(Transform parent, float size, bool dynamic, float mass)
    {
        var go = new GameObject("Hook", parent);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = dynamic ? RigidbodyType2D.Dynamic : RigidbodyType2D.Static;
        if (dynamic) { rb.mass = mass; rb.angularDrag = 0.4f; }

        // The metal: short bars along the hook's line, so what is not grabbed knocks on it.
        var line = HangArt.HookLine(size);
        float thick = 0.085f * size;
        for (int i = 1; i < line.Length; i += 2)
        {
            var a = line[i - 1];
            var b = line[Math.Min(i + 1, line.Length - 1)];
            var part = new GameObject("Bar" + i, go.transform);
            part.transform.localPosition = new Vector3((a + b) / 2, 0);
            var d = b - a;
            part.transform.localRotationDegrees = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            part.AddComponent<BoxCollider2D>().size = new Vector2(MathF.Max(d.Length(), thick), thick);
        }

        var tip = new GameObject("Tip", go.transform);
        tip.transform.localPosition = new Vector3(HangArt.HookTip(size), 0);
        var zone = tip.AddComponent<CircleCollider2D>();
        zone.radius = 0.3f * size; // the whole bend: a block brushing the hook is caught
        zone.isTrigger = true;

        var eye = new GameObject("RopeEye", go.transform);
        eye.transform.localPosition = new Vector3(HangArt.HookEye(size), 0);

        // Joint 0 is the grab: off until something is caught, then it pins the catch at the bend.
        var grab = go.AddComponent<HingeJoint2D>();
        grab.anchor = HangArt.HookTip(size);
        grab.enabled = false;
        go.AddComponent<Hook>();

        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = HangArt.Hook(ArtCache.Of(GameEngine.Current), size);
        sr.sortingOrder = ObjectSorting.Block + 1;
        return go;
    }
}

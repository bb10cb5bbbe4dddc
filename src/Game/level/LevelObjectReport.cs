namespace Tumblo.Game.level;

/// <summary>One object of the running level copy, as `drive objects` reports it.</summary>
public sealed record LevelObjectEntry(string name, string path, string? kind, float x, float y, float angle, bool active, string? animation);

/// <summary>
/// What tools see of the level being played: every object of the current level copy, depth first in child
/// order (so the order is stable from one frame to the next), with its pose and what it is doing.
/// </summary>
public static class LevelObjectReport
{
    /// <summary>The objects of the current copy whose name starts with <paramref name="prefix"/> (all when empty);
    /// empty when no level copy exists.</summary>
    public static IReadOnlyList<LevelObjectEntry> Collect(string? prefix = null)
    {
        var result = new List<LevelObjectEntry>();
        var gc = GameController.Instance;
        var root = gc != null && gc.levelMap != null ? gc.levelMap.content : null;
        if (root == null) return result;
        var stack = new Stack<(Transform t, string path)>();
        PushChildren(stack, root.transform, root.name);
        while (stack.Count > 0)
        {
            var (t, path) = stack.Pop();
            var go = t.gameObject;
            if (string.IsNullOrEmpty(prefix) || go.name.StartsWith(prefix, StringComparison.Ordinal))
            {
                var p = t.position;
                result.Add(new LevelObjectEntry(go.name, path, Kind(go), Round(p.X), Round(p.Y), Round(t.rotationDegrees),
                    go.activeInHierarchy, Animation(go)));
            }
            PushChildren(stack, t, path);
        }
        return result;
    }

    // Siblings that share a name are told apart in the path: "Block", "Block#2", "Block#3".
    static void PushChildren(Stack<(Transform, string)> stack, Transform parent, string path)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var named = new List<(Transform, string)>(parent.childCount);
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            var n = seen[c.gameObject.name] = seen.GetValueOrDefault(c.gameObject.name) + 1;
            named.Add((c, path + "/" + c.gameObject.name + (n > 1 ? "#" + n : "")));
        }
        for (int i = named.Count - 1; i >= 0; i--) stack.Push(named[i]);
    }

    static float Round(float v) => MathF.Round(v, 4);

    /// <summary>The level item kind that made the object, else the name of its most telling component: a game
    /// component first, then its body, a collider, then any other; null for a bare object.</summary>
    public static string? Kind(GameObject go)
    {
        if (go.GetComponent<LevelItemKind>() is { } k && k.kind.Length > 0) return k.kind;
        var components = go.GetComponents<Component>().Where(c => c is not Transform && c is not LevelItemKind).ToList();
        var engineAssembly = typeof(Transform).Assembly;
        var telling = components.FirstOrDefault(c => c.GetType().Assembly != engineAssembly)
                      ?? components.FirstOrDefault(c => c is Rigidbody2D)
                      ?? components.FirstOrDefault(c => c is Collider2D)
                      ?? components.FirstOrDefault();
        return telling?.GetType().Name;
    }

    /// <summary>The object's own state word, else its animator's current state, else null.</summary>
    public static string? Animation(GameObject go)
    {
        foreach (var s in go.GetComponents<IObjectState>())
            if (s.State is { } state) return state;
        var animator = go.GetComponent<Animator>();
        return animator?.currentStateName;
    }
}

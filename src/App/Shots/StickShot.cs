using System.Globalization;
using System.Numerics;

namespace Tumblo.App.Shots;

/// <summary>
/// The screenshot scene "stick:ANIMATION" or "stick:ANIMATION:SECONDS[,SECONDS...]": the stickman alone, close
/// up on a plain ground, posed by one named animation SECONDS into it (default 0.5), played once as a reaction
/// is; several times stand side by side, left to right. For looking at his animations frame by frame.
/// </summary>
public static class StickShot
{
    public static void Register() => ScreenshotScenes.Register("stick", Prepare);

    static string? Prepare(GameEngine e, string? arg)
    {
        if (string.IsNullOrEmpty(arg)) return "stick needs an animation name: stick:NAME or stick:NAME:SECONDS";
        float[] times = [0.5f];
        var name = arg;
        int colon = arg.LastIndexOf(':');
        if (colon > 0)
        {
            var parsed = arg[(colon + 1)..].Split(',').Select(t => float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? Math.Max(0, v) : float.NaN).ToArray();
            if (parsed.Length > 0 && parsed.All(float.IsFinite)) { name = arg[..colon]; times = parsed; }
        }
        var data = StickSkeleton.Of(e).Data(e);
        if (data is null) return "the stickman's skeleton file was refused: " + StickSkeleton.Of(e).Error;
        if (!data.animations.ContainsKey(name))
            return $"no animation \"{name}\"; the stickman has: {string.Join(", ", data.animations.Keys.Order())}";

        foreach (var root in e.Roots.ToArray()) root.gameObject.SetActive(false);
        e.MakeCurrent();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        const float Spacing = 1.9f;
        cam.orthographicSize = 1.4f + 0.2f * (times.Length - 1);
        cam.backgroundColor = Color.Hex("#DDF3F5");
        camGo.transform.position = new Vector3(0.2f + (times.Length - 1) * Spacing / 2, cam.orthographicSize - 0.35f, -10);
        var ground = new GameObject("Ground").AddComponent<PolygonRenderer>();
        ground.points = [new(-4, 0), new(4 + times.Length * Spacing, 0), new(4 + times.Length * Spacing, -4), new(-4, -4)];
        ground.color = Color.Hex("#9CD67A");
        ground.outlineWidth = 0.02f;
        ground.outlineColor = Color.Hex("#5E8F3C");

        for (int i = 0; i < times.Length; i++)
        {
            var man = new GameObject("StickMan");
            man.transform.localPosition = new Vector3(i * Spacing, 0, 0);
            var anim = man.AddComponent<SkeletonAnimation>();
            anim.skeletonData = data;
            anim.Initialize();
            anim.state!.SetAnimation(0, name, loop: false);
            anim.Step(times[i]);
            anim.enabled = false; // hold the pose while the picture is taken
        }
        return null;
    }
}

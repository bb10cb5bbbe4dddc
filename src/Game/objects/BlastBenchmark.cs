using System.Diagnostics;
using System.Numerics;
using System.Text.Json;

namespace Tumblo.Game.objects;

/// <summary>
/// The blast figures of <c>tumblo bench</c>: a chain of five crates going off beside a settled pile of 36 blocks,
/// built through the level item builders with the effects hub's blast effects. Physics steps per second are
/// taken over the blast (the first crate's blow to 1.5 s later, particles and the pile's tumble included);
/// the frame figure draws the same scene in a window, unthrottled, and takes the 99th percentile over the blasts.
/// </summary>
public static class BlastBenchmark
{
    const float Frame = 1f / 60f;
    const float BlastSeconds = 1.5f;

    /// <summary>Median physics steps per wall-clock second over the blast, headless, of <paramref name="runs"/> scenes.</summary>
    public static double StepsPerSecond(int runs = 7)
    {
        var rates = new List<double>();
        for (int r = 0; r <= runs; r++)
        {
            var engine = new GameEngine(headless: true, seed: 3);
            try
            {
                var first = Build(engine);
                engine.RunSeconds(2f); // the pile settles
                var world = PhysicsWorld2D.Of(engine);
                int steps0 = world.StepIndex;
                var sw = Stopwatch.StartNew();
                first.Blow();
                engine.RunFrames((int)(BlastSeconds * 60), Frame);
                sw.Stop();
                if (r > 0) rates.Add((world.StepIndex - steps0) / sw.Elapsed.TotalSeconds); // the first run warms up
            }
            finally { engine.Clear(); }
        }
        rates.Sort();
        return rates[rates.Count / 2];
    }

    /// <summary>99th percentile of whole-frame milliseconds (tick, draw, present) while the blasts play, in a
    /// 540×960 window; null without a display.</summary>
    public static double? FrameP99Ms(int blasts = 6)
    {
        if (!GameWindow.HasDisplay || GameWindow.IsOpen) return null;
        var times = new List<double>();
        using var window = GameWindow.Open(540, 960, "Tumblo bench", resizable: false);
        for (int b = 0; b <= blasts; b++)
        {
            var engine = new GameEngine(headless: false, seed: 3);
            try
            {
                engine.Clock.targetFrameRate = 0; // measure the work, not the wait
                var renderer = SceneRenderer.Of(engine);
                var first = Build(engine);
                for (int i = 0; i < 120; i++) Tick(engine, window);
                first.Blow();
                var sw = new Stopwatch();
                for (int i = 0; i < BlastSeconds * 60; i++)
                {
                    sw.Restart();
                    Tick(engine, window);
                    if (b > 0) times.Add(sw.Elapsed.TotalMilliseconds); // the first blast uploads and warms up
                }
                if (renderer.FramesDrawn == 0) return null;
            }
            finally { engine.Clear(); }
        }
        times.Sort();
        return times[Math.Clamp((int)Math.Ceiling(0.99 * times.Count) - 1, 0, times.Count - 1)];
    }

    static void Tick(GameEngine e, GameWindow w)
    {
        w.ReadInput(e);
        e.Tick(Frame);
    }

    /// <summary>The scene; answers the crate at the chain's start.</summary>
    static TNT Build(GameEngine engine)
    {
        LevelItems.EnsureDiscovered();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.Hex("#FCE3CF");
        CameraShake.Attach(camera);
        var hub = new GameObject("Effects").AddComponent<EffectController>();
        WorldEffects.Build(hub);

        var holder = new GameObject("Level", null, active: false);
        var context = new LevelItemContext(engine, "bench", 0, holder.transform) { Parent = holder.transform };
        var items = new List<string> { """{"kind":"ground","position":[0,-8.6],"size":[12,2]}""" };
        for (int row = 0; row < 8; row++)
            for (int i = 0; i < 8 - row; i++)
                items.Add($$"""{"kind":"block","type":"Yellow","position":[{{0.6f + i * 0.55f + row * 0.275f}},{{-7.35f + row * 0.5f}}],"size":[0.5,0.5]}""");
        TNT? first = null;
        for (int i = 0; i < 5; i++)
        {
            var go = Item(context, $$"""{"kind":"crate","position":[{{-4.6f + i * 1.05f}},-7.2],"radius":1.15}""");
            first ??= go.GetComponent<TNT>();
        }
        foreach (var json in items) Item(context, json);
        holder.SetActive(true);
        return first!;
    }

    static GameObject Item(LevelItemContext context, string json)
    {
        using var doc = JsonDocument.Parse(json);
        var item = new LevelItem(doc.RootElement.Clone(), "bench", "$");
        LevelItems.TryGet(item.String("kind"), out var build, out _);
        var pos = item.Vec2("position", Vector2.Zero);
        var go = build(context, item);
        go.transform.localPosition = new Vector3(pos, 0);
        return go;
    }
}

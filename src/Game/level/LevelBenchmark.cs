using System.Diagnostics;

namespace Tumblo.Game.level;

/// <summary>Level play's benchmark figures: the cost of building a level's copy, and how fast the heaviest
/// chapter-1 level simulates headless.</summary>
public static class LevelBenchmark
{
    /// <summary>The chapter-1 level with the most bodies in its template (the heaviest to simulate).</summary>
    public static int HeaviestLevel(PreferencesStore store, string contentFolder, int lastLevel = 12) =>
        HeaviestLevel(store, contentFolder, 1, lastLevel);

    /// <summary>The level from <paramref name="firstLevel"/> to <paramref name="lastLevel"/> with the most bodies in
    /// its template; <paramref name="firstLevel"/> when none of them is available.</summary>
    public static int HeaviestLevel(PreferencesStore store, string contentFolder, int firstLevel, int lastLevel)
    {
        using var run = LevelRun.Start(1, store, contentFolder);
        var list = run.Game.levelHolder.listLevel;
        int best = firstLevel, most = -1;
        for (int n = firstLevel; n <= Math.Min(lastLevel, list.Count); n++)
        {
            var map = list[n - 1];
            if (!map.IsAvailable) continue;
            int bodies = map.transform.GetChild(0).gameObject.GetComponentsInChildren<Rigidbody2D>(true).Length;
            if (bodies > most) { most = bodies; best = n; }
        }
        return best;
    }

    /// <summary>Median milliseconds of one level start's copy (clean, skin, copy the template, show) of
    /// <paramref name="level"/>, over <paramref name="repeats"/> starts in one scene.</summary>
    public static double LevelStartMs(PreferencesStore store, string contentFolder, int level, int repeats = 21)
    {
        using var run = LevelRun.Start(level, store, contentFolder);
        var map = run.Map;
        var times = new List<double>();
        for (int i = 0; i < repeats; i++)
        {
            run.RunFrames(2);
            var sw = Stopwatch.StartNew();
            map.SetUp(new LevelData(level), run.Game.levelHolder);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>Simulated seconds per wall-clock second while <paramref name="level"/> plays its solution
    /// and runs on for <paramref name="seconds"/> in all (headless frames of 1/60 s; scene building not counted).</summary>
    public static double SimRealtimeMultiple(PreferencesStore store, string contentFolder, int level, float seconds = 20f)
    {
        var art = new ArtCache();
        // a first attempt bakes the pictures and compiles the code the measured one then reuses
        using (var warm = LevelRun.Start(level, store, contentFolder, art)) Play(warm, seconds);
        using var run = LevelRun.Start(level, store, contentFolder, art);
        var sw = Stopwatch.StartNew();
        double simulated = Play(run, seconds);
        sw.Stop();
        return simulated / sw.Elapsed.TotalSeconds;
    }

    /// <summary>Simulated over wall-clock seconds of <paramref name="level"/>'s solution from its start until it is won
    /// (the win panel's time left out), after <paramref name="warmups"/> whole attempts that bake the pictures and let
    /// the JIT settle. NaN when the solution does not win.</summary>
    public static double SimRealtimeMultipleUntilWon(PreferencesStore store, string contentFolder, int level, int warmups = 3)
    {
        var art = new ArtCache();
        for (int i = 0; i < warmups; i++)
            using (var warm = LevelRun.Start(level, store, contentFolder, art)) UntilWon(warm);
        using var run = LevelRun.Start(level, store, contentFolder, art);
        var sw = Stopwatch.StartNew();
        int frames = UntilWon(run);
        sw.Stop();
        return run.Won ? frames / 60.0 / sw.Elapsed.TotalSeconds : double.NaN;
    }

    static int UntilWon(LevelRun run)
    {
        int startFrames = run.Frames;
        foreach (var step in run.Map.solution)
        {
            if (run.Won) break;
            run.Wait(step.wait, stopWhenDecided: true);
            if (run.Won) break;
            if (step.cut is CutLine c) run.Swipe(c.from, c.to);
            else run.Drop(step.dx);
        }
        run.RunUntilDecided(30);
        return run.Frames - startFrames;
    }

    static double Play(LevelRun run, float seconds)
    {
        int startFrames = run.Frames;
        foreach (var step in run.Map.solution)
        {
            run.Wait(step.wait);
            run.Drop(step.dx);
        }
        int remaining = (int)(seconds * 60) - (run.Frames - startFrames);
        if (remaining > 0) run.RunFrames(remaining);
        return (run.Frames - startFrames) / 60.0;
    }
}

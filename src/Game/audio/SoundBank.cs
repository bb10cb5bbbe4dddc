using System.Diagnostics;

namespace Tumblo.Game;

/// <summary>
/// Every sound of the game, synthesised by our own code: mono float samples in [-1, 1] at
/// <see cref="SampleRate"/>, keyed by clip name (arrays of the manager are "name0", "name1", ...).
/// Built once at start-up; the recipes run in parallel and are deterministic.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = Dsp.Rate;

    /// <summary>Clips that are meant to loop (their ends join without a seam).</summary>
    public static readonly IReadOnlySet<string> Loops = new HashSet<string> { "bg", "dance" };

    static readonly (string Name, Func<float[]> Make)[] Recipes =
    [
        ("bg", MusicRecipes.Background),
        ("dance", MusicRecipes.Dance),
        ("button", EffectRecipes.Button),
        ("ballCollision", EffectRecipes.BallCollision),
        ("ballVBall", EffectRecipes.BallVBall),
        ("objVGlass", EffectRecipes.ObjVGlass),
        ("breakGlass0", () => EffectRecipes.BreakGlass(0)),
        ("breakGlass1", () => EffectRecipes.BreakGlass(1)),
        ("breakGlass2", () => EffectRecipes.BreakGlass(2)),
        ("starAppear", EffectRecipes.StarAppear),
        ("coin", EffectRecipes.Coin),
        ("objVObj", EffectRecipes.ObjVObj),
        ("spring", EffectRecipes.Spring),
        ("objVBallon", EffectRecipes.Balloon),
        ("teleport", EffectRecipes.Teleport),
        ("water", EffectRecipes.Water),
        ("stickAngry0", () => EffectRecipes.StickAngry(0)),
        ("stickAngry1", () => EffectRecipes.StickAngry(1)),
        ("stickAngry2", () => EffectRecipes.StickAngry(2)),
        ("ads", EffectRecipes.Ads),
        ("ballExplose", EffectRecipes.BallExplose),
        ("snoring", EffectRecipes.Snoring),
        ("fireWork", () => EffectRecipes.FireWorkBurst(401, 40)),
        ("chew", () => EffectRecipes.Chew(0)),
        ("chew2", () => EffectRecipes.Chew(1)),
        ("chew3", () => EffectRecipes.Chew(2)),
        ("falling", EffectRecipes.Falling),
        ("stickAudio0", EffectRecipes.Laugh),
        ("stickAudio1", EffectRecipes.CatchedThief),
        ("stickAudio2", EffectRecipes.StickHurt),
        ("stickAudio3", EffectRecipes.Whistle),
        ("boom", EffectRecipes.Boom),
        ("alarm", EffectRecipes.Alarm),
        ("girlLaugh", EffectRecipes.GirlLaugh),
        ("endChapter", EffectRecipes.EndChapter),
        ("slap", EffectRecipes.Slap),
        ("fireWorkFly", EffectRecipes.FireWorkFly),
        ("fireWorkAcive", () => EffectRecipes.FireWorkBurst(501, 70)),
        ("cupDrop", EffectRecipes.CupDrop),
        ("cupdrop2", EffectRecipes.CupDrop2),
        ("waterDrop", EffectRecipes.WaterDrop),
        ("water_filling", EffectRecipes.WaterFilling),
        ("gameOver", EffectRecipes.GameOver),
    ];

    /// <summary>Every clip name of the bank, in a fixed order.</summary>
    public static IReadOnlyList<string> ClipNames { get; } = Recipes.Select(r => r.Name).ToArray();

    readonly Dictionary<string, float[]> samples;

    SoundBank(Dictionary<string, float[]> samples) => this.samples = samples;

    /// <summary>Samples of one clip; throws for a name the bank does not have.</summary>
    public float[] this[string name] => samples.TryGetValue(name, out var s)
        ? s
        : throw new KeyNotFoundException($"The sound bank has no clip \"{name}\".");

    public IReadOnlyDictionary<string, float[]> Samples => samples;

    /// <summary>Synthesises the whole bank (all cores).</summary>
    public static SoundBank Synthesize()
    {
        var made = new float[Recipes.Length][];
        Parallel.For(0, Recipes.Length, i => made[i] = Recipes[i].Make());
        var samples = new Dictionary<string, float[]>(Recipes.Length, StringComparer.Ordinal);
        for (int i = 0; i < Recipes.Length; i++) samples[Recipes[i].Name] = made[i];
        return new SoundBank(samples);
    }
}

/// <summary>Start-up cost of the sound bank, for <c>tumblo bench</c> (JSON key <c>soundbank_ms</c>).</summary>
public static class SoundBankBenchmark
{
    /// <summary>Median wall time in milliseconds of synthesising the whole bank, after one warm-up run.</summary>
    public static double MeasureMs(int repeats = 5)
    {
        SoundBank.Synthesize();
        var times = new double[Math.Max(1, repeats)];
        for (int i = 0; i < times.Length; i++)
        {
            var watch = Stopwatch.StartNew();
            SoundBank.Synthesize();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }
}

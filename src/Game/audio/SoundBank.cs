using System.Diagnostics;

namespace Tumblo.Game.audio;

/// <summary>
/// Every sound of the game, synthesised by our own code with the engine's synthesiser: clips keyed by name
/// (arrays of the manager are "name0", "name1", ...). The recipes are deterministic and share nothing, so the
/// bank may be made on any thread: <see cref="SynthesizeAsync"/> makes it in the background while the first
/// frames run, and the sound manager takes the clips once they are ready.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = Signal.Rate;

    /// <summary>Clips that are meant to loop (their ends join without a seam).</summary>
    public static readonly IReadOnlySet<string> Loops = new HashSet<string> { "bg", "dance" };

    static readonly (string Name, Func<AudioClip> Make)[] Recipes =
    [
        ("bg", MusicRecipes.Background),
        ("dance", MusicRecipes.Dance),
        Effect("button", EffectRecipes.Button),
        Effect("ballCollision", EffectRecipes.BallCollision),
        Effect("ballVBall", EffectRecipes.BallVBall),
        Effect("objVGlass", EffectRecipes.ObjVGlass),
        Effect("breakGlass0", () => EffectRecipes.BreakGlass(0)),
        Effect("breakGlass1", () => EffectRecipes.BreakGlass(1)),
        Effect("breakGlass2", () => EffectRecipes.BreakGlass(2)),
        Effect("starAppear", EffectRecipes.StarAppear),
        Effect("coin", EffectRecipes.Coin),
        Effect("objVObj", EffectRecipes.ObjVObj),
        Effect("spring", EffectRecipes.Spring),
        Effect("objVBallon", EffectRecipes.Balloon),
        Effect("teleport", EffectRecipes.Teleport),
        Effect("water", EffectRecipes.Water),
        Effect("stickAngry0", () => EffectRecipes.StickAngry(0)),
        Effect("stickAngry1", () => EffectRecipes.StickAngry(1)),
        Effect("stickAngry2", () => EffectRecipes.StickAngry(2)),
        Effect("ads", EffectRecipes.Ads),
        Effect("ballExplose", EffectRecipes.BallExplose),
        Effect("snoring", EffectRecipes.Snoring),
        Effect("fireWork", () => EffectRecipes.FireWorkBurst(401, 40)),
        Effect("chew", () => EffectRecipes.Chew(0)),
        Effect("chew2", () => EffectRecipes.Chew(1)),
        Effect("chew3", () => EffectRecipes.Chew(2)),
        Effect("falling", EffectRecipes.Falling),
        Effect("stickAudio0", EffectRecipes.Laugh),
        Effect("stickAudio1", EffectRecipes.CatchedThief),
        Effect("stickAudio2", EffectRecipes.StickHurt),
        Effect("stickAudio3", EffectRecipes.Whistle),
        Effect("boom", EffectRecipes.Boom),
        Effect("alarm", EffectRecipes.Alarm),
        Effect("girlLaugh", EffectRecipes.GirlLaugh),
        Effect("endChapter", EffectRecipes.EndChapter),
        Effect("slap", EffectRecipes.Slap),
        Effect("fireWorkFly", EffectRecipes.FireWorkFly),
        Effect("fireWorkAcive", () => EffectRecipes.FireWorkBurst(501, 70)),
        Effect("cupDrop", EffectRecipes.CupDrop),
        Effect("cupdrop2", EffectRecipes.CupDrop2),
        Effect("waterDrop", EffectRecipes.WaterDrop),
        Effect("cut", CutRecipe.Cut),
        Effect("locked", LockedSound.Make),
        Effect("water_filling", EffectRecipes.WaterFilling),
        Effect("gameOver", EffectRecipes.GameOver),
    ];

    static (string, Func<AudioClip>) Effect(string name, Func<Signal> make) => (name, () => make().ToClip(name));

    /// <summary>Every clip name of the bank, in a fixed order.</summary>
    public static IReadOnlyList<string> ClipNames { get; } = Recipes.Select(r => r.Name).ToArray();

    readonly Dictionary<string, AudioClip> clips;

    SoundBank(Dictionary<string, AudioClip> clips) => this.clips = clips;

    /// <summary>One clip; throws for a name the bank does not have.</summary>
    public AudioClip this[string name] => clips.TryGetValue(name, out var c)
        ? c
        : throw new KeyNotFoundException($"The sound bank has no clip \"{name}\".");

    /// <summary>Every clip by name, for <see cref="SoundManager.SetClips"/>.</summary>
    public IReadOnlyDictionary<string, AudioClip> Clips => clips;

    /// <summary>Synthesises the whole bank (all cores). Safe on any thread; the same clips every time.</summary>
    public static SoundBank Synthesize()
    {
        var made = new AudioClip[Recipes.Length];
        Parallel.For(0, Recipes.Length, i => made[i] = Recipes[i].Make());
        var clips = new Dictionary<string, AudioClip>(Recipes.Length, StringComparer.Ordinal);
        for (int i = 0; i < Recipes.Length; i++) clips[Recipes[i].Name] = made[i];
        return new SoundBank(clips);
    }

    /// <summary>Synthesises the bank on the thread pool.</summary>
    public static Task<SoundBank> SynthesizeAsync() => Task.Run(Synthesize);

    static readonly Lazy<Task<SoundBank>> shared = new(SynthesizeAsync, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The bank of this process, started on first use: every scene built afterwards (tests and tools build
    /// many) takes the same clips, which no one changes once made.</summary>
    public static Task<SoundBank> Shared => shared.Value;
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

namespace Tumblo.Engine.Timing;

/// <summary>
/// The engine's clocks. Game time advances by the real frame delta times the time scale; real time by the
/// real delta alone. Nothing reads the wall clock: the window or the headless runner feeds the deltas.
/// </summary>
public sealed class GameClock
{
    float scale = 1f;

    /// <summary>Seconds of one physics step of game time.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest game-time delta one frame may have (a long hitch is dropped, not replayed).</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game time since start (s), frozen while the time scale is 0.</summary>
    public double timeAsDouble { get; internal set; }
    public float time => (float)timeAsDouble;

    /// <summary>Real time since start (s), unaffected by the time scale.</summary>
    public double realtimeAsDouble { get; internal set; }
    public float realtimeSinceStartup => (float)realtimeAsDouble;
    public float unscaledTime => (float)realtimeAsDouble;

    /// <summary>Game time of the last physics step.</summary>
    public double fixedTimeAsDouble { get; internal set; }
    public float fixedTime => (float)fixedTimeAsDouble;

    internal float frameDelta;
    internal bool inFixedStep;

    /// <summary>In Update: this frame's scaled delta; inside FixedUpdate and physics messages: the fixed step.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;

    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Global time scale, 0 = paused. Negative values are clamped to 0.</summary>
    public float timeScale
    {
        get => scale;
        set => scale = float.IsNaN(value) ? 1f : Math.Max(0f, value);
    }

    /// <summary>Frames begun since start: 1 during the first frame, and between frames the last one's number.</summary>
    public int frameCount { get; internal set; }

    /// <summary>How far game time is between the last physics step and the next (0..1), for drawing bodies smoothly.</summary>
    public float fixedInterpolation { get; internal set; }

    /// <summary>Target frames per second for the window (the headless runner ignores it).</summary>
    public int targetFrameRate { get; set; } = 60;
}

/// <summary>Unity-style static access to the current engine's clock, for game code.</summary>
public static class Time
{
    static GameClock C => GameEngine.Current.Clock;
    public static float time => C.time;
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float unscaledTime => C.unscaledTime;
    public static float realtimeSinceStartup => C.realtimeSinceStartup;
    public static float fixedDeltaTime => C.fixedDeltaTime;
    public static float fixedTime => C.fixedTime;
    public static int frameCount => C.frameCount;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
}

namespace Tumblo.Engine.Animation;

/// <summary>What plays on one track: an animation, its loop flag and its time since it started.</summary>
public sealed class TrackEntry
{
    public required SkeletonClip animation;
    public bool loop;
    /// <summary>Seconds since the animation started (not wrapped).</summary>
    public float trackTime;
    /// <summary>Time already covered by event delivery; below 0 until the first update, so events at 0 fire.</summary>
    internal float eventTime = -1f;
    /// <summary>The animation this one is mixing out of, its time, and the mix so far.</summary>
    internal TrackEntry? mixingFrom;
    internal float mixTime, mixDuration;

    /// <summary>Time inside the animation: wrapped when looping, held at the end when not.</summary>
    public float AnimationTime => Wrap(trackTime);

    /// <summary>A once-only animation that reached its end.</summary>
    public bool IsComplete => !loop && trackTime >= animation.duration;

    internal float Wrap(float t)
    {
        float d = animation.duration;
        if (d <= 0) return 0;
        if (!loop) return MathF.Min(t, d);
        return t - d * MathF.Floor(t / d);
    }
}

/// <summary>
/// Plays animations on tracks over a <see cref="Skeleton"/>: starting one replaces what plays there with a short
/// mix, time moves on in <see cref="Update"/>, which delivers the events passed in time order (each loop
/// cycle's events once, however long the frame), and <see cref="Apply"/> poses the skeleton.
/// </summary>
public sealed class SkeletonState
{
    readonly SkeletonData data;
    readonly List<TrackEntry?> tracks = new();
    readonly List<(long seq, string name)> log = new();
    long seq;
    float[] scratchPose = [];
    Color[] scratchColor = [];

    /// <summary>Longest run of loop cycles one update delivers events for (a frozen game thawing at once).</summary>
    const int MaxCyclesPerUpdate = 64;
    /// <summary>Recent events kept for listeners that resume on a later frame.</summary>
    const int LogSize = 64;

    public SkeletonState(SkeletonData data) => this.data = data;

    /// <summary>Seconds one animation takes to blend into the next.</summary>
    public float defaultMix = 0.2f;
    public float timeScale = 1f;

    /// <summary>Told of each event as it is delivered: the track's entry and the event's name.</summary>
    public event Action<TrackEntry, string>? Event;

    /// <summary>What plays on track <paramref name="track"/>, or null.</summary>
    public TrackEntry? GetCurrent(int track) => track < tracks.Count ? tracks[track] : null;

    /// <summary>Starts animation <paramref name="name"/> on <paramref name="track"/> from its beginning, replacing what
    /// plays there (mixing out of it); an unknown name is refused with the file and the names it has.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var clip = data.FindAnimation(name)
                   ?? throw new KeyNotFoundException($"{data.fileName}: no animation \"{name}\" (it has {data.animations.Count}: {string.Join(", ", data.animations.Keys.Take(8))}...)");
        while (tracks.Count <= track) tracks.Add(null);
        var entry = new TrackEntry { animation = clip, loop = loop };
        if (tracks[track] is { } previous)
        {
            previous.mixingFrom = null;
            entry.mixingFrom = previous;
            entry.mixDuration = defaultMix;
        }
        tracks[track] = entry;
        return entry;
    }

    public bool HasAnimation(string name) => data.FindAnimation(name) is not null;

    /// <summary>Empties every track; the skeleton goes back to its setup pose on the next apply.</summary>
    public void ClearTracks() => tracks.Clear();

    /// <summary>Moves every track on by <paramref name="delta"/> seconds and delivers the events passed.</summary>
    public void Update(float delta)
    {
        delta *= timeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            var e = tracks[i];
            if (e is null) continue;
            e.trackTime += delta;
            if (e.mixingFrom is { } from)
            {
                from.trackTime += delta;
                e.mixTime += delta;
                if (e.mixTime >= e.mixDuration) e.mixingFrom = null;
            }
            Deliver(e);
        }
    }

    void Deliver(TrackEntry e)
    {
        var clip = e.animation;
        float last = e.eventTime, now = e.trackTime;
        e.eventTime = now;
        if (clip.events.Count == 0 || now <= last) return;
        float d = clip.duration;
        if (!e.loop || d <= 0)
        {
            foreach (var ev in clip.events)
                if (ev.time > last && ev.time <= now && (ev.time <= d || d <= 0)) Fire(e, ev.name);
            return;
        }
        long first = (long)MathF.Floor(MathF.Max(last, 0) / d), end = (long)MathF.Floor(now / d);
        if (end - first > MaxCyclesPerUpdate) first = end - MaxCyclesPerUpdate;
        for (long k = first; k <= end; k++)
            foreach (var ev in clip.events)
            {
                float t = k * d + ev.time;
                if (t > last && t <= now) Fire(e, ev.name);
                if (tracks.IndexOf(e) < 0) return; // a listener replaced this animation
            }
    }

    void Fire(TrackEntry e, string name)
    {
        seq++;
        log.Add((seq, name));
        if (log.Count > LogSize) log.RemoveRange(0, log.Count - LogSize);
        Event?.Invoke(e, name);
    }

    /// <summary>Poses <paramref name="skeleton"/> from the setup pose: each track's animation at its time, blended
    /// out of the one it replaced while the mix lasts.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetToSetupPose();
        for (int i = 0; i < tracks.Count; i++)
        {
            var e = tracks[i];
            if (e is null) continue;
            if (e.mixingFrom is { } from && e.mixDuration > 0)
            {
                ApplyClip(skeleton, from.animation, from.AnimationTime);
                if (scratchPose.Length != skeleton.pose.Length) scratchPose = new float[skeleton.pose.Length];
                if (scratchColor.Length != skeleton.color.Length) scratchColor = new Color[skeleton.color.Length];
                Array.Copy(skeleton.pose, scratchPose, scratchPose.Length);
                Array.Copy(skeleton.color, scratchColor, scratchColor.Length);
                if (i == 0) skeleton.SetToSetupPose();
                ApplyClip(skeleton, e.animation, e.AnimationTime);
                float alpha = Math.Clamp(e.mixTime / e.mixDuration, 0f, 1f);
                var pose = skeleton.pose;
                for (int k = 0; k < pose.Length; k++)
                {
                    float a = scratchPose[k], b = pose[k];
                    if (k % 5 == 2) b = a + ShortestTurn(b - a);
                    pose[k] = a + (b - a) * alpha;
                }
                for (int k = 0; k < scratchColor.Length; k++) skeleton.color[k] = Color.Lerp(scratchColor[k], skeleton.color[k], alpha);
            }
            else ApplyClip(skeleton, e.animation, e.AnimationTime);
        }
    }

    static float ShortestTurn(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    static void ApplyClip(Skeleton s, SkeletonClip clip, float t)
    {
        var bones = s.data.bones;
        foreach (var tl in clip.bones)
        {
            var (a, b) = tl.At(t);
            var setup = bones[tl.bone];
            int o = tl.bone * 5;
            switch (tl.property)
            {
                case BoneProperty.Rotate: s.pose[o + 2] = setup.rotation + a; break;
                case BoneProperty.Translate: s.pose[o] = setup.x + a; s.pose[o + 1] = setup.y + b; break;
                default: s.pose[o + 3] = setup.scaleX * a; s.pose[o + 4] = setup.scaleY * b; break;
            }
        }
        foreach (var tl in clip.attachments) s.SetAttachment(tl.slot, tl.At(t));
        foreach (var tl in clip.colors) s.color[tl.slot] = tl.At(t);
        int[]? order = null;
        foreach (var (time, o) in clip.drawOrders)
            if (time <= t) order = o;
        if (order is not null) Array.Copy(order, s.drawOrder, order.Length);
    }

    /// <summary>A listener for routines: each wait resumes at the first event of that name delivered after the one
    /// the previous wait took (or after the listener was made), so events in one frame are taken in turn.</summary>
    public EventListener Listen() => new(this, seq);

    internal bool TryTake(string name, ref long after)
    {
        foreach (var (s, n) in log)
            if (s > after && n == name) { after = s; return true; }
        // Events that fell out of the log are no longer awaited.
        if (log.Count > 0 && log[0].seq > after + 1) after = log[0].seq - 1;
        return false;
    }

    /// <summary>Name of the animation on track 0 (null when none).</summary>
    public string? CurrentName => GetCurrent(0)?.animation.name;
}

/// <summary>Waits for named events of one <see cref="SkeletonState"/>, in the order they were delivered.</summary>
public sealed class EventListener
{
    readonly SkeletonState state;
    long after;

    internal EventListener(SkeletonState state, long after)
    {
        this.state = state;
        this.after = after;
    }

    /// <summary>Resumes a routine at the next event named <paramref name="name"/>; an event never delivered waits for good.</summary>
    public WaitUntil WaitFor(string name) => new(() => state.TryTake(name, ref after));
}

namespace Tumblo.Engine.Animation;

public enum AnimatorParameterType { Bool, Trigger }

/// <summary>A condition on a parameter: a bool that is true (or false with <see cref="isFalse"/>), or a set trigger.</summary>
public readonly record struct AnimatorCondition(string parameter, bool isFalse = false);

/// <summary>A move to <see cref="to"/> taken when all conditions hold. <see cref="from"/> null means from any state.</summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> conditions = new();
    public string? from { get; }
    public string to { get; }
    /// <summary>Any-state transitions normally skip their own target state (so a held bool does not restart it each frame).</summary>
    public bool canTransitionToSelf { get; set; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    internal AnimatorTransition(string? from, string to) { this.from = from; this.to = to; }

    /// <summary>Adds a condition: bool <paramref name="parameter"/> is true, or the trigger is set.</summary>
    public AnimatorTransition When(string parameter) { conditions.Add(new(parameter)); return this; }
    public AnimatorTransition WhenNot(string parameter) { conditions.Add(new(parameter, true)); return this; }
}

/// <summary>A state: the clip it plays, its speed, and whether it returns to the default state when a non-looping clip ends.</summary>
public sealed class AnimatorState
{
    public string name { get; }
    public AnimationClip? clip { get; set; }
    public float speed { get; set; } = 1f;
    /// <summary>When the clip (not looping) has played to its end, go to the controller's default state.</summary>
    public bool exitToDefault { get; set; }

    internal AnimatorState(string name, AnimationClip? clip) { this.name = name; this.clip = clip; }
}

/// <summary>
/// The shared definition an <see cref="Animator"/> runs: parameters, states (the first added is the default)
/// and transitions. Example, a button:
/// <code>
/// var c = new AnimatorController();
/// c.AddBool("Active");
/// c.AddState("Idle");
/// c.AddState("Press", AnimationClips.ButtonPress()).exitToDefault = true;
/// c.AddTransition(null, "Press").When("Active");
/// </code>
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorTransition> transitions = new();
    readonly Dictionary<string, AnimatorParameterType> parameters = new();

    public string? defaultState { get; set; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public IReadOnlyDictionary<string, AnimatorParameterType> Parameters => parameters;

    public AnimatorController AddBool(string name) { parameters[name] = AnimatorParameterType.Bool; return this; }
    public AnimatorController AddTrigger(string name) { parameters[name] = AnimatorParameterType.Trigger; return this; }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(name) is not null) throw new ArgumentException($"The animator already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, clip);
        states.Add(s);
        defaultState ??= name;
        return s;
    }

    /// <summary>A transition from state <paramref name="from"/> (null: from any state) to <paramref name="to"/>; checked in the order added.</summary>
    public AnimatorTransition AddTransition(string? from, string to)
    {
        if (FindState(to) is null) throw new ArgumentException($"The animator has no state '{to}'.", nameof(to));
        if (from is not null && FindState(from) is null) throw new ArgumentException($"The animator has no state '{from}'.", nameof(from));
        var t = new AnimatorTransition(from, to);
        transitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }
}

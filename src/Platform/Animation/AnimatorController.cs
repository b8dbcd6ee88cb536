namespace Wreckway.Platform.Animation;

/// <summary>A state of a state machine: a name, an optional clip and a playback speed.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> Transitions = new();

    internal AnimatorState(string name, int index, AnimationClip? clip, float speed)
    {
        Name = name;
        Index = index;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public int Index { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
}

/// <summary>
/// A way out of a state: on a trigger, or when a non-looping clip has played to its end (trigger null).
/// <see cref="Duration"/> is the crossfade into the next state, in seconds.
/// </summary>
public sealed record AnimatorTransition(int From, int To, string? Trigger, float Duration);

/// <summary>
/// The design of a state machine, shared by every animator that plays it. The first state added is
/// the default one, entered when an animator starts.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    internal List<AnimatorTransition> AnyStateTransitions => _anyState;
    public int DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"State machine '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(name, _states.Count, clip, speed);
        _states.Add(state);
        return state;
    }

    /// <summary>Index of the state with this name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (string.Equals(_states[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> when <paramref name="trigger"/> is set.</summary>
    public AnimatorController AddTransition(string from, string to, string trigger, float duration = 0f)
    {
        var t = new AnimatorTransition(Require(from), Require(to), trigger, duration);
        _states[t.From].Transitions.Add(t);
        return this;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> once the clip of <paramref name="from"/> has played out.</summary>
    public AnimatorController AddTransitionAtEnd(string from, string to, float duration = 0f)
    {
        var t = new AnimatorTransition(Require(from), Require(to), null, duration);
        _states[t.From].Transitions.Add(t);
        return this;
    }

    /// <summary>From whatever state is playing to <paramref name="to"/> when <paramref name="trigger"/> is set.</summary>
    public AnimatorController AddAnyStateTransition(string to, string trigger, float duration = 0f)
    {
        _anyState.Add(new AnimatorTransition(-1, Require(to), trigger, duration));
        return this;
    }

    private int Require(string name)
    {
        int index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"State machine '{Name}' has no state '{name}'.", nameof(name));
        return index;
    }
}

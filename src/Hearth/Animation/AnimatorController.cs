namespace Hearth.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>Bools and triggers store 0 or 1.</summary>
    public float DefaultValue { get; }
}

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test on a parameter; a transition needs all of its conditions.</summary>
public readonly record struct Condition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    public static Condition If(string p) => new(p, ConditionMode.If);
    public static Condition IfNot(string p) => new(p, ConditionMode.IfNot);
    public static Condition Greater(string p, float t) => new(p, ConditionMode.Greater, t);
    public static Condition Less(string p, float t) => new(p, ConditionMode.Less, t);
    public static Condition Equal(string p, float t) => new(p, ConditionMode.Equals, t);
    public static Condition NotEqual(string p, float t) => new(p, ConditionMode.NotEqual, t);
}

/// <summary>A named point of a state's cycle (0…1) at which a message of that name goes to the animator's object.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Function, object? Argument = null);

public sealed class AnimatorState
{
    internal AnimatorState(string name, IAnimationClip? clip)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Clip = clip;
    }

    public string Name { get; }
    public int Hash { get; }
    public IAnimationClip? Clip { get; set; }

    /// <summary>Playback rate of this state; negative plays backward.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/> (a gait's animation speed factor).</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Free label for groups of states ("Ground", "Air"...).</summary>
    public string Tag { get; set; } = "";

    public List<AnimationEvent> Events { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>The cycle length in seconds (the clip's, or one second without a clip).</summary>
    public float Length => Clip is { Length: > 0f } c ? c.Length : 1f;

    public bool Loop => Clip?.Loop ?? true;

    public AnimatorTransition To(AnimatorState destination, params Condition[] conditions)
    {
        var t = new AnimatorTransition(destination, conditions);
        Transitions.Add(t);
        return t;
    }

    public AnimatorState WithEvent(float normalizedTime, string function, object? argument = null)
    {
        Events.Add(new AnimationEvent(normalizedTime, function, argument));
        return this;
    }

    public override string ToString() => Name;
}

public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState destination, Condition[] conditions)
    {
        Destination = destination;
        Conditions = conditions.ToList();
    }

    public AnimatorState Destination { get; }
    public List<Condition> Conditions { get; }

    /// <summary>Waits until the source state has played to <see cref="ExitTime"/> of its cycle.</summary>
    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; set; } = 0.15f;

    /// <summary>Only for transitions from any state: may it restart the state it leads to?</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition After(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition Fade(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }
}

/// <summary>
/// A state machine definition shared by any number of animators: parameters with defaults, states with clips,
/// transitions between states and from any state. Built by code; the running values live in each <see cref="Animator"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<int, int> parameterIndex = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        int hash = Animator.StringToHash(name);
        if (parameterIndex.ContainsKey(hash)) throw new ArgumentException($"Parameter '{name}' is already defined", nameof(name));
        if (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) defaultValue = defaultValue != 0f ? 1f : 0f;
        if (type == AnimatorParameterType.Int) defaultValue = MathF.Round(defaultValue);
        parameterIndex[hash] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorController Float(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController Int(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController Bool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController Trigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public AnimatorState AddState(string name, IAnimationClip? clip = null)
    {
        if (FindState(name) is not null) throw new ArgumentException($"State '{name}' is already defined", nameof(name));
        var state = new AnimatorState(name, clip);
        states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorTransition FromAny(AnimatorState destination, params Condition[] conditions)
    {
        var t = new AnimatorTransition(destination, conditions);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in states)
            if (s.Hash == hash) return s;
        return null;
    }

    /// <summary>The parameter's slot, or −1.</summary>
    public int IndexOf(int hash) => parameterIndex.TryGetValue(hash, out var i) ? i : -1;

    public int IndexOf(string name) => IndexOf(Animator.StringToHash(name));
}

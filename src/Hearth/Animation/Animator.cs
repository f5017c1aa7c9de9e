using System.Text;

namespace Hearth.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Every frame, in game time (stops while paused).</summary>
    Normal,

    /// <summary>Every physics step, with the step's time.</summary>
    AnimatePhysics,

    /// <summary>Every frame, in real time (runs while paused: previews, menus).</summary>
    UnscaledTime,
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on a model: parameter values, the current state and cross-fades,
/// animation events (sent as messages to this object) and the pose of the model's rig. Triggers stay set until a
/// transition that tests them fires (or <see cref="ResetTrigger(string)"/>). Names the controller does not define
/// are ignored without a word, as is everything when there is no controller.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? controller;
    private float[] values = Array.Empty<float>();
    private AnimatorState? current, previous;
    private float currentTime, previousTime, fadeElapsed, fadeDuration;
    private Rig? rig;
    private Pose? pose, fadePose;
    private bool rigSearched;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values = value is null ? Array.Empty<float>() : value.Parameters.Select(p => p.DefaultValue).ToArray();
            previous = null;
            current = value?.DefaultState;
            currentTime = 0f;
            fadeDuration = 0f;
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Multiplies every state's playback rate.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Off: states, parameters and events run but the model's parts are left alone.</summary>
    public bool ApplyPose { get; set; } = true;

    /// <summary>The model's parts; found under this object the first time they are needed unless set.</summary>
    public Rig? Rig
    {
        get
        {
            if (rig is null && !rigSearched)
            {
                rigSearched = true;
                Rig = Rig.Build(Transform);
            }
            return rig;
        }
        set
        {
            rig = value;
            rigSearched = true;
            pose = value is null ? null : new Pose(value);
            fadePose = value is null ? null : new Pose(value);
        }
    }

    /// <summary>Raised when a transition (or <see cref="Play"/>) enters a state: (left, entered).</summary>
    public event Action<AnimatorState?, AnimatorState>? StateEntered;

    public AnimatorState? CurrentState => current;
    public string CurrentStateName => current?.Name ?? "";

    /// <summary>Cycles played in the current state (1 = once through).</summary>
    public float NormalizedTime => current is null ? 0f : currentTime / current.Length;

    public bool IsInTransition => previous is not null;

    public bool IsInState(string name) => current?.Name == name;

    /// <summary>A stable hash of a parameter or state name (FNV-1a over its characters).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    // ---- parameters ----------------------------------------------------------------------------------------

    private int Slot(int hash) => controller?.IndexOf(hash) ?? -1;

    public bool HasParameter(string name) => Slot(StringToHash(name)) >= 0;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int hash, float value)
    {
        int i = Slot(hash);
        if (i < 0 || !float.IsFinite(value)) return;
        values[i] = controller!.Parameters[i].Type switch
        {
            AnimatorParameterType.Int => MathF.Round(value),
            AnimatorParameterType.Bool or AnimatorParameterType.Trigger => value != 0f ? 1f : 0f,
            _ => value,
        };
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int hash) => Slot(hash) is var i and >= 0 ? values[i] : 0f;

    public void SetInteger(string name, int value) => SetFloat(StringToHash(name), value);
    public void SetInteger(int hash, int value) => SetFloat(hash, value);
    public int GetInteger(string name) => (int)GetFloat(name);
    public int GetInteger(int hash) => (int)GetFloat(hash);

    public void SetBool(string name, bool value) => SetFloat(StringToHash(name), value ? 1f : 0f);
    public void SetBool(int hash, bool value) => SetFloat(hash, value ? 1f : 0f);
    public bool GetBool(string name) => GetFloat(name) != 0f;
    public bool GetBool(int hash) => GetFloat(hash) != 0f;

    /// <summary>Latches the trigger until a transition consumes it; setting it again before then changes nothing.</summary>
    public void SetTrigger(string name) => SetFloat(StringToHash(name), 1f);
    public void SetTrigger(int hash) => SetFloat(hash, 1f);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int hash)
    {
        int i = Slot(hash);
        if (i >= 0 && controller!.Parameters[i].Type == AnimatorParameterType.Trigger) values[i] = 0f;
    }

    /// <summary>Every parameter back to its default.</summary>
    public void ResetParameters()
    {
        if (controller is null) return;
        for (int i = 0; i < values.Length; i++) values[i] = controller.Parameters[i].DefaultValue;
    }

    /// <summary>Parameters to their defaults and the machine back to its default state (a pooled object reused).</summary>
    public void Rebind()
    {
        ResetParameters();
        if (controller?.DefaultState is { } s)
        {
            previous = null;
            fadeDuration = 0f;
            Enter(s, 0f);
        }
    }

    // ---- states --------------------------------------------------------------------------------------------

    /// <summary>Jumps to a state at once (no fade); an unknown name does nothing.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = controller?.FindState(stateName);
        if (state is null) return;
        previous = null;
        fadeDuration = 0f;
        Enter(state, normalizedTime * state.Length);
    }

    /// <summary>Fades into a state over <paramref name="seconds"/>; an unknown name does nothing.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        var state = controller?.FindState(stateName);
        if (state is null) return;
        BeginFade(state, seconds);
    }

    private void Enter(AnimatorState state, float time)
    {
        var left = current;
        current = state;
        currentTime = time;
        StateEntered?.Invoke(left, state);
    }

    private void BeginFade(AnimatorState state, float seconds)
    {
        if (seconds > 0f && current is not null)
        {
            previous = current;
            previousTime = currentTime;
            fadeElapsed = 0f;
            fadeDuration = seconds;
        }
        else
        {
            previous = null;
            fadeDuration = 0f;
        }
        Enter(state, 0f);
    }

    protected override void OnEnable() => Engine.Current.GetOrAddSystem<AnimationSystem>().Add(this);

    protected override void OnDisable() => Engine.CurrentOrNull?.GetSystem<AnimationSystem>()?.Remove(this);

    /// <summary>Advances the machine by <paramref name="dt"/> seconds: one transition at most, time, events, pose.</summary>
    public void Step(float dt)
    {
        if (controller is null || current is null) return;
        if (previous is null) TryTransition();

        float rate = StateRate(current);
        float before = currentTime;
        currentTime += dt * rate;
        FireEvents(current, before, currentTime);

        if (previous is not null)
        {
            previousTime += dt * StateRate(previous);
            fadeElapsed += dt;
            if (fadeElapsed >= fadeDuration) previous = null;
        }

        if (ApplyPose) Pose();
    }

    private float StateRate(AnimatorState state)
    {
        float rate = state.Speed * Speed;
        if (state.SpeedParameter is { } p) rate *= GetFloat(p);
        return rate;
    }

    private void TryTransition()
    {
        foreach (var t in controller!.AnyStateTransitions)
        {
            if (t.Destination == current && !t.CanTransitionToSelf) continue;
            if (Passes(t))
            {
                Take(t);
                return;
            }
        }
        foreach (var t in current!.Transitions)
        {
            if (Passes(t))
            {
                Take(t);
                return;
            }
        }
    }

    private bool Passes(AnimatorTransition t)
    {
        if (t.HasExitTime && NormalizedTime < t.ExitTime) return false;
        foreach (var c in t.Conditions)
        {
            int i = controller!.IndexOf(StringToHash(c.Parameter));
            // A condition on a missing parameter never holds.
            if (i < 0) return false;
            float v = values[i];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            int i = controller!.IndexOf(StringToHash(c.Parameter));
            if (i >= 0 && controller.Parameters[i].Type == AnimatorParameterType.Trigger) values[i] = 0f;
        }
        BeginFade(t.Destination, t.Duration);
    }

    private void FireEvents(AnimatorState state, float from, float to)
    {
        if (state.Events.Count == 0 || from == to) return;
        float length = state.Length;
        float a = from / length, b = to / length;
        if (b < a) (a, b) = (b, a);
        foreach (var e in state.Events)
        {
            if (state.Loop)
            {
                // Every crossing of the event's point, one per cycle passed.
                int first = (int)MathF.Floor(a - e.NormalizedTime) + 1;
                int last = (int)MathF.Floor(b - e.NormalizedTime);
                for (int k = first; k <= last; k++) Send(e);
            }
            else if (a < e.NormalizedTime && e.NormalizedTime <= b || a == 0f && e.NormalizedTime == 0f)
            {
                Send(e);
            }
        }
    }

    private void Send(AnimationEvent e) => GameObject.SendMessage(e.Function, e.Argument);

    /// <summary>Readies the messages this controller's events send (their receivers looked up once, ahead of play).</summary>
    public void PrepareEvents()
    {
        if (controller is null) return;
        foreach (var state in controller.States)
            foreach (var e in state.Events)
                GameObject.PrepareMessage(e.Function);
    }

    private void Pose()
    {
        var r = Rig;
        if (r is null || r.Count == 0 || pose is null || fadePose is null) return;
        Sample(current!, currentTime, pose);
        if (previous is not null && fadeDuration > 0f)
        {
            Sample(previous, previousTime, fadePose);
            fadePose.BlendToward(pose, fadeElapsed / fadeDuration);
            r.Apply(fadePose);
        }
        else
        {
            r.Apply(pose);
        }
    }

    private void Sample(AnimatorState state, float time, Pose into)
    {
        into.Clear();
        if (state.Clip is not { } clip) return;
        float length = state.Length;
        float t = clip.Loop ? Wrap(time, length) : Math.Clamp(time, 0f, length);
        clip.Sample(into, t, this);
    }

    private static float Wrap(float t, float length)
    {
        float w = t % length;
        return w < 0f ? w + length : w;
    }

    /// <summary>The parameters and state in one line, for logs and failing tests.</summary>
    public string Describe()
    {
        var sb = new StringBuilder(CurrentStateName);
        if (controller is null) return "(no controller)";
        for (int i = 0; i < values.Length; i++) sb.Append(' ').Append(controller.Parameters[i].Name).Append('=').Append(values[i]);
        return sb.ToString();
    }
}

/// <summary>Ticks the animators: normal and unscaled ones each frame, physics ones each physics step.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> animators = new();
    // Refilled in place when the set changes (creatures come and go from pools); the loops never nest.
    private Animator[] snapshot = Array.Empty<Animator>();
    private int snapshotCount;
    private bool dirty;

    public int Count => animators.Count;

    /// <summary>Room for <paramref name="extra"/> more animators (pooled copies that wake in play), so they join without growing a list.</summary>
    public void Reserve(int extra)
    {
        animators.EnsureCapacity(animators.Count + extra);
        if (snapshot.Length < animators.Capacity)
        {
            var bigger = new Animator[animators.Capacity];
            Array.Copy(snapshot, bigger, snapshotCount);
            snapshot = bigger;
        }

        // The lists' membership checks make their comparer on first use.
        _ = EqualityComparer<Animator>.Default;
    }

    internal void Add(Animator a)
    {
        if (animators.Contains(a)) return;
        animators.Add(a);
        dirty = true;
    }

    internal void Remove(Animator a)
    {
        if (animators.Remove(a)) dirty = true;
    }

    private ReadOnlySpan<Animator> Current()
    {
        if (dirty)
        {
            if (snapshot.Length < animators.Count) snapshot = new Animator[animators.Count * 2];
            animators.CopyTo(snapshot);
            Array.Clear(snapshot, animators.Count, snapshotCount > animators.Count ? snapshotCount - animators.Count : 0);
            snapshotCount = animators.Count;
            dirty = false;
        }
        return snapshot.AsSpan(0, snapshotCount);
    }

    public override void FixedStep(float dt)
    {
        foreach (var a in Current())
            if (a.UpdateMode == AnimatorUpdateMode.AnimatePhysics && a.IsActiveAndEnabled) a.Step(dt);
    }

    public override void Update()
    {
        var time = Engine.Time;
        foreach (var a in Current())
        {
            if (!a.IsActiveAndEnabled) continue;
            if (a.UpdateMode == AnimatorUpdateMode.Normal) a.Step(time.DeltaTime);
            else if (a.UpdateMode == AnimatorUpdateMode.UnscaledTime) a.Step(time.UnscaledDeltaTime);
        }
    }
}

using System.Numerics;

namespace Hearth.Tweening;

/// <summary>Settings several tweens can share (loops, ease, clock, completion).</summary>
public sealed class TweenParams
{
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; }
    public Ease Ease { get; set; }
    public bool Unscaled { get; set; }
    public Action? OnComplete { get; set; }
}

/// <summary>
/// An animation of one value over time. It starts on the frame after it is created (after its delay), reads its
/// start value then, and dies silently when its target is destroyed. Scaled tweens freeze while the time scale is 0.
/// </summary>
public abstract class Tween
{
    internal float elapsed;
    internal int loopsDone;
    internal bool started;
    internal bool inSequence;

    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool Unscaled { get; private set; }
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; private set; }

    /// <summary>The object whose death ends the tween, if any.</summary>
    public EngineObject? Target { get; protected init; }

    internal Action? onComplete;

    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>-1 loops forever; completion fires after the last loop.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }

    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween OnComplete(Action action) { onComplete += action; return this; }

    public Tween SetAs(TweenParams p)
    {
        SetLoops(p.Loops, p.LoopType);
        Ease = p.Ease;
        Unscaled = p.Unscaled;
        if (p.OnComplete is not null) onComplete += p.OnComplete;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and fires completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!started) Begin();
            Apply(LoopType == LoopType.Yoyo && Loops % 2 == 0 ? 0f : 1f);
            Finish();
            return;
        }
        IsActive = false;
    }

    internal bool TargetAlive => Target is null || !Target.IsDestroyed;

    /// <summary>Advances by <paramref name="dt"/>; returns the time left over once the tween has finished.</summary>
    internal float Advance(float dt)
    {
        if (!IsActive) return dt;
        if (!TargetAlive)
        {
            IsActive = false;
            return dt;
        }
        elapsed += dt;
        if (elapsed < Delay) return 0f;
        if (!started) Begin();
        float local = elapsed - Delay;
        if (Duration <= 0f)
        {
            Apply(1f);
            Finish();
            return local;
        }
        while (true)
        {
            if (local < Duration)
            {
                Apply(Eased(local / Duration));
                return 0f;
            }
            loopsDone++;
            if (Loops > 0 && loopsDone >= Loops)
            {
                Apply(Eased(1f));
                Finish();
                return local - Duration;
            }
            local -= Duration;
            elapsed = Delay + local;
            OnLoop();
        }
    }

    private float Eased(float t)
    {
        // Yoyo plays every second loop backwards.
        bool backwards = LoopType == LoopType.Yoyo && loopsDone % 2 == 1;
        return Easing.Evaluate(Ease, backwards ? 1f - t : t);
    }

    internal void Finish()
    {
        IsActive = false;
        IsComplete = true;
        onComplete?.Invoke();
    }

    internal void Begin()
    {
        started = true;
        CaptureStart();
    }

    /// <summary>Plays the tween again from the start, reading its start value anew; reusing one spares an allocation.</summary>
    public Tween Restart()
    {
        ResetForReplay();
        if (!inSequence) TweenSystem.Current?.Revive(this);
        return this;
    }

    internal void ResetForReplay()
    {
        elapsed = 0f;
        loopsDone = 0;
        started = false;
        IsActive = true;
        IsComplete = false;
    }

    protected abstract void CaptureStart();
    protected abstract void Apply(float t);
    protected virtual void OnLoop() { }
}

/// <summary>A tween of one value read and written through delegates.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T>? add;
    private readonly Func<T, T, T>? subtract;
    private T from = default!;
    private T to;

    public ValueTween(EngineObject? target, Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp,
        Func<T, T, T>? add = null, Func<T, T, T>? subtract = null)
    {
        Target = target;
        this.getter = getter;
        this.setter = setter;
        this.to = to;
        this.lerp = lerp;
        this.add = add;
        this.subtract = subtract;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>Starts from this value instead of the one read when the tween begins.</summary>
    public ValueTween<T> From(T value)
    {
        from = value;
        fromFixed = true;
        return this;
    }

    private bool fromFixed;

    protected override void CaptureStart()
    {
        if (!fromFixed) from = getter();
    }

    protected override void Apply(float t) => setter(lerp(from, to, t));

    protected override void OnLoop()
    {
        // Incremental loops carry on from where the last one ended.
        if (LoopType != LoopType.Incremental || add is null || subtract is null) return;
        var delta = subtract(to, from);
        from = to;
        to = add(to, delta);
    }
}

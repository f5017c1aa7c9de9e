/*
 * Plays child tweens step by step under one tween's delay, loops and completion. Append opens a
 * step, Join adds to the last one, and Adopt takes each child out of TweenSystem so that it is not
 * advanced there as well. TweenSystem calls Drive once a frame; Drive hands the time to Step,
 * which passes what one step leaves over to the next.
 */
namespace Hearth.Tweening;

/// <summary>Tweens played one after another (or joined to run together), with intervals and callbacks.</summary>
public sealed class TweenSequence : Tween
{
    private readonly List<List<Tween>> steps = new();
    private int current;

    public TweenSequence Append(Tween t)
    {
        Adopt(t);
        steps.Add(new List<Tween> { t });
        RecomputeDuration();
        return this;
    }

    /// <summary>Runs alongside the last appended step.</summary>
    public TweenSequence Join(Tween t)
    {
        Adopt(t);
        if (steps.Count == 0) steps.Add(new List<Tween>());
        steps[^1].Add(t);
        RecomputeDuration();
        return this;
    }

    public TweenSequence AppendInterval(float seconds) => Append(new IntervalTween(seconds));

    public TweenSequence AppendCallback(Action action) => Append(new IntervalTween(0f, action));

    private static void Adopt(Tween t)
    {
        t.inSequence = true;
        TweenSystem.Current?.Detach(t);
    }

    private void RecomputeDuration()
    {
        // A step lasts as long as its longest child: 1 s joined with a 0.5 s delay plus two loops
        // of 0.3 s counts 1.1 s. An endless child counts as one loop.
        float total = 0f;
        foreach (var step in steps)
        {
            float longest = 0f;
            foreach (var t in step) longest = MathF.Max(longest, t.Delay + t.Duration * Math.Max(1, t.Loops));
            total += longest;
        }
        Duration = total;
    }

    protected override void CaptureStart()
    {
        // Children are only reset here; each reads its start value when its step begins, so it
        // starts from where earlier steps left the value.
        current = 0;
        foreach (var step in steps)
            foreach (var t in step) t.ResetForReplay();
    }

    protected override void OnLoop() => CaptureStart();

    /// <summary>Sequences drive their children by time, so the eased value is not used.</summary>
    protected override void Apply(float t) { }

    /// <summary>Advances the sequence's delay, then its steps; loops replay every step from its current values.</summary>
    internal void Drive(float dt)
    {
        if (!IsActive) return;
        if (!TargetAlive)
        {
            IsActive = false;
            return;
        }
        float before = elapsed;
        elapsed += dt;
        if (elapsed < Delay) return;
        if (!started) Begin();
        // In the frame the delay ends only the time past it counts: delay 0.5, elapsed 0.4 and dt
        // 0.2 leave 0.1.
        float d = before < Delay ? elapsed - Delay : dt;
        // Bounded because an endless loop of zero-length steps uses up no time and would never
        // leave.
        for (int guard = 0; guard < 1000; guard++)
        {
            if (!Step(ref d)) return;
            loopsDone++;
            if (Loops > 0 && loopsDone >= Loops)
            {
                Finish();
                return;
            }
            CaptureStart();
            if (d <= 0f) return;
        }
    }

    /// <summary>Runs steps with <paramref name="dt"/>; true when the last step has finished, leaving the rest in dt.</summary>
    private bool Step(ref float dt)
    {
        while (current < steps.Count)
        {
            float leftover = float.MaxValue;
            bool allDone = true;
            foreach (var t in steps[current])
            {
                // A child already done hands back the whole dt. With dt 0.5 and children needing
                // 0.2 and 0.3, the smaller rest, 0.2, goes to the next step.
                float rest = t.IsActive ? t.Advance(dt) : dt;
                if (t.IsActive) allDone = false;
                else leftover = MathF.Min(leftover, rest);
            }
            if (!allDone)
            {
                dt = 0f;
                return false;
            }
            current++;
            dt = leftover == float.MaxValue ? 0f : leftover;
        }
        return true;
    }

    private sealed class IntervalTween : Tween
    {
        private readonly Action? callback;

        public IntervalTween(float seconds, Action? callback = null)
        {
            Duration = MathF.Max(0f, seconds);
            this.callback = callback;
        }

        /// <summary>
        /// The callback fires as its step begins, and again on each loop because the reset clears
        /// started.
        /// </summary>
        protected override void CaptureStart() => callback?.Invoke();
        protected override void Apply(float t) { }
    }
}

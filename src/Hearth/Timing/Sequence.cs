/*
 * Runs iterator-based timed sequences and delayed calls for scripts. Start runs a routine at once
 * up to its first wait; Advance records what it yielded, and RunFrame or RunFixedStep calls
 * Advance again when that wait is over. Stop empties a slot in the running list instead of
 * removing it, so indexes stay valid while a loop is under way, and RunFrame closes the gaps
 * afterwards. Delayed calls sit in their own list and run at the end of RunFrame. Both kinds end
 * when their owner is found inactive or StopAll is called for it.
 */
using System.Collections;

namespace Hearth.Timing;

/// <summary>A running timed sequence; a handle to stop it.</summary>
public sealed class Sequence
{
    internal enum WaitKind { Frame, GameSeconds, RealSeconds, FixedStep, Until, While, Other }

    /// <summary>
    /// The innermost routine, the one MoveNext runs on; the routines that yielded it wait in
    /// parents, outermost first.
    /// </summary>
    internal IEnumerator current;
    internal List<IEnumerator>? parents;
    internal WaitKind kind;
    internal float wakeAt;
    internal int yieldFrame;
    /// <summary>
    /// Number of the physics pass last begun when the routine yielded. A yield during or after pass
    /// 7 stores 7, so the routine resumes in pass 8 and not twice in one pass.
    /// </summary>
    internal long yieldPass;
    internal Func<bool>? condition;
    internal Sequence? awaited;

    internal Sequence(Script owner, IEnumerator routine)
    {
        Owner = owner;
        current = routine;
    }

    public Script Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Advances every running sequence at the moments the frame order gives.</summary>
internal sealed class SequenceScheduler
{
    private readonly Engine engine;
    // Room for a busy world's sequences and calls, so a fight's first peak grows nothing.
    private readonly List<Sequence?> running = new(256);
    private long fixedPass;
    private int removed;

    public SequenceScheduler(Engine engine) => this.engine = engine;

    private struct DelayedCall
    {
        public Script Owner;
        /// <summary>
        /// The owner's callGeneration when the call was made; StopAll raises the owner's number,
        /// which cancels older calls without searching for them.
        /// </summary>
        public int Generation;
        public float WakeAt;
        public int YieldFrame;
        public bool Real;
        public Action Action;
    }

    private readonly List<DelayedCall> calls = new(256);
    private readonly List<DelayedCall> dueCalls = new(256);

    /// <summary>Calls <paramref name="action"/> once after a wait; cancelled like a sequence, and allocation-free.</summary>
    public void After(Script owner, float seconds, bool real, Action action)
    {
        var time = engine.Time;
        calls.Add(new DelayedCall
        {
            Owner = owner,
            Generation = owner.callGeneration,
            WakeAt = (real ? time.RealtimeSinceStartup : time.GameTime) + seconds,
            YieldFrame = time.FrameCount,
            Real = real,
            Action = action,
        });
    }

    private void RunCalls()
    {
        if (calls.Count == 0) return;
        var time = engine.Time;
        int write = 0;
        // Packs the waiting calls to the front in order. With A due, B waiting, C cancelled and D
        // waiting, B and D land in slots 0 and 1 and the last two slots are cut.
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            // A call whose owner is inactive is dropped here, not held until the owner is active
            // again.
            if (c.Owner.callGeneration != c.Generation || !c.Owner.IsActiveAndEnabled) continue;
            // The frame test makes even a wait of 0 seconds last until a later frame.
            bool due = c.YieldFrame < time.FrameCount && (c.Real ? time.RealtimeSinceStartup : time.GameTime) >= c.WakeAt;
            if (due) dueCalls.Add(c);
            else calls[write++] = c;
        }
        calls.RemoveRange(write, calls.Count - write);
        // Calls made by these actions join the list for a later frame.
        for (int i = 0; i < dueCalls.Count; i++)
        {
            var c = dueCalls[i];
            // Checked again because an action run earlier in this loop may have stopped or
            // disabled the owner.
            if (c.Owner.callGeneration == c.Generation && c.Owner.IsActiveAndEnabled) engine.Guard(c.Owner, c.Action);
        }
        dueCalls.Clear();
    }

    public int Count => running.Count - removed;

    public Sequence Start(Script owner, IEnumerator routine)
    {
        var seq = new Sequence(owner, routine);
        (owner.sequences ??= new List<Sequence>()).Add(seq);
        // Listed before the first Advance, so a routine that ends without waiting is taken out by
        // Stop as usual; the returned sequence may then already be over.
        running.Add(seq);
        Advance(seq);
        return seq;
    }

    public void Stop(Sequence seq)
    {
        if (!seq.IsRunning) return;
        seq.IsRunning = false;
        seq.Owner.sequences?.Remove(seq);
        int i = running.IndexOf(seq);
        if (i >= 0)
        {
            running[i] = null;
            removed++;
        }
    }

    public void StopAll(Script owner)
    {
        // Raised before the null test, so delayed calls are cancelled even for an owner that never
        // started a sequence.
        owner.callGeneration++;
        var list = owner.sequences;
        if (list is null) return;
        while (list.Count > 0) Stop(list[^1]);
    }

    /// <summary>Resumes frame, seconds and condition waits (once per frame, after the updates).</summary>
    public void RunFrame()
    {
        var time = engine.Time;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var seq = running[i];
            if (seq is null || !seq.IsRunning || seq.yieldFrame >= time.FrameCount) continue;
            bool ready = seq.kind switch
            {
                Sequence.WaitKind.Frame or Sequence.WaitKind.Other => true,
                Sequence.WaitKind.GameSeconds => time.GameTime >= seq.wakeAt,
                Sequence.WaitKind.RealSeconds => time.RealtimeSinceStartup >= seq.wakeAt,
                Sequence.WaitKind.Until => engine.Guard(seq.Owner, seq.condition!),
                Sequence.WaitKind.While => !engine.Guard(seq.Owner, seq.condition!),
                _ => false,
            };
            // Only an Other wait has an awaited sequence; it is ready once that one has ended,
            // whether finished or stopped.
            if (ready && seq.awaited is not null) ready = !seq.awaited.IsRunning;
            if (ready) Advance(seq);
        }
        Compact();
        RunCalls();
    }

    /// <summary>Resumes physics-step waits, at the end of each physics step.</summary>
    public void RunFixedStep()
    {
        long pass = ++fixedPass;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var seq = running[i];
            if (seq is null || !seq.IsRunning || seq.kind != Sequence.WaitKind.FixedStep || seq.yieldPass >= pass) continue;
            Advance(seq);
        }
    }

    private void Advance(Sequence seq)
    {
        while (true)
        {
            // The routine may have stopped its own sequence during MoveNext; a continue then ends
            // here.
            if (!seq.IsRunning) return;
            if (!seq.Owner.IsActiveAndEnabled)
            {
                Stop(seq);
                return;
            }
            bool moved;
            try
            {
                moved = seq.current.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends the whole sequence: outer routines in parents do not get to
                // resume.
                Stop(seq);
                engine.ReportScriptException(seq.Owner, e);
                return;
            }
            if (!moved)
            {
                if (seq.parents is { Count: > 0 } p)
                {
                    seq.current = p[^1];
                    p.RemoveAt(p.Count - 1);
                    continue;
                }
                Stop(seq);
                return;
            }
            var time = engine.Time;
            seq.yieldFrame = time.FrameCount;
            seq.yieldPass = fixedPass;
            seq.condition = null;
            seq.awaited = null;
            switch (seq.current.Current)
            {
                case null:
                    seq.kind = Sequence.WaitKind.Frame;
                    return;
                case WaitSeconds w:
                    seq.kind = Sequence.WaitKind.GameSeconds;
                    seq.wakeAt = time.GameTime + w.Seconds;
                    return;
                case WaitRealSeconds r:
                    seq.kind = Sequence.WaitKind.RealSeconds;
                    seq.wakeAt = time.RealtimeSinceStartup + r.Seconds;
                    return;
                case WaitFixedStep:
                    seq.kind = Sequence.WaitKind.FixedStep;
                    return;
                case WaitUntil u:
                    seq.kind = Sequence.WaitKind.Until;
                    seq.condition = u.Condition;
                    return;
                case WaitWhile ww:
                    seq.kind = Sequence.WaitKind.While;
                    seq.condition = ww.Condition;
                    return;
                case Sequence other:
                    seq.kind = Sequence.WaitKind.Other;
                    seq.awaited = other;
                    // A sequence that is already over costs no wait.
                    if (!other.IsRunning) continue;
                    return;
                // Nested routines start without losing a frame: yielding Wait.Frames(2) in frame
                // 10 suspends there, again in 11, and the outer routine resumes in 12.
                case IEnumerator nested:
                    (seq.parents ??= new List<IEnumerator>()).Add(seq.current);
                    seq.current = nested;
                    continue;
                default:
                    seq.kind = Sequence.WaitKind.Frame;
                    return;
            }
        }
    }

    private void Compact()
    {
        if (removed == 0) return;
        running.RemoveAll(s => s is null);
        removed = 0;
    }
}

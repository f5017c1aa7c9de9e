/*
 * Holds the live tweens of an engine and advances them once a frame. The static Tweens methods
 * build a tween and hand it to Add; Update skips it until a later frame, moves it by scaled or
 * unscaled time, and finally removes those that have ended. Ending a tween only marks it inactive,
 * so its entry stays until that sweep. The lists active and createdFrame share their indexes and
 * must change together.
 */
using System.Numerics;

namespace Hearth.Tweening;

/// <summary>Anything with a colour that tweens can fade (interface images and texts).</summary>
public interface IColorTweenable
{
    Color Color { get; set; }
}

/// <summary>Runs every live tween once a frame, each on its own clock.</summary>
public sealed class TweenSystem : EngineSystem
{
    // Room for a busy interface, so the first tweens of play do not grow the lists.
    private readonly List<Tween> active = new(64);
    /// <summary>
    /// Frame in which the tween at the same index was added or last revived; Update moves it only
    /// in later frames.
    /// </summary>
    private readonly List<int> createdFrame = new(64);

    public override int Order => -100;

    internal static TweenSystem? Current => Engine.CurrentOrNull?.GetOrAddSystem<TweenSystem>();

    public int Count => active.Count;

    internal T Add<T>(T tween) where T : Tween
    {
        active.Add(tween);
        createdFrame.Add(Engine.Time.FrameCount);
        return tween;
    }

    /// <summary>
    /// A tween that still runs, or has ended but is not yet swept, keeps its entry and only gets a
    /// new frame stamp; adding it again would advance it twice a frame.
    /// </summary>
    internal void Revive(Tween t)
    {
        int i = IndexOf(t);
        if (i < 0) Add(t);
        else createdFrame[i] = Engine.Time.FrameCount;
    }

    internal void Detach(Tween t)
    {
        int i = IndexOf(t);
        if (i < 0) return;
        active.RemoveAt(i);
        createdFrame.RemoveAt(i);
    }

    // By reference: the list's own search makes the type's equality comparer on its first use, in play.
    private int IndexOf(Tween t)
    {
        for (int i = 0; i < active.Count; i++)
            if (ReferenceEquals(active[i], t)) return i;
        return -1;
    }

    public void KillTweensOf(EngineObject target, bool complete = false)
    {
        // By index over those live now: a completion may start tweens, which join at the end and are left alone.
        for (int i = 0, n = active.Count; i < n && i < active.Count; i++)
            if (active[i].Target == target) active[i].Kill(complete);
    }

    public override void Update()
    {
        var time = Engine.Time;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (!t.IsActive || createdFrame[i] >= time.FrameCount) continue;
            float dt = t.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
            // A sequence goes through Drive, which passes the time on to its children; the base
            // Advance does not.
            if (t is TweenSequence seq) AdvanceSequence(seq, dt);
            else t.Advance(dt);
        }
        // Backwards, so a removal shifts only entries already checked. A tween restarted by its
        // own completion is active again and stays.
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (active[i].IsActive) continue;
            active.RemoveAt(i);
            createdFrame.RemoveAt(i);
        }
    }

    private static void AdvanceSequence(TweenSequence seq, float dt) => seq.Drive(dt);
}

/// <summary>Starts tweens on the current engine.</summary>
public static class Tweens
{
    private static TweenSystem System => Engine.Current.GetOrAddSystem<TweenSystem>();

    /// <summary>
    /// Not clamped, so eases that overshoot work: from 0 to 10 at t = 1.1 gives 11.
    /// </summary>
    private static readonly Func<float, float, float, float> lerpFloat = (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> lerpVector = (a, b, t) => a + (b - a) * t;
    private static readonly Func<Color, Color, float, Color> lerpColor = Color.LerpUnclamped;

    public static ValueTween<float> To(EngineObject? target, Func<float> get, Action<float> set, float to, float duration) =>
        System.Add(new ValueTween<float>(target, get, set, to, duration, lerpFloat, (a, b) => a + b, (a, b) => a - b));

    public static ValueTween<Vector3> To(EngineObject? target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) =>
        System.Add(new ValueTween<Vector3>(target, get, set, to, duration, lerpVector, (a, b) => a + b, (a, b) => a - b));

    /// <summary>
    /// Without add and subtract, Incremental loops of a colour replay the same range, as Restart
    /// does.
    /// </summary>
    public static ValueTween<Color> To(EngineObject? target, Func<Color> get, Action<Color> set, Color to, float duration) =>
        System.Add(new ValueTween<Color>(target, get, set, to, duration, lerpColor));

    public static ValueTween<Vector3> ScaleTo(Transform target, Vector3 to, float duration) =>
        To(target, () => target.LocalScale, v => target.LocalScale = v, to, duration);

    public static ValueTween<Vector3> ScaleTo(Transform target, float to, float duration) => ScaleTo(target, new Vector3(to), duration);

    public static ValueTween<Vector3> MoveTo(Transform target, Vector3 to, float duration) =>
        To(target, () => target.Position, v => target.Position = v, to, duration);

    public static ValueTween<Vector3> LocalMoveTo(Transform target, Vector3 to, float duration) =>
        To(target, () => target.LocalPosition, v => target.LocalPosition = v, to, duration);

    public static ValueTween<Color> ColorTo<T>(T target, Color to, float duration) where T : EngineObject, IColorTweenable =>
        To(target, () => target.Color, c => target.Color = c, to, duration);

    /// <summary>
    /// The goal is fixed at the call: the target's colour of that moment with the new alpha. A
    /// colour set later, before the fade ends, is drawn back to it.
    /// </summary>
    public static ValueTween<Color> FadeTo<T>(T target, float alpha, float duration) where T : EngineObject, IColorTweenable =>
        To(target, () => target.Color, c => target.Color = c, target.Color.WithAlpha(alpha), duration);

    /// <summary>
    /// Steps should be in place before the first frame that drives it, since a one-loop sequence
    /// without steps finishes as soon as its delay is over.
    /// </summary>
    public static TweenSequence Sequence() => System.Add(new TweenSequence());

    public static void KillTweensOf(EngineObject target, bool complete = false) => System.KillTweensOf(target, complete);

    public static int ActiveCount => System.Count;
}

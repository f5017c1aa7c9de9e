namespace Hearth.Timing;

/// <summary>The clocks of one engine.</summary>
public sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float FixedDeltaTime = 0.02f;
    public float TimeScale = 1f;
    public float GameTime;
    public float FixedTime;
    public float RealtimeSinceStartup;
    public float SceneLoadTime;
    public int FrameCount;
    public long FixedStepCount;
    public float MaximumDeltaTime = 0.25f;
    internal float fixedAccumulator;
    internal bool inFixedStep;
}

/// <summary>
/// Frame and physics time. Game time is scaled by <see cref="TimeScale"/>; at 0 it stops, no physics steps run and
/// game-seconds waits stall, while real time, real-seconds waits and unscaled tweens go on.
/// </summary>
public static class Time
{
    private static TimeState State => Engine.Current.Time;

    /// <summary>Scaled seconds of this frame (the physics step inside a physics step).</summary>
    public static float DeltaTime => State.inFixedStep ? State.FixedDeltaTime : State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => State.FixedDeltaTime; set => State.FixedDeltaTime = MathF.Max(0.001f, value); }
    public static float FixedUnscaledDeltaTime => State.FixedDeltaTime;

    public static float TimeScale
    {
        get => State.TimeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more");
            State.TimeScale = value;
        }
    }

    /// <summary>Scaled seconds since start.</summary>
    public static float GameTime => State.inFixedStep ? State.FixedTime : State.GameTime;
    public static float RealtimeSinceStartup => State.RealtimeSinceStartup;
    public static float TimeSinceSceneLoad => State.GameTime - State.SceneLoadTime;
    public static int FrameCount => State.FrameCount;
    public static bool InFixedStep => State.inFixedStep;
}

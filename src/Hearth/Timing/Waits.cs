using System.Collections;

namespace Hearth.Timing;

/// <summary>What a sequence yields to wait. <c>yield return null</c> waits one frame.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits game seconds (stalls while the time scale is 0). Reusable: each yield starts a fresh wait.</summary>
public sealed class WaitSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits real seconds, ignoring the time scale. Reusable.</summary>
public sealed class WaitRealSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resumes at the end of the next physics step.</summary>
public sealed class WaitFixedStep : YieldInstruction
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Polls the condition once a frame, from the next frame on.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

public static class Wait
{
    /// <summary>Waits <paramref name="count"/> frames.</summary>
    public static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    public static IEnumerator FixedSteps(int count)
    {
        for (int i = 0; i < count; i++) yield return WaitFixedStep.Instance;
    }
}

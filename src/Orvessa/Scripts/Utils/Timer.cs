using Hearth;

namespace Vantorin.Utils;

/// <summary>A cooldown measured in game time, so it stands still while the world is paused.</summary>
public sealed class Timer : Script
{
    public float cooldown;
    private float curTime;

    public float Cooldown
    {
        get => cooldown;
        set
        {
            cooldown = value;
            curTime = 0f;
        }
    }

    public bool Ready => curTime >= cooldown;

    public void Reset() => curTime = 0f;

    protected override void Awake() => curTime = 0f;

    protected override void Update() => curTime += Hearth.Timing.Time.DeltaTime;
}

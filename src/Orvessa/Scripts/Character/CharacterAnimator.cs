/*
 * SetState sets the animator's flags and triggers for a movement state and gives the speed and
 * turn values new targets. Ease moves each value toward its target, at once and then from
 * FixedUpdate, and writes it to the animator. Character reads SpeedAnimRate and TurnAnimRate back
 * to scale its motion. The animator belongs to an exchangeable model, so it is read again whenever
 * charInfo raises InfoChanged.
 */
using Hearth;
using Hearth.Animation;
using Hearth.Timing;
using Vantorin.Utils.Pool;

namespace Vantorin.Game;

/// <summary>
/// Turns the simple movement states of the game's own controllers into animation parameters, smoothing the speed
/// and turn values over physics steps. The smoothed values' lag gives the rates that hold the body back until
/// the animation catches up.
/// </summary>
public sealed class CharacterAnimator : Script, IPoolPrepared
{
    public const float RUN_FORWARD_VALUE = 2f;
    public const float WALK_FORWARD_VALUE = 1f;

    public enum State
    {
        Idle = 0,
        Move = 1,
        Attack = 2,
        Death = 3,
        Hit = 4,
        InAir = 5,
        Swim = 6,
        Fly = 7,
    }

    /// <summary>
    /// Names are hashed once, so the calls made every physics step pass numbers instead of strings.
    /// Each name must match a parameter of the model's animator.
    /// </summary>
    private static readonly int RndId = Animator.StringToHash("Rnd");
    private static readonly int SpeedId = Animator.StringToHash("Speed");
    private static readonly int TurnId = Animator.StringToHash("Turn");
    private static readonly int DeadId = Animator.StringToHash("Dead");
    private static readonly int AttackingId = Animator.StringToHash("Attacking");
    private static readonly int RunningId = Animator.StringToHash("Running");
    private static readonly int JumpingId = Animator.StringToHash("Jumping");
    private static readonly int DeathId = Animator.StringToHash("Death");
    private static readonly int AttackId = Animator.StringToHash("Attack");
    private static readonly int GetHitId = Animator.StringToHash("GetHit");
    private static readonly int RunId = Animator.StringToHash("Run");
    private static readonly int JumpId = Animator.StringToHash("Jump");
    private static readonly int SwimId = Animator.StringToHash("Swim");
    private static readonly int SwimStartId = Animator.StringToHash("SwimStart");
    private static readonly int FlyId = Animator.StringToHash("Fly");
    private static readonly int FlyTriggerId = Animator.StringToHash("FlyTrigger");

    public CharacterComponentInfo? charInfo;
    /// <summary>
    /// The share of the remaining gap covered by one easing step. At 0.05 a value going from 0 to 1
    /// passes 0.05 and 0.0975 and arrives after 77 easing steps; 1 arrives at once and 0 never
    /// moves.
    /// </summary>
    public float turnInertia = 0.05f;
    public float speedInertia = 0.05f;

    private Animator? animator;
    private IInput? controlable;
    private float targetTurnVal, currentTurnVal, targetSpeedVal, currentSpeedVal;
    private CharacterComponentInfo? listening;
    /// <summary>
    /// Kept as one delegate, so subscribing and unsubscribing create no new one.
    /// </summary>
    private readonly Action readAnimator;

    public CharacterAnimator() => readAnimator = ReadAnimator;

    public State CurrentState { get; private set; }

    public float CurrentSpeedVal => currentSpeedVal;

    public float SpeedAnimRate => Rate(targetSpeedVal - currentSpeedVal);

    public float TurnAnimRate => Rate(targetTurnVal - currentTurnVal);

    /// <summary>
    /// A lag below 0.05 gives the full rate, a lag of 0.4 gives 0.6, and 1 or more gives 0, so a
    /// reversal from 1 to -1 holds the body still at first.
    /// </summary>
    private static float Rate(float lag)
    {
        float d = MathF.Abs(lag);
        return d < 0.05f ? 1f : MathF.Max(0f, 1f - d);
    }

    protected override void Start()
    {
        controlable = GetComponentInParent<IInput>();
        // Stays null when no model has been adopted yet; ReadAnimator fills it in when InfoChanged
        // is raised.
        animator = charInfo?.Animator;
        animator?.SetBool(DeathId, false);
        Listen();
    }

    /// <summary>A pooled member listens from the load on: its first hand-out subscribes nothing.</summary>
    public void PrepareInPool() => Listen();

    // Once per info: a pooled copy's start runs again at every hand-out.
    private void Listen()
    {
        if (charInfo is null || listening == charInfo)
        {
            return;
        }

        // If charInfo was replaced, the old info must let go first, or its swaps would still
        // trigger a read here.
        if (listening is not null) listening.InfoChanged -= readAnimator;
        listening = charInfo;
        charInfo.InfoChanged += readAnimator;
    }

    protected override void OnDestroy()
    {
        // The info can outlive this component and would otherwise go on calling it.
        if (listening is not null) listening.InfoChanged -= readAnimator;
        listening = null;
        StopAllSequences();
    }

    private void ReadAnimator() => animator = charInfo?.Animator;

    public void SetState(State state)
    {
        var a = animator;
        // Without an animator the request is dropped whole: targets and CurrentState stay as they
        // were.
        if (a is null) return;
        controlable ??= GetComponentInParent<IInput>();
        switch (state)
        {
            case State.Idle:
                // Redrawn at every call, and so on every step that Character stays idle.
                a.SetInteger(RndId, Rng.Range(0, 5));
                Defaults(a);
                break;
            case State.Move:
                a.SetBool(SwimId, false);
                SpeedFloatInertia(controlable?.Vertical ?? 0f);
                TurnFloatInertia(controlable?.Horizontal ?? 0f);
                a.SetBool(AttackingId, false);
                // Move is requested on every walking step, so the trigger fires only when the flag
                // was down. The test must come before the flag is raised.
                if (!a.GetBool(RunningId)) a.SetTrigger(RunId);
                a.SetBool(RunningId, true);
                break;
            case State.Attack:
                a.SetBool(SwimId, false);
                a.SetInteger(RndId, Rng.Range(0, 3));
                SpeedFloatInertia(0f);
                TurnFloatInertia(0f);
                a.SetBool(RunningId, false);
                a.SetBool(JumpingId, false);
                // Nothing guards this trigger against repeats: each call starts an attack, and
                // Character calls once per attack.
                a.SetTrigger(AttackId);
                a.SetBool(AttackingId, true);
                break;
            case State.Death:
                Defaults(a);
                // Defaults does not touch this flag, so a later Idle or Hit leaves it up; Start
                // lowers it.
                a.SetBool(DeathId, true);
                a.SetBool(DeadId, true);
                a.SetBool(RunningId, false);
                a.SetBool(JumpingId, false);
                a.SetBool(AttackingId, false);
                break;
            case State.Hit:
                Defaults(a);
                a.SetTrigger(GetHitId);
                break;
            case State.InAir:
                a.SetInteger(RndId, Rng.Range(0, 5));
                // Only the turn is sent back to zero. The speed target is left alone, so Speed
                // keeps easing toward its last value during the jump.
                TurnFloatInertia(0f);
                a.SetBool(AttackingId, false);
                a.SetBool(RunningId, false);
                a.SetTrigger(JumpId);
                a.SetBool(JumpingId, true);
                break;
            case State.Swim:
                SpeedFloatInertia(0f);
                TurnFloatInertia(0f);
                a.SetBool(AttackingId, false);
                a.SetBool(RunningId, false);
                a.SetBool(JumpingId, false);
                // Same guard as for running: the start trigger fires on entering the water, not on
                // each swimming step.
                if (!a.GetBool(SwimId)) a.SetTrigger(SwimStartId);
                a.SetBool(SwimId, true);
                break;
            case State.Fly:
                // Guarded by CurrentState, so repeated calls neither reset the flags nor fire the
                // trigger again.
                if (CurrentState == State.Fly) return;
                Defaults(a);
                a.SetBool(FlyId, true);
                a.SetTrigger(FlyTriggerId);
                break;
        }
        CurrentState = state;
    }

    /// <summary>
    /// Skips the repeat guard of SetState. After a model swap CurrentState can still be Fly while
    /// the new animator has had no fly flag, and SetState would return early.
    /// </summary>
    public void ForceFlyAnimation()
    {
        if (animator is { } a)
        {
            Defaults(a);
            a.SetBool(FlyId, true);
            a.SetTrigger(FlyTriggerId);
        }
        CurrentState = State.Fly;
    }

    /// <summary>
    /// Plays the attack without the Attacking flag and without changing CurrentState.
    /// </summary>
    public void AttackTrigger() => animator?.SetTrigger(AttackId);

    private void Defaults(Animator a)
    {
        a.SetBool(SwimId, false);
        a.SetBool(AttackingId, false);
        a.SetBool(RunningId, false);
        a.SetBool(JumpingId, false);
        a.SetBool(FlyId, false);
        SpeedFloatInertia(0f);
        TurnFloatInertia(0f);
    }

    /// <summary>
    /// Eases once before returning, so a target of 1 from 0 returns 0.05. A caller that repeats
    /// this every physics step gets two easings per step, one here and one in FixedUpdate.
    /// </summary>
    public float SpeedFloatInertia(float target)
    {
        targetSpeedVal = target;
        speedEasing = Ease(isSpeed: true);
        return currentSpeedVal;
    }

    public float TurnFloatInertia(float target)
    {
        targetTurnVal = target;
        turnEasing = Ease(isSpeed: false);
        return currentTurnVal;
    }

    // The values ease once now and then once a physics step until they arrive: flags and a step rather than a
    // sequence per change, so a state change allocates nothing.
    private bool speedEasing, turnEasing;

    protected override void FixedUpdate()
    {
        if (speedEasing) speedEasing = Ease(isSpeed: true);
        if (turnEasing) turnEasing = Ease(isSpeed: false);
    }

    /// <summary>
    /// The values and targets are kept; the next SetState that sets a target starts the easing
    /// again.
    /// </summary>
    protected override void OnDisable()
    {
        speedEasing = false;
        turnEasing = false;
    }

    /// <summary>One easing step toward the target; false once it is there.</summary>
    private bool Ease(bool isSpeed)
    {
        float target = isSpeed ? targetSpeedVal : targetTurnVal;
        float current = isSpeed ? currentSpeedVal : currentTurnVal;
        // The value is not snapped to the target and may rest up to 0.02 away. That must stay
        // below the 0.05 allowed in Rate, or a settled value would keep slowing the body.
        if (MathF.Abs(current - target) <= 0.02f) return false;
        // A share above 1 would overshoot the target, and a negative one would move away from it.
        float inertia = Math.Clamp(isSpeed ? speedInertia : turnInertia, 0f, 1f);
        current += (target - current) * inertia;
        if (isSpeed)
        {
            currentSpeedVal = current;
            animator?.SetFloat(SpeedId, current);
        }
        else
        {
            currentTurnVal = current;
            animator?.SetFloat(TurnId, current);
        }

        return true;
    }
}

using System.Numerics;
using Hearth.Animation;
using Hearth.Simulation;

namespace Hearth.Locomotion;

/// <summary>
/// "The animal": walks, trots, runs, jumps, falls, flies and swims a creature by steering its physics body. Input
/// arrives as <see cref="Move"/> (turn, forward) and named inputs (<see cref="SetInput"/>, see
/// <see cref="AnimalInputs"/>), each good for the frame it was given and the next, so a silenced input source
/// stops the animal. Movement runs in the physics step; the animator's parameters follow each frame.
/// </summary>
/// <remarks>
/// Ground: a ray below the feet finds the ground; the body's velocity is steered along the ground plane at the
/// gait's speed. Air: gravity and a little air control. Flight: gravity off, speed from the stick, climb on
/// jump, dive on down (diving trades height for speed), a glide after holding forward without climbing, banking
/// into turns, landing when the ground comes near while not climbing. Water: where the surface of a
/// <see cref="WaterBody"/> is above the swim line the body floats with its origin <see cref="SwimDepth"/> below
/// the surface, until the ground rises to meet it.
/// </remarks>
public class AnimalController : Script
{
    // Walking and trotting turn briskly (the shaped stick gives them barely more than half a turn); the run keeps
    // its wide arcs.
    public Gait Walk { get; } = new(4f, 1f, 200f);
    public Gait Trot { get; } = new(4f, 1f, 200f);
    public Gait Run { get; } = new(6f, 1f, 100f);

    public float BackwardFactor = 0.5f;
    public float Acceleration = 16f;
    public float AirControl = 0.3f;
    public float JumpSpeed = 6.5f;
    public float CoyoteTime = 0.12f;

    public bool CanFly = true;
    public float FlySpeed = 10f, FlySprintSpeed = 17f, FlyAcceleration = 7f, FlyTurnSpeed = 80f;
    public float TakeOffSpeed = 6f, ClimbSpeed = 6f, DiveSpeed = 14f, DiveSpeedBonus = 8f, GlideSinkSpeed = 1.2f;
    public float GlideAfter = 1.2f, BankAngle = 35f, MaxPitch = 40f, LandingDistance = 1.2f;

    /// <summary>Below this height above the ground a descent eases to <see cref="LandingSpeed"/>.</summary>
    public float FlareHeight = 4f, LandingSpeed = 2.5f;

    /// <summary>Flight stays below this height (world y).</summary>
    public float Ceiling = 250f;

    public bool CanSwim = true;
    public float SwimSpeed = 3f, SwimSprintSpeed = 5f, SwimTurnSpeed = 90f;

    /// <summary>How far below the surface the body's origin floats while swimming.</summary>
    public float SwimDepth = 0.6f;

    /// <summary>Ground probe: the ray starts this far above the origin and looks this much below it.</summary>
    public float GroundProbe = 0.6f, GroundSnap = 0.3f;

    /// <summary>Layers that count as ground (triggers never do).</summary>
    public int GroundMask = Physics.DefaultRaycastLayers;

    // The jaws open over the first third of the clip and snap shut by its middle: the volume is live from just
    // before they close until the lunge has drawn back.
    public float AttackDuration = 0.6f, AttackHitFrom = 0.14f, AttackHitTo = 0.4f;

    /// <summary>
    /// As a bite starts the animal turns toward its volume's chosen aim by at most <see cref="AttackTurnMax"/>
    /// degrees, over <see cref="AttackTurnTime"/> seconds (done before the jaws close).
    /// </summary>
    public float AttackTurnMax = 60f, AttackTurnTime = 0.1f;

    /// <summary>Degrees per second at full sideways stick while standing (the gaits' own rates apply on the move).</summary>
    public float StandTurnSpeed = 240f;

    /// <summary>
    /// The visible model under the body: it leans into banks and climbs and is drawn between physics steps so
    /// motion stays smooth at any frame rate. The animator's object when it is a child of this one.
    /// </summary>
    public Transform? LeanRoot;

    /// <summary>Place <see cref="LeanRoot"/> between the last two physics positions by the time since the last step.</summary>
    public bool InterpolateModel = true;

    public Rigidbody? Body { get; private set; }
    public Animator? Animator { get; set; }
    public AttackVolume? AttackVolume { get; set; }
    public FireballEffect? Fireball { get; set; }

    public AnimalState State { get; private set; } = AnimalState.Idle;
    public bool IsFlying => State == AnimalState.Fly;
    public bool IsGliding { get; private set; }
    public bool IsJumping => State is AnimalState.Jump or AnimalState.Fall;
    public bool IsSwimming => State == AnimalState.Swim;
    public bool IsGrounded { get; private set; }
    public bool IsAttacking => attackTimer > 0f;
    public bool IsDead => State == AnimalState.Death;

    /// <summary>The gait in use on the ground.</summary>
    public Gait CurrentGait { get; private set; }

    /// <summary>The action to perform (2 = eat), −1 for none; see <see cref="SetAction"/>.</summary>
    public int ActionId { get; set; } = -1;

    /// <summary>While on with an action set, the animal stands and performs it.</summary>
    public bool ActionActive { get; set; }

    /// <summary>
    /// Something else moves the animal (a navigation agent): the body turns kinematic and follows its transform,
    /// and the animator is fed from the observed motion instead of the controller's own.
    /// </summary>
    public bool DrivenExternally
    {
        get => drivenExternally;
        set
        {
            if (drivenExternally == value) return;
            drivenExternally = value;
            if (Body is null) return;
            if (value)
            {
                wasKinematic = Body.IsKinematic;
                Body.IsKinematic = true;
                Body.Velocity = Vector3.Zero;
                if (State is not AnimalState.Death) Enter(AnimalState.Idle);
            }
            else
            {
                Body.IsKinematic = wasKinematic;
            }
        }
    }

    /// <summary>
    /// While driven externally, how a moving animal is shown: on foot (<see cref="AnimalState.Locomotion"/>), or in
    /// flight or swimming when whoever moves it carries it through the air or the water.
    /// </summary>
    public AnimalState DrivenMotion { get; set; } = AnimalState.Locomotion;

    /// <summary>Velocity seen from frame to frame (whoever moved the animal).</summary>
    public Vector3 ObservedVelocity { get; private set; }

    public event Action? Attacked;
    public event Action? Jumped;
    public event Action<AnimalState, AnimalState>? StateChanged;

    // Room from the start for every input name and for the layers under a busy spot: a creature's first bite or
    // first step over a roof grows nothing in play.
    private readonly Dictionary<string, (bool Value, int Frame)> inputs = new(16, StringComparer.Ordinal);
    private readonly List<RaycastHit> hits = new(16);
    private float moveH, moveV;
    private int moveFrame = -10;
    private bool wantJump, wantFly, wantAttack, wantFireball;
    private float airTime, stateTime, attackTimer, forwardHeld, lean, bank, smoothTurn, attackTurnLeft;
    private Vector3 groundNormal = Vector3.UnitY;
    private bool drivenExternally, wasKinematic, havePrevious;
    private Vector3 stepStart, leanRootRest;
    private Vector3 previousPosition;
    private float previousYaw;
    private float groundHeight;

    public AnimalController() => CurrentGait = Walk;

    protected override void Awake()
    {
        Body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        Body.FreezeRotation = true;
        Animator ??= GetComponentInChildren<Animator>(includeInactive: true);
        AttackVolume ??= GetComponentInChildren<AttackVolume>(includeInactive: true);
        Fireball ??= GetComponentInChildren<FireballEffect>(includeInactive: true);
        if (LeanRoot is null && Animator is not null && Animator.Transform != Transform) LeanRoot = Animator.Transform;
        if (LeanRoot is not null) leanRootRest = LeanRoot.LocalPosition;
        stepStart = Transform.Position;
        AttackVolume?.Switch(false);
    }

    protected override void OnDisable()
    {
        // A paused animal must not slide on when it wakes.
        if (Body.IsAlive() && !Body!.IsKinematic) Body.Velocity = new Vector3(0f, MathF.Min(0f, Body.Velocity.Y), 0f);
        AttackVolume?.Switch(false);
    }

    // ---- commands -----------------------------------------------------------------------------------------

    /// <summary>Steers for this frame: <paramref name="horizontal"/> turns, <paramref name="vertical"/> moves forward (−1…1).</summary>
    public void Move(float horizontal, float vertical)
    {
        moveH = float.IsFinite(horizontal) ? Math.Clamp(horizontal, -1f, 1f) : 0f;
        moveV = float.IsFinite(vertical) ? Math.Clamp(vertical, -1f, 1f) : 0f;
        moveFrame = Timing.Time.FrameCount;
    }

    /// <summary>Sets a named input for this frame; a rising edge of a jump, fly, attack or fireball input acts once.</summary>
    public void SetInput(string name, bool value)
    {
        bool before = GetInput(name);
        inputs[name] = (value, Timing.Time.FrameCount);
        if (!value || before) return;
        switch (name)
        {
            case AnimalInputs.Jump: wantJump = true; break;
            case AnimalInputs.Fly: wantFly = true; break;
            case AnimalInputs.Attack: wantAttack = true; break;
            case AnimalInputs.Fireball: wantFireball = true; break;
        }
    }

    /// <summary>A named input's value, false once it has not been given for more than a frame.</summary>
    public bool GetInput(string name) =>
        inputs.TryGetValue(name, out var i) && i.Value && i.Frame >= Timing.Time.FrameCount - 1;

    public void Jump() => wantJump = true;
    public void Attack() => wantAttack = true;
    public void LaunchFireball() => wantFireball = true;

    /// <summary>Starts the action <paramref name="id"/> (2 = eat) and switches actions on.</summary>
    public void SetAction(int id)
    {
        ActionId = id;
        ActionActive = id >= 0;
    }

    /// <summary>Whether the animator has reached the state of the current action (always, without an animator).</summary>
    public bool IsInActionState
    {
        get
        {
            if (!ActionActive || ActionId < 0) return false;
            if (Animator is null || Animator.Controller is null) return true;
            return ActionId == AnimatorControllers.EatAction ? Animator.IsInState("Eat") : Animator.CurrentState?.Tag == "Action";
        }
    }

    public void Kill() => Enter(AnimalState.Death);

    public void Revive()
    {
        if (State == AnimalState.Death) Enter(AnimalState.Idle);
    }

    public void TakeOff()
    {
        if (!CanFly || IsDead || IsFlying || Body is null) return;
        Enter(AnimalState.Fly);
        Body.UseGravity = false;
        var v = Body.Velocity;
        Body.Velocity = new Vector3(v.X, MathF.Max(v.Y, TakeOffSpeed), v.Z);
        forwardHeld = 0f;
    }

    public void StopFlying()
    {
        if (!IsFlying || Body is null) return;
        Body.UseGravity = true;
        Enter(AnimalState.Fall);
    }

    // ---- physics step ------------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (Body is null) return;
        stepStart = Transform.Position;
        float dt = Timing.Time.DeltaTime;
        if (Body.IsKinematic)
        {
            UpdateAttack(dt);
            return;
        }
        stateTime += dt;
        bool fresh = moveFrame >= Timing.Time.FrameCount - 1;
        float h = fresh ? moveH : 0f, v = fresh ? moveV : 0f;
        bool sprint = GetInput(AnimalInputs.Shift);

        ProbeGround();
        UpdateAttack(dt);

        if (State == AnimalState.Death)
        {
            ClearWants();
            Body.UseGravity = true;
            var dv = Body.Velocity;
            Body.Velocity = new Vector3(dv.X * 0.8f, dv.Y, dv.Z * 0.8f);
            return;
        }

        if (wantFireball)
        {
            wantFireball = false;
            if (Fireball?.Launch() is not null) Animator?.SetTrigger("Attack");
        }
        if (wantAttack)
        {
            wantAttack = false;
            StartAttack();
        }

        switch (State)
        {
            case AnimalState.Fly: StepFly(h, v, sprint, dt); break;
            case AnimalState.Swim: StepSwim(h, v, sprint, dt); break;
            default: StepGroundOrAir(h, v, sprint, dt); break;
        }
        wantJump = wantFly = false;
    }

    private void ClearWants() => wantJump = wantFly = wantAttack = wantFireball = false;

    private void ProbeGround()
    {
        if (!CastDown(Transform.Position))
        {
            // A ray running exactly along a terrain cell edge can slip between the two triangles; look again
            // a hair to the side before believing there is no ground.
            CastDown(Transform.Position + new Vector3(0.003f, 0f, 0.002f));
        }
        IsGrounded = Transform.Position.Y - groundHeight <= GroundSnap + 0.02f && Body!.Velocity.Y < 3f;
    }

    private bool CastDown(Vector3 from)
    {
        var origin = from + Vector3.UnitY * GroundProbe;
        Physics.World.RaycastAll(origin, -Vector3.UnitY, hits, GroundProbe + GroundSnap + 50f, GroundMask, QueryTriggers.Ignore);
        groundHeight = float.NegativeInfinity;
        groundNormal = Vector3.UnitY;
        foreach (var hit in hits)
        {
            if (hit.Collider.AttachedRigidbody == Body) continue;
            groundHeight = hit.Point.Y;
            groundNormal = hit.Normal;
            return true;
        }
        return false;
    }

    /// <summary>Height of the ground below the animal, or −∞ where none was found.</summary>
    public float GroundHeight => groundHeight;

    private void StepGroundOrAir(float h, float v, bool sprint, float dt)
    {
        var body = Body!;
        body.UseGravity = true;
        bool acting = ActionActive && ActionId >= 0;
        if (acting)
        {
            h = 0f;
            v = 0f;
        }

        if (IsGrounded) airTime = 0f;
        else airTime += dt;
        bool onGround = IsGrounded || airTime < CoyoteTime && State is AnimalState.Idle or AnimalState.Locomotion or AnimalState.Action;

        if (CanSwim && ShouldSwim())
        {
            Enter(AnimalState.Swim);
            StepSwim(h, v, sprint, dt);
            return;
        }

        if (wantFly && CanFly && !acting)
        {
            TakeOff();
            StepFly(h, v, sprint, dt);
            return;
        }

        if (wantJump && !acting)
        {
            if (onGround && State != AnimalState.Jump)
            {
                var jv = body.Velocity;
                body.Velocity = new Vector3(jv.X, JumpSpeed, jv.Z);
                Enter(AnimalState.Jump);
                Animator?.SetTrigger("Jump");
                Jumped?.Invoke();
                airTime = CoyoteTime;
                return;
            }
            // A second jump in the air spreads the wings.
            if (!onGround && CanFly && stateTime > 0.15f)
            {
                TakeOff();
                StepFly(h, v, sprint, dt);
                return;
            }
        }

        CurrentGait = sprint && v > 0.1f ? Run : MathF.Abs(v) > 0.5f ? Trot : Walk;
        var gait = CurrentGait;
        var moving = body.Velocity;
        // Standing, the animal turns on the spot: a slow pivot there reads as tank steering.
        bool standing = MathF.Abs(v) < 0.1f && new Vector2(moving.X, moving.Z).Length() < 1f;
        float turn = h * (standing ? MathF.Max(StandTurnSpeed, gait.TurnSpeed) : gait.TurnSpeed) * dt;
        if (turn != 0f) body.MoveRotation(MathX.Euler(0f, MathX.ToEuler(Transform.Rotation).Y + turn, 0f));
        var forward = MathX.NormalizedOrZero(new Vector3(Transform.Forward.X, 0f, Transform.Forward.Z));
        float speed = gait.GroundSpeed * v * (v < 0f ? BackwardFactor : 1f);
        var wanted = forward * speed;
        var velocity = body.Velocity;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);

        if (onGround && State != AnimalState.Jump)
        {
            var next = MathX.MoveTowards(flat, wanted, Acceleration * dt);
            float vy = velocity.Y;
            if (IsGrounded)
            {
                // On the ground the body rides the probed surface instead of resting its weight on it, so contact
                // friction never drags at the gait: follow the slope ahead and close any gap in one step.
                body.UseGravity = false;
                float slope = -Vector3.Dot(new Vector3(next.X, 0f, next.Z), groundNormal) / MathF.Max(0.3f, groundNormal.Y);
                vy = Math.Clamp(slope + (groundHeight - Transform.Position.Y) / dt, -12f, 12f);
            }
            body.Velocity = new Vector3(next.X, vy, next.Z);
            if (acting) Enter(AnimalState.Action);
            else Enter(MathF.Abs(v) > 0.05f || flat.Length() > 0.3f ? AnimalState.Locomotion : AnimalState.Idle);
        }
        else
        {
            var next = MathX.MoveTowards(flat, wanted, Acceleration * AirControl * dt);
            body.Velocity = new Vector3(next.X, velocity.Y, next.Z);
            if (State == AnimalState.Jump && stateTime > 0.2f && IsGrounded) Enter(AnimalState.Idle);
            else if (State != AnimalState.Jump && !IsGrounded) Enter(AnimalState.Fall);
            else if (State == AnimalState.Fall && IsGrounded) Enter(AnimalState.Idle);
        }
    }

    private bool ShouldSwim()
    {
        if (!WaterBody.TryGetSurface(Transform.Position, out float level)) return false;
        // In: the body sank below the swim line. Wading in the shallows keeps the feet on the ground above it.
        return Transform.Position.Y < level - SwimDepth - 0.05f;
    }

    private void StepSwim(float h, float v, bool sprint, float dt)
    {
        var body = Body!;
        if (!WaterBody.TryGetSurface(Transform.Position, out float level))
        {
            body.UseGravity = true;
            Enter(AnimalState.Fall);
            return;
        }
        body.UseGravity = false;
        float line = level - SwimDepth;
        if (wantFly && CanFly)
        {
            TakeOff();
            return;
        }
        if (wantJump)
        {
            var jv = body.Velocity;
            body.Velocity = new Vector3(jv.X, JumpSpeed, jv.Z);
            body.UseGravity = true;
            Enter(AnimalState.Jump);
            Animator?.SetTrigger("Jump");
            Jumped?.Invoke();
            return;
        }
        // Out: the ground has come up to the feet.
        if (groundHeight > line - 0.02f && v >= 0f)
        {
            body.UseGravity = true;
            Enter(AnimalState.Locomotion);
            return;
        }

        float turn = h * SwimTurnSpeed * dt;
        if (turn != 0f) body.MoveRotation(MathX.Euler(0f, MathX.ToEuler(Transform.Rotation).Y + turn, 0f));
        var forward = MathX.NormalizedOrZero(new Vector3(Transform.Forward.X, 0f, Transform.Forward.Z));
        float speed = (sprint ? SwimSprintSpeed : SwimSpeed) * Walk.AnimationSpeedMultiplier * v * (v < 0f ? BackwardFactor : 1f);
        var velocity = body.Velocity;
        var flat = MathX.MoveTowards(new Vector3(velocity.X, 0f, velocity.Z), forward * speed, Acceleration * 0.5f * dt);
        // Float back to the swim line: fast when far, settling without bobbing past it.
        float dy = line - Transform.Position.Y;
        float vy = Math.Clamp(dy / MathF.Max(dt, 0.1f), -4f, 4f);
        body.Velocity = new Vector3(flat.X, vy, flat.Z);
    }

    private void StepFly(float h, float v, bool sprint, float dt)
    {
        var body = Body!;
        body.UseGravity = false;
        if (wantFly && stateTime > 0.2f)
        {
            StopFlying();
            return;
        }
        bool climb = GetInput(AnimalInputs.Jump) || wantJump;
        bool dive = GetInput(AnimalInputs.Down);
        float yaw = MathX.ToEuler(Transform.Rotation).Y + h * FlyTurnSpeed * dt;
        body.MoveRotation(MathX.Euler(0f, yaw, 0f));
        var forward = MathX.NormalizedOrZero(new Vector3(Transform.Forward.X, 0f, Transform.Forward.Z));

        float mult = Run.AnimationSpeedMultiplier;
        float cruise = (sprint ? FlySprintSpeed : FlySpeed) * mult;
        float targetSpeed = MathF.Max(0f, v) * cruise + (dive ? DiveSpeedBonus * mult : 0f);
        forwardHeld = v > 0.5f && !climb && !dive && !sprint ? forwardHeld + dt : 0f;
        var velocity = body.Velocity;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        float flatSpeed = flat.Length();
        IsGliding = forwardHeld > GlideAfter && flatSpeed > 0.6f * FlySpeed * mult;

        float targetVy = climb ? ClimbSpeed : dive ? -DiveSpeed : IsGliding ? -GlideSinkSpeed : 0f;
        if (stateTime < 0.5f && !dive) targetVy = MathF.Max(targetVy, TakeOffSpeed * (1f - stateTime / 0.5f));
        if (Transform.Position.Y > Ceiling) targetVy = MathF.Min(targetVy, 0f);
        // Flare before touching down, a dive included: the ground is never met at full speed.
        float height = Transform.Position.Y - groundHeight;
        if (height < FlareHeight) targetVy = MathF.Max(targetVy, -LandingSpeed);

        // Turning carries the speed round instead of skidding sideways.
        var heading = forward * flatSpeed;
        flat = Vector3.Lerp(flat, heading, 1f - MathF.Exp(-4f * dt));
        flat = MathX.MoveTowards(flat, forward * targetSpeed, FlyAcceleration * (dive ? 1.5f : 1f) * dt);
        float vy = MathX.MoveTowards(velocity.Y, targetVy, (dive || height < FlareHeight ? 40f : 12f) * dt);
        body.Velocity = new Vector3(flat.X, vy, flat.Z);

        float wantedBank = -h * BankAngle * MathX.Clamp01(0.3f + flatSpeed / MathF.Max(1f, FlySpeed));
        bank = MathX.Damp(bank, wantedBank, 4f, dt);
        float wantedPitch = Math.Clamp(-MathF.Atan2(vy, MathF.Max(2f, flat.Length())) * MathX.Rad2Deg, -MaxPitch, MaxPitch);
        lean = MathX.Damp(lean, wantedPitch, 4f, dt);

        if (CanSwim && WaterBody.TryGetSurface(Transform.Position, out float level) && Transform.Position.Y < level - SwimDepth)
        {
            Enter(AnimalState.Swim);
            return;
        }
        // Land when the ground comes near and the animal is not climbing.
        bool nearGround = Transform.Position.Y - groundHeight <= LandingDistance;
        if (nearGround && !climb && vy <= 0.5f && stateTime > 0.6f)
        {
            body.UseGravity = true;
            IsGliding = false;
            Enter(AnimalState.Idle);
        }
    }

    private void PlaceModel(Transform model)
    {
        var time = Engine.Current.Time;
        var now = Transform.Position;
        var behind = Vector3.Zero;
        // Far apart means a teleport: show the new place at once.
        if (InterpolateModel && !drivenExternally && Vector3.DistanceSquared(stepStart, now) < 4f && time.FixedDeltaTime > 0f)
        {
            float alpha = Math.Clamp(time.fixedAccumulator / time.FixedDeltaTime, 0f, 1f);
            behind = Vector3.Lerp(stepStart, now, alpha) - now;
        }
        model.LocalPosition = leanRootRest + Transform.InverseTransformDirection(behind) / MathF.Max(1e-4f, Transform.LossyScale.X);
    }

    private void UpdateDrivenState()
    {
        var v = ObservedVelocity;
        float flat = new Vector2(v.X, v.Z).Length();
        CurrentGait = flat > (Trot.GroundSpeed + Run.GroundSpeed) * 0.5f ? Run : flat > Walk.GroundSpeed * 0.6f ? Trot : Walk;
        if (State is AnimalState.Death) return;
        if (DrivenMotion is AnimalState.Fly or AnimalState.Swim)
        {
            IsGrounded = false;
            Enter(DrivenMotion);
        }
        else
        {
            IsGrounded = true;
            Enter(flat > 0.2f ? AnimalState.Locomotion : AnimalState.Idle);
        }
        if (wantAttack)
        {
            wantAttack = false;
            StartAttack();
        }
    }

    private void StartAttack()
    {
        if (attackTimer > 0f || State is AnimalState.Death or AnimalState.Action) return;
        attackTimer = AttackDuration;
        attackTurnLeft = 0f;
        if (AttackVolume is { } volume && volume.IsAlive() && volume.ChooseAim() is { } aim)
        {
            var to = aim - Transform.Position;
            if (to.X * to.X + to.Z * to.Z > 1e-4f)
            {
                float wanted = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
                attackTurnLeft = Math.Clamp(MathX.DeltaAngle(MathX.ToEuler(Transform.Rotation).Y, wanted), -AttackTurnMax, AttackTurnMax);
            }
        }
        Animator?.SetTrigger("Attack");
        Animator?.SetInteger("Rnd", Rng.Range(0, 3));
        Attacked?.Invoke();
    }

    private void UpdateAttack(float dt)
    {
        if (attackTimer <= 0f) return;
        attackTimer -= dt;
        if (attackTurnLeft != 0f && Body is { IsKinematic: false } body)
        {
            float rate = AttackTurnMax / MathF.Max(1e-3f, AttackTurnTime) * dt;
            float step = Math.Clamp(attackTurnLeft, -rate, rate);
            attackTurnLeft -= step;
            // Written at once, so the step's own steering turns on from here.
            body.Rotation = MathX.Euler(0f, MathX.ToEuler(Transform.Rotation).Y + step, 0f);
        }
        float elapsed = AttackDuration - attackTimer;
        bool on = attackTimer > 0f && elapsed >= AttackHitFrom && elapsed <= AttackHitTo;
        if (AttackVolume is { } volume && volume.IsAlive())
        {
            volume.Switch(on);
            if (on) volume.ActiveSeconds += dt;
        }
    }

    private void Enter(AnimalState next)
    {
        if (State == next) return;
        var previous = State;
        State = next;
        stateTime = 0f;
        if (next != AnimalState.Fly) IsGliding = false;
        if (next is AnimalState.Swim or AnimalState.Death) Body!.UseGravity = next == AnimalState.Death;
        StateChanged?.Invoke(previous, next);
    }

    // ---- animation ---------------------------------------------------------------------------------------

    protected override void Update()
    {
        var a = Animator;
        float dt = Timing.Time.DeltaTime;
        if (dt > 0f && State != AnimalState.Fly)
        {
            bank = MathX.Damp(bank, 0f, 5f, dt);
            lean = MathX.Damp(lean, 0f, 5f, dt);
        }
        if (LeanRoot.IsAlive() && LeanRoot != Transform)
        {
            if (dt > 0f) LeanRoot!.LocalRotation = MathX.Euler(lean, 0f, bank);
            PlaceModel(LeanRoot!);
        }
        float yawNow = MathX.ToEuler(Transform.Rotation).Y;
        float observedTurn = 0f;
        if (dt > 0f)
        {
            if (havePrevious)
            {
                ObservedVelocity = (Transform.Position - previousPosition) / dt;
                observedTurn = Math.Clamp(MathX.DeltaAngle(previousYaw, yawNow) / dt / 90f, -1f, 1f);
            }
            previousPosition = Transform.Position;
            previousYaw = yawNow;
            havePrevious = true;
        }
        if (a is null || Body is null) return;
        bool fresh = moveFrame >= Timing.Time.FrameCount - 1;
        if (drivenExternally) UpdateDrivenState();
        smoothTurn = MathX.Damp(smoothTurn, drivenExternally ? observedTurn : fresh ? moveH : 0f, 8f, MathF.Max(dt, 0f));
        var velocity = drivenExternally ? ObservedVelocity : Body.Velocity;
        float flatSpeed = new Vector2(velocity.X, velocity.Z).Length();
        float forwardSpeed = Vector3.Dot(velocity, Transform.Forward);
        float gaitValue = CurrentGait == Run ? 2f : CurrentGait == Trot ? 1.5f : 1f;
        float speedParam = State is AnimalState.Locomotion or AnimalState.Idle && flatSpeed > 0.2f
            ? MathF.Sign(forwardSpeed) * gaitValue
            : 0f;
        bool leanOnModel = LeanRoot.IsAlive() && LeanRoot != Transform;
        a.SetFloat(Hashes.Lean, leanOnModel ? 0f : lean);
        a.SetFloat(Hashes.Bank, leanOnModel ? 0f : bank);
        a.SetFloat(Hashes.Speed, speedParam);
        a.SetFloat(Hashes.Turn, smoothTurn);
        float nominal = MathF.Max(0.1f, CurrentGait.GroundSpeed * (forwardSpeed < 0f ? BackwardFactor : 1f));
        float animSpeed = State switch
        {
            AnimalState.Locomotion or AnimalState.Idle => CurrentGait.AnimationSpeedMultiplier * Math.Clamp(flatSpeed / nominal, 0.4f, 1.5f),
            AnimalState.Fly => GetInput(AnimalInputs.Shift) ? 1.5f : 1f,
            _ => 1f,
        };
        a.SetFloat(Hashes.AnimSpeed, animSpeed);
        a.SetFloat(Hashes.VerticalSpeed, velocity.Y);
        a.SetBool(Hashes.Grounded, IsGrounded || State is AnimalState.Idle or AnimalState.Locomotion or AnimalState.Action);
        a.SetBool(Hashes.Fly, IsFlying);
        a.SetBool(Hashes.Glide, IsGliding);
        a.SetBool(Hashes.Swim, IsSwimming);
        a.SetBool(Hashes.Jumping, State == AnimalState.Jump);
        a.SetBool(Hashes.Running, State == AnimalState.Locomotion && CurrentGait == Run);
        a.SetBool(Hashes.Attacking, IsAttacking);
        a.SetBool(Hashes.Dead, IsDead);
        a.SetInteger(Hashes.Action, ActionActive ? ActionId : -1);
    }

    private static class Hashes
    {
        public static readonly int Action = Animator.StringToHash("Action");
        public static readonly int AnimSpeed = Animator.StringToHash("AnimSpeed");
        public static readonly int Attacking = Animator.StringToHash("Attacking");
        public static readonly int Bank = Animator.StringToHash("Bank");
        public static readonly int Dead = Animator.StringToHash("Dead");
        public static readonly int Fly = Animator.StringToHash("Fly");
        public static readonly int Glide = Animator.StringToHash("Glide");
        public static readonly int Grounded = Animator.StringToHash("Grounded");
        public static readonly int Jumping = Animator.StringToHash("Jumping");
        public static readonly int Lean = Animator.StringToHash("Lean");
        public static readonly int Running = Animator.StringToHash("Running");
        public static readonly int Speed = Animator.StringToHash("Speed");
        public static readonly int Swim = Animator.StringToHash("Swim");
        public static readonly int Turn = Animator.StringToHash("Turn");
        public static readonly int VerticalSpeed = Animator.StringToHash("VerticalSpeed");
    }
}

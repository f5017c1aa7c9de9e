/*
 * Outside code sets the command properties, and FixedUpdate turns them into one action per physics
 * step: attack, walk, idle, jump or swim. Attack and Jump are cleared once acted on, while Move
 * and MoveSwim clear Shift when energy runs low. An attack or jump also raises a flag that blocks
 * further actions until a Cooldown sequence lowers it. The ground marks, hips, damager and water
 * level are read through charInfo at each use, so a model swap needs no refresh here.
 */
using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Simulation;
using Hearth.Timing;

namespace Vantorin.Game;

/// <summary>
/// The game's own physics controller for characters the locomotion controller does not drive: reads its commands
/// through <see cref="IInput"/>, probes the ground with marks, walks and turns by setting the body's velocity,
/// jumps with an impulse, attacks through its damager and swims with its hips at the water level.
/// </summary>
public sealed class Character : Script, IInput, IDamagable
{
    public const string GET_HIT_SOUND = "get_hit";
    public const string JUMP_SOUND = "jump";
    public static readonly string[] ATTACK_SOUNDS = ["bark", "bark1", "bark2", "bark3"];

    public CharacterComponentInfo? charInfo;
    public int groundMask = Physics.DefaultRaycastLayers;
    public int swimGroundMask = Physics.DefaultRaycastLayers;

    private CharacterAnimator? animator;
    private Rigidbody? rb;
    private CharacterStats? stats;
    private bool justJumped;
    private bool justAttacked;
    private bool grounded;
    /// <summary>
    /// Refreshed only in the swimming part of FixedUpdate, so on land it keeps the value from the
    /// last swim step.
    /// </summary>
    private bool swimGround;

    public event Action<IDamagable>? Attacked;

    public bool Jump { get; set; }
    public bool Shift { get; set; }
    public bool Swim { get; set; }
    public bool Attack { get; set; }
    public float Horizontal { get; set; }
    public float Vertical { get; set; }

    public bool Grounded => grounded;
    public bool JustJumped => justJumped;
    public bool JustAttacked => justAttacked;
    public bool SwimGround => swimGround;
    public Rigidbody? Body => rb;

    public Vector3 Position => Transform.Position;
    /// <summary>
    /// Without stats the character never counts as dead; with them, exactly 0 health is already
    /// dead.
    /// </summary>
    public bool IsDead => stats is not null && stats.health <= 0f;

    public DamagablePriority GetPriority() => DamagablePriority.Low;

    /// <summary>
    /// A negative damage heals, which is why the upper limit is checked: at 95 of 100 health, a
    /// damage of -10 gives 105 and is cut to 100.
    /// </summary>
    public void GetHit(IDamagable damager, float damage)
    {
        if (stats is null) return;
        stats.health -= damage;
        if (stats.health > stats.maxHealth) stats.health = stats.maxHealth;
        // The property raises the event and resets the regeneration timer without clamping again.
        stats.Health = stats.health;
        CharacterStats.PlayVaried(GET_HIT_SOUND);
    }

    protected override void Awake()
    {
        animator = GetComponentInChildren<CharacterAnimator>();
        rb = GetComponentInChildren<Rigidbody>();
        stats = GetComponentInChildren<CharacterStats>();
    }

    /// <summary>
    /// One list serves every character, so a probe allocates no new one. HasGround empties it on
    /// both sides of the query, so no result leaks into the next probe and no collider is held on
    /// to.
    /// </summary>
    private static readonly List<Collider> overlap = new();

    private static bool HasGround(Vector3 at, float radius, int mask)
    {
        overlap.Clear();
        Physics.OverlapSphere(at, radius, overlap, mask, QueryTriggers.Ignore);
        bool any = overlap.Count > 0;
        overlap.Clear();
        return any;
    }

    /// <summary>
    /// One mark within 0.15 of a collider in the mask is enough. Null marks, as before a model is
    /// adopted, count as grounded; an empty array does not.
    /// </summary>
    public bool IsGrounded
    {
        get
        {
            var marks = charInfo?.GroundMarks;
            if (marks is null) return true;
            foreach (var m in marks)
                if (m.IsAlive() && HasGround(m.Position, 0.15f, groundMask)) return true;
            return false;
        }
    }

    /// <summary>
    /// Follows the same null and empty rules as IsGrounded, but then a single probe decides, and a
    /// model without that probe counts as afloat.
    /// </summary>
    public bool IsSwimGrounded
    {
        get
        {
            var marks = charInfo?.GroundMarks;
            if (marks is null) return true;
            if (marks.Length == 0) return false;
            var probe = charInfo!.MarkWaterGround;
            return probe is not null && HasGround(probe.Position, 0.1f, swimGroundMask);
        }
    }

    public void FreezeYPosition(bool freezeY)
    {
        if (rb is null) return;
        // Rotation stays frozen in both cases, so collisions cannot tip the body over; turning is
        // done by Move and MoveSwim.
        rb.Constraints = freezeY ? Constraints.FreezeRotation | Constraints.FreezePositionY : Constraints.FreezeRotation;
    }

    protected override void FixedUpdate()
    {
        if (rb is null || stats is null) return;
        float dt = Time.DeltaTime;
        // Read before the cooldown return, so Grounded stays current during an attack.
        grounded = IsGrounded;
        if (justAttacked) return;

        if (!Shift && stats.energy <= stats.maxEnergy) stats.Energy = stats.energy + 3f * dt;

        if (!Swim)
        {
            // Undoes what the swim branch set; without this a character leaving the water would
            // keep its height frozen or its gravity off.
            FreezeYPosition(false);
            rb.UseGravity = true;
            bool stickMoved = MathF.Abs(Vertical) > 0.2f || MathF.Abs(Horizontal) > 0.2f;
            // Attack is tested first and blocks walking and idling while it is pending. Pressed in
            // the air, it waits for the landing; pressed together with Jump, it goes first and the
            // jump follows after the one-second cooldown.
            if (Attack && grounded)
            {
                Attack = false;
                justAttacked = true;
                StartSequence(Cooldown(1f, attack: true));
                animator?.SetState(CharacterAnimator.State.Attack);
                var damager = charInfo?.Damager;
                damager?.Attack(this, stats.damage);
                if (damager?.GetFirstDamagableWithPriority() is { } target) Attacked?.Invoke(target);
                CharacterStats.PlayVaried(ATTACK_SOUNDS[Rng.Range(0, ATTACK_SOUNDS.Length)]);
            }
            else if (stickMoved && !Attack && grounded && !Jump && !justJumped)
            {
                Move(Vertical, Horizontal);
                animator?.SetState(CharacterAnimator.State.Move);
            }
            else if (!stickMoved && !Attack && grounded && !Jump && !justJumped)
            {
                var v = rb.Velocity;
                // Braking keeps the vertical speed and cuts the rest by a fifth per step until the
                // squared speed is 2 or less: 5 becomes 4, 3.2, 2.56, 2.05, 1.64 and then 1.31,
                // where it stops.
                if (v.LengthSquared() > 2f) rb.Velocity = new Vector3(v.X * 0.8f, v.Y, v.Z * 0.8f);
                animator?.SetState(CharacterAnimator.State.Idle);
            }
            else if (Jump && grounded && !justJumped)
            {
                Jump = false;
                // The marks can still touch the ground just after take-off. This flag keeps Move
                // and the braking from overwriting the jump's velocity, and stops a second jump,
                // for 0.8 seconds.
                justJumped = true;
                StartSequence(Cooldown(0.8f, attack: false));
                // Two parts up to one part forward: on level ground a jumpForce of 10 gives an
                // impulse of about 8.9 up and 4.5 forward.
                var dir = Transform.Forward + 2f * Transform.Up;
                dir = dir.Length() > 1e-5f ? Vector3.Normalize(dir) : Vector3.Zero;
                rb.AddForce(dir * stats.jumpForce, ForceMode.Impulse);
                animator?.SetState(CharacterAnimator.State.InAir);
                CharacterStats.PlayVaried(JUMP_SOUND);
            }
            return;
        }

        swimGround = IsSwimGrounded;
        MoveSwim();
        animator?.SetState(CharacterAnimator.State.Swim);
        // With no known water surface the level is negative infinity, which fails both height
        // tests below, so the body is never moved to it.
        float level = charInfo?.waterLevel ?? float.NegativeInfinity;
        var hips = charInfo?.MarkHips;
        if (swimGround)
        {
            FreezeYPosition(false);
            // With ground underfoot the hips are only lifted, never lowered, so the character can
            // walk up out of the water.
            if (hips is not null && hips.Position.Y < level) Raise(level - hips.Position.Y);
            rb.UseGravity = false;
        }
        else
        {
            FreezeYPosition(true);
            // Afloat, the hips are pulled to the surface from either side: at level 10, hips at
            // 9.6 rise by 0.4 and hips at 10.3 sink by 0.3. The vertical speed is then zeroed so
            // it cannot carry them off again.
            if (hips is not null && float.IsFinite(level)) Raise(level - hips.Position.Y);
            var v = rb.Velocity;
            rb.Velocity = new Vector3(v.X, 0f, v.Z);
        }
    }

    // Moves the body (and with it the hips) vertically now; the body's pose is its transform's.
    private void Raise(float dy)
    {
        if (dy == 0f) return;
        Transform.Position += new Vector3(0f, dy, 0f);
    }

    private IEnumerator Cooldown(float seconds, bool attack)
    {
        yield return new WaitSeconds(seconds);
        if (attack) justAttacked = false;
        else justJumped = false;
    }

    public void Move(float vertical, float horizontal)
    {
        if (rb is null || stats is null) return;
        float dt = Time.DeltaTime;
        // Boosting costs 1 energy per second while moving. At 1 or less the boost ends and Shift
        // is cleared, which lets FixedUpdate start refilling energy at 3 per second.
        if (vertical != 0f && Shift) stats.Energy = stats.energy - dt;
        // FixedUpdate calls Move before SetState, so this rate reflects the targets of the
        // previous state call.
        float speedAnim = animator?.SpeedAnimRate ?? 1f;
        float forward;
        if (Shift && stats.energy > 1f)
        {
            forward = stats.speedBoost * vertical * speedAnim;
        }
        else
        {
            Shift = false;
            Vertical = Math.Clamp(Vertical, -1f, 1f);
            forward = Vertical * stats.speed * speedAnim;
        }
        // Sideways speed is dropped, while the speed along the up axis is carried over so that
        // gravity keeps acting between steps.
        rb.Velocity = Transform.TransformDirection(new Vector3(0f, LocalVerticalSpeed(), forward));
        if (MathF.Abs(horizontal) > 0.25f)
        {
            // Full deflection turns 90 degrees per second, or 1.8 degrees in a step of 0.02
            // seconds, less while the turn animation lags.
            float turn = dt * 90f * horizontal * (animator?.TurnAnimRate ?? 1f);
            rb.MoveRotation(Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Transform.Up, turn * MathX.Deg2Rad) * Transform.Rotation));
        }
    }

    /// <summary>
    /// Uses the energy rules of Move but no animation rates, so swimming speed does not wait for
    /// the animator.
    /// </summary>
    public void MoveSwim()
    {
        if (rb is null || stats is null) return;
        float dt = Time.DeltaTime;
        if (Shift && Vertical != 0f) stats.Energy = stats.energy - dt;
        float speed;
        if (Shift && stats.energy > 1f)
        {
            speed = stats.speedSwimBoost;
        }
        else
        {
            Shift = false;
            Vertical = Math.Clamp(Vertical, -1f, 1f);
            speed = stats.speedSwim;
        }
        rb.Velocity = Transform.TransformDirection(new Vector3(0f, LocalVerticalSpeed(), Vertical * speed));
        if (MathF.Abs(Horizontal) > 0.25f) Transform.Rotate(Vector3.UnitY, dt * 90f * Horizontal);
    }

    // The body's current velocity along the character's own up axis.
    private float LocalVerticalSpeed() => rb is null ? 0f : Vector3.Dot(rb.Velocity, Transform.Up);
}

/*
 * Drives a family member each frame through a small state machine. Begin, run from Start and on
 * each later enabling, finds the components, subscribes to the player's Attacked event and enters
 * Follow. In Follow, Update lets FollowPlayer walk the nav mesh agent and, if walking is
 * impossible, flies by moving the transform itself. The Attacked event leads through FindEnemy to
 * Attack, where AttackStep closes in and bites on a cooldown until the enemy is no longer valid,
 * then returns to Follow. A separate sequence teleports a member left far behind.
 */
using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Hearth.Timing;
using Vantorin.Game;

namespace Vantorin.Family;

/// <summary>
/// A family member's own mind: it follows the player on foot while it can walk there, flies after it otherwise,
/// catches up by teleporting when left far behind, and goes for whatever the player strikes. Members cannot be
/// hurt and are never the player's target.
/// </summary>
public sealed class MateInput : Script, IDamagable, IInput
{
    public const float RUN_SPEED = 5f;
    public const float WALK_SPEED = 2.5f;
    public const float DISTANCE_FROM_PLAYER_TO_RUN = 9f;
    public const float MATE_STILL_IDLING_OFFSET = 3f;
    public const float STOPPING_DISTANCE = 6f;
    public const float ENEMY_STOPPING_DISTANCE = 5f;
    public const float TELEPORT_DISTANCE = 150f;
    public const float ATTACK_COOLDOWN = 1.4f;
    public const float TELEPORT_CHECK_SECONDS = 10f;

    /// <summary>
    /// No marks a member that has not begun: Begin assigns it directly, and SetState ignores it as
    /// a request.
    /// </summary>
    public enum State { Follow = 0, Attack = 1, Dead = 2, No = 3 }

    public CharacterComponentInfo? charInfo;
    public CharacterAnimator? anim;
    public float damage = 1f;
    public float maxHealth;
    public float health;
    public float speed;
    public float attackRangeDist = 7f;
    public float flyRotationSpeed = 3f;
    public float flyTranslateSpeed = 16f;
    public AnimalControllerComponentInfo? player;
    public IDamagable? enemy;
    /// <summary>
    /// Square of attackRangeDist, worked out in Begin so that the range test needs no square root.
    /// A later change to attackRangeDist has no effect until Begin runs again.
    /// </summary>
    public float attackRangeSqrDist;
    public State currentState = State.No;
    public bool enemyAttacking;
    public float StoppingDistanceIndividual = STOPPING_DISTANCE;
    public float MateStillIdlingOffsetIndividual = MATE_STILL_IDLING_OFFSET;
    /// <summary>
    /// Set at the end of the first Begin; until then OnEnable does nothing and leaves the setup to
    /// Start.
    /// </summary>
    public bool inited;
    /// <summary>
    /// Direction of the agent's movement from the last Follow update: a unit vector or zero, not a
    /// speed.
    /// </summary>
    public Vector3 velocity;
    public float dist;
    /// <summary>
    /// The last answer of FollowPlayer in Update. It is not refreshed during an attack, where
    /// AttackStep uses it to choose between walking and flying.
    /// </summary>
    public bool reachOnEarth;
    /// <summary>
    /// Sideways shift used when flying at an enemy. Zero means that none has been picked for this
    /// fight.
    /// </summary>
    public Vector3 randomEnemyOffset;
    public bool attackTimeout;

    private NavMeshAgent? agent;
    private IDamagable? playerIDamagable;
    /// <summary>
    /// The player info whose Attacked event is subscribed, kept so that the handler is removed from
    /// that same object even if player changes.
    /// </summary>
    private AnimalControllerComponentInfo? subscribed;
    // Made with the copy at load, so its first bite allocates nothing.
    private static readonly WaitSeconds cooldownWait = new(ATTACK_COOLDOWN);
    /// <summary>
    /// One delegate made in the constructor and reused, so that starting a cooldown does not create
    /// another.
    /// </summary>
    private readonly Action endCooldown;

    public MateInput() => endCooldown = EndCooldown;

    private void EndCooldown()
    {
        attackTimeout = false;
        Attack = false;
    }
    /// <summary>
    /// NaN equals nothing, not even itself, so the first Move is passed on whatever Vertical is.
    /// </summary>
    private float animatedVertical = float.NaN;

    public bool Jump { get; set; }
    public bool Shift { get; set; }
    public bool Attack { get; set; }
    public float Horizontal { get; set; }
    public float Vertical { get; set; }

    /// <summary>
    /// Worked out from the hips being below the water level; writes are ignored. Without a hips
    /// marker the member never counts as swimming.
    /// </summary>
    public bool Swim
    {
        get => charInfo?.MarkHips is { } hips && EnterWaterIInput.WaterLevel > hips.Position.Y;
        set { }
    }

    public Vector3 Position => Transform.Position;
    public bool IsDead => false;
    /// <summary>
    /// The distance within which an idle member stays put: the agent's stopping distance plus a
    /// margin, 6 + 3 = 9 by default.
    /// </summary>
    public float MateStoppingDistance => (agent?.StoppingDistance ?? StoppingDistanceIndividual) + MateStillIdlingOffsetIndividual;

    public DamagablePriority GetPriority() => DamagablePriority.No;

    public void GetHit(IDamagable damager, float damage)
    {
    }

    /// <summary>How far to the player's side this member flies: alternate sides, further out for later members.</summary>
    public float FlankOffset { get; private set; } = 4f;

    /// <summary>
    /// Spreads members out by number so that they do not crowd one place. The flank is 4, -4, 6, -6
    /// for numbers 0 to 3, and both distances grow by 2 per number: number 2 stops at 10 with a
    /// margin of 7. If the agent is not known yet, Begin passes on the stopping distance later.
    /// </summary>
    public void SetIdiosyncrasy(int number)
    {
        FlankOffset = (number % 2 == 0 ? 1f : -1f) * (4f + 2f * (number / 2));
        StoppingDistanceIndividual = STOPPING_DISTANCE + 2f * number;
        MateStillIdlingOffsetIndividual = MATE_STILL_IDLING_OFFSET + 2f * number;
        if (agent is not null)
        {
            agent.StoppingDistance = StoppingDistanceIndividual;
        }
    }

    public void SetFlyAnimation() => anim?.SetState(CharacterAnimator.State.Fly);

    public void ForceFlyAnimation() => anim?.ForceFlyAnimation();

    public void SetState(State state)
    {
        // Asking for the current state again does nothing, so a player striking repeatedly does
        // not restart the attack.
        if (state == currentState || state == State.No)
        {
            return;
        }

        currentState = state;
        switch (state)
        {
            case State.Follow:
                enemyAttacking = false;
                Resume();
                FollowPlayer();
                break;
            case State.Attack:
                enemyAttacking = true;
                Resume();
                break;
            case State.Dead:
                enemyAttacking = false;
                // The agent is stopped only while it stands on the nav mesh, the same condition
                // Resume uses for letting it go again.
                if (agent is { IsOnNavMesh: true })
                {
                    agent.IsStopped = true;
                }

                break;
        }
    }

    /// <summary>
    /// Called for each strike by the player. The member itself, the player and family are not taken
    /// as enemy, which leaves the previous one in place; AttackStep checks that one before acting.
    /// A target already dead sends the member back to following.
    /// </summary>
    public void FindEnemy(IDamagable target)
    {
        if (target is null)
        {
            return;
        }

        bool eligible = !ReferenceEquals(target, this) && !ReferenceEquals(target, playerIDamagable) && !IsFamily(target);
        if (eligible)
        {
            enemy = target;
        }

        SetState(target.IsDead ? State.Follow : State.Attack);
    }

    protected override void Start() => Begin();

    protected override void OnEnable()
    {
        if (!inited)
        {
            return;
        }

        Begin();
        // Begin does not touch the cooldown, so it is cleared here; a member disabled just after a
        // bite can then attack as soon as it returns. Update follows at once, without waiting for
        // the next frame.
        attackTimeout = false;
        Update();
    }

    /// <summary>
    /// Undoes what Begin starts. Without it a disabled member would still react to the player's
    /// strikes, and each re-enabling would add another teleport check.
    /// </summary>
    protected override void OnDisable()
    {
        if (subscribed is not null)
        {
            subscribed.Attacked -= FindEnemy;
            subscribed = null;
        }

        StopAllSequences();
    }

    protected override void Update()
    {
        var target = PlayerModel;
        if (target is null)
        {
            return;
        }

        // Measured before the state is handled, because FollowPlayer uses it to choose between
        // walking and running.
        dist = Vector3.Distance(Transform.Position, target.Position);
        if (currentState == State.Attack)
        {
            AttackStep();
            return;
        }

        if (currentState != State.Follow)
        {
            return;
        }

        // An idle member close enough stays as it is and asks for no new path. Both conditions
        // matter: one still moving goes on until its animation has become Idle.
        if (anim is { CurrentState: CharacterAnimator.State.Idle } && dist < MateStoppingDistance)
        {
            Animate(Swim ? CharacterAnimator.State.Swim : CharacterAnimator.State.Idle);
            return;
        }

        reachOnEarth = FollowPlayer();
        if (!reachOnEarth)
        {
            Animate(Swim ? CharacterAnimator.State.Swim : CharacterAnimator.State.Fly);
            if (dist > MateStoppingDistance)
            {
                // Beside the player rather than straight behind it, where the camera follows.
                FlyTo(target.Position + target.Right * FlankOffset);
            }
            else if (agent is not null && !agent.IsOnNavMesh && NavMesh.SamplePosition(Transform.Position, out var hit, 1f, NavMesh.AllAreas))
            {
                // FollowPlayer accepts a member above the player only if its agent is already on
                // the mesh. Landing it here, with walkable ground within 1 unit, is what lets it
                // walk again next frame. The agent is switched on first, as FollowPlayer has just
                // turned it off.
                agent.Enabled = true;
                agent.Warp(hit.Position);
            }
        }

        var v = agent is { IsActiveAndEnabled: true } ? agent.Velocity : Vector3.Zero;
        // Near-zero speed becomes zero, because normalising a zero vector would give NaN.
        velocity = v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    /// <summary>Walks to the player when it can; the agent is on exactly when walking is possible.</summary>
    public bool FollowPlayer()
    {
        var target = PlayerModel;
        if (target is null || agent is null)
        {
            return false;
        }

        bool playerFlying = player?.IsFlying() ?? false;
        float dy = Transform.Position.Y - target.Position.Y;
        // Walking needs a player on the ground and at most 3 units of height between them; a
        // member higher than the player must also be on the mesh already. So 2 below can walk, 2
        // above can walk only if on the mesh, and 4 either way cannot.
        bool canWalk = !playerFlying && MathF.Abs(dy) <= 3f && (dy <= 0f || agent.IsOnNavMesh);
        agent.Enabled = canWalk;
        if (!canWalk || !agent.IsOnNavMesh)
        {
            // The agent can be enabled yet not on the mesh; the answer is then true, but no
            // destination is set this time.
            return canWalk;
        }

        agent.SetDestination(target.Position);
        // The stored direction has length 1 or 0, so this asks whether the agent was moving at the
        // last Follow update.
        bool moving = velocity.Length() > 0.05f;
        if (moving)
        {
            // Beyond 9 units it runs: at 12 the speed is 5 and Vertical 2, at 7 the speed is 2.5
            // and Vertical 1.
            Shift = dist > DISTANCE_FROM_PLAYER_TO_RUN;
            agent.Speed = (Shift ? RUN_SPEED : WALK_SPEED);
            Vertical = Shift ? 2f : 1f;
            Horizontal = 0f;
        }
        else
        {
            // Standing: the agent still needs a pace to set off with.
            agent.Speed = WALK_SPEED;
            Vertical = 1f;
        }

        Animate(Swim ? CharacterAnimator.State.Swim : moving ? CharacterAnimator.State.Move : CharacterAnimator.State.Idle);
        return true;
    }

    private void AttackStep()
    {
        // Only living targets of high or middle priority are fought. The check is repeated each
        // frame, so the member turns back to the player as soon as the enemy dies, and its own
        // stopping distance is restored first.
        if (enemy is null || enemy.IsDead || enemy.GetPriority() is not (DamagablePriority.High or DamagablePriority.Middle))
        {
            if (agent is not null)
            {
                agent.StoppingDistance = StoppingDistanceIndividual;
            }

            randomEnemyOffset = Vector3.Zero;
            SetState(State.Follow);
            return;
        }

        if (agent is not null)
        {
            // Shorter than the default attack range of 7, so that an agent walking up to the enemy
            // ends within reach of it.
            agent.StoppingDistance = ENEMY_STOPPING_DISTANCE;
        }

        // No new destination, turn or flight step is given during the cooldown; an agent already
        // on its way carries on.
        if (attackTimeout)
        {
            return;
        }

        var to = enemy.Position - Transform.Position;
        // With the default range of 7 the limit is 49: an enemy 6 units away (36) is bitten, one
        // exactly 7 away is not.
        if (to.LengthSquared() < attackRangeSqrDist)
        {
            Face(enemy.Position);
            enemy.GetHit(this, damage);
            Attack = true;
            anim?.SetState(CharacterAnimator.State.Attack);
            anim?.AttackTrigger();
            attackTimeout = true;
            After(cooldownWait, endCooldown);
            return;
        }

        // A member already flying stays in the air until the fight ends, even over walkable
        // ground.
        bool onFoot = reachOnEarth && anim is not { CurrentState: CharacterAnimator.State.Fly } && agent is { IsActiveAndEnabled: true, IsOnNavMesh: true };
        if (onFoot)
        {
            agent!.Speed = RUN_SPEED;
            Vertical = 2f;
            Animate(CharacterAnimator.State.Move);
            agent.SetDestination(enemy.Position);
            return;
        }

        // Off the walkable ground (or in the air already): straight at the target, a little to one side.
        if (randomEnemyOffset == Vector3.Zero)
        {
            // Picked once and kept until the fight ends, since a new value each frame would make
            // the flight path shake.
            randomEnemyOffset = new Vector3(Rng.Range(0f, 2f), 0f, Rng.Range(0f, 2f));
        }

        Animate(Swim ? CharacterAnimator.State.Swim : CharacterAnimator.State.Fly);
        FlyTo(enemy.Position + randomEnemyOffset);
    }

    /// <summary>Tells the animation bridge only what changed: each call of its own starts easing sequences.</summary>
    private void Animate(CharacterAnimator.State state)
    {
        // Walking and running share the Move state and differ only in Vertical, so a repeated Move
        // still goes through when Vertical changed, say from 1 to 2.
        if (anim is null || (anim.CurrentState == state && (state != CharacterAnimator.State.Move || Vertical == animatedVertical)))
        {
            return;
        }

        animatedVertical = Vertical;
        anim.SetState(state);
    }

    /// <summary>
    /// Moves the transform one frame's step towards the target, turning only about the vertical
    /// axis so that the body stays level while climbing or diving.
    /// </summary>
    private void FlyTo(Vector3 target)
    {
        var to = target - Transform.Position;
        var flat = new Vector3(to.X, 0f, to.Z);
        if (flat.LengthSquared() > 1e-6f)
        {
            // Atan2 takes X before Z, so an angle of 0 faces positive Z: a target straight along
            // positive X gives 90 degrees.
            var want = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, MathF.Min(1f, Time.DeltaTime * flyRotationSpeed));
        }

        if (to.LengthSquared() > 1e-6f)
        {
            // The step is capped by the distance left, so the member cannot overshoot: at speed 16
            // and a frame of 0.02 s it moves 0.32, but only 0.1 if that is all that remains.
            Transform.Position += Vector3.Normalize(to) * MathF.Min(to.Length(), flyTranslateSpeed * Time.DeltaTime);
        }
    }

    /// <summary>
    /// Turns at once, unlike the gradual turn in FlyTo, so the member looks at its enemy as it
    /// bites. A target straight above or below leaves the rotation alone, as it gives no direction.
    /// </summary>
    private void Face(Vector3 at)
    {
        var flat = at - Transform.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
        }
    }

    /// <summary>
    /// Safe to repeat: components already found are kept, and the event is subscribed only if no
    /// subscription is held.
    /// </summary>
    private void Begin()
    {
        charInfo ??= GetComponent<CharacterComponentInfo>();
        anim ??= GetComponent<CharacterAnimator>();
        agent ??= GetComponent<NavMeshAgent>();
        attackRangeSqrDist = attackRangeDist * attackRangeDist;
        player = GameState.Instance?.playerInfo;
        if (player is not null && subscribed is null)
        {
            player.Attacked += FindEnemy;
            subscribed = player;
        }

        // Reset directly, because SetState ignores a request for the current state and a member
        // re-enabled in Follow would otherwise skip its entry steps.
        currentState = State.No;
        SetState(State.Follow);
        StartSequence(TeleportCheck());
        if (agent is not null)
        {
            agent.StoppingDistance = StoppingDistanceIndividual;
        }

        playerIDamagable = GameState.Instance?.player as IDamagable;
        inited = true;
    }

    private void Resume()
    {
        if (agent is { IsOnNavMesh: true })
        {
            agent.IsStopped = false;
        }
    }

    private IEnumerator TeleportCheck()
    {
        var wait = new WaitSeconds(TELEPORT_CHECK_SECONDS);
        while (true)
        {
            yield return wait;
            var target = PlayerModel;
            // Checked every 10 seconds, and only a distance above 150 counts; at exactly 150 the
            // member stays where it is.
            if (target is null || !Enabled || Vector3.Distance(Transform.Position, target.Position) <= TELEPORT_DISTANCE)
            {
                continue;
            }

            // Behind the player by 4 units and 3 above, so the member drops in out of the player's
            // forward view. The agent is warped to the same point, to keep it from holding on to
            // the old position.
            var at = target.Position - target.Forward * 4f + new Vector3(0f, 3f, 0f);
            Transform.Position = at;
            agent?.Warp(at);
        }
    }

    private Transform? PlayerModel => player?.ModelTransform ?? GameState.Instance?.playerInfo?.ModelTransform;

    /// <summary>
    /// Family is recognised by a MateInput on the target's object, so a target that is not a
    /// component is never family.
    /// </summary>
    private static bool IsFamily(IDamagable target) => target is Component c && c.GameObject.GetComponent<MateInput>() is not null;
}

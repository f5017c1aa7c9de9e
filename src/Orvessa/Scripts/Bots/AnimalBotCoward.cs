/*
 * Runs a prey animal whose only answer to danger is flight. OnEnable resets each life and Start
 * looks up components and takes the first enemy. Update, when the enemy is near, and GetHit both
 * go through Bolt, which starts a run unless one is under way or the animal is dead. A run ends
 * only through the delayed ToIdle, a death or the animal being disabled; until then Update leaves
 * the state alone. Death cancels pending steps, pays the player through GetHit and hands the body
 * to Died, which sends it back to the spawner.
 */
using System.Globalization;
using System.Numerics;
using Hearth;
using Hearth.Animation;
using Hearth.Navigation;
using Hearth.Simulation;
using Hearth.Timing;
using Vantorin.Sound;
using Timer = Vantorin.Utils.Timer;

namespace Vantorin.Game;

/// <summary>
/// Prey that never attacks: it wanders, and when its enemy comes within its scare distance or hits it, it bolts at
/// triple speed to a random far point and calms down 30 s later. Killed, it pays like the aggressive animal and
/// lies as food.
/// </summary>
public class AnimalBotCoward : BotBasic, IDamagable
{
    /// <summary>
    /// RunAway only starts the flight and passes straight on to RunningAway, which lasts for the
    /// whole run.
    /// </summary>
    public enum State
    {
        Idle = 0,
        Move = 1,
        Death = 2,
        RunAway = 3,
        RunningAway = 4,
    }

    public const float ATTACK_COOLDOWN = 2f;
    public const float RUN_AWAY_TIME = 30f;
    public const float WANDER_RANGE = 30f;
    public const float RUN_AWAY_RANGE = 100f;
    /// <summary>
    /// Greatest distance at which Reseat looks for a walkable point.
    /// </summary>
    public const float RESEAT_RANGE = 30f;

    private static readonly Color DamageColor = new(1f, 0f, 0f, 1f);
    private static readonly WaitSeconds runAwayWait = new(RUN_AWAY_TIME);
    private static readonly WaitSeconds corpseWait = new(AnimalBot.CORPSE_TIME);

    public CharacterBotSettings botSettings = new();
    /// <summary>
    /// One is picked at random for each bolt; an empty array makes the bolt silent.
    /// </summary>
    public string[] soundInAttackRange = [];
    public float characterRunAnimSpeed = 2.5f;

    private float currHealth;
    private Timer? timerAttack;
    private NavMeshAgent? agent;
    private float attackRangeSqrDist;
    private Animator? animator;
    private int animSpeed, animDeath;
    private EatableBot? eatableBot;
    private State currentState;
    private IDamagable? enemy;
    private int groundAndWaterMask;
    private int level;
    private float maxHealthWithLevel;
    /// <summary>
    /// Set by a hit and cleared by OnEnable. A bolt caused only by the enemy coming near does not
    /// set it.
    /// </summary>
    private bool currentCowardice;
    // Made with the copy at load: its first bolt allocates nothing.
    private readonly Action toIdle;

    private readonly Action returnToSpawner;

    public AnimalBotCoward()
    {
        toIdle = ToIdle;
        returnToSpawner = ReturnToSpawner;
    }
    /// <summary>
    /// Holds the last damage shown, so equal hits reuse one text; NaN equals nothing, which forces
    /// the first call to build it.
    /// </summary>
    private float shownNumber = float.NaN;
    private string shownText = "";

    public override float CurrHealth
    {
        get => currHealth;
        set
        {
            currHealth = value;
            ChangedHealth();
        }
    }

    public override float MaxHealth
    {
        get => maxHealthWithLevel;
        set => maxHealthWithLevel = value;
    }

    public bool IsDead => CurrHealth <= 0;

    public Vector3 Position => Transform.Position;

    public State CurrentState => currentState;

    public int Level => level;

    public IDamagable? Enemy => enemy;

    public bool Scared => currentCowardice;

    public DamagablePriority GetPriority() => botSettings.priority;

    /// <summary>
    /// Takes one hit, flees, and pays if the hit killed. The check at the top ignores hits on a
    /// corpse, so each life pays once.
    /// </summary>
    public void GetHit(IDamagable damager, float damage)
    {
        if (CurrHealth <= 0)
        {
            return;
        }

        enemy ??= damager;
        CurrHealth -= damage;
        HealthOpponentController.Instance?.SetOpponent(botSettings, currHealth, MaxHealth, level);
        PopupController.Instance?.Show(Transform.Position + Vector3.UnitY, NumberText(damage), DamageColor, 2f);
        currentCowardice = true;
        // Runs before the health check, so even a killing hit may start a run; the Death state
        // below then cancels its 30 s wait.
        Bolt();
        if (CurrHealth > 0)
        {
            PlayVaried(botSettings.GetSoundHit());
            return;
        }

        PlayVaried(botSettings.GetSoundDestroyed());
        // Must come after Bolt, whose run would otherwise be left active on a dead animal.
        SetState(State.Death);
        int xp = botSettings.GetXp(level);
        var session = GameState.Instance;
        session?.AddXpToPlayer(xp);
        PopupController.Instance?.ShowXp(Transform.Position + new Vector3(0, 0.5f, 0), xp.ToString(CultureInfo.InvariantCulture), 2f);
        session?.AddScores(AnimalBot.KILL_SCORES);
        session?.AddBotKilled(GameObject.Name);
    }

    /// <summary>The corpse was eaten: straight back to the spawner.</summary>
    internal void Eaten()
    {
        // Drops the corpse wait, so the return to the spawner does not happen twice.
        StopAllSequences();
        ReturnToSpawner();
    }

    /// <summary>Once dead: lies as a corpse for the corpse time, then goes back to its spawner.</summary>
    protected virtual void Died() => After(corpseWait, returnToSpawner);

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        if (agent is not null)
        {
            agent.Speed = botSettings.Speed;
        }

        animator = GetComponent<Animator>();
        timerAttack = GetComponent<Timer>();
        eatableBot = GetComponentInChildren<EatableBot>(includeInactive: true);
        animSpeed = Animator.StringToHash("Speed");
        animDeath = Animator.StringToHash("Death");
        currentState = State.Idle;
        // The attack range serves here as the scare distance: Update bolts when the squared
        // distance is below this value, so a range of 8 is compared as 64.
        attackRangeSqrDist = botSettings.attackRangeDist * botSettings.attackRangeDist;
        if (timerAttack is not null)
        {
            timerAttack.Cooldown = ATTACK_COOLDOWN;
        }

        enemy = WorldPlayer.Target;
        groundAndWaterMask = botSettings.waterMask | botSettings.groundMask;
    }

    protected override void OnEnable()
    {
        level = GetLevel();
        maxHealthWithLevel = HealthForLevel(botSettings.baseMaxHealth, level);
        CurrHealth = maxHealthWithLevel;
        enemy = null;
        currentCowardice = false;
        // An animal disabled in mid-run had its ToIdle cancelled by OnDisable. Left in
        // RunningAway, it would never wander or bolt again.
        currentState = State.Idle;
        // Put back on the ground mesh next frame, once the spawner placed it; a flag, so a spawn allocates nothing.
        reseatAfterFrame = Time.FrameCount;
    }

    /// <summary>
    /// Cancels the waits of this life, so neither ToIdle nor the return to the spawner fires in the
    /// next.
    /// </summary>
    protected override void OnDisable() => StopAllSequences();

    protected override void Update()
    {
        // Enabled in frame 100, the animal is reseated in the first Update from frame 101 on. The
        // value -1 means nothing is pending, so this happens once per enable.
        if (reseatAfterFrame >= 0 && Time.FrameCount > reseatAfterFrame)
        {
            reseatAfterFrame = -1;
            Reseat();
        }

        if (CurrHealth <= 0)
        {
            return;
        }

        // Nobody to fear (a fresh life enabled by other means): it simply wanders on.
        var target = enemy;
        if (target is not null && Vector3.DistanceSquared(Transform.Position, target.Position) < attackRangeSqrDist)
        {
            // Called each frame while the enemy is near, but Bolt ignores it during a run. If the
            // enemy is still close when the run ends, a new one starts.
            Bolt();
            return;
        }

        // Move would set the speed back to normal and could choose a new goal, so it must not
        // interrupt a run.
        if (currentState != State.RunningAway)
        {
            SetState(State.Move);
        }
    }

    private void Bolt()
    {
        // Without this check each frame near the enemy would play another sound, pick another goal
        // and queue another 30 s wait.
        if (currentState == State.RunningAway || currentState == State.Death)
        {
            return;
        }

        PlayVaried(soundInAttackRange.Length == 0 ? null : soundInAttackRange[Rng.Range(0, soundInAttackRange.Length)]);
        SetState(State.RunAway);
    }

    /// <summary>
    /// Does the work of the state as well as storing it, and does it again on repeated calls; Move
    /// relies on that to refresh speed, animation and goal.
    /// </summary>
    protected void SetState(State newState)
    {
        currentState = newState;
        switch (newState)
        {
            case State.Idle:
                if (AgentOnMesh)
                {
                    agent!.IsStopped = true;
                }

                animator?.SetFloat(animSpeed, 0f);
                break;
            case State.Move:
                if (agent is null)
                {
                    break;
                }

                if (AgentOnMesh)
                {
                    agent.IsStopped = false;
                }

                agent.Speed = botSettings.Speed;
                animator?.SetFloat(animSpeed, agent.Velocity.Length());
                if (AgentOnMesh && agent.RemainingDistance < AnimalBot.NEW_DESTINATION_BELOW)
                {
                    agent.SetDestination(FindNewDestination(WANDER_RANGE));
                }

                break;
            case State.RunAway:
                if (agent is not null)
                {
                    agent.IsStopped = false;
                    agent.Speed = 3f * botSettings.Speed;
                    if (AgentOnMesh)
                    {
                        // The goal is chosen once per run. An animal that gets there early stays
                        // until the wait ends.
                        agent.SetDestination(FindNewDestination(RUN_AWAY_RANGE));
                    }
                }

                // A fixed value, because nothing updates this parameter while the run lasts.
                animator?.SetFloat(animSpeed, characterRunAnimSpeed);
                SetState(State.RunningAway);
                break;
            case State.RunningAway:
                After(runAwayWait, toIdle);
                break;
            case State.Death:
                // Has to come before Died: it removes the run's ToIdle, which would turn the
                // corpse Idle, and if called later it would also remove the corpse wait and the
                // body would not return.
                StopAllSequences();
                if (agent is not null)
                {
                    agent.IsStopped = true;
                    // Move and RunAway both set the speed again, so the zero does not outlast this
                    // life.
                    agent.Speed = 0f;
                }

                animator?.SetTrigger(animDeath);
                eatableBot?.Dead();
                Died();
                break;
        }
    }

    /// <summary>A random ground point near the animal, refusing water where it can; keeps the current goal when none samples.</summary>
    protected Vector3 FindNewDestination(float range)
    {
        Vector3 origin = Transform.Position;
        Vector3 result = agent is not null && agent.HasPath ? agent.Destination : origin;
        int groundMask = botSettings.groundMask;
        // Six tries for a point whose topmost surface is ground. With the run's range of 100 a
        // probe is 100 away and may snap up to 100 further. If all fail the ray test, the last
        // mesh point found is returned, even one under water.
        for (int i = 0; i < 6; i++)
        {
            Vector3 probe = Rng.OnUnitSphere * range + origin;
            if (!NavMesh.SamplePosition(probe, out NavMeshHit hit, range, groundMask))
            {
                continue;
            }

            result = hit.Position;
            var from = new Vector3(result.X, 60f, result.Z);
            if (Physics.World.Raycast(from, -Vector3.UnitY, out RaycastHit down, 200f, groundAndWaterMask, QueryTriggers.Collide)
                && ((1 << down.Collider.GameObject.Layer) & groundMask) != 0)
            {
                return result;
            }
        }

        return result;
    }

    // An animal handed out onto a spot off the mesh is put back on the nearest walkable point, if one is close.
    private int reseatAfterFrame = -1;

    private void Reseat()
    {
        // An animal already on the mesh is left where it stands.
        if (agent is null || agent.IsOnNavMesh)
        {
            return;
        }

        // Accepts any walkable area, not just ground. If nothing lies within 30, the animal stays
        // put, and Move gives it no goal while it is off the mesh.
        if (NavMesh.SamplePosition(Transform.Position, out NavMeshHit hit, RESEAT_RANGE, NavMesh.AllAreas))
        {
            agent.Warp(hit.Position);
        }
    }

    /// <summary>
    /// Ends the run; the next Update either bolts again or starts wandering.
    /// </summary>
    private void ToIdle() => SetState(State.Idle);

    private bool AgentOnMesh => agent is not null && agent.IsOnNavMesh;

    private string NumberText(float value)
    {
        if (value != shownNumber)
        {
            shownNumber = value;
            // Shows at most two decimals and no trailing zeros: 7 gives "7", 12.5 gives "12.5" and
            // 3.14159 gives "3.14".
            shownText = value.ToString("0.##", CultureInfo.InvariantCulture);
        }

        return shownText;
    }

    private static void PlayVaried(string? sound)
    {
        if (sound is not null)
        {
            SoundController.Instance?.Play(sound, Rng.Range(0.8f, 1.2f), Rng.Range(0.8f, 1.2f));
        }
    }
}

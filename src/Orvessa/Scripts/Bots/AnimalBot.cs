/*
 * Runs a hunting animal as a small state machine. OnEnable prepares each life (level, health,
 * damage, no enemy), while Start looks up components, squares the ranges and takes the first
 * enemy. Update then compares the distance to the enemy each frame and calls SetState, which both
 * stores the state and carries out its work. Damage enters through GetHit; the killing hit pays
 * the player and leads through AddBotKilled, the Death state and Died to the return to the
 * spawner. Delayed steps run as sequences, which OnDisable and Eaten cancel.
 */
using System.Globalization;
using System.Numerics;
using Hearth;
using Hearth.Animation;
using Hearth.Navigation;
using Hearth.Simulation;
using Hearth.Timing;
using Vantorin.Sound;
using Vantorin.Utils;
using Timer = Vantorin.Utils.Timer;

namespace Vantorin.Game;

/// <summary>
/// The aggressive wild animal: wanders the ground, notices its enemy within its pursue range, runs at it at double
/// speed and bites it on a 2.5 s cooldown; when killed it pays the player, lies as food and goes back to its spawner.
/// </summary>
public class AnimalBot : BotBasic, IDamagable
{
    /// <summary>
    /// Attack lasts only for the SetState call that performs the bite and ends in Attacking, the
    /// state that holds the animal still afterwards. Idle, Move and Pursue are chosen or replaced
    /// from Update or a delayed step.
    /// </summary>
    public enum State
    {
        Idle = 0,
        Move = 1,
        Attack = 2,
        Death = 3,
        Pursue = 4,
        Attacking = 5,
    }

    /// <summary>
    /// Longer than ATTACKING_TIME on purpose of pacing: after a bite the animal holds for 1.5 s,
    /// turns Idle, and stands about 1 s more before the timer allows the next bite.
    /// </summary>
    public const float ATTACK_COOLDOWN = 2.5f;
    public const float ATTACKING_TIME = 1.5f;
    public const float ATTACK_SOUND_DELAY = 0.8f;
    public const float CORPSE_TIME = 20f;
    public const int KILL_SCORES = 15;
    public const float WANDER_RANGE = 20f;
    public const float NEW_DESTINATION_BELOW = 4f;

    private static readonly Color DamageColor = new(1f, 0f, 0f, 1f);
    private static readonly WaitSeconds attackingWait = new(ATTACKING_TIME);
    private static readonly WaitSeconds attackSoundWait = new(ATTACK_SOUND_DELAY);
    private static readonly WaitSeconds corpseWait = new(CORPSE_TIME);

    public AnimalBot()
    {
        backToIdle = BackToIdle;
        playAttackSound = PlayAttackSound;
        returnToSpawner = ReturnToSpawner;
    }

    public CharacterBotSettings botSettings = new();
    private float currHealth;
    private Timer? timerAttack;
    protected NavMeshAgent? agent;
    private float attackRangeSqrDist;
    private float pursueRangeSqrDist;
    private Animator? animator;
    private int animSpeed, animDeath, animAttck;
    private EatableBot? eatableBot;
    private int animRandAttck;
    private State currentState;
    protected IDamagable? enemy;
    private int groundAndWaterMask;
    private int level;
    private float maxHealthWithLevel;
    private float maxDamageWithLevel;
    // The last number shown and its text: most popups repeat the same damage, so the text is made once.
    private float shownNumber = float.NaN;
    private string shownText = "";

    /// <summary>
    /// Each write also calls ChangedHealth, so health must be changed through this property and not
    /// through the field. Values are not clamped: 10 health hit for 12 is stored as -2, which is
    /// why death is tested with &lt;= 0.
    /// </summary>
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

    public bool Dead => CurrHealth <= 0;

    public Vector3 Position => Transform.Position;

    public State CurrentState => currentState;

    public int Level => level;

    public float Damage => maxDamageWithLevel;

    public IDamagable? Enemy => enemy;

    public DamagablePriority GetPriority() => botSettings.priority;

    /// <summary>
    /// Takes one hit and, if it kills, pays for the kill. With 10 health, a hit of 4 leaves 6 and
    /// plays the hit sound; a further hit of 8 leaves -2 and runs the payment below. Later hits on
    /// the corpse return at the first check, so the kill is paid once per life.
    /// </summary>
    public void GetHit(IDamagable damager, float damage)
    {
        if (CurrHealth <= 0)
        {
            return;
        }

        // The first damager becomes the enemy only when none is held; an existing enemy is not
        // replaced.
        enemy ??= damager;
        CurrHealth -= damage;
        OnHit();
        PopupController.Instance?.Show(Transform.Position + Vector3.UnitY, NumberText(damage), DamageColor, 2f);
        HealthOpponentController.Instance?.SetOpponent(botSettings, currHealth, MaxHealth, level);
        if (CurrHealth > 0)
        {
            PlayVaried(botSettings.GetSoundHit());
            return;
        }

        PlayVaried(botSettings.GetSoundDestroyed());
        int xp = botSettings.GetXp(level);
        var session = GameState.Instance;
        session?.AddXpToPlayer(xp);
        PopupController.Instance?.ShowXp(Transform.Position + new Vector3(0, 0.5f, 0), xp.ToString(CultureInfo.InvariantCulture), 2f);
        session?.AddScores(KILL_SCORES);
        // Enters the Death state, which starts the corpse wait; without it the body would neither
        // become food nor go back.
        AddBotKilled();
    }

    /// <summary>The corpse was eaten: no waiting out the corpse time, straight back to the spawner.</summary>
    internal void Eaten()
    {
        // Cancels the pending corpse wait first, otherwise ReturnToSpawner would run a second time
        // when it elapsed.
        StopAllSequences();
        ReturnToSpawner();
    }

    protected virtual float GetSpeed() => botSettings.Speed;

    /// <summary>Whether the animal goes for its enemy at all; a peaceful one only once it has been hit.</summary>
    protected virtual bool Hostile => true;

    /// <summary>Called on every hit that found the animal alive, after the damage is taken.</summary>
    protected virtual void OnHit()
    {
    }

    /// <summary>Once dead: lies as a corpse for <see cref="CORPSE_TIME"/>, then goes back to its spawner.</summary>
    protected virtual void Died() => After(corpseWait, returnToSpawner);

    /// <summary>
    /// An override must still reach SetState(State.Death), since nothing else here starts the death
    /// animation, the food or the corpse wait.
    /// </summary>
    protected virtual void AddBotKilled()
    {
        SetState(State.Death);
        GameState.Instance?.AddBotKilled(GameObject.Name);
    }

    /// <summary>
    /// The damage lands at once; only the sound waits 0.8 s. Passing this as the damager lets the
    /// target know who bit it.
    /// </summary>
    protected virtual void Attack(float damage)
    {
        var target = enemy;
        if (target is null)
        {
            return;
        }

        PopupController.Instance?.Show(target.Position + Vector3.UnitY, NumberText(damage), DamageColor, 2f);
        target.GetHit(this, damage);
        After(attackSoundWait, playAttackSound);
    }

    protected override void Start()
    {
        agent = GetComponentInChildren<NavMeshAgent>();
        if (agent is not null)
        {
            agent.Speed = botSettings.Speed;
        }

        animator = GetComponent<Animator>();
        timerAttack = GetComponent<Timer>();
        // Inactive children are searched as well, so a food part that is switched off while the
        // animal lives is still found.
        eatableBot = GetComponentInChildren<EatableBot>(includeInactive: true);
        animSpeed = Animator.StringToHash("Speed");
        animDeath = Animator.StringToHash("Death");
        animAttck = Animator.StringToHash("Attack");
        animRandAttck = Animator.StringToHash("RandAttack");
        currentState = State.Idle;
        // Ranges are squared once so that Update can compare squared distances without a square
        // root; a range of 3 is stored as 9.
        attackRangeSqrDist = botSettings.attackRangeDist * botSettings.attackRangeDist;
        pursueRangeSqrDist = botSettings.pursueRangeDist * botSettings.pursueRangeDist;
        if (timerAttack is not null)
        {
            timerAttack.Cooldown = ATTACK_COOLDOWN;
        }

        enemy = WorldPlayer.Target;
        // Both layers are needed by the ray in FindNewDestination, which must be able to hit water
        // in order to refuse it.
        groundAndWaterMask = botSettings.waterMask | botSettings.groundMask;
    }

    protected override void OnEnable()
    {
        level = GetLevel();
        // Health and damage derive from the level, so the level is read first, and the maximum is
        // set before CurrHealth, whose setter calls ChangedHealth.
        maxHealthWithLevel = HealthForLevel(botSettings.baseMaxHealth, level);
        maxDamageWithLevel = DamageForLevel(botSettings.baseDamage, level);
        CurrHealth = maxHealthWithLevel;
        enemy = null;
    }

    /// <summary>
    /// Keeps delayed steps of this life, such as the corpse wait, from firing in the next one.
    /// </summary>
    protected override void OnDisable() => StopAllSequences();

    /// <summary>
    /// Picks the state from the distance. With an attack range of 2 and a pursue range of 10 the
    /// squares are 4 and 100: at distance 12 (144) it wanders, at 3 (9) it pursues, at 1 it bites
    /// when the timer is ready. A distance exactly equal to a range counts as outside it.
    /// </summary>
    protected override void Update()
    {
        if (CurrHealth <= 0)
        {
            return;
        }

        var target = enemy;
        if (target is not null && Hostile)
        {
            float sqr = Vector3.DistanceSquared(Transform.Position, target.Position);
            if (sqr < pursueRangeSqrDist)
            {
                // Lets the bite play out until BackToIdle runs. The hold applies only inside the
                // pursue range; beyond it the animal moves on at once.
                if (currentState == State.Attacking)
                {
                    return;
                }

                if (sqr < attackRangeSqrDist)
                {
                    // Without a timer the animal counts as ready, and only the Attacking hold
                    // spaces its bites.
                    if (timerAttack is null || timerAttack.Ready)
                    {
                        timerAttack?.Reset();
                        SetState(State.Attack);
                    }

                    return;
                }

                SetState(State.Pursue);
                return;
            }
        }

        SetState(State.Move);
    }

    /// <summary>
    /// Repeats the work of a state even when it is already current. Move and Pursue depend on this:
    /// Update calls them each frame to refresh speed, animation and goal.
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
                if (AgentOnMesh)
                {
                    agent!.IsStopped = false;
                }

                if (agent is not null)
                {
                    agent.Speed = GetSpeed();
                    animator?.SetFloat(animSpeed, agent.Velocity.Length());
                    if (AgentOnMesh && agent.RemainingDistance < NEW_DESTINATION_BELOW)
                    {
                        agent.SetDestination(FindNewDestination(WANDER_RANGE));
                    }
                }

                break;
            case State.Pursue:
                if (agent is not null && agent.Enabled)
                {
                    agent.IsStopped = false;
                    agent.Speed = 2f * GetSpeed();
                    animator?.SetFloat(animSpeed, agent.Velocity.Length());
                    if (AgentOnMesh && enemy is not null)
                    {
                        // Renewed on each call, so the path follows a moving enemy.
                        agent.SetDestination(enemy.Position);
                    }
                }

                break;
            case State.Attack:
                if (agent is not null)
                {
                    agent.IsStopped = true;
                }

                Attack(maxDamageWithLevel);
                if (enemy is not null)
                {
                    Transform.LookAt(enemy.Position);
                    // LookAt may also tilt the body towards a higher or lower enemy; keeping only
                    // the Y angle leaves it upright.
                    Transform.Rotation = MathX.Euler(0, Transform.EulerAngles.Y, 0);
                }

                animator?.SetTrigger(animAttck);
                animator?.SetInteger(animRandAttck, Rng.Range(0, 4));
                animator?.SetFloat(animSpeed, 0f);
                SetState(State.Attacking);
                break;
            case State.Attacking:
                After(attackingWait, backToIdle);
                break;
            case State.Death:
                if (agent is not null)
                {
                    agent.IsStopped = true;
                }

                animator?.SetTrigger(animDeath);
                eatableBot?.Dead();
                Died();
                break;
        }
    }

    /// <summary>A random ground point near the bot, refusing water where it can; keeps the current goal when the mesh has no point near.</summary>
    protected Vector3 FindNewDestination(float range)
    {
        // Makes up to six tries. Each probe lies exactly range away from the bot and may snap to a
        // mesh point up to range further, so with 20 the goal can be as far as 40 away.
        Vector3 origin = Transform.Position;
        Vector3 result = agent is not null && agent.HasPath ? agent.Destination : origin;
        int groundMask = botSettings.groundMask;
        for (int i = 0; i < 6; i++)
        {
            Vector3 probe = Rng.OnUnitSphere * range + origin;
            if (!NavMesh.SamplePosition(probe, out NavMeshHit hit, range, groundMask))
            {
                continue;
            }

            result = hit.Position;
            var from = new Vector3(result.X, 60f, result.Z);
            // Looks straight down from height 60 to -140 and accepts the point only if the first
            // thing hit is ground. Triggers count, so water made of a trigger collider is seen
            // too. The shift turns a layer number into its mask bit: layer 4 gives 16.
            if (Physics.World.Raycast(from, -Vector3.UnitY, out RaycastHit down, 200f, groundAndWaterMask, QueryTriggers.Collide)
                && ((1 << down.Collider.GameObject.Layer) & groundMask) != 0)
            {
                return result;
            }
        }

        // Reached when no try passed the ray test: this is the last mesh point found, possibly
        // under water, or the starting value if none was found.
        return result;
    }

    private string NumberText(float value)
    {
        // NaN differs from every number, so the first call always builds the text.
        if (value != shownNumber)
        {
            shownNumber = value;
            shownText = PopupController.DisplayNumber(value);
        }

        return shownText;
    }

    /// <summary>
    /// Includes the null check, which is why callers write agent! after it.
    /// </summary>
    private bool AgentOnMesh => agent is not null && agent.IsOnNavMesh;

    // Made with the copy at load, so a bite starts its two delayed steps without allocating, the first time too.
    private readonly Action backToIdle, playAttackSound, returnToSpawner;

    private void BackToIdle() => SetState(State.Idle);

    private void PlayAttackSound()
    {
        // Said where it comes from, so a caption can tell an attack behind the player.
        if (botSettings.GetSoundAttack() is { } sound) SoundController.Instance?.PlayAt(sound, Transform.Position, Rng.Range(0.8f, 1.2f), Rng.Range(0.8f, 1.2f));
    }

    /// <summary>
    /// Draws two independent factors from 0.8 to 1.2 so repeated sounds differ; null means silence.
    /// </summary>
    protected static void PlayVaried(string? sound)
    {
        if (sound is not null)
        {
            SoundController.Instance?.Play(sound, Rng.Range(0.8f, 1.2f), Rng.Range(0.8f, 1.2f));
        }
    }
}

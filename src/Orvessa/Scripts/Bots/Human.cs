/*
 * Runs a villager as a small state machine. GetHit only takes health and remembers the attacker,
 * except that a deadly blow enters Death at once; Move then picks a state from the enemy and its
 * squared distance, and SetState steers the agent and animator accordingly. Delayed steps, such as
 * the end of a strike, giving up or returning the body, go through After and are cancelled
 * together by StopAllSequences. Start must have cached the components and squared ranges before
 * Move is used, while OnEnable resets what belongs to one life.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hearth;
using Hearth.Animation;
using Hearth.Navigation;
using Hearth.Timing;
using Vantorin.Sound;
using Vantorin.Utils.PathPoints;
using Timer = Vantorin.Utils.Timer;

namespace Vantorin.Game;

/// <summary>
/// A villager walking its path between points. A coward keeps to its path but runs at triple speed while its
/// attacker is near; a fighter pursues and strikes its attacker, warning the player once per life, and gives up
/// 10 s later. Fixed health, no levels; a death pays scores and the kill report, no experience.
/// </summary>
public class Human : MovingObject, IDamagable
{
    /// <summary>
    /// Attack is only passed through: SetState goes on to Attacking before it returns, so
    /// CurrentState reads Attacking after a strike.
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

    public enum MoveDirection
    {
        Forward = 0,
        Opposite = 1,
    }

    public const float ATTACK_COOLDOWN = 2f;
    public const float GIVE_UP_TIME = 10f;
    public const float ATTACKING_TIME = 1.5f;
    public const float BODY_TIME = 5f;
    public const float NEXT_POINT_BELOW = 2f;
    public const int KILL_SCORES = 15;
    public const string POLICE_KEY = "runAwayPolice";

    private static readonly Color DamageColor = new(1f, 0f, 0f, 1f);
    private static readonly WaitSeconds giveUpWait = new(GIVE_UP_TIME);
    private static readonly WaitSeconds attackingWait = new(ATTACKING_TIME);
    private static readonly WaitSeconds bodyWait = new(BODY_TIME);

    public bool coward = true;
    public string[] soundOnGetHit = [];
    public string[] soundOnDie = [];
    public float damage = 0.5f;
    public float health = 3f;
    public float attackRangeDist = 2f;
    public float pursueRangeDist = 15f;
    public DamagablePriority botPriority = DamagablePriority.Middle;

    private float currHealth;
    private Timer? timerAttack;
    private NavMeshAgent? agent;
    private MoveDirection direction;
    private float attackRangeSqrDist, pursueRangeSqrDist;
    private Animator? animator;
    private int animSpeed, animDeath, animAttck, animRandAttck;
    /// <summary>
    /// True while a give-up delay is pending, so that only one runs. It must be cleared wherever
    /// the sequences are stopped; left true, it would make StartGiveUp return early and the enemy
    /// would not be forgotten by time.
    /// </summary>
    private bool pursueCoroutineStarted;
    private bool runAwayMessageShown;
    private float initialSpeed;
    private State currentState;
    private IDamagable? enemy;
    // Made with the copy at load, so its first fight's delayed steps allocate nothing.
    private readonly Action toIdle, giveUp, backToController;

    public Human()
    {
        toIdle = ToIdle;
        giveUp = GiveUp;
        backToController = ReturnToController;
    }
    private float shownNumber = float.NaN;
    private string shownText = "";

    public bool IsDead => currHealth <= 0;

    public Vector3 Position => Transform.Position;

    public float CurrHealth => currHealth;

    public State CurrentState => currentState;

    public MoveDirection Direction => direction;

    public IDamagable? Enemy => enemy;

    public bool GivingUp => pursueCoroutineStarted;

    public DamagablePriority GetPriority() => botPriority;

    /// <summary>
    /// The parameter hides the field of the same name: this is the damage taken, the field the
    /// damage dealt. A villager already dead returns at once, so scores and the kill report are
    /// paid once per life.
    /// </summary>
    public void GetHit(IDamagable damager, float damage)
    {
        if (currHealth <= 0)
        {
            return;
        }

        // The first attacker stays the enemy until it is forgotten; blows from others meanwhile
        // don't redirect the villager.
        enemy ??= damager;
        currHealth -= damage;
        if (currHealth <= 0)
        {
            PlayVaried(soundOnDie);
            SetState(State.Death);
            GameState.Instance?.AddScores(KILL_SCORES);
            GameState.Instance?.AddBotKilled(GameObject.Name);
            return;
        }

        PlayVaried(soundOnGetHit);
    }

    public override void Move()
    {
        if (currHealth <= 0)
        {
            return;
        }

        var foe = enemy;
        // An engine object can be destroyed while this reference still points at it, so it is
        // asked whether it is alive before its position is read.
        if (foe is null || (foe is EngineObject e && !e.IsAlive()))
        {
            enemy = null;
            if (agent is not null)
            {
                // Takes back the raised speed that a pursuit or a flight may have left on the
                // agent.
                agent.Speed = speed;
            }

            SetState(State.Move);
            return;
        }

        float sqr = Vector3.DistanceSquared(Transform.Position, foe.Position);
        if (coward)
        {
            // With a range of 15 and a speed of 3, an attacker 10 away gives 100 < 225 and a speed
            // of 9. At exactly 15 the test fails, the speed returns to 3 and the attacker is
            // forgotten.
            if (sqr < pursueRangeSqrDist)
            {
                if (agent is not null)
                {
                    agent.Speed = 3f * initialSpeed;
                }
            }
            else
            {
                if (agent is not null)
                {
                    agent.Speed = initialSpeed;
                }

                enemy = null;
            }

            SetState(State.Move);
            return;
        }

        // The strike holds until ToIdle ends it; otherwise this call could start a pursuit in the
        // middle of the swing.
        if (currentState == State.Attacking)
        {
            return;
        }

        if (sqr < attackRangeSqrDist)
        {
            // In range but not ready, the villager keeps its present state. Without a Timer
            // component, only the Attacking time spaces the strikes.
            if (timerAttack is null || timerAttack.Ready)
            {
                timerAttack?.Reset();
                SetState(State.Attack);
            }

            return;
        }

        // Reached only beyond the attack range, so with ranges of 2 and 15 this covers squared
        // distances from 4 up to, but not including, 225.
        if (sqr < pursueRangeSqrDist)
        {
            SetState(State.Pursue);
            return;
        }

        // Out of reach (hit from afar, or fled): it waits, and forgets once the give-up time is out.
        StartGiveUp();
    }

    /// <summary>
    /// Runs the case even when the state is unchanged, and Move depends on that: repeated Move
    /// calls look for the next point, and repeated Pursue calls aim again at an enemy that has
    /// moved.
    /// </summary>
    public void SetState(State newState)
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
                if (!AgentOnMesh)
                {
                    break;
                }

                agent!.IsStopped = false;
                animator?.SetFloat(animSpeed, agent.Velocity.Length());
                // The next point is chosen shortly before the current one is reached; the second
                // test covers an agent that has no path yet.
                if (agent.RemainingDistance < NEXT_POINT_BELOW || !agent.HasPath)
                {
                    NextPoint();
                }

                break;
            case State.Pursue:
                if (agent is not null)
                {
                    agent.IsStopped = false;
                    agent.Speed = 2f * speed;
                    animator?.SetFloat(animSpeed, agent.Velocity.Length());
                    if (AgentOnMesh && enemy is not null)
                    {
                        agent.SetDestination(enemy.Position);
                    }
                }

                // The delay starts with the first pursuing step and later steps don't extend it,
                // so the enemy is dropped 10 s on even if the chase is still going. A new hit
                // names an enemy again.
                StartGiveUp();
                break;
            case State.Attack:
                if (agent is not null)
                {
                    agent.IsStopped = true;
                }

                Strike();
                if (enemy is not null)
                {
                    Transform.LookAt(enemy.Position);
                    // LookAt also tilts the villager towards a higher or lower foe; keeping only
                    // the turn about Y leaves it upright.
                    Transform.Rotation = MathX.Euler(0, Transform.EulerAngles.Y, 0);
                }

                animator?.SetTrigger(animAttck);
                // Gives 0 to 3, the upper end being exclusive as in the sound picks.
                animator?.SetInteger(animRandAttck, Rng.Range(0, 4));
                animator?.SetFloat(animSpeed, 0f);
                SetState(State.Attacking);
                break;
            case State.Attacking:
                After(attackingWait, toIdle);
                break;
            case State.Death:
                // Has to come before the After call below, which it would otherwise cancel too. A
                // pending ToIdle left running would turn Death back into Idle.
                StopAllSequences();
                pursueCoroutineStarted = false;
                if (agent is not null)
                {
                    agent.IsStopped = true;
                }

                animator?.SetTrigger(animDeath);
                After(bodyWait, backToController);
                break;
        }
    }

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        if (agent is not null)
        {
            agent.Speed = speed;
        }

        animator = GetComponent<Animator>();
        timerAttack = GetComponent<Timer>();
        animSpeed = Animator.StringToHash("Speed");
        animDeath = Animator.StringToHash("Death");
        animAttck = Animator.StringToHash("Attack");
        animRandAttck = Animator.StringToHash("RandAttack");
        currentState = State.Idle;
        // Squared once so that Move can compare without a square root: 2 becomes 4 and 15 becomes
        // 225. Changing the ranges after Start has no effect on these.
        attackRangeSqrDist = attackRangeDist * attackRangeDist;
        pursueRangeSqrDist = pursueRangeDist * pursueRangeDist;
        if (timerAttack is not null)
        {
            timerAttack.Cooldown = ATTACK_COOLDOWN;
        }

        initialSpeed = speed;
    }

    /// <summary>
    /// Makes a copy that is switched on again start a fresh life with full health, no enemy and a
    /// newly drawn walking direction. The agent's speed is put right by the first Move, which finds
    /// no enemy.
    /// </summary>
    protected override void OnEnable()
    {
        enemy = null;
        direction = Rng.Value > 0.5f ? MoveDirection.Forward : MoveDirection.Opposite;
        currHealth = health;
        runAwayMessageShown = false;
        pursueCoroutineStarted = false;
        currentState = State.Idle;
    }

    protected override void OnDisable()
    {
        StopAllSequences();
        // The stopped give-up can no longer clear the flag itself.
        pursueCoroutineStarted = false;
    }

    /// <summary>
    /// Heads for the next point in its direction; at a path's end it turns round, and with no neighbour at all it
    /// stays where it is.
    /// </summary>
    private void NextPoint()
    {
        var from = target;
        if (from is null)
        {
            return;
        }

        // On a path A, B, C walked Forward, C has no nextPoint, so the direction flips and B is
        // taken. The flip is kept, and the walk goes on towards A.
        var next = direction == MoveDirection.Forward ? from.nextPoint : from.previousPoint;
        if (next is null)
        {
            direction = direction == MoveDirection.Forward ? MoveDirection.Opposite : MoveDirection.Forward;
            next = direction == MoveDirection.Forward ? from.nextPoint : from.previousPoint;
        }

        if (next is null || !next.IsAlive())
        {
            return;
        }

        // Changed only once a live neighbour is found, so target remains a point the villager can
        // head for again.
        target = next;
        agent!.SetDestination(next.Transform.Position);
    }

    private void StartGiveUp()
    {
        if (pursueCoroutineStarted)
        {
            return;
        }

        pursueCoroutineStarted = true;
        After(giveUpWait, giveUp);
    }

    /// <summary>
    /// Pursuit changes only the agent's destination and not target, so the villager can resume its
    /// path at the point it was heading for.
    /// </summary>
    private void GiveUp()
    {
        enemy = null;
        pursueCoroutineStarted = false;
        if (AgentOnMesh)
        {
            agent!.Speed = speed;
            if (target is not null && target.IsAlive())
            {
                agent.SetDestination(target.Transform.Position);
            }
        }
    }

    private void Strike()
    {
        var foe = enemy;
        if (foe is null)
        {
            return;
        }

        (controller?.Popup ?? PopupController.Instance)?.Show(foe.Position + Vector3.UnitY, NumberText(damage), DamageColor, 2f);
        // Passes itself as the damager, so the foe can tell who struck it.
        foe.GetHit(this, damage);
        if (!coward && !runAwayMessageShown)
        {
            runAwayMessageShown = true;
            GameState.Instance?.fastMessage?.Write(UiTexts.T(POLICE_KEY));
        }
    }

    private void ToIdle() => SetState(State.Idle);

    /// <summary>
    /// True only with an agent present, which is why code behind this test may write agent! without
    /// a further null check.
    /// </summary>
    private bool AgentOnMesh => agent is not null && agent.IsOnNavMesh;

    /// <summary>
    /// Keeps the last text, so repeated blows of the same damage don't build a new string.
    /// shownNumber starts as NaN, which equals nothing, so the first call formats: 0.5 gives "0.5"
    /// and 3 gives "3".
    /// </summary>
    private string NumberText(float value)
    {
        if (value != shownNumber)
        {
            shownNumber = value;
            shownText = value.ToString("0.##", CultureInfo.InvariantCulture);
        }

        return shownText;
    }

    private static void PlayVaried(string[] sounds)
    {
        // An empty list plays nothing, and the test also keeps the random index within the array.
        if (sounds.Length > 0)
        {
            SoundController.Instance?.Play(sounds[Rng.Range(0, sounds.Length)], Rng.Range(0.8f, 1.2f), Rng.Range(0.8f, 1.2f));
        }
    }
}

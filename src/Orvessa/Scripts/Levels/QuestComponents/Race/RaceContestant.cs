using System.Numerics;
using Hearth;
using Hearth.Locomotion;
using Hearth.Navigation;
using Hearth.Timing;

namespace Vantorin.Game;

/// <summary>
/// A computer racer. On land its navigation agent runs it from checkpoint to checkpoint while the locomotion AI
/// animates it; in the air or the water, where the navigation mesh does not reach, it flies or swims straight at the
/// next checkpoint itself (<see cref="courseSpeed"/>). A checkpoint counts once it is within 2 m, at least 1.5 s after
/// the last one.
/// </summary>
public class RaceContestant : Script
{
    public const float ARRIVE_DISTANCE = 2f;
    public const float MIN_TIME_BETWEEN_POINTS = 1.5f;

    public NavMeshAgent? agent;
    public AnimalAiControl? animalControl;
    public int currentPointIndex;
    public RacePoint[] points = [];
    public RaceQuest? quest;
    public bool finished;
    public bool started;
    public bool lastFrameAgentEnabled;
    public float timeDelay;
    public float scale08 = 0.8f;
    public float scale09 = 0.9f;
    public float scale10 = 1f;

    /// <summary>Running speed on land (metres a second).</summary>
    public float speed = 4.5f;

    /// <summary>Without an agent: flying or swimming speed, and how it is shown.</summary>
    public float courseSpeed = 8f;
    public AnimalState courseMotion = AnimalState.Fly;

    /// <summary>How far under each checkpoint the course runs (a swimmer's body sits in the water).</summary>
    public float courseDepth;
    public float turnSpeed = 180f;

    private AnimalController? animal;
    private Transform? target;
    private readonly Action startAction;

    public RaceContestant() => startAction = StartRunning;

    public bool Finished => finished;

    private bool OnCourse => agent is null;

    public void Initialize(RaceQuest raceQuest, Transform position)
    {
        quest = raceQuest;
        points = raceQuest.points;
        finished = false;
        started = false;
        currentPointIndex = 0;
        lastFrameAgentEnabled = true;
        timeDelay = 0f;
        target = null;
        animal ??= GetComponent<AnimalController>();

        if (agent is not null)
        {
            agent.Warp(position.Position);
            agent.Speed = speed;
            agent.IsStopped = true;
        }
        else
        {
            Transform.Position = position.Position;
        }

        Transform.Rotation = position.Rotation;
        if (animal is not null)
        {
            animal.DrivenExternally = true;
            // A swimmer waits in the water; a flyer stands on the start until it takes off.
            animal.DrivenMotion = OnCourse && courseMotion == AnimalState.Swim ? AnimalState.Swim : AnimalState.Locomotion;
        }

        float s = raceQuest.playerInfo?.ModelTransform?.LocalScale.X ?? 1f;
        float? size = s < 0.81f ? scale08 : s < 0.91f ? scale09 : s < 1.01f ? scale10 : null;
        if (size is { } uniform)
        {
            Transform.LocalScale = new Vector3(uniform);
        }

        After(new WaitSeconds(RaceQuest.START_DELAY), startAction);
    }

    public void SetDestination(RacePoint point)
    {
        target = point.Transform;
        if (animalControl is not null)
        {
            animalControl.Target = point.Transform;
        }

        if (agent is not null)
        {
            agent.IsStopped = false;
            agent.SetDestination(point.Transform.Position);
        }
    }

    private void StartRunning()
    {
        if (quest is null || points.Length == 0)
        {
            return;
        }

        if (OnCourse && animal is not null)
        {
            animal.DrivenMotion = courseMotion;
        }

        SetDestination(points[currentPointIndex]);
        started = true;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        timeDelay += dt;
        bool agentOn = OnCourse || agent!.IsActiveAndEnabled;
        if (started && !finished)
        {
            if (OnCourse)
            {
                Steer(dt);
            }

            if (agentOn && Remaining() < ARRIVE_DISTANCE && timeDelay > MIN_TIME_BETWEEN_POINTS && lastFrameAgentEnabled)
            {
                timeDelay = 0f;
                currentPointIndex++;
                if (currentPointIndex < points.Length)
                {
                    SetDestination(points[currentPointIndex]);
                }
                else
                {
                    finished = true;
                    agent?.ResetPath();
                    if (agent is not null)
                    {
                        agent.IsStopped = true;
                    }

                    quest?.ContestantArrived(this);
                }
            }
        }

        lastFrameAgentEnabled = agentOn;
    }

    private float Remaining()
    {
        if (agent is not null)
        {
            return agent.HasPath ? agent.RemainingDistance : target is null ? float.MaxValue : Vector3.Distance(agent.NextPosition, target.Position);
        }

        return target is null ? float.MaxValue : Vector3.Distance(Transform.Position, CoursePoint(target));
    }

    private Vector3 CoursePoint(Transform point) => point.Position - new Vector3(0f, courseDepth, 0f);

    private void Steer(float dt)
    {
        if (target is null || dt <= 0f)
        {
            return;
        }

        var to = CoursePoint(target) - Transform.Position;
        float distance = to.Length();
        if (distance < 1e-3f)
        {
            return;
        }

        float step = MathF.Min(distance, courseSpeed * dt);
        Transform.Position += to / distance * step;
        var flat = new Vector3(to.X, 0f, to.Z);
        if (flat.LengthSquared() > 1e-4f)
        {
            float yaw = MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg;
            float now = MathX.ToEuler(Transform.Rotation).Y;
            float turn = Math.Clamp(MathX.DeltaAngle(now, yaw), -turnSpeed * dt, turnSpeed * dt);
            Transform.Rotation = MathX.Euler(0f, now + turn, 0f);
        }
    }
}

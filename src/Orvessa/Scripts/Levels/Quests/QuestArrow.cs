/*
 * Steers a floating arrow towards the nearest target collected from the quest's objects. Enable
 * gathers the targets, picks the first one and starts two sequences: PointOnTarget turns the arrow
 * each frame, and RecalculateTarget picks again every 0.3 seconds. Both share currentTarget and
 * hasTargets; when no target is left, the second sequence stops the first and ends, and only
 * another Enable starts them again. Disable clears the whole state at once.
 */
using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Timing;

namespace Vantorin.Game;

/// <summary>
/// The arrow over the player that points at the nearest live target of the running quest, hidden while the player
/// is close to it. The HUD's target marker reads <see cref="CurrentTarget"/> and <see cref="IsShown"/>.
/// </summary>
public class QuestArrow : Script
{
    public const float RECALCULATE_EVERY = 0.3f;

    private static readonly WaitSeconds recalculateWait = new(RECALCULATE_EVERY);

    /// <summary>The arrow model; its object is shown and hidden.</summary>
    public Transform? arrowTransform;
    public List<IArrowTarget>? targets;
    public Transform? currentTarget;
    public bool hasTargets;

    /// <summary>What the arrow floats over (the player's current model); set by the scene.</summary>
    public Func<Transform?>? follow;
    public float height = 4.2f;

    private Sequence? pointOnTargetCr;
    private Sequence? recalculateTargetCr;
    /// <summary>
    /// Set by CalculateTarget together with the transform it returns, so both describe the same
    /// target.
    /// </summary>
    private IArrowTarget? currentArrowTarget;

    public Transform? CurrentTarget => hasTargets ? currentTarget : null;

    /// <summary>The live target the arrow follows, or none.</summary>
    public IArrowTarget? CurrentArrowTarget => hasTargets ? currentArrowTarget : null;

    public bool IsShown => arrowTransform is not null && arrowTransform.GameObject.ActiveSelf;

    public void Enable(List<GameObject> quest)
    {
        targets ??= new List<IArrowTarget>();
        targets.Clear();
        foreach (var go in quest)
        {
            // Targets are collected only here, from objects active at this moment; anything
            // spawned later is not pointed at until the next Enable.
            if (go.IsAlive() && go.ActiveInHierarchy)
            {
                foreach (var target in go.GetComponentsInChildren<IArrowTarget>())
                {
                    targets.Add(target);
                }
            }
        }

        if (targets.Count == 0)
        {
            return;
        }

        // CalculateTarget measures from the arrow, so the arrow must be over the player first; an
        // old position could make the wrong target nearest.
        Place();
        currentTarget = CalculateTarget();
        hasTargets = currentTarget is not null;
        if (hasTargets)
        {
            // Stopping earlier sequences keeps a repeated Enable from leaving two loops turning
            // the same arrow.
            StopSequence(pointOnTargetCr);
            StopSequence(recalculateTargetCr);
            pointOnTargetCr = StartSequence(PointOnTarget());
            recalculateTargetCr = StartSequence(RecalculateTarget());
        }
    }

    public void Disable()
    {
        StopSequence(pointOnTargetCr);
        StopSequence(recalculateTargetCr);
        pointOnTargetCr = recalculateTargetCr = null;
        hasTargets = false;
        currentTarget = null;
        currentArrowTarget = null;
        targets?.Clear();
        arrowTransform?.GameObject.SetActive(false);
    }

    /// <summary>The nearest target that still counts; shows the arrow only if the player is beyond its distance.</summary>
    public Transform? CalculateTarget()
    {
        Vector3 from = arrowTransform?.Position ?? Transform.Position;
        IArrowTarget? best = null;
        float bestDistance = float.MaxValue;
        if (targets is not null)
        {
            for (int i = 0; i < targets.Count; i++)
            {
                var target = targets[i];
                // The list keeps references to targets destroyed during the quest, so this check
                // must come before IsActive or the transform is read.
                if (target is EngineObject eo && !eo.IsAlive())
                {
                    continue;
                }

                if (!target.IsActive)
                {
                    continue;
                }

                float d = Vector3.Distance(from, target.GetTransform().Position);
                // On equal distances the target found earlier in the list wins.
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = target;
                }
            }
        }

        currentArrowTarget = best;
        // A near target hides the arrow but is still returned, so tracking goes on. Height counts
        // in the distance: 6 units away on the level and 4.2 below the arrow gives about 7.3,
        // which still shows it at a limit of 7.
        arrowTransform?.GameObject.SetActive(best is not null && bestDistance > best.DistDrawArrow);
        return best?.GetTransform();
    }

    protected override void OnDisable()
    {
        pointOnTargetCr = recalculateTargetCr = null;
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (arrowTransform is not null && follow?.Invoke() is { } model)
        {
            // The height follows the model's scale but not below 0.6 of it: scale 2 gives 8.4,
            // scale 0.5 gives 2.52 instead of 2.1.
            arrowTransform.Position = model.Position + new Vector3(0, height * MathF.Max(0.6f, model.LossyScale.Y), 0);
        }
    }

    private IEnumerator PointOnTarget()
    {
        while (true)
        {
            if (arrowTransform is not null && currentTarget.IsAlive())
            {
                Place();
                Vector3 to = currentTarget!.Position - arrowTransform.Position;
                // Within 0.01 units there is no usable direction to look in, so the arrow keeps
                // its last rotation.
                if (to.LengthSquared() > 1e-4f)
                {
                    arrowTransform.LookAt(currentTarget.Position);
                }
            }

            yield return null;
        }
    }

    private IEnumerator RecalculateTarget()
    {
        while (hasTargets)
        {
            yield return recalculateWait;
            currentTarget = CalculateTarget();
            // CalculateTarget has already hidden the arrow by now; clearing hasTargets makes
            // CurrentTarget read as none.
            if (currentTarget is null)
            {
                hasTargets = false;
                StopSequence(pointOnTargetCr);
                pointOnTargetCr = null;
                yield break;
            }
        }
    }
}

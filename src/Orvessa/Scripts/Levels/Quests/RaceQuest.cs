/*
 * Runs a race through an ordered list of checkpoints. Start calls Initialize, which collects and
 * hides the points, shows the first, pins the player and starts the countdown text. Update keeps
 * the player pinned until the hold time is over, and from then on PlayerEnter, called by the
 * checkpoints, advances the index and finishes the level after the last one. The countdown is only
 * display: the hold timer in Update decides when the race opens.
 */
using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Timing;
using Hearth.Tweening;
using Hearth.UI;
using Vantorin.Sound;

namespace Vantorin.Game;

/// <summary>
/// A race track: checkpoints passed strictly in order after a 3-2-1 start during which the player is held at the
/// start; passing the last one wins the quest. Without checkpoints no race starts.
/// </summary>
public class RaceQuest : Script
{
    public const float START_DELAY = 3f;

    private static readonly WaitSeconds stepWait = new(0.8f);
    private static readonly WaitSeconds gapWait = new(0.2f);

    public Text? countdownText;
    public Transform? playerStartPos;
    public RacePoint[] points = [];
    public int currentPlayerPointIndex;

    private bool ended;
    private bool holding;
    private float heldFor;
    private Vector3 holdAt;

    /// <summary>
    /// Also true when the race had no checkpoints and never started, so it does not by itself mean
    /// a win.
    /// </summary>
    public bool Ended => ended;

    public bool Holding => holding;

    public virtual void Initialize()
    {
        // Points assigned beforehand keep their order; otherwise the order in which the child
        // search returns them becomes the race order.
        if (points.Length == 0)
        {
            points = GetComponentsInChildren<RacePoint>();
        }

        if (points.Length == 0)
        {
            Log.Warning($"{GameObject.Name}: a race without checkpoints does not start");
            ended = true;
            return;
        }

        // Each point needs its link back to this race, since it ignores touches without one. All
        // are hidden first so that just one is active afterwards.
        foreach (var p in points)
        {
            p.raceQuest = this;
            p.GameObject.SetActive(false);
        }

        points[0].GameObject.SetActive(true);
        currentPlayerPointIndex = 0;
        SetupPlayerAtStart();
        if (countdownText is not null)
        {
            StartSequence(StartAnimationCountdown(countdownText));
        }
    }

    /// <summary>The player touched a checkpoint; true when it was the one due.</summary>
    public bool PlayerEnter(RacePoint racePoint)
    {
        // Several player colliders touching together, or any but the due checkpoint, count nothing.
        if (ended || holding || currentPlayerPointIndex >= points.Length || points[currentPlayerPointIndex] != racePoint)
        {
            return false;
        }

        racePoint.GameObject.SetActive(false);
        currentPlayerPointIndex++;
        if (currentPlayerPointIndex < points.Length)
        {
            points[currentPlayerPointIndex].GameObject.SetActive(true);
        }
        else
        {
            // Set before the level is finished, so a touch reported during that call is refused.
            ended = true;
            GameState.Instance?.LevelFinished();
        }

        return true;
    }

    protected override void Start() => Initialize();

    protected override void Update()
    {
        if (!holding || GameState.Instance?.player is not { } player)
        {
            return;
        }

        heldFor += Time.DeltaTime;
        // Position and velocity are reset each frame, so neither input nor built-up speed carries
        // the player off or launches them when the hold ends.
        player.Transform.Position = holdAt;
        if (player.GetComponent<Hearth.Simulation.Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
        }

        if (heldFor >= START_DELAY)
        {
            holding = false;
        }
    }

    /// <summary>
    /// Update is what ends the hold, so disabling must end it here.
    /// </summary>
    protected override void OnDisable() => holding = false;

    private void SetupPlayerAtStart()
    {
        // Without a player there is nobody to pin, so no hold begins.
        if (GameState.Instance?.player is not { } player)
        {
            return;
        }

        // With no start position set, the player is held where they already stand.
        holdAt = playerStartPos?.Position ?? player.Transform.Position;
        player.Transform.Position = holdAt;
        holding = true;
        heldFor = 0f;
    }

    private IEnumerator StartAnimationCountdown(Text text)
    {
        text.GameObject.SetActive(true);
        SoundController.Instance?.Play("countdown", 1f, 1f);
        string[] steps = { "3", "2", "1", UiTexts.T("startRace") };
        for (int i = 0; i < steps.Length; i++)
        {
            UiTexts.Show(text, steps[i]);
            var rt = text.RectTransform;
            Tweens.KillTweensOf(rt);
            rt.LocalScale = Vector3.Zero;
            // The gap lines the steps up with whole seconds: "3" grows at 0 s, "2" at 0.8 + 0.2 =
            // 1 s, "1" at 2 s and the start word at 3 s, when START_DELAY frees the player. The
            // new text is already set during the gap but has zero scale, so it stays unseen.
            if (i > 0)
            {
                yield return gapWait;
            }

            Tweens.ScaleTo(rt, 1f, 0.8f);
            yield return stepWait;
        }

        text.GameObject.SetActive(false);
    }
}

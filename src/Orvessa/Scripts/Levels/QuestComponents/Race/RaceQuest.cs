using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Locomotion;
using Hearth.Simulation;
using Hearth.Timing;
using Hearth.Tweening;
using Hearth.UI;
using Vantorin.Sound;

namespace Vantorin.Game;

/// <summary>
/// A race: the player passes the checkpoints in order against computer contestants running the same track. For the
/// first 3 s everybody waits under a 3-2-1 countdown and the player's controls are frozen; the player wins at the last
/// checkpoint and loses when a contestant gets there first.
/// </summary>
public class RaceQuest : Script
{
    public const float START_DELAY = 3f;
    public const string COUNTDOWN_SOUND = "countdown";
    public const string START_KEY = "startRace";

    private static readonly WaitSeconds growWait = new(0.8f);
    private static readonly WaitSeconds resetWait = new(0.2f);
    private static readonly WaitSeconds startWait = new(START_DELAY);

    /// <summary>The big 3-2-1 text; when none is set, the one on the interface (<see cref="RaceCountdownText"/>).</summary>
    public Text? countdownText;
    public Transform? playerStartPos;
    public RacePoint[] points = [];
    public Transform[] contestantPos = [];
    public RaceContestant[] contestants = [];
    public AnimalControllerComponentInfo? playerInfo;
    public int currentPlayerPointIndex;

    private AnimalInput? frozenInput;
    private AnimalControllerComponentInfo? listenedInfo;
    private Sequence? countdown;
    private bool running;
    private bool ended;

    /// <summary>The race has started (it has a track) and is not yet won or lost.</summary>
    public bool IsRunning => running && !ended;

    public bool IsEnded => ended;

    /// <summary>The player's controls are held for the start.</summary>
    public bool IsHoldingPlayer => frozenInput is not null;

    protected override void Start() => Initialize();

    public virtual void Initialize()
    {
        playerInfo = GameState.Instance?.playerInfo ?? playerInfo;
        if (points.Length == 0)
        {
            points = GetComponentsInChildren<RacePoint>();
        }

        // An empty track can be neither won nor lost: nobody is frozen and nothing runs.
        if (points.Length == 0)
        {
            Log.Warning($"Race '{GameObject.Name}' has no checkpoints: no race starts");
            return;
        }

        var model = SetupPlayerAtStart();
        if (frozenInput is not null || model is not null)
        {
            StartSequence(ReleaseInput(frozenInput));
        }

        foreach (var point in points)
        {
            point.GameObject.SetActive(false);
        }

        points[0].GameObject.SetActive(true);
        currentPlayerPointIndex = 0;
        for (int i = 0; i < contestants.Length; i++)
        {
            if (!contestants[i].IsAlive())
            {
                continue;
            }

            if (i < contestantPos.Length && contestantPos[i].IsAlive())
            {
                contestants[i].Initialize(this, contestantPos[i]);
            }
            else
            {
                Log.Warning($"Race '{GameObject.Name}': contestant {i} has no start place and sits this race out");
                contestants[i].GameObject.SetActive(false);
            }
        }

        foreach (var point in points)
        {
            point.raceQuest = this;
        }

        running = true;
        countdownText ??= RaceCountdownText.Current;
        StartAnimationCountdown(countdownText);
    }

    /// <summary>Puts the player on the start (three frames later, once the quest's own placing is done) and freezes its controls.</summary>
    public Transform? SetupPlayerAtStart()
    {
        if (!playerInfo.IsAlive())
        {
            return null;
        }

        if (playerStartPos.IsAlive())
        {
            StartSequence(PlacePlayer());
        }

        var input = playerInfo!.GetComponent<AnimalInput>();
        if (input is not null)
        {
            input.Enabled = false;
            frozenInput = input;
        }

        return playerInfo.ModelTransform;
    }

    public void IfCharChangedResetPlayerSetup() => SetupPlayerAtStart();

    /// <summary>The player touched <paramref name="racePoint"/>; only the checkpoint due next counts, once.</summary>
    public bool PlayerEnter(RacePoint racePoint)
    {
        if (!IsRunning || currentPlayerPointIndex >= points.Length || points[currentPlayerPointIndex] != racePoint)
        {
            return false;
        }

        points[currentPlayerPointIndex].GameObject.SetActive(false);
        currentPlayerPointIndex++;
        if (currentPlayerPointIndex < points.Length)
        {
            points[currentPlayerPointIndex].GameObject.SetActive(true);
        }
        else
        {
            ended = true;
            GameState.Instance?.LevelFinished();
        }

        return true;
    }

    public void ContestantArrived(RaceContestant raceContestant)
    {
        if (!IsRunning)
        {
            return;
        }

        ended = true;
        Log.Info($"Race '{GameObject.Name}' lost: {raceContestant.GameObject.Name} finished first");
        GameState.Instance?.LoseQuest();
    }

    public void StartAnimationCountdown(Text? text)
    {
        if (text is null)
        {
            return;
        }

        StopSequence(countdown);
        countdown = StartSequence(Countdown(text));
    }

    private IEnumerator Countdown(Text text)
    {
        text.GameObject.SetActive(true);
        SoundController.Instance?.Play(COUNTDOWN_SOUND, 1f, 1f);
        Grow(text, "3");
        yield return growWait;
        foreach (string step in new[] { "2", "1", UiTexts.T(START_KEY) })
        {
            UiTexts.Show(text, step);
            text.Transform.LocalScale = Vector3.Zero;
            yield return resetWait;
            Grow(text, step);
            yield return growWait;
        }

        HideCountdown();
    }

    private static void Grow(Text text, string value)
    {
        UiTexts.Show(text, value);
        text.Transform.LocalScale = Vector3.Zero;
        Tweens.ScaleTo(text.Transform, 1f, 0.8f);
    }

    private void HideCountdown()
    {
        if (countdownText.IsAlive())
        {
            Tweens.KillTweensOf(countdownText!.Transform);
            countdownText.Transform.LocalScale = Vector3.One;
            countdownText.GameObject.SetActive(false);
        }
    }

    private IEnumerator PlacePlayer()
    {
        yield return null;
        yield return null;
        yield return null;
        if (!playerInfo.IsAlive() || !playerStartPos.IsAlive())
        {
            yield break;
        }

        var carrier = playerInfo!.Transform;
        var at = playerStartPos!.Position;
        var facing = playerStartPos.Rotation;
        playerInfo.Agent?.Warp(at);
        if (carrier.GameObject.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
        }

        if (playerInfo.animal is { IsFlying: true } animal && playerStartPos.Position.Y - animal.GroundHeight < 1f)
        {
            animal.StopFlying();
        }

        carrier.SetPositionAndRotation(at, facing);
    }

    private IEnumerator ReleaseInput(AnimalInput? input)
    {
        Listen(playerInfo);
        yield return startWait;
        Unlisten();
        Release(input);
    }

    private void Release(AnimalInput? input)
    {
        frozenInput = null;
        if (input.IsAlive())
        {
            input!.Enabled = true;
            return;
        }

        // The player was exchanged for another: free whoever plays now.
        if (playerInfo.IsAlive() && playerInfo!.GetComponent<AnimalInput>() is { } now)
        {
            now.Enabled = true;
        }
    }

    private void Listen(AnimalControllerComponentInfo? info)
    {
        if (info is null || listenedInfo == info)
        {
            return;
        }

        Unlisten();
        listenedInfo = info;
        info.InfoChanged += IfCharChangedResetPlayerSetup;
    }

    private void Unlisten()
    {
        if (listenedInfo is not null)
        {
            listenedInfo.InfoChanged -= IfCharChangedResetPlayerSetup;
            listenedInfo = null;
        }
    }

    // Ended or taken away during its start (lost, the level's countdown, the player died): never leave the player frozen.
    protected override void OnDisable()
    {
        Unlisten();
        if (frozenInput is not null)
        {
            Release(frozenInput);
        }

        if (countdown is not null)
        {
            HideCountdown();
            countdown = null;
        }
    }
}

/*
 * Offers quests, runs one at a time and decides when givers may offer again. PlayerNearQuestGiver
 * takes a quest from ChooseLevel and passes it to questGUI, which calls StartQuest on acceptance.
 * The session's Win, Dead and Lose events then settle it, and FinishQuest removes its objects and
 * listeners. A non-null currentQuest means a quest is running, while outcomeHandled marks one that
 * is settled but not yet cleaned up. A sequence started in Start keeps waking givers as the player
 * moves away.
 */
using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Timing;
using Vantorin.Data;
using Vantorin.Data.Levels;

namespace Vantorin.Game;

/// <summary>
/// Runs the quests of the world scene: a giver the player walks into proposes the least-offered quest, an accepted
/// quest gets its objects and listens to the session until it is won, lost or the player dies, and the givers offer
/// again afterwards. A quest whose objects cannot be made, or lack what the quest counts, is skipped with a log line.
/// </summary>
public class QuestController : Script, ISessionQuests, IQuestFinisher
{
    public const float GIVER_SHOW_DISTANCE = 30f;
    public const float GIVER_OFF_DISTANCE = 10f;
    public const float GIVER_CHECK_EVERY = 0.5f;

    private static readonly WaitSeconds giverCheckWait = new(GIVER_CHECK_EVERY);

    public QuestGUIController? questGUI;
    public QuestArrow? questArrow;
    public Level[] levels = [];
    public QuestGiver[] questGivers = [];
    public QuestGiver? currentQuestGiver;
    /// <summary>
    /// Objects made for the running quest; StartQuest fills the list and FinishQuest destroys what
    /// is left in it.
    /// </summary>
    public List<GameObject> instantiatedQuestObjects = new();
    public Level? currentQuest;

    /// <summary>Finds a quest object template by the name a level gives; set by the scene.</summary>
    public Func<string, Prefab?>? templates;

    /// <summary>
    /// Keeps the lost quest for the lose screen, because FinishQuest clears currentQuest before
    /// that screen opens.
    /// </summary>
    private Level? lastQuest;
    private Quaternion playerQuaternionCacheHack = Quaternion.Identity;
    private Vector3 playerPositionCacheHack;
    private bool hasPoseCache;
    // Two qualifying events in one frame, or a win and a loss together, settle the quest once.
    private bool outcomeHandled;
    private GameState? session;
    /// <summary>
    /// Check results by level: a missing key means not checked yet, a null value means the quest
    /// can run, and text is the reason it can't.
    /// </summary>
    private readonly Dictionary<Level, string?> verdicts = new();
    private GameObject? checkHolder;

    public Level? LastQuest => lastQuest;

    public bool HasCurrentQuest => currentQuest is not null;

    public void PlayerNearQuestGiver(QuestGiver questGiver)
    {
        // A giver is ignored during a quest or an open proposal, so the offered quest is not
        // replaced and no extra start is counted.
        if (currentQuest is not null || (questGUI is not null && questGUI.IsProposing))
        {
            return;
        }

        currentQuestGiver = questGiver;
        var quest = ChooseLevel();
        if (quest is null)
        {
            Log.Warning("Quest giver: no quest of the catalogue can run");
            return;
        }

        questGUI?.ProposeToCompleteQuest(this, quest, questGiver.giverCamera);
        if (PlayerModel() is { } model)
        {
            // The pose is taken when the quest is offered, and StartQuest puts the player back
            // there.
            playerPositionCacheHack = model.Position;
            playerQuaternionCacheHack = model.Rotation;
            hasPoseCache = true;
        }
    }

    /// <summary>A random quest among the runnable ones offered least often; offering it counts as a start.</summary>
    public Level? ChooseLevel()
    {
        int min = int.MaxValue;
        foreach (var level in levels)
        {
            // Quests that can't run must not set the minimum. With a broken quest at 0 and good
            // ones at 2, 1 and 1, the minimum is 1 and the last two compete; counting the broken
            // one would leave no candidates.
            if (CanRun(level) && level.startedTimes < min)
            {
                min = level.startedTimes;
            }
        }

        // The minimum is untouched when the list is empty or none of its quests can run.
        if (min == int.MaxValue)
        {
            return null;
        }

        var candidates = new List<Level>();
        foreach (var level in levels)
        {
            if (level.startedTimes == min && CanRun(level))
            {
                candidates.Add(level);
            }
        }

        var chosen = candidates[Rng.Range(0, candidates.Count)];
        chosen.startedTimes++;
        return chosen;
    }

    /// <summary>Whether the quest's objects exist and hold what it counts; the reason is logged once.</summary>
    public bool CanRun(Level level)
    {
        if (!verdicts.TryGetValue(level, out string? why))
        {
            // Checking builds the quest's objects, so it is done once per level; templates changed
            // afterwards don't alter the verdict.
            why = Check(level);
            verdicts[level] = why;
            if (why is not null)
            {
                Log.Warning($"Quest '{level.description}' skipped: {why}");
            }
        }

        return why is null;
    }

    public void StartQuest(Level quest)
    {
        session ??= GameState.Instance;
        // Must be set before the refresh below, which does nothing while currentQuest is null.
        currentQuest = quest;
        outcomeHandled = false;
        if (session is not null)
        {
            quest.Listen(session);
        }

        quest.InfoChanged += CurrentQuest_InfoChanged;
        CurrentQuest_InfoChanged();
        // The giver who made the offer stays visible but stops offering; the others are hidden.
        DisabelAllQuestGiversExcept(currentQuestGiver);

        instantiatedQuestObjects.Clear();
        foreach (string name in quest.levelTemplates)
        {
            if (templates?.Invoke(name) is { } template)
            {
                instantiatedQuestObjects.Add(Instantiate(template));
            }
        }

        // The objects must exist by now, since the arrow searches them for targets during this
        // call.
        questArrow?.Enable(new List<GameObject>(instantiatedQuestObjects));
        if (hasPoseCache)
        {
            StartSequence(RestorePoseNextFrame());
        }
    }

    /// <summary>
    /// Cleans up after any outcome and tolerates there being no current quest, in which case it
    /// mainly refreshes the givers.
    /// </summary>
    public void FinishQuest()
    {
        if (currentQuest is not null)
        {
            currentQuest.InfoChanged -= CurrentQuest_InfoChanged;
        }

        foreach (var obj in instantiatedQuestObjects)
        {
            // Some quest objects may already have been destroyed during play.
            if (obj.IsAlive())
            {
                Destroy(obj);
            }
        }

        instantiatedQuestObjects.Clear();
        questArrow?.Disable();
        // Unlisten needs the quest, so it comes before the field is cleared; clearing it lets
        // givers offer again.
        currentQuest?.Unlisten();
        currentQuest = null;
        outcomeHandled = false;
        EnableAllQuestGiversFarFromPlayer();
    }

    /// <summary>
    /// Counts the win and opens the win screen, but leaves the quest current and its objects in
    /// place until FinishQuest is called.
    /// </summary>
    public void WinQuest()
    {
        if (currentQuest is null || outcomeHandled)
        {
            return;
        }

        outcomeHandled = true;
        if (GameData.Instance?.levelData is { } data)
        {
            data.finishedLevels++;
        }

        questGUI?.Win(this, currentQuest);
    }

    /// <summary>The player died: the quest ends without the lose screen (the game-over screen opens instead).</summary>
    public void LoseQuest()
    {
        // Unlike the other outcomes, death is not held back by outcomeHandled. With no quest
        // running, it still reaches FinishQuest, which accepts that.
        if (questGUI is not null)
        {
            questGUI.Lose(this, currentQuest);
        }
        else
        {
            FinishQuest();
        }
    }

    public void LoseQuestWithMessage()
    {
        if (currentQuest is null || outcomeHandled)
        {
            return;
        }

        outcomeHandled = true;
        lastQuest = currentQuest;
        if (questGUI is not null)
        {
            questGUI.LoseMessage(this, currentQuest);
        }
        else
        {
            FinishQuest();
        }
    }

    public void DisableArrow() => questArrow?.Disable();

    public void EnableAllQuestGiversFarFromPlayer()
    {
        var model = PlayerModel();
        foreach (var giver in questGivers)
        {
            if (!giver.IsAlive())
            {
                continue;
            }

            // Without a player model every giver counts as far away and comes back.
            float d = model is null ? float.MaxValue : Vector3.Distance(model.Position, giver.Transform.Position);
            if (d > GIVER_SHOW_DISTANCE)
            {
                giver.GameObject.SetActive(true);
                giver.Active = true;
            }
            else
            {
                // Visibility is left alone here. After a quest ends, a giver 5 m away stays off
                // and one 20 m away is active, but if hidden it appears only beyond 30 m.
                giver.Active = d >= GIVER_OFF_DISTANCE;
            }
        }
    }

    /// <summary>
    /// While no quest runs, a giver left off because a quest ended beside it offers again once the player is 10 m
    /// away, and a hidden one shows again beyond 30 m; a giver is never switched off here.
    /// </summary>
    public void ReviveGiversAwayFromPlayer()
    {
        if (currentQuest is not null || PlayerModel() is not { } model)
        {
            return;
        }

        foreach (var giver in questGivers)
        {
            if (!giver.IsAlive())
            {
                continue;
            }

            float d = Vector3.Distance(model.Position, giver.Transform.Position);
            if (!giver.GameObject.ActiveSelf && d > GIVER_SHOW_DISTANCE)
            {
                giver.GameObject.SetActive(true);
                // Being shown is not enough: Active may still be false from an earlier quest.
                giver.Active = true;
            }
            else if (giver.GameObject.ActiveSelf && !giver.Active && d >= GIVER_OFF_DISTANCE)
            {
                giver.Active = true;
            }
        }
    }

    public void DisabelAllQuestGiversExcept(QuestGiver? except)
    {
        foreach (var giver in questGivers)
        {
            if (!giver.IsAlive())
            {
                continue;
            }

            if (giver == except)
            {
                giver.Active = false;
            }
            else
            {
                giver.GameObject.SetActive(false);
            }
        }
    }

    public void CurrentQuest_InfoChanged()
    {
        if (currentQuest is not null)
        {
            questGUI?.RefreshQuestInfo(currentQuest);
        }
    }

    protected override void Start()
    {
        levels = GameData.Instance?.levelData?.levels ?? levels;
        // Hidden givers are included so they can be shown later. The array is filled once, so
        // givers added afterwards are not managed.
        questGivers = FindObjectsOfType<QuestGiver>(includeInactive: true);
        session = GameState.Instance;
        if (session is not null)
        {
            session.Win += WinQuest;
            session.Dead += LoseQuest;
            session.Lose += LoseQuestWithMessage;
        }

        // This loop runs beside quests too, but ReviveGiversAwayFromPlayer returns at once while
        // one is current.
        StartSequence(ReviveGivers());
    }

    private IEnumerator ReviveGivers()
    {
        while (true)
        {
            yield return giverCheckWait;
            ReviveGiversAwayFromPlayer();
        }
    }

    protected override void OnDestroy()
    {
        if (session is not null)
        {
            // The stored session is used, so the handlers come off the same object they were added
            // to in Start.
            session.Win -= WinQuest;
            session.Dead -= LoseQuest;
            session.Lose -= LoseQuestWithMessage;
        }

        if (currentQuest is not null)
        {
            // Levels can come from the shared game data and outlive this controller, so a running
            // one must drop its handler and stop listening.
            currentQuest.InfoChanged -= CurrentQuest_InfoChanged;
            currentQuest.Unlisten();
            currentQuest = null;
        }
    }

    private static Transform? PlayerModel() => GameState.Instance?.playerInfo?.ModelTransform ?? WorldPlayer.Model;

    private IEnumerator RestorePoseNextFrame()
    {
        // The pose is written one frame later, so it overrides whatever moved the model during the
        // frame in which the quest started.
        yield return null;
        if (PlayerModel() is { } model)
        {
            model.SetPositionAndRotation(playerPositionCacheHack, playerQuaternionCacheHack);
        }
    }

    /// <summary>Why the quest cannot run, or none. Builds its objects under an inactive holder, so none of them wakes.</summary>
    private string? Check(Level level)
    {
        if (level is LevelTutorial)
        {
            return "the tutorial is not a giver's quest";
        }

        // A level that names no templates goes on with an empty list, and QuestContentCheck
        // decides whether it can do without objects.
        if (templates is null && level.levelTemplates.Length > 0)
        {
            return "no quest templates in this scene";
        }

        checkHolder ??= CreateCheckHolder();
        var built = new List<GameObject>();
        try
        {
            foreach (string name in level.levelTemplates)
            {
                var template = templates!(name);
                if (template is null)
                {
                    return $"template '{name}' is missing";
                }

                built.Add(Instantiate(template, checkHolder.Transform));
            }

            return QuestContentCheck.Missing(level, built);
        }
        finally
        {
            // Runs on the early return too, so copies built before a missing template was met are
            // also removed.
            foreach (var go in built)
            {
                DestroyImmediate(go);
            }
        }
    }

    private GameObject CreateCheckHolder()
    {
        var holder = new GameObject("QuestCheck");
        holder.Transform.SetParent(Transform, worldPositionStays: false);
        // The holder is switched off before any copy is placed under it; otherwise their OnEnable
        // code would run during a check.
        holder.SetActive(false);
        return holder;
    }
}

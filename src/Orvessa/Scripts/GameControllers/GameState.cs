using System.Collections;
using Hearth;
using Hearth.Platform;
using Vantorin.Data;
using Vantorin.Skills;

namespace Vantorin.Game;

/// <summary>The HUD's quest countdown as the session drives it.</summary>
public interface ISessionCountdown
{
    void StartCountdown(float seconds);

    void StopCountdown();
}

/// <summary>What the session asks of the quest controller.</summary>
public interface ISessionQuests
{
    bool HasCurrentQuest { get; }
}

/// <summary>The interstitial advertisement as the session shows it.</summary>
public interface ISessionAds
{
    bool IsInterstitialLoaded { get; }

    void ShowInterstitial();
}

/// <summary>The screen shown before an interstitial; it runs the continuation when it is done.</summary>
public interface IAdBreak
{
    void Show(Action continuation);
}

/// <summary>
/// The hub of one play session in the world scene: gameplay reports happenings here and the quests, the
/// achievements and the HUD follow its events. Every event is raised only when someone listens. All its fields
/// are declared in this file; a feature may add methods in a partial file of its own folder.
/// </summary>
[ExecutionOrder(-500)]
public sealed partial class GameState : Script
{
    /// <summary>Factor applied to every score increment; set in the scene.</summary>
    public float scoresMultilplier;

    /// <summary>The countdown display (the HUD); set in the scene.</summary>
    public ISessionCountdown? hud;

    /// <summary>The quest controller; set in the scene.</summary>
    public ISessionQuests? questController;

    /// <summary>The screen before an interstitial; set in the scene.</summary>
    public IAdBreak? adBreak;

    /// <summary>The player's stats; set by the scene when the player is created.</summary>
    public CharacterStats? player;

    /// <summary>The player's model carrier; set by the scene when the player is created.</summary>
    public AnimalControllerComponentInfo? playerInfo;

    /// <summary>The food offers and the eat and pick-up controls; set by the scene.</summary>
    public FoodController? foodController;

    /// <summary>The modal message box; set in the scene.</summary>
    public GameMessage? gameMessage;

    /// <summary>The short fading notice line; set in the scene.</summary>
    public GUITextFadeOut? fastMessage;

    /// <summary>
    /// Set while the first-launch creation is still open: the very first launch then does not end with this
    /// session, so the creation shows again at the next start.
    /// </summary>
    public bool firstLaunchStillDue;

    private bool whenTimeIsUpWin;
    private SkillData.CharacterSkills? playerSkill;
    private GameData? listeningRegistry;

    /// <summary>The current session; the latest created wins, and a destroyed one clears itself.</summary>
    public static GameState? Instance { get; private set; }

    private static ISessionAds? ads;
    private static Engine? adsEngine;

    /// <summary>The advertising layer; the ad controller registers itself here. A registration from another engine does not count.</summary>
    public static ISessionAds? Ads
    {
        get => adsEngine == Engine.CurrentOrNull ? ads : null;
        set
        {
            ads = value;
            adsEngine = Engine.CurrentOrNull;
        }
    }

    public event Action? Win;
    public event Action? Dead;
    public event Action? Lose;
    public event Action<int>? ScoresChanged;
    public event Action<int>? LevelScoresChanged;
    public event Action<string>? BotKill;
    public event Action? CoinPicked;
    public event Action<string>? ItemCollected;
    public event Action? PointReached;
    public event Action? HomeImprovement;
    public event Action? BreedBought;
    public event Action? SkinBought;
    public event Action? BabyMake;
    public event Action? BabyGrowsOlder;
    public event Action? ItemFound;
    public event Action<IDamagable>? EnemyAttacked;

    /// <summary>The player's progression record, fetched once per session.</summary>
    public SkillData.CharacterSkills? PlayerSkills => playerSkill ??= GameData.Instance?.skillData.GetPlayerStats();

    /// <summary>What the end of the countdown means (true: win); kept from the last <see cref="StartTimer"/>.</summary>
    public bool WhenTimeIsUpWin => whenTimeIsUpWin;

    public void AddScores(int scores) => ScoresChanged?.Invoke((int)(scoresMultilplier * scores));

    public void AddXpToPlayer(int xp) => PlayerSkills?.AddXp(xp);

    public void AddBotKilled(string killedBotName) => BotKill?.Invoke(killedBotName);

    public void GotCoin() => CoinPicked?.Invoke();

    public void GotItem(string item) => ItemCollected?.Invoke(item);

    public void PlayerReachedPoint() => PointReached?.Invoke();

    /// <summary>A quest's own score count (target practice and the like) now stands at <paramref name="scores"/>.</summary>
    public void ReportLevelScores(int scores) => LevelScoresChanged?.Invoke(scores);

    public void ImprovementBought() => HomeImprovement?.Invoke();

    public void FoundItem() => ItemFound?.Invoke();

    public void BreedBeenBought() => BreedBought?.Invoke();

    public void SkinBeenBought() => SkinBought?.Invoke();

    public void BabyMade() => BabyMake?.Invoke();

    public void BabyGrowsUp() => BabyGrowsOlder?.Invoke();

    public void InitiateEnemyAttackEvent(IDamagable enemy) => EnemyAttacked?.Invoke(enemy);

    public void LevelFinished() => Win?.Invoke();

    public void LoseQuest() => Lose?.Invoke();

    /// <summary>Raises <see cref="Dead"/>, then saves; the HUD calls it on every health change at or below 0.</summary>
    public void CharDied()
    {
        Dead?.Invoke();
        GameData.Instance?.saveData?.Save();
    }

    public void StartTimer(float time, bool whenTimeIsUpWin = false)
    {
        this.whenTimeIsUpWin = whenTimeIsUpWin;
        hud?.StartCountdown(time);
    }

    public void StopTimer() => hud?.StopCountdown();

    /// <summary>The countdown reached 0: the current quest is won or lost as the timer was started.</summary>
    public void TimeIsUp()
    {
        if (questController is null || !questController.HasCurrentQuest)
        {
            return;
        }

        if (!whenTimeIsUpWin)
        {
            Lose?.Invoke();
        }
        else
        {
            Win?.Invoke();
        }
    }

    /// <summary>Accepted and ignored: the health pack's heal is shown but changes nothing.</summary>
    public void AddHealth(float v)
    {
    }

    public void ShowInterstitialMobileAd()
    {
        ISessionAds? ads = Ads;
        if ((ads is null || !ads.IsInterstitialLoaded) && !Application.IsDebugBuild)
        {
            return;
        }

        if (adBreak is not null)
        {
            adBreak.Show(() => ads?.ShowInterstitial());
        }
        else
        {
            ads?.ShowInterstitial();
        }
    }

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void Start()
    {
        GameData? registry = GameData.Instance;
        var customization = registry?.customiztionData;
        bool veryFirstLaunch = customization is not null && customization.firstLaunch && customization.showTutorial;
        if (!veryFirstLaunch)
        {
            StartSequence(InterstitialAfterAFrame());
        }

        if (registry is not null)
        {
            registry.achievementData.CheckUnlockedAchievementsForGameServices();
            registry.achievementData.StartListen(this);
            listeningRegistry = registry;
        }
    }

    protected override void OnDisable()
    {
        listeningRegistry?.achievementData.StopListen();
        listeningRegistry = null;
    }

    protected override void OnApplicationQuit() => EndFirstLaunch();

    protected override void OnDestroy()
    {
        EndFirstLaunch();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The first session is over: later sessions start with a break.</summary>
    private void EndFirstLaunch()
    {
        if (firstLaunchStillDue || GameData.Instance is not { } registry || registry.customiztionData is not { firstLaunch: true } customization)
        {
            return;
        }

        customization.firstLaunch = false;
        registry.saveData?.Save();
    }

    private IEnumerator InterstitialAfterAFrame()
    {
        yield return null;
        ShowInterstitialMobileAd();
    }
}

using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Timing;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Data.Levels;
using Vantorin.Menu.Upgrades;
using Vantorin.Sound;

namespace Vantorin.Game;

/// <summary>What the win screen asks of the quest controller when the player continues.</summary>
public interface IQuestFinisher
{
    /// <summary>Removes the quest's objects, stops listening and frees the quest givers.</summary>
    void FinishQuest();
}

/// <summary>The rewarded-video button as the win screen uses it.</summary>
public interface IRewardVideoButton
{
    Action? RewardAction { get; set; }

    bool Interactable { get; set; }

    void SetVisible(bool visible);
}

/// <summary>
/// The quest-won screen: pays the quest's coins and experience with the economy and quests-finished bonuses, offers
/// to double them for a rewarded video, saves, and on "continue" hands the quest back and puts the player where it
/// stood. Keep the component on an object that stays active: <see cref="winMenu"/> is the screen itself.
/// </summary>
public class GameStateFinish : Script
{
    public const string ECONOMY_UPGRADE = "economyUpgrName";

    public GameObject? winMenu;
    public GameTimeController? time;
    public Text? moneyText;
    public Text? xpText;
    public Button? resumeButton;
    public RectTransform? resumeButtonRectTr;
    public IRewardVideoButton? doubleRewardButton;
    public Image? star1;
    public Image? star2;
    public Image? star3;

    /// <summary>The player's current model, whose pose the screen keeps; set by the scene.</summary>
    public Func<Transform?>? playerModel;

    private int currentReward;
    private int currentXpReward;
    private UpgradeData.UpgradeInfo? upgradEconomy;
    private Vector3 playerPositionCacheHack;
    private Quaternion playerQuaternionCacheHack = Quaternion.Identity;
    private IQuestFinisher? questController;

    /// <summary>Whether the advertising layer has a rewarded video ready; set by the ad layer.</summary>
    public static Func<bool>? IsRewardedVideoLoaded { get; set; }

    public int CurrentReward => currentReward;

    public int CurrentXpReward => currentXpReward;

    public bool IsShown => winMenu is { ActiveSelf: true };

    /// <summary>Coins of a win: the reward, the economy bonus and the quests-finished bonus, rounded in single precision.</summary>
    public static int RewardFor(int reward, int economyLevel, int finishedLevels)
    {
        float economy = reward * economyLevel * 0.05f;
        float rate = finishedLevels * 0.1f;
        float progress = rate * reward;
        return reward + (int)MathF.Floor(economy) + (int)MathF.Ceiling(progress);
    }

    /// <summary>Experience of a win: the reward and the quests-finished bonus.</summary>
    public static int XpRewardFor(int xpReward, int finishedLevels)
    {
        float rate = finishedLevels * 0.1f;
        float progress = rate * xpReward;
        return xpReward + (int)MathF.Ceiling(progress);
    }

    /// <summary>Called once the quest controller has counted the won quest.</summary>
    public void Win(IQuestFinisher questController, Level currentQuest)
    {
        this.questController = questController;
        var registry = GameData.Instance;
        upgradEconomy ??= registry?.upgradeData?.GetUpgradeByName(ECONOMY_UPGRADE);
        int finished = registry?.levelData?.finishedLevels ?? 0;
        int economy = upgradEconomy?.currentUpgradeLevel ?? 0;

        time?.Hold(this);
        winMenu?.SetActive(true);

        currentReward = RewardFor(currentQuest.reward, economy, finished);
        UiTexts.Show(moneyText, currentReward.ToString(System.Globalization.CultureInfo.InvariantCulture));
        currentXpReward = XpRewardFor(currentQuest.xpReward, finished);
        UiTexts.Show(xpText, currentXpReward.ToString(System.Globalization.CultureInfo.InvariantCulture));

        if (doubleRewardButton is not null)
        {
            doubleRewardButton.RewardAction = Reward;
            doubleRewardButton.SetVisible(true);
            doubleRewardButton.Interactable = IsRewardedVideoLoaded?.Invoke() ?? false;
        }

        Pay();
        ScreenAnimation.PlayStars(star1, star2, star3, resumeButtonRectTr ?? resumeButton?.RectTransform);
        SoundController.Instance?.Play("win", 1f, 1f);
        registry?.saveData?.Save();

        if (playerModel?.Invoke() is { } model)
        {
            playerPositionCacheHack = model.Position;
            playerQuaternionCacheHack = model.Rotation;
        }

        resumeButton?.OnClick.SetListener(Continue);
        resumeButton?.Select();
        StartSequence(InterstitialLater());
    }

    /// <summary>The double reward, run by the rewarded-video button after a finished video.</summary>
    public void Reward()
    {
        Pay();
        UiTexts.Show(moneyText, (2 * currentReward).ToString(System.Globalization.CultureInfo.InvariantCulture));
        UiTexts.Show(xpText, (2 * currentXpReward).ToString(System.Globalization.CultureInfo.InvariantCulture));
        doubleRewardButton?.SetVisible(false);
    }

    protected override void Start()
    {
        upgradEconomy = GameData.Instance?.upgradeData?.GetUpgradeByName(ECONOMY_UPGRADE);
    }

    protected override void OnDisable() => time?.Release(this);

    private void Pay()
    {
        if (GameData.Instance?.moneyData is { } money)
        {
            money.AddMoney(currentReward);
        }

        GameData.Instance?.skillData?.GetPlayerStats()?.AddXp(currentXpReward);
    }

    private void Continue()
    {
        if (!IsShown)
        {
            return;
        }

        time?.Release(this);
        winMenu?.SetActive(false);
        questController?.FinishQuest();
        questController = null;
        if (GameData.Instance?.levelData?.finishedLevels == 1)
        {
            GameState.Instance?.fastMessage?.Write(UiTexts.T("findNextNPC"), 0.2f);
        }

        StartSequence(RestorePoseNextFrame());
    }

    private IEnumerator RestorePoseNextFrame()
    {
        yield return null;
        if (playerModel?.Invoke() is { } model)
        {
            model.SetPositionAndRotation(playerPositionCacheHack, playerQuaternionCacheHack);
        }
    }

    private IEnumerator InterstitialLater()
    {
        yield return new WaitRealSeconds(3f);
        GameState.Instance?.ShowInterstitialMobileAd();
    }
}

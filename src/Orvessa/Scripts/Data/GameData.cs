using Vantorin.Data.Achievement;
using Vantorin.Data.Home;
using Vantorin.Data.Levels;
using Vantorin.Menu.Customization;
using Vantorin.Menu.Upgrades;
using Vantorin.Skills;
using Vantorin.Utils;

namespace Vantorin.Data;

/// <summary>
/// The registry of the run-long data assets. A scene may set the assets before the registry is created;
/// any left unset are read from the content catalogues on creation.
/// </summary>
[Hearth.ExecutionOrder(-1000)]
public sealed class GameData : Singleton<GameData>
{
    public UpgradeData upgradeData = null!;
    public CustomizationData customiztionData = null!;
    public MoneyData moneyData = null!;
    public LevelData levelData = null!;
    public SaveData saveData = null!;
    public SkillData skillData = null!;
    public HomeData homeData = null!;
    public AchievementData achievementData = null!;

    /// <summary>Set once the save file has been read into this registry's assets, so it is never read twice.</summary>
    internal bool Loaded { get; set; }

    /// <summary>Fills every asset the scene did not set; catalogues come from <paramref name="catalogue"/>.</summary>
    public void Assign(ContentCatalogue catalogue)
    {
        upgradeData ??= catalogue.Upgrades;
        customiztionData ??= catalogue.Customization;
        levelData ??= catalogue.Levels;
        homeData ??= catalogue.Home;
        achievementData ??= catalogue.Achievements;
        moneyData ??= new MoneyData();
        skillData ??= new SkillData();
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegistered)
        {
            return;
        }

        if (upgradeData is null || customiztionData is null || levelData is null || homeData is null || achievementData is null)
        {
            Assign(ContentCatalogue.LoadDefault());
        }
        else
        {
            moneyData ??= new MoneyData();
            skillData ??= new SkillData();
        }
    }
}

/*
 * Gathers key strings into one list, Fixed, from three sources: names and constants written out,
 * numbered series built in loops, and the quality level names. The list is built once, when the
 * class is initialised, and holds keys only. No table is read here, so a key's presence does not
 * prove that a language has a text for it.
 */
namespace Vantorin.Localization;

/// <summary>
/// Every key the game's code asks for by a fixed name. Keys that come from data assets (titles, descriptions,
/// creature names, quest texts) are found in the data itself; see docs/localization.md.
/// </summary>
public static class LocalizationKeys
{
    /// <summary>
    /// The value, not the constant's name, is what the table is searched for, and the search is
    /// ordinal, so case and spelling count. A key the loaded table lacks is shown as a marker, for
    /// example "[ERROR KEY On]".
    /// </summary>
    public const string LANGUAGE_NAME = "languageN";
    public const string SOUND_ON = "On";
    public const string SOUND_OFF = "Off";
    public const string NO_SOUND_DEVICE = "noSoundDevice";
    public const string SAVE_FAILED_NOTICE = "saveFailedNotice";
    public const string SAVE_KEPT_ASIDE_NOTICE = "saveKeptAsideNotice";

    /// <summary>Names of the graphics quality levels, in level order; index 3 is the very low one.</summary>
    public static readonly string[] QualityLevelNames = { "qualityMedium", "qualityHigh", "qualityLow", "qualityVeryLow" };

    /// <summary>
    /// Must stay below QualityLevelNames: static fields are initialised in textual order, and
    /// BuildFixed would otherwise pass a null array to AddRange and make the class fail to
    /// initialise.
    /// </summary>
    public static readonly IReadOnlyList<string> Fixed = BuildFixed();

    private static string[] BuildFixed()
    {
        var keys = new List<string>
        {
            LANGUAGE_NAME, SOUND_ON, SOUND_OFF,
            "findNextNPC",
            "lifeUpgradeName", "powerUpgrName", "runnerUpgrName", "hunterUpgrName", "economyUpgrName",
            "playerGotLevel2", "playerGotLevel3", "playerGotLevel4", "playerGotLevel5", "playerGotLevel7",
            "playerGotLevel9", "playerGotLeve16", "continue", "congratulations", "getLvl",
            "runAwayPolice",
            "coins", "scores", "killed",
            "startRace", "energyFill",
            "FamilyTutorial", "CustomizationTutorial", "UpgradeTutorial", "AchievementTutorial",
            "FreeCamera",
            "failureMakeFamily", "successMakeFamily", "familyMustBeAtLvl5", "familyMustBeAtLvl7",
            "familyMustBeAtLvl9", "familyMustBeAtLvl16", "familyCantHaveChildrenNow",
            "charNameTooShort", "charIdenticalName", "NoFoodAvailable", "returnHome", "goHome",
            "babyGrownUpLess4Lvl", "babyGrownUpHigherThen4Lvl", "cantUseCustomizationWhileSwimMate",
            "chooseMaleFemale", "alsoNeedToChooseSex", "chooseDragonElement", "alsoNeedToChooseElement",
            "Buy", "NoMoneyToBuyImprovement", "tutHomeTutor", "Speed", "Attack", "Swim", "Energy", "Life",
            "foundObjectButton", "foundObject", "checkTheObjectAtHome", "allFoundObjects",
            "NewAchievementOpened",
            "showAdWarningText", "getReward",
            "Settings_ConsentStatus",
            "adBreakTitle", "adRewardTitle", "adRewardEarly", "adBreaksSetting",
            "website", "shareText", "shareCopied", "shareNoClipboard",
            NO_SOUND_DEVICE, SAVE_FAILED_NOTICE, SAVE_KEPT_ASIDE_NOTICE,
        };

        // Both bounds are included and the numbers are not padded: female1, male1 up to female20,
        // male20, forty keys.
        for (var i = 1; i <= 20; i++)
        {
            keys.Add("female" + i);
            keys.Add("male" + i);
        }

        for (var i = 1; i <= 5; i++)
        {
            keys.Add("feedMessage" + i);
        }

        // Taken from the array itself, so a quality level added there gets its key into Fixed as
        // well.
        keys.AddRange(QualityLevelNames);
        return keys.ToArray();
    }
}

/*
 * Lets the player pick a quality level, applying it to the renderer and storing its index. Start
 * loads the level names, brings the stored index into range and attaches the arrows; each press
 * then asks SettingsPreferences for the neighbouring index and passes it through SetQualityLevel.
 * The stored index is not the position in the arrow order, so stepping goes through
 * StepQualityIndex instead of adding one.
 */
using Hearth;
using Hearth.Platform;
using Hearth.Rendering;
using Vantorin.Localization;

namespace Vantorin.Settings;

/// <summary>The graphics quality selector: arrows step through the platform's quality levels from lowest to highest and wrap around.</summary>
public class GraphicSettingsController : Script
{
    public ISettingsButton? moveRightButton;
    public ISettingsButton? moveLeftButton;
    public ILocalizedText? textCurrentQuailty;
    public string[] namesQualitySettings = Array.Empty<string>();

    private LocalizationService? subscribed;

    public int IndexCurrentQuality
    {
        get => SettingsPreferences.QualityIndex;
        set => SettingsPreferences.QualityIndex = value;
    }

    protected override void Start()
    {
        // With no key stored, the getter would report the level in force; storing 0 first makes
        // the selector begin at index 0.
        if (!Preferences.HasKey(SettingsPreferences.QUALITY_KEY))
        {
            IndexCurrentQuality = 0;
        }

        // Must be filled before SetQualityLevel, which wraps the index by this array's length; an
        // empty array turns any index into 0.
        namesQualitySettings = QualitySettings.Names.ToArray();
        // A stored index past the last level is shown as the first, and stored as such so the arrows go on from it.
        IndexCurrentQuality = SetQualityLevel(IndexCurrentQuality);
        moveRightButton?.AddListener(Next);
        moveLeftButton?.AddListener(Previous);
        subscribed = LocalizationService.Instance;
        if (subscribed != null)
        {
            subscribed.OnChangeLocalization += LocalizationChanged;
        }
    }

    protected override void OnDestroy()
    {
        moveRightButton?.RemoveListener(Next);
        moveLeftButton?.RemoveListener(Previous);
        if (subscribed != null)
        {
            subscribed.OnChangeLocalization -= LocalizationChanged;
            subscribed = null;
        }
    }

    /// <summary>Applies the level the index stands for and returns it.</summary>
    public int SetQualityLevel(int index)
    {
        index = SettingsPreferences.WrapQualityIndex(index, namesQualitySettings.Length);
        QualitySettings.SetQualityLevel(index);
        SetCurrentQualityText(index);
        return index;
    }

    public void SetCurrentQualityText(int index)
    {
        // The range check also covers an empty name list, where even index 0 has no name; the text
        // then stays as it was.
        if (textCurrentQuailty == null || LocalizationService.Instance is not { } service || index < 0 || index >= namesQualitySettings.Length)
        {
            return;
        }

        // The platform's level names serve as localization keys.
        textCurrentQuailty.Value = service.GetTextByKey(namesQualitySettings[index]);
        textCurrentQuailty.Font = service.GetFontByLocalization();
    }

    public void LocalizationChanged() => SetCurrentQualityText(IndexCurrentQuality);

    /// <summary>
    /// With four levels the order is 3, 2, 0, 1: from index 0 this goes to 1, and from 1 it wraps
    /// to 3.
    /// </summary>
    public void Next() => IndexCurrentQuality = SetQualityLevel(SettingsPreferences.StepQualityIndex(IndexCurrentQuality, 1, namesQualitySettings.Length));

    public void Previous() => IndexCurrentQuality = SetQualityLevel(SettingsPreferences.StepQualityIndex(IndexCurrentQuality, -1, namesQualitySettings.Length));
}

/*
 * Switches the game's language through LocalizationService and shows the chosen language's name
 * and flag. Each arrow finds the current language in LanguageSequence, takes its neighbour and
 * hands it to ChangeLanguage, which sets the service and then redraws. The service owns the
 * language; currentLocalization is a copy that SetFieldsForCurrentLocalization refreshes and the
 * next arrow press starts from.
 */
using Hearth;
using Vantorin.Localization;

namespace Vantorin.Settings;

/// <summary>The language selector: arrows step through the languages in their fixed order.</summary>
public class LanguageSettings : Script
{
    public ISettingsButton? moveRightButton;
    public ISettingsButton? moveLeftButton;
    public ILocalizedText? textCurrentState;
    public IFlagImage? flag;
    public string currentLocalization = LocalizationService.DefaultLocalizationName;

    protected override void Start()
    {
        SetFieldsForCurrentLocalization();
        moveLeftButton?.AddListener(ChangeLanguagePrevious);
        moveRightButton?.AddListener(ChangeLanguageNext);
    }

    protected override void OnDestroy()
    {
        moveLeftButton?.RemoveListener(ChangeLanguagePrevious);
        moveRightButton?.RemoveListener(ChangeLanguageNext);
    }

    public void SetFieldsForCurrentLocalization()
    {
        if (LocalizationService.Instance is not { } service)
        {
            return;
        }

        currentLocalization = service.Localization;
        if (textCurrentState != null)
        {
            textCurrentState.Font = service.GetFontByLocalization();
            textCurrentState.Value = service.GetTextByKey(LocalizationKeys.LANGUAGE_NAME);
        }

        if (flag != null)
        {
            var sprite = service.GetFlagByLocalization();
            // A language without a flag hides the picture, so the previous language's flag does
            // not stay on screen.
            flag.SetVisible(sprite != null);
            if (sprite != null)
            {
                flag.Sprite = sprite;
            }
        }
    }

    public void ChangeLanguagePrevious()
    {
        var index = GetCurrentLanguageSequenceIndex(currentLocalization) - 1;
        // Before the first language (index -1) comes the last one.
        ChangeLanguage(LocalizationService.LanguageSequence[index < 0 ? LocalizationService.LanguageSequence.Length - 1 : index]);
    }

    public void ChangeLanguageNext()
    {
        var index = GetCurrentLanguageSequenceIndex(currentLocalization) + 1;
        ChangeLanguage(LocalizationService.LanguageSequence[index >= LocalizationService.LanguageSequence.Length ? 0 : index]);
    }

    /// <summary>
    /// IndexOf gives -1 for a name outside the sequence, and Max turns that into 0, so an unknown
    /// language steps as if it were the first.
    /// </summary>
    public int GetCurrentLanguageSequenceIndex(string currentLocalization) =>
        Math.Max(0, Array.IndexOf(LocalizationService.LanguageSequence, currentLocalization));

    public void ChangeLanguage(string v)
    {
        if (LocalizationService.Instance is { } service)
        {
            service.Localization = v;
        }

        // Redraws from what the service now reports, not from the requested name.
        SetFieldsForCurrentLocalization();
    }
}

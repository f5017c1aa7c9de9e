using Hearth;

namespace Vantorin.Localization;

/// <summary>Keeps the text on its object showing one key in the current language and font.</summary>
public class UILocalization : Script
{
    private static readonly Color MissingKeyColor = new(1, 0, 0, 1);

    private string key = string.Empty;
    private LocalizationService? subscribed;

    public ILocalizedText? UiText;
    public ILocalizedText? MeshText;

    public string Key
    {
        get => key;
        set
        {
            key = value ?? string.Empty;
            Localize();
        }
    }

    private bool prepared;

    protected override void Start()
    {
        Subscribe();
        if (!prepared)
        {
            TakeTexts();
        }

        Localize();
        ApplyFont();
    }

    /// <summary>
    /// Takes its texts and shows its key now, for a part of the interface built hidden: its first showing in play
    /// then only subscribes to language changes. Not before: a text never shown is never told it is destroyed, and
    /// the service outlives the scene.
    /// </summary>
    public void Prepare()
    {
        TakeTexts();
        prepared = true;
        Localize();
        ApplyFont();
    }

    protected override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed.OnChangeLocalization -= LocalizationChanged;
            subscribed = null;
        }
    }

    public void Localize()
    {
        var service = LocalizationService.Instance;
        if (service == null)
        {
            return;
        }

        var value = ParceText(service.GetTextByKey(key));
        if (UiText != null)
        {
            UiText.Value = value;
        }

        if (MeshText != null)
        {
            MeshText.Value = value;
        }

        if (IsMissing(service, value))
        {
            if (UiText != null)
            {
                UiText.Color = MissingKeyColor;
            }

            if (MeshText != null)
            {
                MeshText.Color = MissingKeyColor;
            }
        }
    }

    /// <summary>Takes the texts again and tells whether the object has at least one.</summary>
    public bool IsHasOutputHelper()
    {
        TakeTexts();
        return UiText != null || MeshText != null;
    }

    /// <summary>Empty for nothing; the two characters backslash and n become a line break.</summary>
    public static string ParceText(string? value) =>
        string.IsNullOrEmpty(value) ? string.Empty : value.Replace("\\n", "\n", StringComparison.Ordinal);

    // The service's marker compared as it stands: every text's first showing asks.
    private bool IsMissing(LocalizationService service, string value) => service.IsMarkerFor(key, value);

    private void LocalizationChanged()
    {
        Localize();
        ApplyFont();
    }

    private void ApplyFont()
    {
        if (UiText != null && LocalizationService.Instance is { } service)
        {
            UiText.Font = service.GetFontByLocalization();
        }
    }

    private void TakeTexts()
    {
        UiText = LocalizedTextTargets.UiText(GameObject);
        MeshText = LocalizedTextTargets.MeshText(GameObject);
    }

    private void Subscribe()
    {
        var service = LocalizationService.Instance;
        if (service != null && subscribed == null)
        {
            service.OnChangeLocalization += LocalizationChanged;
            subscribed = service;
        }
    }
}

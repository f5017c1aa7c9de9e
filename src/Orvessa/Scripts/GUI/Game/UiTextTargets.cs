using Hearth;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Localization;
using Vantorin.Settings;

namespace Vantorin.Game;

/// <summary>Lets the localized text components and the settings selectors drive an interface text.</summary>
public sealed class UiLocalizedText : Component, ILocalizedUiText
{
    private Text? text;

    public Text? Target
    {
        get => text ??= GetComponent<Text>();
        set => text = value;
    }

    public string Value
    {
        get => Target?.Value ?? string.Empty;
        set
        {
            if (Target is { } t)
            {
                t.Value = value;
            }
        }
    }

    public Font? Font
    {
        get => Target?.Font;
        set
        {
            if (Target is { } t)
            {
                t.Font = value;
            }
        }
    }

    public Color Color
    {
        get => Target?.Color ?? Color.White;
        set
        {
            if (Target is { } t)
            {
                t.Color = value;
            }
        }
    }

    public float BestFitMaxSize
    {
        get => Target?.BestFitMaxSize ?? 0;
        set
        {
            if (Target is { } t)
            {
                t.BestFitMaxSize = value;
            }
        }
    }
}

/// <summary>An interface button as a selector arrow.</summary>
public sealed class MenuArrowButton(Button button) : ISettingsButton
{
    public Button Button { get; } = button;

    public void AddListener(Action action) => Button.OnClick.AddListener(action);

    public void RemoveListener(Action action) => Button.OnClick.RemoveListener(action);
}

/// <summary>An interface image as the language selector's flag.</summary>
public sealed class MenuFlagImage(Image image) : IFlagImage
{
    public Image Image { get; } = image;

    public Sprite? Sprite
    {
        get => Image.Sprite;
        set => Image.Sprite = value;
    }

    public void SetVisible(bool visible) => Image.GameObject.SetActive(visible);
}

/// <summary>Texts by key in the current language and its font; keys show as they are until the service exists.</summary>
public static class UiTexts
{
    public static string T(string key) => LocalizationService.Instance is { } service ? service.GetTextByKey(key) : key;

    public static Font? CurrentFont => LocalizationService.Instance?.GetFontByLocalization();

    /// <summary>Writes a localized text and gives it the language's font.</summary>
    public static void Show(Text? text, string value)
    {
        if (text is null)
        {
            return;
        }

        text.Value = value;
        if (CurrentFont is { } font)
        {
            text.Font = font;
        }
    }
}

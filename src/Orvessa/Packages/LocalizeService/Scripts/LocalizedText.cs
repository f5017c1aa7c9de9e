using Hearth;
using Hearth.Rendering;

namespace Vantorin.Localization;

/// <summary>What the localized text components change on a text: its string, font, colour and largest fitted size.</summary>
public interface ILocalizedText
{
    string Value { get; set; }
    Font? Font { get; set; }
    Color Color { get; set; }
    float BestFitMaxSize { get; set; }
}

/// <summary>An interface text (as opposed to a 3D text in the world).</summary>
public interface ILocalizedUiText : ILocalizedText
{
}

/// <summary>A 3D text in the world.</summary>
public interface ILocalizedMeshText : ILocalizedText
{
}

/// <summary>The interface toolkit's text as a localized text.</summary>
public sealed class UiTextTarget : ILocalizedUiText
{
    public UiTextTarget(Hearth.UI.Text text) => Text = text;

    public Hearth.UI.Text Text { get; }

    public string Value
    {
        get => Text.Value;
        set => Text.Value = value;
    }

    public Font? Font
    {
        get => Text.Font;
        set => Text.Font = value;
    }

    public Color Color
    {
        get => Text.Color;
        set => Text.Color = value;
    }

    public float BestFitMaxSize
    {
        get => Text.BestFitMaxSize;
        set => Text.BestFitMaxSize = value;
    }
}

/// <summary>Finds the texts on a scene object that the localized text components drive.</summary>
public static class LocalizedTextTargets
{
    public static ILocalizedText? UiText(GameObject gameObject) =>
        gameObject.GetComponent<ILocalizedUiText>() ?? (gameObject.GetComponent<Hearth.UI.Text>() is { } text ? new UiTextTarget(text) : null);

    public static ILocalizedText? MeshText(GameObject gameObject) => gameObject.GetComponent<ILocalizedMeshText>();
}

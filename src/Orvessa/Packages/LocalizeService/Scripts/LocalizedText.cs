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

/// <summary>Finds the texts on a scene object that the localized text components drive.</summary>
public static class LocalizedTextTargets
{
    public static ILocalizedText? UiText(GameObject gameObject) => gameObject.GetComponent<ILocalizedUiText>();

    public static ILocalizedText? MeshText(GameObject gameObject) => gameObject.GetComponent<ILocalizedMeshText>();
}

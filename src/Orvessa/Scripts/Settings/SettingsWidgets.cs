using Hearth.Rendering;

namespace Vantorin.Settings;

/// <summary>An arrow of a selector: whatever the panel uses as a button.</summary>
public interface ISettingsButton
{
    void AddListener(Action action);
    void RemoveListener(Action action);
}

/// <summary>The flag picture of the language selector.</summary>
public interface IFlagImage
{
    Sprite? Sprite { get; set; }

    /// <summary>Shows or hides the picture's scene object.</summary>
    void SetVisible(bool visible);
}

/// <summary>A terrain whose small detail objects (grass, stones) are drawn only up to a distance.</summary>
public interface ITerrainDetail
{
    float DetailObjectDistance { get; set; }
}

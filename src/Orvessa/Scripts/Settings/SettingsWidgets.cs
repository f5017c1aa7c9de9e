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

/// <summary>The interface toolkit's button as a selector arrow.</summary>
public sealed class UiButtonArrow(Hearth.UI.Button button) : ISettingsButton
{
    public void AddListener(Action action) => button.OnClick.AddListener(action);

    public void RemoveListener(Action action) => button.OnClick.RemoveListener(action);
}

/// <summary>The interface toolkit's image as the language flag; hiding it deactivates its object.</summary>
public sealed class UiFlagImage(Hearth.UI.Image image) : IFlagImage
{
    public Sprite? Sprite
    {
        get => image.Sprite;
        set => image.Sprite = value;
    }

    public void SetVisible(bool visible) => image.GameObject.SetActive(visible);
}

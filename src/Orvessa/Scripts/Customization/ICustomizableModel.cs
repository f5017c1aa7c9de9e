namespace Vantorin.Menu.Customization;

/// <summary>What the appearance code needs of a dragon model: its skin by index and its blend-shape weights.</summary>
public interface ICustomizableModel
{
    /// <summary>Puts on skin <paramref name="skin"/> of the model's own breed.</summary>
    void ApplySkin(int skin);

    /// <summary>Sets blend shape <paramref name="shape"/> (1 to 27) on every part of the model.</summary>
    void SetBlendShape(int shape, int value);
}

using Hearth;
using Vantorin.Menu.Customization;

namespace Vantorin.Game;

/// <summary>Swaps the carrier's model to the breed chosen in the customization data.</summary>
public sealed class CharacterExchanger : Script
{
    public CharacterComponentInfo? charInfo;
    public CustomizationData? data;

    /// <summary>Builds a breed's model template by index; the scene supplies it (models are made by code).</summary>
    public Func<int, Prefab?>? templateForAnimal;

    public void ChangeCharacter()
    {
        if (data is null || templateForAnimal is null) return;
        if (templateForAnimal(data.animalCurrentIndex) is { } template) ChangeCharacter(template);
    }

    public void ChangeCharacter(Prefab template) => charInfo?.ChangeCharacter(template);
}

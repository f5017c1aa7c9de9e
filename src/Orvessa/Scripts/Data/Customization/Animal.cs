namespace Vantorin.Menu.Customization;

/// <summary>Anything the player can buy with coins: a breed or a skin.</summary>
public abstract class CustomizationItem
{
    public bool bought;
    public bool babyBought;
    public int price;
}

/// <summary>One breed. Models and materials are named by the content that builds them.</summary>
public sealed class Animal : CustomizationItem
{
    public string animalName = "";
    public string material = "";
    public string obj = "";
    public string mateObj = "";
    public Skin[] skins = [];
    public AnimalSize animalSize = new();

    public sealed class AnimalSize
    {
        public float babyBaseScale = 0.5f;
        public float babyGrowthSpeed = 0.1f;
        public float maleMaxScale = 0.94f;
        public float femaleMaxScale = 0.82f;
    }
}

public sealed class Skin : CustomizationItem
{
    public string playerSkin = "";
    public string skinSpriteMale = "";
    public string skinSpriteFemale = "";
}

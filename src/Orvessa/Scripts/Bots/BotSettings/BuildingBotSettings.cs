namespace Vantorin.Game;

/// <summary>Settings of one kind of building: how far it sinks and how long its collapse takes.</summary>
public class BuildingBotSettings : BotSettings
{
    public float buildingHeight;
    public float destructionTime;
}

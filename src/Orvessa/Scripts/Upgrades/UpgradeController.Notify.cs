namespace Vantorin.Menu.Upgrades;

public sealed partial class UpgradeController
{
    /// <summary>Announces a change to upgraded values from anywhere, with or without a screen in the scene.</summary>
    public static void NotifyUpgraded() => Upgraded?.Invoke();
}

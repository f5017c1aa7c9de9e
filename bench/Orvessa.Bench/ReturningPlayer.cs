namespace Orvessa.Bench;

/// <summary>
/// A returning player: no creation panel, tutorial or break card holds the world. A fresh save opens the creation
/// panel over a paused world, where nothing spawns, walks or fights.
/// </summary>
internal static class ReturningPlayer
{
    public static void Apply()
    {
        if (Vantorin.Data.GameData.Instance?.customiztionData is { } look)
        {
            look.firstLaunch = false;
            look.showTutorial = false;
        }

        Vantorin.Settings.AdBreaksSettings.BreaksEnabled = false;
    }
}

using Vantorin.Data;

namespace Orvessa.Bench.Pictures;

/// <summary>A fresh save as a returning player's: no creation panel, no tutorial, no break at the start.</summary>
internal static class ReturningPlayer
{
    /// <summary>Call after the first scene has built (the registry exists) and before the world starts.</summary>
    public static void Apply()
    {
        var look = GameData.Instance!.customiztionData;
        look.firstLaunch = false;
        look.showTutorial = false;
        Vantorin.Settings.AdBreaksSettings.BreaksEnabled = false;
    }
}

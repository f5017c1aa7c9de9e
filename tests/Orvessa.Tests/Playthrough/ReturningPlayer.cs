using Vantorin.Data;

namespace Orvessa.Tests.Playthrough;

/// <summary>Makes a fresh save look like a returning player's, for tests about play rather than the first launch.</summary>
internal static class ReturningPlayer
{
    /// <summary>Call after the first scene has built (the registry exists) and before the world starts.</summary>
    public static void Apply()
    {
        var look = GameData.Instance!.customiztionData;
        look.firstLaunch = false;
        look.showTutorial = false;
        // A returning player's session starts with a break; these tests are not about it.
        Vantorin.Settings.AdBreaksSettings.BreaksEnabled = false;
    }
}

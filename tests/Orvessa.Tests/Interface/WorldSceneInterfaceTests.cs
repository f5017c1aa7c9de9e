/*
 * Builds the boot and game scenes through the engine harness, then drives the real player's health
 * down and watches the interface follow. The boot scene supplies the save data and localization
 * before the game scene is loaded, and the HUD and game-over state are read from the scene's
 * Interface object.
 */
using Hearth;
using Hearth.Testing;
using Orvessa.Tests.Localization;
using Vantorin.Content.Scenes;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Localization;

namespace Orvessa.Tests.Interface;

/// <summary>The interface as the world scene's own builder puts it together, with the real player dragon.</summary>
public class WorldSceneInterfaceTests
{
    [Fact]
    public void TheRealPlayersDeathOpensGameOverAndTheHudFollowsItsHealth()
    {
        using var harness = new EngineHarness(resourceRoots: new[] { Path.Combine(RepoPaths.Root, "src", "Orvessa", "Resources") });
        harness.Engine.Scenes.Register("boot", 0, _ =>
        {
            SaveBootstrap.Build();
            new GameObject("Services").AddComponent<LocalizationService>();
        });
        harness.Engine.Scenes.Register("game", 2, _ => GameSceneBuilder.Build());
        harness.Engine.Scenes.LoadImmediate("boot");
        harness.Engine.Scenes.LoadImmediate("game");
        harness.Frames(3);

        // Looked up only after a few frames, once the built scene has run.
        var root = GameObject.Find("Interface")!;
        var hud = root.GetComponent<HUDController>()!;
        var over = root.GetComponent<GameOverState>()!;
        var stats = GameState.Instance!.player!;
        Assert.False(over.IsShown);
        Assert.Equal(1f, hud.healthImage!.FillAmount, 3);

        // Half of the maximum leaves the bar at 0.5.
        stats.GetHit(null!, stats.MaxHealth / 2);
        Assert.Equal(0.5f, hud.healthImage.FillAmount, 2);
        Assert.Equal(0.16f, hud.hpHurtScreen!.Color.A, 3);

        // A full maximum's damage against the remaining half is certain to kill.
        stats.GetHit(null!, stats.MaxHealth);
        Assert.True(over.IsShown);
        Assert.Equal(0f, Hearth.Timing.Time.TimeScale);
    }
}

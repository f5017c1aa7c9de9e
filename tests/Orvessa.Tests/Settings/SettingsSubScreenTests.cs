/*
 * Opens each settings sub-screen from the main menu's card and checks that Escape closes the
 * sub-screen while the card stays open.
 */
using Hearth;
using Hearth.Input;
using Hearth.UI;
using Orvessa.Tests.Interface;

namespace Orvessa.Tests.Settings;

public class SettingsSubScreenTests
{
    [Theory]
    [InlineData("ComfortSettings", "comfortSettings")]
    [InlineData("ControlsSettings", "controlsSettings")]
    public void TheMenusSettingsOpenEachScreenOfTheirOwnAndEscapeComesBackToTheCard(string screenName, string buttonKey)
    {
        using var world = new InterfaceWorld(loadGame: false);
        world.Harness.Engine.Scenes.LoadImmediate("menu");
        world.Frame();
        world.Menu.Menu.settings!.OnClick.Invoke();
        world.Frame();
        var card = world.Menu.SettingsPanel;
        var open = card.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == buttonKey);
        // Looked up by name under the menu root, not under the card, so the screen's object has to
        // exist there before its button is clicked.
        var screen = world.Menu.Root.Transform.Find(screenName)!.GameObject;

        open.OnClick.Invoke();
        world.Frame();
        Assert.True(screen.ActiveSelf);

        world.Harness.Tap(Key.Escape);
        Assert.False(screen.ActiveSelf);
        Assert.True(card.ActiveSelf);
    }
}

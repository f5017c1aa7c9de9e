/*
 * Plays from the main menu into the world and checks that each button of the appearance tab closes
 * the character menu and opens its own window, the shop or the body shape. It drives the LifePlay
 * run with a temporary data folder instead of an InterfaceWorld.
 */
using Hearth;
using Hearth.UI;
using Orvessa.Tests.Playthrough;
using Vantorin.Content.Wiring;
using Vantorin.Menu;
using Xunit.Abstractions;

namespace Orvessa.Tests.Interface;

public class LookTabTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("breedsAndSkins", true)]
    [InlineData("bodyShape", false)]
    public void TheMenusAppearanceTabOpensTheLookWindows(string button, bool shop)
    {
        var data = Directory.CreateTempSubdirectory("orvessa-look-").FullName;
        try
        {
            // Disposed at the end of the try block, so the game is shut down before finally
            // deletes its folder.
            using var game = new LifePlay(data, output);
            game.ToMenu();
            game.Play();
            var menu = EngineObject.FindObjectOfType<CharacterMenu>()!;
            menu.Open();
            menu.OpenTab(CharacterMenu.Tab.Customization);
            game.Seconds(0.2f);
            var windows = EngineObject.FindObjectOfType<CustomizationWindows>()!;
            var press = EngineObject.FindObjectsOfType<Button>().First(b => b.GameObject.Name == button);

            game.Click(press);

            Assert.False(menu.IsOpen);
            Assert.True(shop ? windows.shop!.IsOpen : windows.body!.IsOpen);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

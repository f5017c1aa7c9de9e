using Hearth;
using Vantorin.Content.Wiring;
using Vantorin.Content.Sounds;

namespace Vantorin.Content.Scenes;

/// <summary>The main menu "menu": title, play, settings and quit over a painted evening landscape, and the free prize.</summary>
internal static class MenuSceneBuilder
{
    public static void Build()
    {
        SoundSetup.CreateController();
        var menu = MenuAssembly.Create();
        CharacterMenuAssembly.CreateMenuPrize(menu);
    }
}

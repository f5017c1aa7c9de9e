using Hearth;
using Hearth.Scenes;
using Vantorin.Content.Scenes.Gallery;

namespace Vantorin.Content.Scenes;

/// <summary>Registers the game's scenes with an engine and loads the first one.</summary>
public static class OrvessaGame
{
    public const string BootScene = "boot";
    public const string MenuScene = "menu";
    public const string GameScene = "game";

    public static void Start(Engine engine, GameLaunch launch)
    {
        var scenes = engine.Scenes;
        scenes.Register(BootScene, 0, _ => BootSceneBuilder.Build(launch));
        scenes.Register(MenuScene, 1, _ => MenuSceneBuilder.Build());
        scenes.Register(GameScene, 2, _ => GameSceneBuilder.Build(launch.StartAt));
        scenes.Register(HomeSceneBuilder.SceneName, 3, _ => HomeSceneBuilder.Build());
        if (launch.StartScene is { } start && !scenes.IsRegistered(start))
            throw new ArgumentException($"Unknown scene '{start}': try \"{MenuScene}\" or \"{GameScene}\"");
        if (launch.Gallery)
        {
            Models.ModelGallery.Register();
            GalleryScene.Open(engine);
            return;
        }
        scenes.LoadImmediate(BootScene);
    }
}

/// <summary>The first scene: run-long services, then on to the world.</summary>
internal static class BootSceneBuilder
{
    public static void Build(GameLaunch launch)
    {
        Vantorin.Data.SaveBootstrap.Build(launch.ClearSave);
        var services = new GameObject("Services");
        services.AddComponent<Vantorin.Localization.LocalizationService>();
        services.AddComponent<Vantorin.Settings.StartupSettings>();
        Wiring.AdAssembly.CreateServices();
        SceneManager.LoadScene(launch.StartScene ?? OrvessaGame.MenuScene);
    }
}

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

    /// <summary>
    /// Starts on workers what the first screens need and takes long to make: the sound bank and the menu's painted
    /// pictures. Call it before the window opens and wait for it before <see cref="Start"/>.
    /// </summary>
    public static Task Prepare() => Task.WhenAll(
        Task.Run(Sounds.SoundBank.Preload),
        Task.Run(() =>
        {
            _ = Wiring.MenuBackdrop.Texture;
            _ = Wiring.HudIcons.Dragon;
        }));

    public static void Start(Engine engine, GameLaunch launch)
    {
        var scenes = engine.Scenes;
        scenes.Register(BootScene, 0, _ => BootSceneBuilder.Build(launch));
        scenes.Register(MenuScene, 1, _ => MenuSceneBuilder.Build());
        // Built over several frames behind the loading bar when loaded from the menu.
        scenes.RegisterStaged(GameScene, 2, _ => GameSceneBuilder.Steps(launch.StartAt));
        scenes.Register(HomeSceneBuilder.SceneName, 3, _ => HomeSceneBuilder.Build());
        // The world's land and scenery are made on workers behind the loading bar (and from the menu on, ahead of time).
        Vantorin.Levels.SceneLoader.SetPreparation(engine, GameScene, () =>
        {
            // The world's screens take their icons from here instead of painting them as they are built.
            _ = Wiring.InterfacePictures.PaintAhead();
            _ = CodeWarmup.Start();
            return World.WorldBuilder.Prepare(World.WorldBuilder.LoadPlan());
        });
        if (launch.StartScene is { } start && !scenes.IsRegistered(start))
            throw new ArgumentException($"Unknown scene '{start}': try \"{MenuScene}\" or \"{GameScene}\"");
        if (launch.Gallery)
        {
            Models.ModelGallery.Register();
            CustomizationPages.Register();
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
        if (launch.Coins is { } coins) new GameObject("StartingCoins").AddComponent<StartingCoins>().coins = coins;
        var services = new GameObject("Services");
        services.AddComponent<Vantorin.Localization.LocalizationService>();
        services.AddComponent<Vantorin.Settings.StartupSettings>();
        Wiring.AdAssembly.CreateServices();
        SceneManager.LoadScene(launch.StartScene ?? OrvessaGame.MenuScene);
    }
}

/// <summary>Sets the coin count once the save has loaded (the save loads when the first scene's build ends).</summary>
internal sealed class StartingCoins : Script
{
    public int coins;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Start()
    {
        if (Vantorin.Data.GameData.Instance is { } registry) registry.moneyData.Money = coins;
        Destroy(GameObject);
    }
}

using Hearth;
using Hearth.Testing;
using Vantorin.Content.Models.Dragon;
using Vantorin.Content.Scenes;
using Vantorin.Content.Wiring;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Menu.Customization;

namespace Orvessa.Tests.Customization;

/// <summary>The real world scene on a fresh save, as a returning player owning breed 0 and its first skin.</summary>
internal sealed class LookWorld : IDisposable
{
    public LookWorld(bool firstLaunch = false, bool tutorial = false)
    {
        H = new EngineHarness(resourceRoots: new[] { Path.Combine(Orvessa.Tests.Localization.RepoPaths.Root, "src", "Orvessa", "Resources") });
        OrvessaGame.Start(H.Engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true });
        Data.firstLaunch = firstLaunch;
        Data.showTutorial = tutorial;
        if (!firstLaunch) Data.animal[0].skins[0].bought = true;
        // A returning player's session starts with a break; these tests are not about it.
        Vantorin.Settings.AdBreaksSettings.BreaksEnabled = false;
        H.Frames(3);
        Parts = CustomizationParts.Current!;
    }

    public EngineHarness H { get; }
    public CustomizationParts Parts { get; }
    public CustomizationData Data => GameData.Instance!.customiztionData;
    public MoneyData Money => GameData.Instance!.moneyData;
    public DragonModel Model => GameState.Instance!.playerInfo!.ModelTransform!.GetComponent<DragonModel>()!;

    public void OpenShop()
    {
        Parts.Windows.OpenShop();
        H.Frame();
    }

    public void CloseShop()
    {
        Parts.Shop.Close();
        H.Frames(2);
    }

    public void Dispose() => H.Dispose();
}

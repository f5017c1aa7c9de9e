using Hearth;
using Hearth.Testing;
using Hearth.Timing;
using Orvessa.Tests.Localization;
using Vantorin.Content.Wiring;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Localization;
using Vantorin.Skills;

namespace Orvessa.Tests.Interface;

/// <summary>The session's view of the quest controller, with a quest running or not.</summary>
internal sealed class FakeQuests : ISessionQuests, IQuestFinisher
{
    public bool HasCurrentQuest { get; set; } = true;
    public int Finished { get; private set; }

    public void FinishQuest()
    {
        Finished++;
        HasCurrentQuest = false;
    }
}

/// <summary>
/// A headless run with the first scene's services (registry over the shipped catalogues, localization), the menu
/// scene and a world scene holding only the session and the interface.
/// </summary>
internal sealed class InterfaceWorld : IDisposable
{
    /// <param name="ads">Also build the run-long advertising services with the game's own provider.</param>
    /// <param name="beforeGame">Runs after the first scene, before the world scene loads (to set up stored state).</param>
    public InterfaceWorld(bool loadGame = true, bool ads = false, Action<InterfaceWorld>? beforeGame = null)
    {
        Harness = new EngineHarness(resourceRoots: new[] { Path.Combine(RepoPaths.Root, "src", "Orvessa", "Resources") });
        Harness.Engine.Preferences.SetString(LocalizationService.PREFERENCE_KEY, "English");
        var scenes = Harness.Engine.Scenes;
        scenes.Register("boot", 0, _ =>
        {
            SaveBootstrap.Build();
            new GameObject("Localization").AddComponent<LocalizationService>();
            if (ads)
            {
                Ads = AdAssembly.CreateServices();
            }
        });
        scenes.Register("menu", 1, _ => Menu = MenuAssembly.Create());
        scenes.Register("game", 2, _ =>
        {
            GameBuilds++;
            Session = new GameObject("Session").AddComponent<GameState>();
            Session.questController = Quests;
            Stats = new ScreenStats { Health = 20, MaxHealth = 20, Energy = 7, MaxEnergy = 7 };
            Hud = HudAssembly.Create(Session, Stats);
        });
        scenes.LoadImmediate("boot");
        beforeGame?.Invoke(this);
        if (loadGame)
        {
            scenes.LoadImmediate("game");
            Harness.Frames(2);
        }
    }

    public EngineHarness Harness { get; }
    public GameState Session { get; private set; } = null!;
    public ScreenStats Stats { get; private set; } = null!;
    public HudParts Hud { get; private set; } = null!;
    public MenuParts Menu { get; private set; } = null!;
    public FakeQuests Quests { get; } = new();
    public Vantorin.Ad.AdController? Ads { get; private set; }
    public int GameBuilds { get; private set; }

    public GameData Registry => GameData.Instance!;
    public SkillData.CharacterSkills Player => Registry.skillData.GetPlayerStats()!;
    /// <summary>The save file's path, once every save handed in so far is on the disk (saves are written off the frame).</summary>
    public string SavePath
    {
        get
        {
            SaveWriter.Shared.Flush();
            return Harness.DataPath + SaveData.savePath;
        }
    }

    public static string T(string key) => LocalizationService.Instance!.GetTextByKey(key);

    public static float TimeScale => Time.TimeScale;

    public void Frame() => Harness.Frame();

    public void Frames(int n) => Harness.Frames(n);

    public void Seconds(float s) => Harness.Seconds(s);

    public void Dispose() => Harness.Dispose();
}

/// <summary>Player stats standing in for the player's component.</summary>
public sealed class ScreenStats : IHudStats
{
    public float Health { get; set; }
    public float MaxHealth { get; set; }
    public float Energy { get; set; }
    public float MaxEnergy { get; set; }

    public event Action? HealthChanged;
    public event Action? EnergyChanged;

    public void Set(float health, float energy)
    {
        Health = health;
        Energy = energy;
        HealthChanged?.Invoke();
        EnergyChanged?.Invoke();
    }
}

using System.Numerics;
using Hearth;
using Hearth.Testing;
using Hearth.UI;
using Vantorin.Content.Scenes;
using Vantorin.Data;
using Vantorin.Data.Levels;
using Vantorin.Game;

namespace Orvessa.Tests.Levels;

/// <summary>The real world scene with its quests, and the moves a player makes to finish one.</summary>
internal sealed class QuestPlay : IDisposable
{
    public QuestPlay(int seed = 3)
    {
        Harness = new EngineHarness(seed);
        OrvessaGame.Start(Harness.Engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true });
        // The world loads on the next frame: it finds a returning player, with no creation panel in the way.
        Orvessa.Tests.Playthrough.ReturningPlayer.Apply();
        Harness.Frames(3);
        Stats.MaxHealth = 1e6f;
        Stats.Health = 1e6f;
    }

    public EngineHarness Harness { get; }
    public GameState Session => GameState.Instance!;
    public CharacterStats Stats => Session.player!;
    public QuestController Controller => (QuestController)Session.questController!;
    public QuestGUIController Screens => EngineObject.FindObjectOfType<QuestGUIController>()!;
    public QuestLoseGUIController LoseScreen => EngineObject.FindObjectOfType<QuestLoseGUIController>()!;
    public GameStateFinish Win => EngineObject.FindObjectOfType<GameStateFinish>()!;
    public LevelData Levels => GameData.Instance!.levelData;

    public void Teleport(Vector3 at)
    {
        Stats.Transform.Position = at;
        if (Stats.GetComponent<Hearth.Simulation.Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        Harness.Frames(3);
        SitOutAds();
    }

    /// <summary>Waits out an advertisement break and closes its card as soon as it may be closed.</summary>
    public void SitOutAds()
    {
        var breakScreen = EngineObject.FindObjectOfType<Vantorin.Ad.AdBreakScreen>();
        var card = EngineObject.FindObjectOfType<Vantorin.Ad.AdCard>();
        for (int i = 0; i < 300 && (breakScreen is { IsShown: true } || card is { IsShowing: true }); i++)
        {
            if (card is { CanClose: true }) card.Close();
            Harness.Seconds(0.1f);
        }
    }

    public void Click(Component button)
    {
        UiEvents.Click(button);
        Harness.Frame();
    }

    public List<T> Quest<T>() where T : class =>
        Controller.instantiatedQuestObjects.SelectMany(o => o.GetComponentsInChildren<T>()).ToList();

    /// <summary>Does what the running quest asks, by touch, by blows or by kills, until it is won or nothing is left.</summary>
    public void PlayToWin(Level level)
    {
        if (Quest<RaceQuest>().Count > 0)
        {
            // The 3-2-1 holds the dragon at the start; then the rings, one at a time.
            Harness.Seconds(RaceQuest.START_DELAY + 0.5f);
            for (int i = 0; i < 40 && !Win.IsShown && Quest<RacePoint>().FirstOrDefault() is { } next; i++)
            {
                Teleport(next.Transform.Position + Vector3.UnitY * 2.5f);
            }
        }

        foreach (var item in Quest<QuestCollectItem>()) Teleport(item.Transform.Position + Vector3.UnitY * 0.3f);
        foreach (var coin in Quest<CoinItem>()) Teleport(coin.Transform.Position + Vector3.UnitY * 0.3f);
        foreach (var point in Quest<QuestReachPoint>()) Teleport(point.Transform.Position + Vector3.UnitY * 0.3f);

        foreach (var thing in Quest<IDamagable>().Where(d => d is not AnimalBot))
        {
            for (int i = 0; i < 20 && !thing.IsDead && !Win.IsShown; i++) thing.GetHit(Stats, 1f);
        }

        foreach (var bot in Quest<AnimalBot>())
        {
            if (!Win.IsShown) bot.GetHit(Stats, 1e6f);
        }

        Harness.Seconds(AnimalBotQuest.KILL_REPORT_DELAY + 0.5f);
        Assert.True(Win.IsShown, $"'{level.description}' is not won: {level.GetLevelInfo()}");
    }

    /// <summary>Closes the win screen (and a level-up window over it) as a player does.</summary>
    public void Continue()
    {
        // The continue button grows in after the stars.
        Harness.Seconds(4.5f);
        var levelUp = EngineObject.FindObjectOfType<LevelUpMenu>()!;
        for (int i = 0; i < 400 && levelUp.IsShown; i++)
        {
            if (levelUp.CanClose) UiEvents.Click(levelUp.close!);
            Harness.Frame();
        }

        SitOutAds();
        Click(Win.resumeButton!);
        Harness.Frames(2);
    }

    public void Dispose() => Harness.Dispose();
}

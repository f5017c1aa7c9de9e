using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Locomotion;
using Hearth.Testing;
using Hearth.UI;
using Orvessa.Tests.Localization;
using Vantorin.Content.Scenes;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Levels;
using Vantorin.Utils.Pool;
using Xunit.Abstractions;

namespace Orvessa.Tests.Playthrough;

/// <summary>
/// One dragon's life through the real scenes, played with keys and clicks: from the menu into the world, walking,
/// sprinting, flying and swimming, a wolf fight, eating, a level, death, back to the menu, quitting, and a second
/// start that finds the progress again.
/// </summary>
public class LifeLoopTests(ITestOutputHelper output)
{
    [Fact]
    public void ADragonsLifeFromTheMenuToTheNextStart()
    {
        var data = Directory.CreateTempSubdirectory("orvessa-life-").FullName;
        try
        {
            Kept kept;
            using (var game = new LifePlay(data, output))
            {
                kept = FirstLife(game);
            }

            using (var again = new LifePlay(data, output))
            {
                again.ToMenu();
                var record = GameData.Instance!.skillData.GetPlayerStats()!;
                var money = GameData.Instance.moneyData;
                Assert.Equal(kept, new Kept(record.level, record.currentXp, money.Money, money.Food));
                again.Play();
                Assert.Equal(kept.Level, GameState.Instance!.PlayerSkills!.level);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static Kept FirstLife(LifePlay game)
    {
        game.ToMenu();
        game.Play();
        var dragon = game.Stats;
        var animal = game.Animal;
        Assert.True(animal.IsGrounded, "the dragon stands on the land");

        // Walk, then sprint: sprinting is faster and costs energy.
        var from = dragon.Position;
        game.Hold(Key.W, 2f);
        float walked = Flat(dragon.Position - from);
        Assert.True(walked > 4f, $"walked {walked:0.0} m in 2 s");
        from = dragon.Position;
        float energy = dragon.Energy;
        game.Input.HoldScripted(Key.LeftShift);
        game.Hold(Key.W, 2f);
        game.Input.ReleaseScripted(Key.LeftShift);
        float sprinted = Flat(dragon.Position - from);
        Assert.True(sprinted > walked * 1.2f, $"sprinted {sprinted:0.0} m against {walked:0.0} m walking");
        Assert.True(dragon.Energy < energy - 1f, $"energy {energy:0.0} -> {dragon.Energy:0.0} while sprinting");
        game.Seconds(0.5f);

        // Take off with F, climb, fly ahead, land with F; then jump twice to take off again and dive down to land.
        game.Tap(Key.F);
        game.Seconds(0.3f);
        Assert.True(animal.IsFlying, $"F takes off (state {animal.State})");
        float ground = animal.GroundHeight;
        game.Hold(Key.Space, 1.5f);
        Assert.True(dragon.Position.Y > ground + 6f, $"climbed to {dragon.Position.Y - ground:0.0} m above the land");
        from = dragon.Position;
        game.Hold(Key.W, 2f);
        Assert.True(Flat(dragon.Position - from) > 12f, "flies forward");
        game.Tap(Key.F);
        game.WaitFor(() => animal.IsGrounded, 10f, "landing with F");
        game.Seconds(0.5f);
        game.Tap(Key.Space);
        game.Seconds(0.25f);
        game.Tap(Key.Space);
        game.Seconds(0.3f);
        Assert.True(animal.IsFlying, $"a second Space in the air takes off (state {animal.State})");
        game.Input.HoldScripted(Key.LeftControl);
        game.WaitFor(() => animal.IsGrounded, 10f, "diving down to land");
        game.Input.ReleaseScripted(Key.LeftControl);

        // Into the lake: the dragon swims and can swim ahead.
        game.Teleport(new Vector3(60f, 3f, 140f));
        game.WaitFor(() => animal.IsSwimming, 5f, "swimming in the lake");
        from = dragon.Position;
        game.Hold(Key.W, 2f);
        Assert.True(animal.IsSwimming && Flat(dragon.Position - from) > 3f, "swims ahead");
        game.Teleport(game.Start);
        game.WaitFor(() => animal.IsGrounded, 5f, "back on land");

        // From here only the creatures summoned take part: a wild one joining a fight would bite at random moments.
        foreach (var spawner in EngineObject.FindObjectsOfType<BotController>())
        {
            spawner.maxObjectCount = 0;
            spawner.ReturnInPullAllBots();
        }

        // A wolf from the pool a few strides ahead notices the dragon, runs at it and bites.
        var wolf = game.Summon("Wolf", 14f);
        game.WaitFor(() => wolf.CurrentState == AnimalBot.State.Pursue, 2f, "the wolf noticing the dragon");
        float health = dragon.Health;
        game.WaitFor(() => dragon.Health < health, 10f, "the wolf's bite");
        Assert.True(game.HurtOverlayAlpha > 0.05f, "the screen reddens when bitten");
        Assert.Contains(game.PopupTexts(), t => t == PopupController.DisplayNumber(wolf.Damage));

        // Bites, then a fireball.
        var skills = GameState.Instance!.PlayerSkills!;
        int xp = skills.currentXp;
        float wolfHealth = wolf.CurrHealth;
        game.BiteUntilHurt(wolf);
        Assert.True(wolf.CurrHealth < wolfHealth, "the bite hurts the wolf");
        Assert.True(game.OpponentPanelShown, "the opponent panel shows the wolf");
        Assert.Equal("Wolf", game.OpponentName);
        Assert.Contains(game.PopupTexts(), t => t == PopupController.DisplayNumber(dragon.damage));
        wolfHealth = wolf.CurrHealth;
        game.FireballUntilHurt(wolf);
        Assert.True(wolf.CurrHealth < wolfHealth, "the fireball hurts the wolf");
        game.KillWithBites(wolf);
        int reward = wolf.botSettings.GetXp(wolf.Level);
        Assert.Equal(xp + reward, skills.currentXp);
        Assert.Contains(game.PopupTexts(), t => t.Contains(reward.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        // Eat the corpse: +10 health (up to the maximum) and +2 experience.
        game.WaitFor(() => game.Food.HasOffer, 3f, "the corpse offered as food");
        health = dragon.Health;
        xp = skills.currentXp;
        game.Tap(Key.E);
        Assert.Equal(MathF.Min(health + FoodController.EAT_HEALTH, dragon.MaxHealth), dragon.Health, 3);
        Assert.Equal(xp + FoodController.EAT_XP, skills.currentXp);
        Assert.False(wolf.GameObject.ActiveSelf, "the eaten corpse leaves the world");

        // A boar's bite: its damage grew with its level and the popup shows it as a player reads it.
        var boar = game.Summon("Boar", 6f);
        game.WaitFor(() => boar.CurrentState == AnimalBot.State.Attacking, 10f, "the boar's bite");
        // Its 1.68 damage reads as a whole number, like every popup number.
        Assert.Contains(game.PopupTexts(), t => t == "2");
        Assert.All(game.PopupTexts(), t => Assert.Matches(@"^\+?\d+$", t));
        game.KillWithBites(boar);
        game.WaitFor(() => game.Food.HasOffer, 3f, "the boar's corpse offered");
        game.Tap(Key.E);

        // A coin picked up and a corpse stored as food.
        int coins = GameData.Instance!.moneyData.Money;
        game.Summon("Coin", 0.5f);
        game.WaitFor(() => GameData.Instance.moneyData.Money > coins, 2f, "picking up a coin");
        var prey = game.Summon("Wolf", 6f);
        game.KillWithBites(prey);
        game.WaitFor(() => game.Food.HasOffer, 3f, "the second corpse offered");
        int food = GameData.Instance.moneyData.Food;
        game.Tap(FoodController.PICK_UP_KEY);
        Assert.True(GameData.Instance.moneyData.Food > food, "the pick-up key stores the corpse as food");

        // More wolves until the next level; the level-up window opens and closes.
        for (int hunt = 0; skills.level == 1; hunt++)
        {
            Assert.True(hunt < 40, $"forty hunts bring the next level; {game.Describe()}, level {skills.level}, {skills.currentXp} XP");
            // Each corpse eaten keeps the dragon fed through the hunt. Every hunt starts from the start: the wolves'
            // charges shove the dragon about, off the hilltop or into the cave at its back that leads home. A hunt
            // spoilt that way is simply started again.
            game.Teleport(game.Start);
            // Always toward open ground: a wolf summoned wherever the last hunt left the dragon looking could stand
            // below the drop, out of reach, hunt after hunt.
            var next = game.SummonBeforeStart("Wolf", 6f);
            if (!game.TryKillWithBites(next)) continue;
            if (skills.level > 1) break;
            if (game.Within(() => game.Food.HasOffer || skills.level > 1, 3f) && skills.level == 1) game.Tap(Key.E);
        }

        game.WaitFor(() => game.Hud.LevelUp.IsShown, 1f, "the level-up window");
        Assert.Equal(0f, Hearth.Timing.Time.TimeScale);
        // Its button pops in after the stars.
        game.WaitFor(() => game.Hud.LevelUp.CanClose && game.Hud.LevelUp.close!.RectTransform.LocalScale.X > 0.99f, 6f, "the level-up window's close button");
        game.Click(game.Hud.LevelUp.close!);
        Assert.False(game.Hud.LevelUp.IsShown);
        Assert.Equal(1f, Hearth.Timing.Time.TimeScale);

        // A pack of wolves ends this life: the game-over screen, then back to the menu.
        for (int i = 0; i < 4; i++) game.Summon("Wolf", 8f + i);
        game.WaitFor(() => game.Hud.GameOver.IsShown, 120f, "the game-over screen");
        Assert.True(dragon.IsDead);
        game.Click(game.Hud.GameOver.menuButton!);
        game.WaitFor(() => EngineObject.FindObjectOfType<Vantorin.Menu.Menu>() is not null, 5f, "the menu after the game");

        var record = GameData.Instance.skillData.GetPlayerStats()!;
        var kept = new Kept(record.level, record.currentXp, GameData.Instance.moneyData.Money, GameData.Instance.moneyData.Food);
        Assert.True(kept.Level >= 2 && kept.Coins >= 1 && kept.Food >= 1, $"progress of this life: {kept}");
        game.Quit();
        return kept;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private readonly record struct Kept(int Level, int Xp, int Coins, int Food);
}

/// <summary>The game on a headless engine with scripted input, and the moves a player makes.</summary>
internal sealed class LifePlay : IDisposable
{
    private readonly ITestOutputHelper output;

    private readonly bool firstLaunch;

    /// <param name="firstLaunch">Play a fresh save's first launch (the creation panel and the tutorial); otherwise
    /// the menu is reached as a returning player, for tests about play.</param>
    public LifePlay(string data, ITestOutputHelper output, bool firstLaunch = false)
    {
        this.output = output;
        this.firstLaunch = firstLaunch;
        Harness = new EngineHarness(seed: 11, dataPath: data, preferencesPath: Path.Combine(data, "preferences.json"),
            resourceRoots: new[] { Path.Combine(RepoPaths.Root, "src", "Orvessa", "Resources") });
        OrvessaGame.Start(Harness.Engine, new GameLaunch());
    }

    public EngineHarness Harness { get; }
    public InputState Input => Harness.Input;
    public CharacterStats Stats => (CharacterStats)GameState.Instance!.player!;
    public AnimalController Animal => Stats.GetComponent<AnimalController>()!;
    public FoodController Food => GameState.Instance!.foodController!;
    public Vector3 Start { get; private set; }

    /// <summary>Where the dragon looked when the world opened: open ground, away from the cave and the drop.</summary>
    public Vector3 StartForward { get; private set; }

    public HudView Hud => new(EngineObject.FindObjectOfType<LevelUpMenu>()!, EngineObject.FindObjectOfType<GameOverState>()!);

    public float HurtOverlayAlpha => EngineObject.FindObjectOfType<HUDController>()!.hpHurtScreen!.Color.A;

    public bool OpponentPanelShown => HealthOpponentController.Instance?.healthParentObject is { GameObject.ActiveInHierarchy: true };

    public string? OpponentName => HealthOpponentController.Instance?.opponentName?.Value;

    public void ToMenu()
    {
        WaitFor(() => EngineObject.FindObjectOfType<Vantorin.Menu.Menu>() is not null, 2f, "the menu");
        if (!firstLaunch) ReturningPlayer.Apply();
    }

    /// <summary>Clicks play and watches the loading screen's bar grow until the world is there.</summary>
    public void Play()
    {
        var menu = EngineObject.FindObjectOfType<Vantorin.Menu.Menu>()!;
        Click(menu.playButton!);
        var loader = menu.loader!;
        Assert.True(loader.loading!.ActiveSelf, "the loading screen shows");
        // The screen outlives the menu while the world is built.
        var bar = loader.loadingProgress!;
        var fills = new List<float>();
        // A session left by an earlier engine in this process does not count.
        bool InWorld() => EngineObject.FindObjectOfType<GameState>() is { } session && session == GameState.Instance && session.player is not null;
        // The world's land is made on workers while frames go on, so the wait is in real time, not in frames.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!InWorld() && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (bar.IsAlive()) fills.Add(bar.FillAmount);
            Harness.Frame();
        }

        Assert.True(InWorld(), "the world and the dragon are there");
        Assert.True(fills.Count > 1 && fills[^1] > fills[0], "the loading bar grows: " + string.Join(", ", fills));
        Harness.Frames(30);
        Start = Stats.Transform.Position;
        StartForward = GameState.Instance!.playerInfo!.ModelTransform!.Forward;
    }

    public void Click(Component button)
    {
        UiEvents.Click(button);
        Harness.Frame();
    }

    public void Seconds(float s) => Harness.Seconds(s);

    public void Hold(Key key, float seconds)
    {
        Harness.Hold(key);
        Harness.Seconds(seconds);
        Harness.Release(key);
    }

    public void Tap(Key key) => Harness.Tap(key);

    public void WaitFor(Func<bool> condition, float seconds, string what) =>
        Assert.True(Within(condition, seconds), $"no {what} within {seconds} s; {Describe()}");

    /// <summary>Plays until <paramref name="condition"/> holds or the time is up; says whether it held.</summary>
    public bool Within(Func<bool> condition, float seconds)
    {
        for (float t = 0; t < seconds && !condition(); t += EngineHarness.FrameSeconds) Harness.Frame();
        return condition();
    }

    public void Teleport(Vector3 at)
    {
        Stats.Transform.Position = at;
        if (Stats.GetComponent<Hearth.Simulation.Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        Harness.Frame();
    }

    /// <summary>Takes a creature or pickup from the pool, <paramref name="ahead"/> metres before the dragon.</summary>
    public AnimalBot Summon(string name, float ahead) => SummonObject(name, ahead).GetComponent<AnimalBot>()!;

    /// <summary>The same, <paramref name="ahead"/> metres from the start the way the dragon first looked.</summary>
    public AnimalBot SummonBeforeStart(string name, float ahead) => SummonAt(name, Start + StartForward * ahead).GetComponent<AnimalBot>()!;

    public GameObject SummonObject(string name, float ahead)
    {
        var model = GameState.Instance!.playerInfo!.ModelTransform!;
        return SummonAt(name, model.Position + model.Forward * ahead);
    }

    private GameObject SummonAt(string name, Vector3 at)
    {
        // On the ground there: ahead of the start the hilltop falls away.
        if (Hearth.Simulation.Physics.Raycast(at + Vector3.UnitY * 40f, -Vector3.UnitY, out var ground, 80f, Vantorin.Game.GameLayers.GroundMask, Hearth.Simulation.QueryTriggers.Ignore))
            at.Y = ground.Point.Y;
        var obj = ObjectPoolManager.Instance.Acquire(name, at, Quaternion.Identity)!;
        Assert.NotNull(obj);
        Harness.Frame();
        return obj;
    }

    /// <summary>Turns the dragon on the spot until it looks at <paramref name="target"/>.</summary>
    public void Face(Vector3 target)
    {
        var model = GameState.Instance!.playerInfo!.ModelTransform!;
        for (int i = 0; i < 240; i++)
        {
            var to = target - model.Position;
            to.Y = 0;
            if (to.LengthSquared() < 0.01f) break;
            var fwd = model.Forward;
            fwd.Y = 0;
            float cross = fwd.Z * to.X - fwd.X * to.Z;
            float cos = Vector3.Dot(Vector3.Normalize(fwd), Vector3.Normalize(to));
            if (cos > 0.97f) break;
            var key = cross > 0 ? Key.D : Key.A;
            Harness.Hold(key);
            Harness.Frame();
            Harness.Release(key);
        }

        Harness.Frame();
    }

    public void BiteUntilHurt(AnimalBot wolf) => Strike(wolf, Key.J, untilDead: false);

    public void FireballUntilHurt(AnimalBot wolf) => Strike(wolf, Key.K, untilDead: false);

    public void KillWithBites(AnimalBot wolf) => Strike(wolf, Key.J, untilDead: true);

    /// <summary>Bites until the creature dies; false if it is still alive after forty tries.</summary>
    public bool TryKillWithBites(AnimalBot wolf) => TryStrike(wolf, Key.J, untilDead: true);

    private void Strike(AnimalBot wolf, Key key, bool untilDead)
    {
        if (!TryStrike(wolf, key, untilDead))
            Assert.Fail($"{(untilDead ? "could not kill" : "could not hurt")} the {wolf.GameObject.Name} with {key}; {Describe()} wolf at {wolf.Position} hp {wolf.CurrHealth} state {wolf.CurrentState}");
    }

    private bool TryStrike(AnimalBot wolf, Key key, bool untilDead)
    {
        float start = wolf.CurrHealth;
        for (int i = 0; i < 40; i++)
        {
            // A level gained from any kill (a stray wolf in the blast) pauses the world behind its window.
            if (wolf.IsDead || (!untilDead && wolf.CurrHealth < start) || Hud.LevelUp.IsShown) return true;
            Face(wolf.Position);
            Harness.Tap(key);
            Harness.Seconds(0.8f);
        }

        return false;
    }

    public IEnumerable<string> PopupTexts() =>
        EngineObject.FindObjectOfType<PopupController>()!.popups
            .Where(p => p.ActiveInHierarchy)
            .Select(p => p.GetComponentInChildren<Text>()?.Value ?? "");

    public void Quit()
    {
        var menu = EngineObject.FindObjectOfType<Vantorin.Menu.Menu>()!;
        Click(menu.quitButton!);
        Assert.True(Harness.Engine.QuitRequested, "quit asks the game to end");
        // What the host's loop does when asked to end.
        Harness.Engine.Quit();
    }

    public string Describe()
    {
        var player = GameState.Instance?.player as CharacterStats;
        return player is null
            ? $"scene {Harness.Engine.Scenes.Active?.Name}"
            : $"scene {Harness.Engine.Scenes.Active?.Name}, dragon at {player.Position} state {player.GetComponent<AnimalController>()?.State} health {player.Health:0.0}";
    }

    public void Dispose()
    {
        foreach (var (level, line) in Harness.LogSink.Lines)
        {
            if (level >= LogLevel.Warning) output.WriteLine($"{level}: {line}");
        }

        Harness.Dispose();
    }
}

internal readonly record struct HudView(LevelUpMenu LevelUp, GameOverState GameOver);

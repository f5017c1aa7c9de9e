using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Navigation;
using Hearth.Raylib;
using Hearth.Raylib.Text;
using Vantorin.Content.Scenes;
using Vantorin.Content.Sounds;
using Vantorin.Game;
using Vantorin.Localization;
using Vantorin.Utils.PathPoints;

namespace Orvessa.Bench;

/// <summary>
/// The real game scene in a real window, the player set down at Brightwater's edge and then driven through the
/// village's life with its own input names (walk, fly, bite, fireball), taking a picture at each step: people on
/// their paths, an arrow on its way, a villager fleeing, a deer bolting, a cow fighting back, a house burnt down, a
/// cart thrown, items lying and taken. Creatures that are off somewhere in the ring are brought into view first.
/// Run under xvfb-run: <c>tour --shots DIR</c>.
/// </summary>
internal static class VillageTour
{
    private static Engine engine = null!;
    private static RaylibBackend backend = null!;
    private static string shots = ".";
    private static GameState session = null!;

    public static int Run(string[] args)
    {
        shots = RenderDemo.ArgValue(args, "--shots") ?? "tour";
        Directory.CreateDirectory(shots);
        string data = Path.Combine(Path.GetTempPath(), "orvessa-tour-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        backend = new RaylibBackend(new RaylibBackendOptions { Width = 1280, Height = 720, Vsync = false, Resizable = false, Title = "Orvessa" });
        using var e = new Engine(new EngineOptions
        {
            PersistentDataPath = data,
            PreferencesPath = Path.Combine(data, "preferences.json"),
            RandomSeed = 7,
            SystemLanguage = Hearth.Platform.SystemLanguage.English,
            ResourceRoots = new[] { Path.Combine(AppContext.BaseDirectory, "Resources") },
        }, backend);
        engine = e;
        var fonts = LocalizationFonts.Requests(l => engine.Resources.LoadText(LocalizationService.LocalizationPath + l))
            .Select(r => FontPlan.ForScript(r.Name, r.Script, r.CodePoints,
                r.KrutidevGlyphs?.ToDictionary(g => g.Key, g => new GlyphCluster(g.Value.Text, g.Value.Base))));
        FontLibrary.Install(backend, fonts);
        SoundBank.Preload();
        backend.Start(engine);
        OrvessaGame.Start(engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true, StartAt = "Brightwater" });
        // A first launch would hold the world behind the creation panel, and nothing would spawn.
        Pictures.ReturningPlayer.Apply();
        Seconds(1f);
        session = GameState.Instance ?? throw new InvalidOperationException("no game scene");
        var player = session.player!;
        player.MaxHealth = 60f;
        player.Health = 60f;

        // 1. The player flies in over the fields and lands among the houses.
        VirtualInput.SetButton("Fly", true);
        Seconds(0.1f);
        VirtualInput.SetButton("Fly", false);
        VirtualInput.SetAxis("Vertical", 1f);
        Seconds(2.5f);
        Shot("1-flying-in");
        Seconds(1.5f);
        VirtualInput.SetAxis("Vertical", 0f);
        Land();
        var square = EngineObject.FindObjectsOfType<VillageRestorer>().OrderBy(v => Vector3.Distance(v.Transform.Position, Model.Position)).First().Transform.Position;
        Stand(square, 16f);
        Seconds(3f);
        var paths = EngineObject.FindObjectOfType<PathController>()!;
        Console.WriteLine($"people on the paths: {paths.SpawnedObjects.Count}");
        Shot("2-people-walking");

        // 2. Guards and archers shoot; wait for an arrow in the air near the dragon.
        float health = player.Health;
        for (int i = 0; i < 60 * 30; i++)
        {
            Seconds(1f / 60f);
            var arrow = EngineObject.FindObjectsOfType<Projectile>().FirstOrDefault(p => Vector3.Distance(p.Transform.Position, Model.Position) < 9f && !p.Destroyed);
            if (arrow is not null)
            {
                Shot("3-arrow-flying");
                break;
            }
        }

        for (int i = 0; i < 60 * 20 && player.Health >= health; i++)
        {
            Seconds(1f / 60f);
        }

        Seconds(0.1f);
        Console.WriteLine($"health {health:0.#} -> {player.Health:0.#}, shots {EngineObject.FindObjectsOfType<WarriorRangeBot>().Sum(w => w.Shots)}");
        Shot("4-arrows-hurt");
        player.Health = player.MaxHealth;

        // 3. A villager bitten flees along its path.
        var villager = paths.SpawnedObjects.OfType<Human>().Where(h => h.coward).OrderBy(h => Vector3.Distance(h.Position, Model.Position)).FirstOrDefault();
        if (villager is not null)
        {
            Bring(villager.Transform, 1.6f);
            Bite();
            Seconds(0.2f);
            Bite();
            Seconds(0.8f);
            Console.WriteLine($"villager {villager.CurrentState}, speed {villager.GetComponent<NavMeshAgent>()!.Speed:0.#}, enemy {villager.Enemy is not null}");
            Shot("5-villager-fleeing");
        }

        // 4. A deer brought near bolts at triple speed.
        var deer = Wait(() => EngineObject.FindObjectsOfType<AnimalBotCoward>().FirstOrDefault(), 40f);
        if (deer is not null)
        {
            Bring(deer.Transform, 10f, face: true, side: 4f);
            Seconds(0.2f);
            Console.WriteLine($"{deer.GameObject.Name}: {deer.CurrentState}");
            Shot("6-deer-bolting");
            Seconds(1.2f);
            Shot("7-deer-running");
        }

        // 5. A cow bitten turns and fights back.
        var cow = Wait(() => EngineObject.FindObjectsOfType<AnimalBotPeasful>().FirstOrDefault(), 40f);
        if (cow is not null)
        {
            Bring(cow.Transform, 1.6f);
            float before = player.Health;
            Seconds(2f);
            Console.WriteLine($"cow before the bite: {cow.CurrentState}, aggressive {cow.Aggressive}");
            for (int i = 0; i < 10 && !cow.Aggressive; i++)
            {
                Bring(cow.Transform, 1.6f);
                Seconds(1f / 60f);
                Bite();
                Seconds(0.8f);
            }

            Seconds(3.5f);
            Console.WriteLine($"{cow.GameObject.Name} after the bite: {cow.CurrentState}, aggressive {cow.Aggressive}, player {before:0.#} -> {player.Health:0.#}");
            Shot("8-cow-fights-back");
            player.Health = player.MaxHealth;
        }

        // 6. Fireballs at a house until it collapses. The fireball goes for the most dangerous thing in reach
        // first (guards, then people and animals), so the village is cleared for this picture.
        foreach (var s in EngineObject.FindObjectsOfType<BotController>())
        {
            s.maxObjectCount = 0;
            s.ReturnInPullAllBots();
        }

        paths.maxObjectCount = 0;
        paths.ReturnInPullAllBots();
        var house = EngineObject.FindObjectsOfType<BuildingDamagable>().Where(b => b.GameObject.Name == "House")
            .OrderBy(b => Vector3.Distance(b.Transform.Position, Model.Position)).First();
        Stand(house.Transform.Position, 11f);
        int kills = 0;
        session.BotKill += k => kills += k == "House" ? 1 : 0;
        bool shotBurning = false;
        for (int i = 0; i < 120 && house.CurrHealth > 0; i++)
        {
            Face(house.Transform.Position);
            VirtualInput.SetButton("Fire2", true);
            Seconds(0.05f);
            VirtualInput.SetButton("Fire2", false);
            Seconds(0.95f);
            if (!shotBurning && house.CurrHealth < house.MaxHealth * 0.6f)
            {
                Shot("9-house-burning");
                shotBurning = true;
            }
        }

        for (int i = 0; i < 60 * 3 && !house.Breaking; i++)
        {
            Seconds(1f / 60f);
        }

        Seconds(0.6f);
        Console.WriteLine($"house health {house.CurrHealth:0.#}, breaking {house.Breaking}, kill reports {kills}");
        Shot("10-house-collapsing");
        Seconds(house.botSettings.destructionTime);
        Shot("11-house-gone");

        // 7. A cart bitten to pieces is thrown.
        var cart = EngineObject.FindObjectsOfType<BodyDamagable>().OrderBy(b => Vector3.Distance(b.Transform.Position, Model.Position)).FirstOrDefault();
        if (cart is not null)
        {
            Stand(cart.Transform.Position, 2.6f);
            for (int i = 0; i < 40 && cart.CurrHealth > 0; i++)
            {
                Face(cart.Transform.Position);
                Bite();
                Seconds(0.7f);
            }

            Seconds(0.15f);
            Shot("12-cart-thrown");
            Console.WriteLine($"{cart.GameObject.Name}: thrown {cart.Thrown}");
        }

        // 8. Coins and a health pack on the ground, and taken.
        var items = EngineObject.FindObjectOfType<ItemController>()!;
        var pack = Wait(() => items.SpawnedObjects.FirstOrDefault(i => i.Name == "HealthPackItem"), 60f);
        var coin = items.SpawnedObjects.FirstOrDefault(i => i.Name == "CoinItem");
        var target = pack ?? coin;
        if (target is not null)
        {
            Stand(target.Transform.Position, 5f);
            Seconds(0.5f);
            Shot("13-items-on-the-ground");
            int money = Vantorin.Data.GameData.Instance!.moneyData.Money;
            VirtualInput.SetAxis("Vertical", 1f);
            for (int i = 0; i < 60 * 4 && target.ActiveSelf; i++)
            {
                Face(target.Transform.Position);
                Seconds(1f / 60f);
            }

            VirtualInput.SetAxis("Vertical", 0f);
            Seconds(0.3f);
            Console.WriteLine($"{target.Name} taken: {!target.ActiveSelf}; coins {money} -> {Vantorin.Data.GameData.Instance!.moneyData.Money}");
            Shot("14-item-taken");
        }

        backend.Shutdown();
        return 0;
    }

    private static Transform Model => session.playerInfo!.ModelTransform!;

    private static Transform Carrier => session.player!.Transform;

    private static void Seconds(float s)
    {
        for (float t = 0; t < s; t += 1f / 60f)
        {
            engine.Tick(1f / 60f);
        }
    }

    private static T? Wait<T>(Func<T?> find, float seconds) where T : class
    {
        for (float t = 0; t < seconds; t += 0.5f)
        {
            if (find() is { } found)
            {
                return found;
            }

            Seconds(0.5f);
        }

        return find();
    }

    private static void Shot(string name)
    {
        backend.SaveScreenshot(Path.Combine(shots, name + ".png"));
        Console.WriteLine($"picture {name}");
    }

    /// <summary>Stops flying and waits until the dragon stands on the ground.</summary>
    private static void Land()
    {
        var animal = session.playerInfo!.animal!;
        for (int i = 0; i < 3 && animal.IsFlying; i++)
        {
            VirtualInput.SetButton("Fly", true);
            Seconds(0.05f);
            VirtualInput.SetButton("Fly", false);
            Seconds(0.6f);
        }

        for (int i = 0; i < 60 * 6 && !animal.IsGrounded; i++)
        {
            Seconds(1f / 60f);
        }

        Console.WriteLine($"landed: grounded {animal.IsGrounded}, flying {animal.IsFlying}");
    }

    private static void Bite()
    {
        VirtualInput.SetButton("Fire1", true);
        Seconds(1f / 60f);
        VirtualInput.SetButton("Fire1", false);
    }

    /// <summary>Puts something <paramref name="distance"/> in front of the dragon (off in the ring, it would be out of sight).</summary>
    private static void Bring(Transform thing, float distance, bool face = false, float side = 0f)
    {
        var at = Model.Position + Model.Forward * distance + Model.Right * side;
        NavMesh.SamplePosition(at, out var hit, 10f, NavMesh.AllAreas);
        thing.Position = hit.Position;
        thing.GameObject.GetComponent<NavMeshAgent>()?.Warp(hit.Position);
        if (face)
        {
            thing.LookAt(Model.Position);
        }
    }

    /// <summary>Sets the dragon down <paramref name="distance"/> from a point, facing it.</summary>
    private static void Stand(Vector3 target, float distance)
    {
        var away = Model.Position - target;
        away.Y = 0;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var at = target + away * distance;
        NavMesh.SamplePosition(at, out var hit, 10f, NavMesh.AllAreas);
        Carrier.Position = hit.Position + new Vector3(0, 0.3f, 0);
        Face(target);
        Seconds(0.5f);
    }

    private static void Face(Vector3 target)
    {
        var d = target - Carrier.Position;
        Carrier.Rotation = MathX.Euler(0, MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, 0);
    }
}

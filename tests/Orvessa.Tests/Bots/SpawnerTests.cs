/*
 * Runs bot spawners inside a BotStage, moves simulated time forward with H.Seconds and checks how
 * many bots are out, where they appeared and when they are replaced or given back. The ring tests
 * share one SpawnerEntry and the Stage helper, which hands back the stage, the spawner and a
 * growing list fed by the Spawned event. The waits are chosen around the spawner's beat, so
 * changing a spawnTime means reworking the seconds in the tests that use it. The mate tests need
 * no waiting: they change the character list and read the spawner's names and cap straight away.
 */
using System.Numerics;
using Hearth;
using Vantorin.Content.Wiring;
using Vantorin.Game;

namespace Orvessa.Tests.Bots;

public sealed class SpawnerTests
{
    /// <summary>
    /// One bot per 2 s beat up to five, so the ring is full at about 10 s. The destroy radius of
    /// 120 lies beyond the outer spawn radius of 70, so a bot placed in the ring is not at once far
    /// enough away to be given back.
    /// </summary>
    private static readonly SpawnerEntry Ring = new()
    {
        name = "Wolves", botNames = ["Wolf"], maxObjectCount = 5, spawnTime = 2f,
        spawnMinRadius = 30f, spawnMaxRadius = 70f, spawnDestroyRadius = 120f,
    };

    /// <summary>
    /// The callback given to BotStage has to run during construction, because spawner is
    /// dereferenced on the next lines. Positions are copied when Spawned fires, so later movement
    /// of a bot does not disturb the radius checks. The caller owns the returned stage and disposes
    /// it.
    /// </summary>
    private static (BotStage Stage, BotController Spawner, List<(Bot Bot, Vector3 At)> Spawned) Stage(bool lake = true)
    {
        BotController? spawner = null;
        var stage = new BotStage(lake, s => spawner = CreatureAssembly.CreateSpawner(Ring));
        var spawned = new List<(Bot, Vector3)>();
        spawner!.Spawned += b => spawned.Add((b, b.Transform.Position));
        return (stage, spawner, spawned);
    }

    [Fact]
    public void TheRingFillsOneABeatOnDryGroundBetweenItsRadii()
    {
        var (stage, spawner, spawned) = Stage();
        using var _ = stage;

        // Beats at 2, 4, 6 and 8 s give four bots by 9.8 s; the fifth comes at 10 s, inside the
        // next 0.4 s. Ten more seconds add none, because maxObjectCount is reached.
        stage.H.Seconds(9.8f);
        Assert.Equal(4, spawner.GetSpawnedObjects().Count);
        stage.H.Seconds(0.4f);
        Assert.Equal(5, spawner.GetSpawnedObjects().Count);
        stage.H.Seconds(10f);
        Assert.Equal(5, spawner.GetSpawnedObjects().Count);

        Assert.Equal(5, spawned.Count);
        Assert.All(spawned, s =>
        {
            // Distance is taken on the ground plane from the origin, around which the ring lies;
            // height is left out so that terrain cannot push a bot outside the range.
            float r = new Vector2(s.At.X, s.At.Z).Length();
            Assert.InRange(r, 30f, 70f);
            // The east half is a lake: the ray meets the water first and the spot is refused.
            Assert.True(s.At.X < 0, $"spawned in the lake at {s.At}");
            Assert.Same(spawner, s.Bot.spawner);
            Assert.Equal("Wolf", s.Bot.GameObject.Name);
        });
    }

    [Fact]
    public void ALayerSpawnerPlacesOnlyOnItsLayerAndGivesUpABeatWhoseFirstPointMissesIt()
    {
        BotControllerSpawnOnCertainLayer? spawner = null;
        using var stage = new BotStage(false, s =>
        {
            // A paved strip over the west half of the field, on its own layer.
            var strip = new GameObject("Road") { Layer = GameLayers.Town };
            var box = strip.AddComponent<Hearth.Simulation.BoxCollider>();
            // Half wide and centred at minus half of Half, the strip runs from x = -Half to x = 0.
            // Its top is at y = 0.2.
            box.Size = new Vector3(BotStage.Half, 0.2f, BotStage.Half * 2);
            box.Center = new Vector3(-BotStage.Half * 0.5f, 0.1f, 0);
            spawner = new GameObject("Walkers").AddComponent<BotControllerSpawnOnCertainLayer>();
            spawner.BotNames = ["Wolf"];
            // The cap of 40 is above the 30 beats that fit in 30.5 s, so only refused beats can
            // keep the count down.
            spawner.maxObjectCount = 40;
            spawner.spawnTime = 1f;
            spawner.spawnMinRadius = 30f;
            spawner.spawnMaxRadius = 70f;
            spawner.spawnDestroyRadius = 500f;
            spawner.raycastMask = GameLayers.Mask(GameLayers.Ground);
            spawner.allowToSpawnMask = GameLayers.Mask(GameLayers.Ground);
            spawner.skipToIntersectionToLayer = GameLayers.Mask(GameLayers.Town);
        });
        var spawned = new List<Vector3>();
        spawner!.Spawned += b => spawned.Add(b.Transform.Position);

        stage.H.Seconds(30.5f);

        // Assert.All passes on an empty list, so the lower bound of 5 below is what proves that
        // bots appeared at all. The upper bound of 26 fails a spawner that retries within a beat,
        // since that would come close to 30.
        Assert.All(spawned, at => Assert.True(at.X < 0, $"spawned off the road at {at}"));
        // About half the beats draw a first point east of the road and spawn nothing.
        Assert.InRange(spawned.Count, 5, 26);
    }

    [Fact]
    public void AKilledAndEatenBotIsReplacedAtTheNextBeat()
    {
        var (stage, spawner, spawned) = Stage(lake: false);
        using var _ = stage;
        stage.H.Seconds(10.2f);
        var wolf = (AnimalBot)spawned[0].Bot;

        wolf.GetHit(stage.Player, 1000f);
        wolf.GetComponentInChildren<EatableBot>()!.Eaten();

        // No time has passed since the bot was eaten, so leaving the spawner's list and being
        // switched off must happen in the call itself, not at a later beat.
        Assert.False(wolf.GameObject.ActiveSelf);
        Assert.Equal(4, spawner.GetSpawnedObjects().Count);
        stage.H.Seconds(2f);
        Assert.Equal(5, spawner.GetSpawnedObjects().Count);
    }

    [Fact]
    public void BotsLeftBehindAreGivenBackOneABeatInSpawnOrder()
    {
        var (stage, spawner, spawned) = Stage(lake: false);
        using var _ = stage;
        stage.H.Seconds(10.2f);
        var first = spawned.Select(s => s.Bot).ToList();

        // No new spawns, or the pool would hand the returned instances straight out again.
        spawner.maxObjectCount = 0;
        // This is about 269 units from the origin. A bot standing 70 units out in the player's
        // direction is still about 199 away, well past the destroy radius of 120.
        stage.MovePlayer(new Vector3(190, 0, 190));
        for (int beat = 1; beat <= 3; beat++)
        {
            stage.H.Seconds(2f);
            for (int i = 0; i < first.Count; i++)
            {
                // After beat 2, for example, indices 0 and 1 are gone and inactive while 2, 3 and
                // 4 are still listed and active.
                Assert.Equal(i >= beat, spawner.GetSpawnedObjects().Contains(first[i]));
                Assert.Equal(i >= beat, first[i].GameObject.ActiveSelf);
            }
        }
    }

    [Fact]
    public void EveryAuthoredSpawnerFillsAroundThePlayer()
    {
        using var stage = new BotStage(spawners: true, town: true);

        // The wait must cover maxObjectCount beats of the slowest authored spawner; a larger cap
        // or a longer spawnTime may need more seconds here.
        stage.H.Seconds(45f);

        Assert.All(stage.Spawners, s => Assert.Equal(s.maxObjectCount, s.GetSpawnedObjects().Count));
        Assert.Contains(stage.Spawners.SelectMany(s => s.GetSpawnedObjects()), b => b.GameObject.Name == "Wolf");
    }
}

public sealed class MateSpawnerTests
{
    [Fact]
    public void TheMateIsOfferedOnlyWhileThePlayerHasNoConsort()
    {
        LevelDependentSpawner? spawner = null;
        using var stage = new BotStage(build: _ =>
        {
            spawner = new Hearth.GameObject("Mates").AddComponent<LevelDependentSpawner>();
            spawner.spawnTime = 10f;
            spawner.spawnMinRadius = 30f;
            spawner.spawnMaxRadius = 60f;
            spawner.spawnDestroyRadius = 150f;
        });
        stage.H.Frame();
        Assert.Equal(["Consort"], spawner!.BotNames);
        Assert.Equal(1, spawner.maxObjectCount);

        var characters = stage.Registry.skillData.characters;
        var consort = new Vantorin.Skills.SkillData.CharacterSkills("mate", Vantorin.Skills.SkillData.CharType.Consort,
            Vantorin.Skills.SkillData.Gender.Female, Vantorin.Skills.SkillData.Element.Fire);
        characters.Add(consort);
        // No frame runs between the change to the list and these reads, so the spawner may not
        // depend on an update to notice a new consort.
        Assert.Empty(spawner.BotNames);
        Assert.Equal(0, spawner.maxObjectCount);

        characters.Remove(consort);
        Assert.Equal(["Consort"], spawner.BotNames);
    }
}

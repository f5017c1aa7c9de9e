/*
 * Checks the player's energy, health, damage and speed in a PlayerWorld, both as they change over
 * simulated time and as they are computed from upgrades, skill points, family and home
 * improvements. Registry data goes in, Upgrades.CalculatePlayerStats turns it into the values on
 * Stats, and some changes, such as a purchase or a new family member, have to trigger that
 * calculation themselves. Hits enter through Stats or through a body collider's listener, and a
 * death travels on through the HUD to the session. Most expected numbers start from a fresh player
 * with 20 health and 5 energy.
 */
using Hearth;
using Hearth.Input;
using Vantorin.Data.Home;
using Vantorin.Game;
using Vantorin.Menu.Upgrades;
using Vantorin.Skills;

namespace Orvessa.Tests.Character;

public sealed class CharacterStatsTests
{
    [Fact]
    public void SprintDrainsOnePerSecondThenEnergyWaitsASecondAndRegrowsToTheMaximum()
    {
        using var w = PlayerWorld.Flat();
        var s = w.Stats;
        Assert.Equal(5f, s.energy);
        var h = w.H;

        h.Hold(Key.LeftShift);
        h.Hold(Key.W);
        h.Seconds(3f);
        h.Release(Key.LeftShift);
        h.Release(Key.W);
        h.Frame();
        // Three seconds at one per second take energy from 5 to about 2.
        Assert.InRange(s.energy, 1.9f, 2.1f);
        float stopped = s.energy;

        // Together with the single frame above this stays under the one second wait, so energy
        // must not have moved yet.
        h.Seconds(0.9f);
        Assert.Equal(stopped, s.energy, 3);
        // Now 1.9 s have passed since the release, of which about 0.9 s is regrowth. A gain of 2.0
        // to 2.6 means a rate of roughly 2.2 to 2.9 per second.
        h.Seconds(1f);
        Assert.InRange(s.energy, stopped + 2.0f, stopped + 2.6f);
        h.Seconds(3f);
        Assert.Equal(5f, s.energy);
    }

    [Fact]
    public void SprintEndsAtLowEnergyAndTheAnimalIsToldToStop()
    {
        using var w = PlayerWorld.Flat();
        var h = w.H;
        h.Hold(Key.LeftShift);
        h.Hold(Key.W);
        h.Seconds(6f);
        // Five energy lasts about five of the six seconds, so the sprint has ended by itself while
        // both keys are still down.
        Assert.InRange(w.Stats.energy, 0f, 0.12f);
        Assert.False(w.Stats.speedUpActivated);
        Assert.False(w.Player.Animal.GetInput(Hearth.Locomotion.AnimalInputs.Shift));
        Assert.NotSame(w.Player.Animal.Run, w.Player.Animal.CurrentGait);
        float low = w.Stats.energy;
        // Shift and W are still held here, and energy neither drains nor regrows; it comes back
        // after they are released.
        h.Seconds(0.5f);
        Assert.Equal(low, w.Stats.energy, 3);
        h.Release(Key.LeftShift);
        h.Release(Key.W);
        h.Seconds(1f);
        Assert.True(w.Stats.energy > low + 0.5f, "regeneration did not start 1 s after the sprint ended");
    }

    [Fact]
    public void HitsGoBelowZeroNegativeDamageHealsToTheMaximumAndRegenerationWaitsTenSeconds()
    {
        using var w = PlayerWorld.Flat();
        var s = w.Stats;
        int raised = 0;
        s.HealthChanged += () => raised++;
        s.Health = 25f;
        // Setting 25 is cut to the maximum of 20. It still counts as the first of the three
        // HealthChanged events expected below; the two hits are the others.
        Assert.Equal(20f, s.health);

        s.GetHit(s, 30f);
        Assert.Equal(-10f, s.health);
        Assert.True(s.IsDead);
        s.GetHit(s, 1f);
        Assert.Equal(-11f, s.health);
        Assert.Equal(3, raised);

        s.Health = 10f;
        // A hit of -50 on 10 health would give 60 and is capped at 20.
        s.GetHit(s, -50f);
        Assert.Equal(20f, s.health);

        s.GetHit(s, 5f);
        w.H.Seconds(9.9f);
        Assert.Equal(15f, s.health);
        // This makes 12.4 s since the hit, so about 2.4 s of regeneration after the ten second
        // wait, worth 1.5 to 2.8 health.
        w.H.Seconds(2.5f);
        Assert.InRange(s.health, 16.5f, 17.8f);
        w.H.Seconds(8f);
        // The last step may carry health slightly past 20, hence the small margin.
        Assert.InRange(s.health, 20f, 20.05f);
        int before = raised;
        // At full health regeneration has to fall silent, or listeners would be called for
        // nothing.
        w.H.Seconds(1f);
        Assert.Equal(before, raised);

        // Lowering a maximum neither cuts the current value nor raises HealthChanged: health stays
        // near 20 with a maximum of 10.
        s.MaxHealth = 10f;
        s.MaxEnergy = 1f;
        Assert.Equal(before, raised);
        Assert.True(s.health > 10f && s.energy > 1f);
    }

    [Fact]
    public void BodyCollidersPassHitsToTheStatsAndNeverTargetThePlayer()
    {
        using var w = PlayerWorld.Flat();
        var listeners = w.Player.Carrier.GetComponentsInChildren<DamageListener>();
        Assert.NotEmpty(listeners);
        Assert.All(listeners, l => Assert.Same(w.Player.Info, l.characterInfo));
        Assert.All(w.Player.Info.BodyColliders, c => Assert.Equal(GameLayers.Animal, c.GameObject.Layer));
        var attacker = Dummy.Place(new System.Numerics.Vector3(0, 0, 30));

        ((IDamagable)listeners[0]).GetHit(attacker, 7f);
        // 20 - 7 = 13: the hit went to a collider's listener, yet it is the shared stats that lose
        // the health.
        Assert.Equal(13f, w.Stats.health);
        Assert.Equal(DamagablePriority.Low, w.Stats.GetPriority());
        Assert.Same(w.Stats, w.Session.player);
        Assert.Same(w.Player.Info, w.Session.playerInfo);
    }

    /// <summary>
    /// In the third row damage is 1 + 5 power levels × 0.4 + 2 attack points × 0.4 = 3.8. The 0.4
    /// per level matches the single purchase tested further down, which lifts damage from 1.4 to
    /// 1.8.
    /// </summary>
    public static TheoryData<int[], int[], float[]> Formulas => new()
    {
        // upgrade levels (life, power, runner, hunter, economy); life, energy, attack points and a baby's attack
        // points; max health, max energy, damage, speed, hunter chance
        { [0, 0, 0, 0, 0], [0, 0, 0, 0], [20f, 5f, 1f, 1f, 0.05f] },
        { [3, 0, 0, 0, 0], [2, 0, 0, 0], [36f, 5f, 1f, 1f, 0.05f] },
        { [0, 5, 4, 2, 1], [0, 3, 2, 0], [20f, 8f, 3.8f, 1.35f, 0.45f] },
        { [1, 1, 1, 1, 0], [1, 1, 1, 4], [31f, 6f, 1.8f, 1.1f, 0.25f] },
    };

    [Theory]
    [MemberData(nameof(Formulas))]
    public void StatsFollowTheRecordUpgradesAndFamily(int[] levels, int[] points, float[] expected)
    {
        using var w = PlayerWorld.Flat();
        var registry = w.Data.Registry;
        // Levels are matched to upgrades by position alone, so reordering upgradeData would put
        // them on the wrong upgrades.
        for (int i = 0; i < levels.Length; i++) registry.upgradeData[i].currentUpgradeLevel = levels[i];
        var p = registry.skillData.GetPlayerStats()!;
        p.skillLifePoints = points[0];
        p.skillEnergyPoints = points[1];
        p.skillAttackPoints = points[2];
        // Adding the baby must recalculate the stats by itself, so nothing is called in that
        // branch. Without a baby only plain fields were written, and the calculation is asked for
        // explicitly.
        if (points[3] > 0)
        {
            var baby = new SkillData.CharacterSkills("Baby", SkillData.CharType.Baby, SkillData.Gender.Female, SkillData.Element.Ice);
            baby.skillAttackPoints = points[3];
            registry.skillData.characters.Add(baby);
        }
        else
        {
            w.Player.Upgrades.CalculatePlayerStats();
        }

        float maxHealth = expected[0], maxEnergy = expected[1], damage = expected[2], speed = expected[3], hunter = expected[4];
        var s = w.Stats;
        Assert.Equal(maxHealth, s.maxHealth, 4);
        Assert.Equal(maxEnergy, s.maxEnergy, 4);
        Assert.Equal(damage, s.damage, 4);
        Assert.Equal(speed, s.speed, 4);
        Assert.Equal(1f, s.speedSwim, 4);
        Assert.Equal(hunter, w.Player.Upgrades.currentHunterChanceToGetMoreFood, 4);
        var animal = w.Player.Animal;
        // Upgrades leave the movement speeds of the gaits alone; the speed stat reaches the animal
        // as the playback rate of its run.
        Assert.Equal((4f, 4f, 6f), (animal.Walk.MovementSpeed, animal.Trot.MovementSpeed, animal.Run.MovementSpeed));
        Assert.Equal(speed, animal.Run.AnimationSpeedMultiplier, 4);
    }

    [Fact]
    public void HomeImprovementsBuyingAndLevelsRecomputeAndDeathIsRefilled()
    {
        using var w = PlayerWorld.Flat();
        var registry = w.Data.Registry;
        var home = registry.homeData.improvements;
        (home[0].type, home[0].improveValue, home[0].bought) = (HomeData.ImprovementType.Swim, 5, true);
        (home[1].type, home[1].improveValue, home[1].bought) = (HomeData.ImprovementType.Attack, 2, true);
        (home[2].type, home[2].improveValue, home[2].bought) = (HomeData.ImprovementType.Life, 3, true);
        (home[3].type, home[3].improveValue, home[3].bought) = (HomeData.ImprovementType.Speed, 2, false);
        // The bought improvements give swim 5 as 1.2, attack 2 as 1.4 and life 3 as 20 + 3 = 23.
        w.Player.Upgrades.CalculatePlayerStats();
        Assert.Equal(1.2f, w.Stats.speedSwim, 4);
        Assert.Equal(1.4f, w.Stats.damage, 4);
        Assert.Equal(23f, w.Stats.maxHealth, 4);

        // A purchase: coins down, level up, the stats follow at once.
        registry.moneyData.Money = 500;
        var power = registry.upgradeData.GetUpgradeByName(PlayerUpgrades.POWER_UPGRADE)!;
        Assert.True(UpgradeController.ApplyUpgrade(power));
        Assert.Equal(1.8f, w.Stats.damage, 4);

        // The model grows with the first levels.
        var model = w.Player.Info.ModelTransform!;
        Assert.Equal(0.8f, model.LocalScale.X, 4);
        // 50 XP is not enough to grow, while 110 in total is, so the step in scale lies between
        // the two.
        w.Session.AddXpToPlayer(50);
        Assert.Equal(0.8f, model.LocalScale.X, 4);
        w.Session.AddXpToPlayer(60);
        Assert.Equal(0.9f, model.LocalScale.X, 4);

        // A recalculation while dead refills; a living player keeps its health.
        w.Stats.GetHit(w.Stats, 5f);
        w.Player.Upgrades.CalculatePlayerStats();
        // Health was still 20 although the maximum had risen to 23, so 5 damage leaves 15 and the
        // calculation does not top it up. The next hit brings it to -25, and only then does
        // recalculating refill it.
        Assert.Equal(15f, w.Stats.health, 4);
        w.Stats.GetHit(w.Stats, 40f);
        w.Player.Upgrades.CalculatePlayerStats();
        Assert.Equal(w.Stats.maxHealth, w.Stats.health);
    }

    [Fact]
    public void TheCalculationStopsListeningWhenDisabled()
    {
        using var w = PlayerWorld.Flat();
        var up = w.Player.Upgrades;
        up.Enabled = false;
        w.Data.Registry.upgradeData[1].currentUpgradeLevel = 3;
        // The level was written straight into the data, so this purchase of 0 serves as the signal
        // to recalculate. Ignored while disabled, the same call later gives 1 + 3 × 0.4 = 2.2.
        UpgradeController.Buy(0);
        Assert.Equal(1f, w.Stats.damage, 4);
        up.Enabled = true;
        UpgradeController.Buy(0);
        Assert.Equal(2.2f, w.Stats.damage, 4);
    }
}

public sealed class PlayerDeathTests
{
    [Fact]
    public void ACreaturesBitesOnTheBodyKillThePlayerAndTheSessionHearsItThroughTheHud()
    {
        // The HUD is needed here because it passes the death on to the session.
        using var w = PlayerWorld.Flat(extra: pw =>
            Vantorin.Content.Wiring.HudAssembly.Create(pw.Session, pw.Player.Stats, pw.Player.Camera, pw.Time));
        int dead = 0;
        w.Session.Dead += () => dead++;
        w.H.Frames(2);
        Assert.Equal(0, dead);

        var wolf = Dummy.Place(new System.Numerics.Vector3(0f, 1f, -4f));
        var body = w.Player.Info.BodyColliders[0].GameObject.GetComponent<IDamagable>()!;
        // The first 12 leaves 8 health, so nothing may be reported; the second brings it to -4.
        body.GetHit(wolf, 12f);
        w.H.Frame();
        Assert.Equal(0, dead);
        body.GetHit(wolf, 12f);
        w.H.Frame();
        Assert.True(w.Stats.IsDead);
        // The count may exceed one, so a handler of Dead should not rely on being called a single
        // time.
        Assert.True(dead >= 1, "the death was not reported to the session");
        Assert.True(File.Exists(w.Data.FilePath), "death did not save");
    }
}

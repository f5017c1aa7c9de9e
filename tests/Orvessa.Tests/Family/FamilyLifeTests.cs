/*
 * Plays the family story from start to end in one long test, with two game runs over the same data
 * folder. The first run courts a mate, makes a baby, walks off and starts a fight, and the second
 * checks that the same members return from what was saved. The steps build on each other: the
 * level is raised between attempts, and the names from the first run are compared in the second.
 * LifePlay drives the game, while the test reads the game's own objects for the results.
 */
using System.Numerics;
using Hearth;
using Orvessa.Tests.Playthrough;
using Vantorin.Data;
using Vantorin.Family;
using Vantorin.Game;
using Vantorin.Skills;
using Xunit.Abstractions;

namespace Orvessa.Tests.Family;

/// <summary>
/// A family through the real scenes: a wild mate courted at level 4, a baby at level 5, both following the dragon and
/// joining its fight, and a second start that brings them back.
/// </summary>
public class FamilyLifeTests(ITestOutputHelper output)
{
    /// <summary>
    /// Looked up on each use and not kept, because the test runs two games and a stored object
    /// could belong to the first.
    /// </summary>
    private static SkillData Skills => GameData.Instance!.skillData;

    private static Vector3 PlayerAt => GameState.Instance!.playerInfo!.ModelTransform!.Position;

    /// <summary>
    /// Distance over the ground, without the height: (0, 5, 0) and (3, 0, 4) are 5 apart. A slope
    /// or a jump does not count as being away.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void ADragonFindsAMateHasABabyAndTheFamilyFollowsFightsAndComesBack()
    {
        var data = Directory.CreateTempSubdirectory("orvessa-family-").FullName;
        try
        {
            // Declared outside the first run so the names outlive it.
            string consortName, babyName;
            using (var game = new LifePlay(data, output))
            {
                game.ToMenu();
                game.Play();
                var family = EngineObject.FindObjectOfType<FamilyController>()!;
                var player = Skills.GetPlayerStats()!;

                // Below level 4 a candidate only says it is not ready.
                game.WaitFor(() => EngineObject.FindObjectOfType<Consort>() is not null, 12f, "a wild mate");
                var candidate = EngineObject.FindObjectOfType<Consort>()!;
                game.Teleport(candidate.Transform.Position + new Vector3(2f, 0.5f, 0f));
                game.Seconds(0.3f);
                Assert.False(family.IsOfferingFamily);
                Assert.Equal(InterfaceText("failureMakeFamily"), GameState.Instance!.fastMessage!.textUI!.Value);

                // Moves well away first, so that coming back is a new approach, the first one made
                // at level 4.
                game.Teleport(candidate.Transform.Position + new Vector3(30f, 0.5f, 0f));
                // Long enough for a physics step to see the dragon leave: a single frame may run none.
                game.Seconds(0.3f);
                player.level = 4;
                game.Teleport(candidate.Transform.Position + new Vector3(2f, 0.5f, 0f));
                game.WaitFor(() => family.IsOfferingFamily, 1f, "the start-a-family button");
                game.Click(family.makeFamily!);

                var consorts = Skills.GetCharsOfType(SkillData.CharType.Consort);
                Assert.Single(consorts);
                var consort = consorts[0];
                consortName = consort.name;
                // A mate must be of the other gender and starts at level 1, whatever the player's
                // level.
                Assert.NotEqual(player.gender, consort.gender);
                Assert.Equal(1, consort.level);
                Assert.False(family.IsOfferingFamily);
                var spawner = EngineObject.FindObjectOfType<FamilySpawner>()!;
                var mateObject = Assert.Single(spawner.mates).MateObject;
                // The courted animal is now driven as a family member: it has MateInput and no
                // longer a Bot.
                Assert.NotNull(mateObject.GetComponent<MateInput>());
                Assert.Null(mateObject.GetComponent<Bot>());

                // Too young for a baby, then old enough.
                Assert.EndsWith(InterfaceText("familyMustBeAtLvl5"), family.BabyRefusal());
                player.level = 5;
                // BabyRefusal returns the reason as text, or null when a baby is allowed. The same
                // call refused at level 4.
                Assert.Null(family.BabyRefusal());
                family.MakeBaby();
                var baby = Assert.Single(Skills.GetCharsOfType(SkillData.CharType.Baby));
                babyName = baby.name;
                Assert.NotEqual(consortName, babyName);
                // The consort was added first, so it is at index 0 and the baby at index 1.
                Assert.Equal(2, spawner.mates.Count);
                var babyObject = spawner.mates[1].MateObject;
                Assert.True(babyObject.Transform.LocalScale.X < mateObject.Transform.LocalScale.X, "the baby is smaller");

                // The dragon walks off; the family comes after it and keeps its distance.
                var before = PlayerAt;
                game.Hold(Hearth.Input.Key.W, 4f);
                Assert.True(Flat(PlayerAt, before) > 8f, "the dragon moved");
                // The followers get time to catch up after the key is released. The limit of 20
                // below is wide enough for them to keep some distance.
                game.Seconds(6f);
                foreach (var m in spawner.mates)
                {
                    Assert.True(Flat(m.MateObject.Transform.Position, PlayerAt) < 20f, $"{m.Skills.name} followed: {m.MateObject.Transform.Position} vs {PlayerAt}");
                }

                // A wolf the dragon bites is the family's fight too.
                var wolf = game.Summon("Wolf", 5f);
                // Read before the bite, as the final check needs a value to compare with.
                float health = wolf.CurrHealth;
                game.BiteUntilHurt(wolf);
                // Checked straight after the bite: both members must switch to the attack without
                // being attacked themselves.
                Assert.All(spawner.mates, m => Assert.Equal(MateInput.State.Attack, m.MateObject.GetComponent<MateInput>()!.currentState));
                game.Seconds(3f);
                // A dead wolf counts as well, so the check does not depend on its health value
                // after death.
                Assert.True(wolf.IsDead || wolf.CurrHealth < health, "the wolf is hurt");
            }

            // The first game has been disposed by now, so the family can come back just from the
            // data folder.
            using (var again = new LifePlay(data, output))
            {
                again.ToMenu();
                again.Play();
                var spawner = EngineObject.FindObjectOfType<FamilySpawner>()!;
                // Compares order as well as names: the consort comes first, then the baby.
                Assert.Equal(new[] { consortName, babyName }, spawner.mates.Select(m => m.Skills.name));
                Assert.All(spawner.mates, m => Assert.True(Flat(m.MateObject.Transform.Position, PlayerAt) < 15f));
                // With a consort in the family there must be no wild candidate at the start.
                Assert.Null(EngineObject.FindObjectOfType<Consort>());
            }
        }
        finally
        {
            // Runs after both using blocks have ended, so neither game is still open on the
            // folder, and also when an assertion fails.
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Expected texts come from the game's own table, so the test does not depend on the wording or
    /// the language.
    /// </summary>
    private static string InterfaceText(string key) => Vantorin.Localization.LocalizationService.Instance!.GetTextByKey(key);
}

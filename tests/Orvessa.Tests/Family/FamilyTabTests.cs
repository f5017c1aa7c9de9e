/*
 * Drives the family tab by invoking its controls' events and checks the effect on the character
 * records, the money, the bodies in the world and the notice text. The tab is built here on a
 * canvas of its own, over a running game with a consort already spawned. The steps share one world
 * and run in order: each sets the points, food or money it needs, then acts on the consort's
 * entry. Short waits between steps let the game run some frames.
 */
using System.Numerics;
using Hearth;
using Hearth.UI;
using Orvessa.Tests.Playthrough;
using Vantorin.Content.Wiring;
using Vantorin.Data;
using Vantorin.Family;
using Vantorin.Game;
using Vantorin.Localization;
using Vantorin.Skills;
using Xunit.Abstractions;

namespace Orvessa.Tests.Family;

/// <summary>The family tab over a real world with a consort and a baby: every action of an entry.</summary>
public class FamilyTabTests(ITestOutputHelper output)
{
    private static SkillData Skills => GameData.Instance!.skillData;

    private static string T(string key) => LocalizationService.Instance!.GetTextByKey(key);

    [Fact]
    public void TheFamilyTabRenamesSpendsFeedsMakesBabiesSendsHomeAndDressesMembers()
    {
        var data = Directory.CreateTempSubdirectory("orvessa-tab-").FullName;
        try
        {
            using var game = new LifePlay(data, output);
            game.ToMenu();
            game.Play();
            var player = Skills.GetPlayerStats()!;
            // Level 5 allows a first baby but not a second, which needs level 7. Both cases are
            // used below.
            player.level = 5;
            var family = EngineObject.FindObjectOfType<FamilyController>()!;
            var consort = family.AddConsort()!;
            var spawner = EngineObject.FindObjectOfType<FamilySpawner>()!;
            // Brings the consort into the world as a body. The steps below look it up with
            // FindMate and need its components.
            spawner.SpawnConsort(Skills.GetCharsOfType(SkillData.CharType.Consort), spawner.spawner!);
            game.Seconds(0.2f);

            var canvas = HudWidgets.Canvas("TestMenu", null, 40);
            var area = UiFactory.Rect("FamilyArea", canvas.Transform, new Vector2(1596, 660));
            var notice = GameState.Instance!.fastMessage!;
            var tab = FamilyTabAssembly.Build(area, new GameObject("TabHost"), notice, FamilyTabAssembly.SpotsAround(Vector3.Zero));
            game.Seconds(0.1f);
            tab.Open();
            game.Seconds(0.1f);
            // Finds the entry anew on each call, so a step after a refresh does not work on an
            // entry from before it. Single also fails if a character has no entry or two.
            FamilyElement Entry(SkillData.CharacterSkills r) => tab.Entries.Single(e => e.character == r);
            // The player has an entry too, so one consort makes two.
            Assert.Equal(2, tab.Entries.Count);

            // Names: too short, taken, then free.
            var entry = Entry(consort);
            entry.nameInput!.OnEndEdit.Invoke("A");
            Assert.Equal(T("charNameTooShort"), notice.textUI!.Value);
            entry.nameInput.OnEndEdit.Invoke(player.name);
            Assert.Equal(T("charIdenticalName"), notice.textUI.Value);
            // The notice alone would not prove a refusal, so the record is checked as well.
            Assert.NotEqual(player.name, consort.name);
            entry.nameInput.OnEndEdit.Invoke("Ember");
            Assert.Equal("Ember", consort.name);

            // A skill point moves from the pool to the skill and the member hits harder.
            consort.skillPointsAvailable = 1;
            // The point was set directly on the record, so the tab has to be told to read it
            // again.
            tab.Refresh();
            var mate = tab.FindMate(consort)!.GetComponent<MateInput>()!;
            // Kept from before the click. The exact gain is left open, and the check just asks for
            // more.
            float damage = mate.damage;
            Entry(consort).addAttackSkillBtn!.OnClick.Invoke();
            game.Seconds(0.05f);
            Assert.Equal((0, 1), (consort.skillPointsAvailable, consort.skillAttackPoints));
            Assert.True(mate.damage > damage);
            // The pool is empty again, so the button must not accept another click.
            Assert.False(Entry(consort).addAttackSkillBtn!.Interactable);

            // Feeding: one food, 10 experience; without food only the message.
            GameData.Instance!.moneyData.Food = 1;
            tab.Refresh();
            int xp = consort.currentXp;
            Entry(consort).feedBtn!.OnClick.Invoke();
            game.Seconds(0.05f);
            Assert.Equal(xp + 10, consort.currentXp);
            Assert.Equal(0, GameData.Instance.moneyData.Food);
            // The same button with no food left: the click gives the message.
            Entry(consort).feedBtn!.OnClick.Invoke();
            Assert.Equal(T("NoFoodAvailable"), notice.textUI.Value);

            // A baby on the consort's entry; a second one is refused below level 7.
            Entry(consort).makeBabyBtn!.OnClick.Invoke();
            game.Seconds(0.05f);
            Assert.Single(Skills.GetCharsOfType(SkillData.CharType.Baby));
            // The new baby gets an entry without a call to Refresh from here.
            Assert.Equal(3, tab.Entries.Count);
            Entry(consort).makeBabyBtn!.OnClick.Invoke();
            // The refusal begins with the player's name, because it is the player's level that is
            // too low.
            Assert.Equal(player.name + " " + T("familyMustBeAtLvl7"), notice.textUI.Value);
            // The player's own entry hides the button, as a baby is asked for on the consort's.
            Assert.False(Entry(player).makeBabyBtn!.GameObject.ActiveSelf);

            // Home and back.
            Entry(consort).buttonGoHome!.OnClick.Invoke();
            Assert.True(Skills.IsCharacterHome(consort));
            // Being home is stored in the skill data, while the member in the world is switched
            // off and not removed: the same component is enabled again below.
            Assert.False(mate.Enabled);
            // The button now offers the opposite action.
            Assert.Equal(T("returnHome"), Entry(consort).goHomeText!.Value);
            Entry(consort).buttonGoHome!.OnClick.Invoke();
            Assert.False(Skills.IsCharacterHome(consort));
            Assert.True(mate.Enabled);

            // A family skin: bought with coins, worn at once.
            GameData.Instance.moneyData.Money = 10_000;
            Entry(consort).changeSkinBtn!.OnClick.Invoke();
            var menu = tab.changeSkinMenu!;
            // Another look than the one worn: the same look again keeps its model.
            var forSale = menu.Entries.First(s => s.animalBought && !s.skin!.babyBought && (s.thisSkinNum != consort.avatarNum || s.animalNum != consort.breedNum));
            int money = GameData.Instance.moneyData.Money;
            // Balance and price are read before the click, so a change made by the purchase cannot
            // affect the expected sum.
            int price = forSale.GetDressPrice();
            var model = tab.FindMate(consort)!.GetComponent<CharacterComponentInfo>()!.ModelTransform;
            forSale.buySkinBtn!.OnClick.Invoke();
            game.Seconds(0.05f);
            Assert.Equal(money - price, GameData.Instance.moneyData.Money);
            Assert.Equal(forSale.thisSkinNum, consort.avatarNum);
            // The worn model must be replaced by another object, and the next line checks that it
            // is the right one: a copy of the member's model, known by the suffix a clone's name
            // gets.
            Assert.NotSame(model, tab.FindMate(consort)!.GetComponent<CharacterComponentInfo>()!.ModelTransform);
            Assert.Equal(FamilyAssembly.MemberModel(consort).Name + "(Clone)", tab.FindMate(consort)!.GetComponent<CharacterComponentInfo>()!.ModelTransform!.GameObject.Name);
            // The menu must mark the new skin as worn, matched by both skin and animal, since a
            // skin number alone can occur for several animals.
            Assert.Contains(menu.Entries, s => s.thisSkinNum == consort.avatarNum && s.animalNum == consort.breedNum && s.tick!.GameObject.ActiveSelf);
        }
        finally
        {
            // The game is declared with using inside the try block, so it is disposed before the
            // folder goes.
            Directory.Delete(data, recursive: true);
        }
    }
}

/*
 * Drives the game through two LifePlay sessions that share one save folder, the second proving
 * that the first was stored. The helpers of the first session depend on their order: Create closes
 * the creation panel, which leads into the tutorial, and Reshape and BuyAndWear then set the
 * values that the second session expects. Input goes through scripted keys, clicks and queued
 * characters, while results are read from the live records, the player's model and the save file.
 */
using Hearth;
using Hearth.Input;
using Hearth.UI;
using Vantorin.Content.Models.Dragon;
using Vantorin.Content.Wiring;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Menu.Customization;
using Vantorin.Skills;
using Xunit.Abstractions;

namespace Orvessa.Tests.Playthrough;

/// <summary>
/// A new player's first minutes through the real scenes, by keyboard: the creation panel on a fresh save, every
/// tutorial step, reshaping the body, buying a second breed and a skin and wearing them, then a second start that
/// keeps it all and shows no tutorial.
/// </summary>
public class FirstLaunchTests(ITestOutputHelper output)
{
    [Fact]
    public void ANewDragonIsCreatedTaughtReshapedAndDressedAndKeptAtTheNextStart()
    {
        // Both sessions use this folder, which is how the second finds the first one's save. It is
        // deleted in the finally block, so a failed assertion leaves nothing behind.
        var data = Directory.CreateTempSubdirectory("orvessa-first-").FullName;
        try
        {
            // The block ends the first session before the second opens the same folder.
            using (var game = new LifePlay(data, output, firstLaunch: true))
            {
                game.ToMenu();
                // The second start would open with a break; this test is not about it.
                Vantorin.Settings.AdBreaksSettings.BreaksEnabled = false;
                game.Play();
                Create(game);
                PlayTutorial(game);
                Reshape(game);
                BuyAndWear(game);
                Quit(game);
            }

            using (var again = new LifePlay(data, output, firstLaunch: true))
            {
                again.ToMenu();
                again.Play();
                var parts = Parts();
                var record = GameData.Instance!.skillData.GetPlayerStats()!;
                var look = GameData.Instance.customiztionData;
                Assert.Equal(("Frostine", SkillData.Gender.Female, SkillData.Element.Ice), (record.name, record.gender, record.element));
                Assert.False(parts.Creation.IsOpen, "no creation panel at the second start");
                again.Seconds(2f);
                Assert.False(parts.Tutorial.IsRunning || GameState.Instance!.gameMessage!.IsShown, "no tutorial at the second start");
                // Breed 1 and skin 2 come from BuyAndWear, and 80 is the head value set in
                // Reshape. A change to either helper has to be repeated here and in the model
                // check below.
                Assert.Equal((1, 2, 80), (look.animalCurrentIndex, look.skinCurrentIndex, look.phenotype.head1));
                var model = Model();
                Assert.Equal((1, 2, DragonSex.Female, 80), (model.Breed.Index, model.Skin, model.Sex, model.GetBlendShape(21)));
                Assert.False(GameTimeController.IsPaused, "the world runs");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Looked up on each call, since the two sessions load their scenes separately and parts kept
    /// from the first would be stale in the second.
    /// </summary>
    private static CustomizationParts Parts() => CustomizationParts.Current!;

    private static DragonModel Model() => GameState.Instance!.playerInfo!.ModelTransform!.GetComponent<DragonModel>()!;

    /// <summary>
    /// Needs a fresh save with the creation panel about to open. It tries two refused starts, then
    /// leaves a female ice dragon named Frostine, the panel closed and the first-launch flag
    /// cleared in memory and on disk.
    /// </summary>
    private static void Create(LifePlay game)
    {
        var parts = Parts();
        var creation = parts.Creation;
        game.WaitFor(() => creation.IsOpen, 1f, "creation panel on a fresh save");
        Assert.True(GameTimeController.IsPaused, "the world waits behind the creation panel");

        // Start with nothing done: one combined message, and nothing starts.
        game.Click(creation.startGame!);
        Assert.True(creation.IsOpen);
        // The three complaints form one text. TrimEnd drops any trailing white space of the first,
        // so that exactly one space separates it from the next.
        Assert.Equal(UiTexts.T("charNameTooShort").TrimEnd() + " " + UiTexts.T("alsoNeedToChooseSex") + " " + UiTexts.T("alsoNeedToChooseElement"),
            creation.textMessage!.textUI!.Value);

        // Only spaces are refused with their own message.
        game.Click(creation.input!);
        Type(game, "   ");
        game.Click(creation.startGame!);
        Assert.StartsWith(UiTexts.T(PlayerName.ONLY_SPACES), creation.textMessage.textUI.Value);
        Assert.True(creation.IsOpen);

        game.Click(creation.input!);
        // Removes the three spaces typed above, which would otherwise stay in front of the name.
        for (int i = 0; i < 3; i++) game.Tap(Key.Backspace);
        Type(game, "Frostine");
        // Tab leaves the field; the arrows and Enter choose. The female button is reached by keyboard.
        game.Tap(Key.Tab);
        Select(game, creation.female!);
        game.Tap(Key.Enter);
        game.Harness.Frame();
        Select(game, creation.iceElemButton!);
        game.Tap(Key.Enter);
        game.Harness.Frame();
        Assert.Equal(DragonSex.Female, Model().Sex);
        Assert.Equal(CustomizationSexAndName.ICE_SKIN, Model().Skin);
        var skins = GameData.Instance!.customiztionData.animal[0].skins;
        // Choosing the element must leave its own skin as the one skin owned for breed 0. Any
        // other bought skin makes the list longer and fails.
        Assert.Equal([CustomizationSexAndName.ICE_SKIN], Enumerable.Range(0, skins.Length).Where(i => skins[i].bought));
        Select(game, creation.startGame!);
        game.Tap(Key.Enter);
        game.Harness.Frame();
        Assert.False(creation.IsOpen, "a valid dragon starts the game");
        Assert.False(GameData.Instance.customiztionData.firstLaunch);
        Assert.False(OnDisk(d => d.firstLaunch), "the creation is written at once");
    }

    private static void PlayTutorial(LifePlay game)
    {
        var tutorial = Parts().Tutorial;
        var message = GameState.Instance!.gameMessage!;
        Assert.True(tutorial.IsRunning);

        // Waits for the message and the step number together, checks the text and closes the
        // message with Enter. It returns once the message is gone, so the input that follows
        // reaches the game and not the message.
        void Step(int n)
        {
            game.WaitFor(() => message.IsShown && tutorial.stepNum == n, 6f, $"tutorial step {n}");
            Assert.Equal(UiTexts.T("tutorialStep" + n), message.messageText!.Value);
            game.Tap(Key.Enter);
            game.WaitFor(() => !message.IsShown, 1f, $"closing the message of step {n}");
        }

        Step(0);
        Assert.Contains("W A S D", message.shortDescriptionText!.Value);
        game.Seconds(1.2f);
        // From here on, the input between two Step calls is what brings up the next step, so the
        // order of keys and steps must stay paired. Walking leads to step 1, for example, and
        // running to step 2.
        game.Hold(Key.W, 1.5f);
        Step(1);
        // Shift is held by script so that it stays down while W is held as well, and it has to be
        // released by hand before the next step.
        game.Input.HoldScripted(Key.LeftShift);
        game.Hold(Key.W, 0.5f);
        game.Input.ReleaseScripted(Key.LeftShift);
        Step(2);
        game.Tap(Key.K);
        Step(3);
        game.Tap(Key.J);
        Step(4);
        game.Tap(Key.F);
        Step(5);
        game.Seconds(0.5f);
        game.Tap(Key.Space);
        game.Seconds(0.3f);
        game.Tap(Key.LeftControl);
        Step(6);
        // Closing step 6 is enough to bring this one up; no other input is needed.
        Step(7);
        game.Tap(Key.B);
        game.WaitFor(() => Parts().Shop.IsOpen, 1f, "the look window opened with B");
        Step(8);
        game.Tap(Key.Escape);
        game.WaitFor(() => !Parts().Shop.IsOpen, 1f, "the look window closed with Escape");
        Step(9);
        game.WaitFor(() => !tutorial.IsRunning, 2f, "the end of the tutorial");
        Assert.False(GameData.Instance!.customiztionData.showTutorial);
        Assert.False(OnDisk(d => d.showTutorial), "the finished tutorial is written at once");
        Assert.False(GameTimeController.IsPaused, "the world runs after the tutorial");
    }

    private static void Reshape(LifePlay game)
    {
        var parts = Parts();
        game.Tap(Key.N);
        game.WaitFor(() => parts.Body.IsOpen, 1f, "the body-shape window opened with N");
        // Slider 20 drives blend shape 21 on the model, so the two indices differ by one.
        var head1 = parts.Phenotype.sliders[20]!;
        Select(game, head1);
        var before = Model().Renderers[0].GetBlendShapeWeight(21);
        // Eight presses must land on exactly 80, the value that the later checks and the second
        // session look for. The result is then followed from the record to the model and on to the
        // renderer's own weight.
        for (int i = 0; i < 8; i++) game.Tap(Key.Right);
        game.Harness.Frame();
        Assert.Equal(80, GameData.Instance!.customiztionData.phenotype.head1);
        Assert.Equal(80, Model().GetBlendShape(21));
        Assert.True(Model().Renderers[0].GetBlendShapeWeight(21) > before, "the snout grows on the model");
        game.Tap(Key.Escape);
        game.WaitFor(() => !parts.Body.IsOpen, 1f, "closing the body-shape window");
    }

    private static void BuyAndWear(LifePlay game)
    {
        var parts = Parts();
        var look = GameData.Instance!.customiztionData;
        var money = GameData.Instance.moneyData;
        // Covers both purchases with 100 to spare. With prices of 500 and 200 it would be 800: 300
        // remain after the breed and 100 after the skin.
        money.Money = look.animal[1].price + look.animal[1].skins[2].price + 100;
        game.Tap(Key.B);
        game.WaitFor(() => parts.Shop.IsOpen, 1f, "the look window");
        var breeds = parts.Breeds;
        var skins = parts.Skins;

        // Next breed: previewed on the player, not yet current.
        Select(game, breeds.rightButtonChangeDress!);
        game.Tap(Key.Enter);
        game.Harness.Frame();
        Assert.Equal(1, Model().Breed.Index);
        Assert.Equal(0, look.animalCurrentIndex);
        Select(game, breeds.buyDressButton!);
        game.Tap(Key.Enter);
        game.Harness.Frame();
        Assert.True(look.animal[1].bought);
        // Buying the breed alone does not make it current; that happens when one of its skins is
        // bought.
        Assert.Equal(0, look.animalCurrentIndex);

        // Its skin 0 is not owned: on to skin 2 and buy it; the breed and the skin become current.
        Select(game, skins.rightButtonChangeSkin!);
        game.Tap(Key.Enter);
        game.Harness.Frame();
        // The selection is still on the same button, so a second Enter steps on from skin 1 to
        // skin 2 without another search by Tab.
        game.Tap(Key.Enter);
        game.Harness.Frame();
        Assert.Equal(2, skins.CurrentDressIndex);
        // Read after the breed has been paid for, so the difference checked below is the price of
        // the skin alone.
        int coins = money.Money;
        Select(game, skins.buySkinButton!);
        game.Tap(Key.Enter);
        game.Harness.Frame();
        Assert.Equal(coins - look.animal[1].skins[2].price, money.Money);
        Assert.Equal((1, 2), (look.animalCurrentIndex, look.skinCurrentIndex));
        Assert.True(OnDisk(d => d.animal[1].bought && d.animal[1].skins[2].bought && d.animalCurrentIndex == 1), "purchases are written at once");

        game.Tap(Key.Escape);
        game.WaitFor(() => !parts.Shop.IsOpen, 1f, "closing the look window");
        var model = Model();
        // Read after the window has closed, to show that the bought look stays on the model and
        // that changing breed kept the head value of 80.
        Assert.Equal((1, 2, 80), (model.Breed.Index, model.Skin, model.GetBlendShape(21)));
    }

    /// <summary>A value of the customization record as the save file holds it now.</summary>
    private static bool OnDisk(Func<CustomizationData, bool> read)
    {
        var registry = GameData.Instance!;
        // Writes out pending changes first, so that the file read below is up to date.
        registry.saveData.Flush();
        // The values are loaded into a separate record with as many animals and skins as the live
        // one, so the game's own data is left untouched.
        var file = new CustomizationData { animal = registry.customiztionData.animal.Select(Copy).ToArray() };
        // Single makes the test fail if the file holds no customization record or more than one.
        var record = Vantorin.Data.Nrbf.SaveFileCodec.Decode(File.ReadAllBytes(SaveData.FullPath)).OfType<CustomizationSaveData>().Single();
        record.Load(file);
        return read(file);
    }

    /// <summary>
    /// Takes over the number of skins and nothing else. Bought flags and prices stay at their
    /// defaults, so the live values cannot pass for saved ones.
    /// </summary>
    private static Animal Copy(Animal a) => new() { skins = a.skins.Select(_ => new Skin()).ToArray() };

    // Leaving without a save of its own: everything must already be on disk.
    private static void Quit(LifePlay game) => game.Harness.Frame();

    /// <summary>
    /// Needs the text field to be selected already. It runs one frame per character because Typist
    /// hands over one per update, so "Frostine" takes eight frames.
    /// </summary>
    private static void Type(LifePlay game, string text)
    {
        var typist = game.Harness.Engine.GetOrAddSystem<Typist>();
        foreach (char c in text)
        {
            typist.Pending.Enqueue(c);
            game.Harness.Frame();
        }
    }

    /// <summary>Moves the keyboard selection with Tab (build order) until <paramref name="target"/> is selected.</summary>
    private static void Select(LifePlay game, Selectable target)
    {
        // Sends no Tab if the target is already selected, and gives up after 80 so that an
        // unreachable control fails the assertion below instead of looping for ever.
        for (int i = 0; i < 80 && !target.IsSelected; i++)
        {
            game.Tap(Key.Tab);
            game.Harness.Frame();
        }
        Assert.True(target.IsSelected, $"{target.GameObject.Name} reached by keyboard (at {Engine.Current.GetSystem<UiSystem>()?.SelectedSelectable?.GameObject.Name})");
    }
}

/// <summary>Types queued characters in the systems' update, before the interface reads them (a frame's poll clears them).</summary>
internal sealed class Typist : EngineSystem
{
    /// <summary>
    /// Filled by the Type helper and emptied in the order of entry, one character per update.
    /// </summary>
    public readonly Queue<char> Pending = new();

    /// <summary>
    /// The low order runs this system ahead of the interface, which would otherwise miss the
    /// character in that frame.
    /// </summary>
    public override int Order => -100;

    public override void Update()
    {
        if (Pending.Count > 0) Engine.Input.AddTypedCharacter(Pending.Dequeue());
    }
}

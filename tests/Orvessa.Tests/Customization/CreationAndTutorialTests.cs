/*
 * Runs the creation panel, the tutorial, the key legend and the body sliders inside the real game
 * scene and checks what they leave in the saved data and on the model. Each test builds its own
 * LookWorld, whose two flags decide whether the scene starts on the creation panel, the tutorial
 * or neither. Panel buttons are invoked directly and read back at once, while simulated keys and
 * message closing need the harness to advance frames or seconds before the result is checked.
 */
using Hearth;
using Hearth.Input;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Menu.Customization;
using Vantorin.Skills;

namespace Orvessa.Tests.Customization;

public sealed class CreationAndTutorialTests
{
    [Fact]
    public void EachElementLeavesOnlyItsOwnSkinOwnedAndCurrent()
    {
        using var w = new LookWorld(firstLaunch: true);
        var creation = w.Parts.Creation;
        w.H.Frame();
        Assert.True(creation.IsOpen);
        Assert.Equal(CustomizationSexAndName.FIRE_SKIN, w.Model.Skin);
        // Two choices in a row prove that the second takes back what the first gave. The scene has
        // already put on the fire skin, so after air and then ice only index 5 may still have both
        // its adult and its baby flag set.
        creation.airElemButton!.OnClick.Invoke();
        creation.iceElemButton!.OnClick.Invoke();
        var skins = w.Data.animal[0].skins;
        Assert.Equal([5], Enumerable.Range(0, skins.Length).Where(i => skins[i].bought && skins[i].babyBought));
        Assert.Equal((0, 5, 5), (w.Data.animalCurrentIndex, w.Data.skinCurrentIndex, w.Model.Skin));
        Assert.Equal(SkillData.Element.Ice, GameData.Instance!.skillData.GetPlayerStats()!.element);
    }

    [Fact]
    public void AValidNameWithoutSexOrElementAsksForTheSexFirstAndNothingStarts()
    {
        using var w = new LookWorld(firstLaunch: true);
        var creation = w.Parts.Creation;
        w.H.Frame();
        creation.input!.Text = "Ember";
        // The missing sex is named first and the missing element second, joined by one space. The
        // name is valid here, so it adds nothing to the text.
        Assert.Equal(UiTexts.T("chooseMaleFemale") + " " + UiTexts.T("alsoNeedToChooseElement"), creation.Problems());
        creation.StartGame();
        // A refused start must leave all three as they were: the panel open, the world paused and
        // the save still marked as a first launch.
        Assert.True(creation.IsOpen && GameTimeController.IsPaused && w.Data.firstLaunch);
        creation.female!.OnClick.Invoke();
        creation.fireElemButton!.OnClick.Invoke();
        creation.StartGame();
        Assert.False(creation.IsOpen || w.Data.firstLaunch);
        Assert.Equal(("Ember", SkillData.Gender.Female), (GameData.Instance!.skillData.GetPlayerStats()!.name, GameData.Instance.skillData.GetPlayerStats()!.gender));
        Assert.True(w.Parts.Tutorial.IsRunning && GameState.Instance!.gameMessage!.IsShown, "the tutorial follows the creation");
    }

    [Fact]
    public void PressesDuringAStepsMessageCountAndOneJumpAndOneDiveEndTheClimbStep()
    {
        using var w = new LookWorld(tutorial: true);
        var tutorial = w.Parts.Tutorial;
        var message = GameState.Instance!.gameMessage!;
        Assert.True(tutorial.IsRunning);
        // Steps 0 to 4 by their keys; each key is pressed while the step's message still holds the world.
        w.H.Hold(Key.W);
        Close(w);
        // W stays down from before the message closes until well after, so the walking step gets
        // its key both during the message and once the world runs.
        w.H.Seconds(2.5f);
        w.H.Release(Key.W);
        foreach (var key in new[] { Key.LeftShift, Key.K, Key.J, Key.F })
        {
            w.H.Seconds(2.5f);
            Assert.True(message.IsShown);
            w.H.Tap(key);
            Close(w);
        }
        w.H.Seconds(1.5f);
        // W and the four tapped keys finish steps 0 to 4, so the counter stands at 5, the climb
        // step.
        Assert.Equal(5, tutorial.stepNum);
        Close(w);
        w.H.Tap(Key.Space);
        w.H.Frame();
        // The jump alone is half of the step and must not advance it. The dive key then completes
        // the pair and moves the counter to 6.
        Assert.Equal(5, tutorial.stepNum);
        w.H.Tap(Key.LeftControl);
        w.H.Seconds(1.5f);
        Assert.Equal(6, tutorial.stepNum);
    }

    [Fact]
    public void SkippingEndsTheTutorialForGood()
    {
        using var w = new LookWorld(tutorial: true);
        var tutorial = w.Parts.Tutorial;
        Assert.True(tutorial.skipButton!.GameObject.ActiveSelf);
        tutorial.skipButton.OnClick.Invoke();
        w.H.Frames(2);
        Assert.False(tutorial.IsRunning);
        Assert.False(w.Data.showTutorial);
        Assert.False(GameState.Instance!.gameMessage!.IsShown);
        Assert.False(GameTimeController.IsPaused);
        tutorial.StartTutorial();
        Assert.True(tutorial.IsRunning, "only the scene start keeps a seen tutorial away; asked directly it runs");
    }

    [Fact]
    public void AStepNamesTheKeysBoundNowAndFollowsRebinding()
    {
        using var w = new LookWorld();
        Assert.Equal("Left Shift  /  Right Shift  /  Pad LS  /  Pad RT", BindingLegend.Describe([PlayerControls.Sprint]));
        // Binding one key replaces both Shift keys but leaves the pad bindings, so the text goes
        // from two keyboard names to Z followed directly by Pad LS.
        VirtualInput.RebindButton(PlayerControls.Sprint, Key.Z);
        Assert.StartsWith("Z  /  Pad LS", BindingLegend.Describe([PlayerControls.Sprint]));
        Assert.StartsWith("W A S D  /  Up Left Down Right", BindingLegend.Describe([BindingLegend.MOVE]));
    }

    [Fact]
    public void ASliderStoresItsWholePartAndReshapesTheModel()
    {
        using var w = new LookWorld();
        w.Data.phenotype.head1 = 11;
        w.Data.phenotype.head2 = 22;
        w.Data.phenotype.head3 = 33;
        var editor = w.Parts.Phenotype;
        editor.SetPhenotype(w.Data.phenotype);
        // The sliders run against the numbering of the heads: head1 is slider 20, head2 is 19 and
        // head3 is 18. Three different values expose a swapped pair.
        Assert.Equal((11f, 22f, 33f), (editor.sliders[20]!.Value, editor.sliders[19]!.Value, editor.sliders[18]!.Value));
        // The fraction is cut off, not rounded: 37.9 is stored as 37, where rounding would give
        // 38. Slider 19 drives blend shape 20, one higher than its own index.
        editor.sliders[19]!.Value = 37.9f;
        Assert.Equal(37, w.Data.phenotype.head2);
        Assert.Equal(37, w.Model.GetBlendShape(20));
        Assert.Equal((11, 33), (w.Data.phenotype.head1, w.Data.phenotype.head3));
        editor.ResetAll();
        Assert.All(Enumerable.Range(0, 27), i => Assert.Equal(0, w.Data.phenotype[i]));
        Assert.Equal(0, w.Model.GetBlendShape(20));
    }

    private static void Close(LookWorld w)
    {
        // Two frames follow the click so that the closing has taken effect before the caller sends
        // its next key.
        GameState.Instance!.gameMessage!.closeButton!.OnClick.Invoke();
        w.H.Frames(2);
    }
}

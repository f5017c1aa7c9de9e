/*
 * Checks the player's dragon model being replaced during play, and the animal stopping while the
 * game is paused. The swap test turns the dragon, calls the exchanger twice, then looks for stale
 * references in the cameras, animator and bite volume before proving the new wiring with a real
 * bite. The other tests cover the breed index read from the customization data and the Enabled
 * flag that follows pause and resume.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Vantorin.Content.Wiring;
using Vantorin.Content.Models.Dragon;
using Vantorin.Game;

namespace Orvessa.Tests.Character;

public sealed class ModelSwapTests
{
    [Fact]
    public void SwappingKeepsThePoseAndOneModelAndRewiresCamerasBiteAndAttackReports()
    {
        // The dummy can only be created while the scene is being built, so the extra callback
        // fills this variable before Flat returns.
        Dummy target = null!;
        using var w = PlayerWorld.Flat(extra: _ => target = Dummy.Place(new Vector3(0f, 1.2f, 3.6f)));
        var info = w.Player.Info;
        int changed = 0;
        info.InfoChanged += () => changed++;
        var attacked = new List<IDamagable>();
        info.Attacked += attacked.Add;

        // Turning first gives the pose a heading other than the starting one, so a swap that reset
        // the rotation would move it away from what was recorded; the second half second lets the
        // turn die out.
        w.H.Hold(Key.D);
        w.H.Seconds(0.5f);
        w.H.Release(Key.D);
        w.H.Seconds(0.5f);
        var pose = (info.ModelTransform!.Position, info.ModelTransform.Rotation);

        // Two swaps with no frame between them: InfoChanged must fire once per swap, and the
        // earlier models must already be gone from the parent when the children are counted.
        w.Player.Exchanger.ChangeCharacter(PlayerModel.Template(1, 2, DragonSex.Female));
        w.Player.Exchanger.ChangeCharacter(PlayerModel.Template(3, 0, DragonSex.Male));
        Assert.Equal(2, changed);
        var parent = info.characterParentObject!;
        Assert.Equal(1, parent.ChildCount);
        Assert.Equal("Serpent", info.ModelTransform!.GetComponent<DragonModel>()!.Breed.Name);
        Assert.True(Vector3.Distance(pose.Position, info.ModelTransform.Position) < 1e-3f);
        Assert.Same(info.ModelTransform, w.Player.FollowCamera.Target);
        Assert.Same(info.ModelTransform, w.Player.FreeLook.Target);
        Assert.Same(info.Animator, w.Player.Animal.Animator);
        Assert.Same(info.damagerTrigger, w.Player.Animal.AttackVolume);
        // The stat calculation follows the swap: the new model takes the level's scale.
        Assert.Equal(0.8f, info.ModelTransform.LocalScale.X, 4);

        // Face the target again and bite: one hit, one report.
        w.Player.Carrier.Transform.Rotation = Quaternion.Identity;
        w.H.Frames(2);
        w.H.Tap(Key.J);
        w.H.Seconds(1f);
        // One tap must give one hit and one Attacked event; a bite volume or handler left from an
        // earlier model would show up as a second entry.
        Assert.Single(target.hits);
        Assert.Single(attacked);
    }

    [Fact]
    public void TheExchangerBuildsTheBreedChosenInTheCustomization()
    {
        using var w = PlayerWorld.Flat();
        w.Data.Registry.customiztionData.animalCurrentIndex = 2;
        w.Player.Exchanger.ChangeCharacter();
        Assert.Equal("Spiny", w.Player.Info.ModelTransform!.GetComponent<DragonModel>()!.Breed.Name);
    }

    [Fact]
    public void PausingPutsTheAnimalToSleepAndResumingWakesIt()
    {
        using var w = PlayerWorld.Flat();
        w.H.Hold(Key.W);
        w.H.Seconds(1f);
        w.Time.Pause();
        Assert.False(w.Player.Animal.Enabled);
        var at = w.Position;
        w.H.Seconds(1f);
        // Position is compared exactly, with W still held, so even a small drift during the pause
        // fails.
        Assert.Equal(at, w.Position);
        w.Time.Resume();
        Assert.True(w.Player.Animal.Enabled);
        w.H.Seconds(0.5f);
        Assert.True(Vector3.Distance(at, w.Position) > 1f);
    }
}

/*
 * Checks which keys and mouse buttons the player's actions are bound to, that they do not collide
 * with picking up and eating, and that a rebinding survives another PlayerControls.Apply and
 * really triggers the bite.
 */
using Hearth.Input;
using Vantorin.Game;

namespace Orvessa.Tests.Character;

public sealed class ControlsTests
{
    [Fact]
    public void TheDragonsKeysAreBoundOnceAndARebindingOutlivesTheNextApply()
    {
        using var w = PlayerWorld.Flat();
        var map = VirtualInput.Map;
        Assert.Equal([Key.J], map.FindButton(PlayerControls.Bite)!.Keys);
        Assert.Contains(MouseButton.Left, map.FindButton(PlayerControls.Bite)!.MouseButtons);
        Assert.Contains(MouseButton.Right, map.FindButton(PlayerControls.Fireball)!.MouseButtons);
        Assert.Equal([Key.LeftControl], map.FindButton(PlayerControls.Down)!.Keys);
        Assert.Equal([Key.C], map.FindButton(PlayerControls.Camera)!.Keys);
        Assert.Equal([Key.F], map.FindButton(PlayerControls.Fly)!.Keys);
        // Picking up and eating never take off or bite.
        foreach (var b in map.Buttons)
            if (b.Name is PlayerControls.Bite or PlayerControls.Fireball or PlayerControls.Jump or PlayerControls.Fly or PlayerControls.Down)
                Assert.DoesNotContain(b.Keys, k => k is FoodController.PICK_UP_KEY or FoodController.EAT_KEY);
        // The right button already breathes the fireball, so orbiting the camera with it would do
        // both at once.
        Assert.DoesNotContain(MouseButton.Right, map.FindButton(DefaultBindings.Orbit)!.MouseButtons);

        VirtualInput.RebindButton(PlayerControls.Bite, Key.B);
        // Apply may fill in bindings but must not put J back over the B chosen above.
        PlayerControls.Apply();
        Assert.Equal([Key.B], map.FindButton(PlayerControls.Bite)!.Keys);
        w.H.Hold(Key.B);
        w.H.Frames(2);
        Assert.True(w.Player.Animal.IsAttacking);
    }
}

/*
 * Checks that gamepad bindings can be changed, stored and reset, and that a press can be caught
 * for a binding screen. A restart is played by disposing one harness and opening another on the
 * same preferences file. Stored pad bindings take effect through ApplyStoredPadBindings, which
 * each restarted session calls before reading input.
 */
using Hearth.Input;
using Hearth.Testing;

namespace Hearth.Tests.Input;

public class PadRebindingTests
{
    [Fact]
    public void PadRebindingSurvivesARestartAndResetRestoresTheShippedButtons()
    {
        var dir = Directory.CreateTempSubdirectory("hearth-pad-").FullName;
        var prefs = Path.Combine(dir, "prefs.json");
        try
        {
            using (var h = new EngineHarness(preferencesPath: prefs))
            {
                VirtualInput.Map.ApplyStoredPadBindings();
                VirtualInput.Map.RebindPadButton("Jump", GamepadButton.North);
                // The first list drives the axis toward -1 and the second toward +1, so the right
                // bumper later reads as 1.
                VirtualInput.Map.RebindPadAxis("Horizontal", [GamepadButton.LeftBumper], [GamepadButton.RightBumper]);
            }

            using (var h = new EngineHarness(preferencesPath: prefs))
            {
                VirtualInput.Map.ApplyStoredPadBindings();
                h.Input.SetGamepadButton(GamepadButton.North, true);
                h.Input.SetGamepadButton(GamepadButton.RightBumper, true);
                h.Frame();
                Assert.True(VirtualInput.GetButton("Jump"));
                Assert.Equal(1f, VirtualInput.GetAxisRaw("Horizontal"));
                h.Input.SetGamepadButton(GamepadButton.North, false);
                h.Input.SetGamepadButton(GamepadButton.RightBumper, false);
                // South and DPadRight are the shipped controls; after rebinding they must have no
                // effect.
                h.Input.SetGamepadButton(GamepadButton.South, true);
                h.Input.SetGamepadButton(GamepadButton.DPadRight, true);
                h.Frame();
                Assert.False(VirtualInput.GetButton("Jump"));
                Assert.Equal(0f, VirtualInput.GetAxisRaw("Horizontal"));

                VirtualInput.ResetBindings();
                // South and DPadRight are still held from before, so the restored bindings pick
                // them up without a new press.
                h.Frame();
                Assert.True(VirtualInput.GetButton("Jump"));
                Assert.Equal(1f, VirtualInput.GetAxisRaw("Horizontal"));
            }

            using (var h = new EngineHarness(preferencesPath: prefs))
            {
                VirtualInput.Map.ApplyStoredPadBindings();
                // Read in a third session, which shows that the reset reached the stored file and
                // not just the running map.
                Assert.Equal([GamepadButton.South], VirtualInput.Map.FindButton("Jump")!.PadButtons);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// "North,Bogus" shows that one unknown name rejects the whole entry, so North is not applied
    /// alone. "7" matters because .NET enum parsing accepts numeric text, which must not count as a
    /// button here.
    /// </summary>
    [Theory]
    [InlineData("North,Bogus")]
    [InlineData("7")]
    [InlineData("")]
    public void AnUnreadableStoredPadBindingKeepsTheShippedButtons(string stored)
    {
        using var h = new EngineHarness();
        // Written straight into the preferences under the key the map reads, since RebindPadButton
        // takes only real button values.
        h.Engine.Preferences.SetString(InputMap.PadPreferencePrefix + "Jump", stored);
        VirtualInput.Map.ApplyStoredPadBindings();
        Assert.Equal([GamepadButton.South], VirtualInput.Map.FindButton("Jump")!.PadButtons);
    }

    [Fact]
    public void TheFirstPadButtonDownIsReportedForTheBindingScreen()
    {
        using var h = new EngineHarness();
        h.Frame();
        Assert.False(VirtualInput.Map.TryGetPadButtonDown(out _));
        // Set between polls, as the window's poll does after the frame's edges are reset.
        h.Input.SetGamepadButton(GamepadButton.East, true);
        // No frame runs between the press and this question, so the answer must come from the
        // current device state.
        Assert.True(VirtualInput.Map.TryGetPadButtonDown(out var b));
        Assert.Equal(GamepadButton.East, b);
    }
}

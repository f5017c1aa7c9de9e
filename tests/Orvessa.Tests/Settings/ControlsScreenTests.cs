/*
 * Checks rebinding of keys and gamepad buttons, both through the controls screen and straight on
 * the input map. Each test builds a small screen in a fresh engine, starts waiting on a row or
 * binds an action directly, and then reads the shared VirtualInput.Map or the screen's labels.
 * Screen rows and ControlsScreen.Actions share one index, and that is how a label key leads to its
 * row.
 */
using Hearth;
using Hearth.Input;
using Hearth.Testing;
using Hearth.UI;
using Vantorin.Game;
using Vantorin.Settings;

namespace Orvessa.Tests.Settings;

public class ControlsScreenTests
{
    /// <summary>
    /// The bindings are applied before the rows are made, and the screen gets its rows, root and
    /// conflict label before Open is called. Rows are created in the order of Actions; another
    /// order would make Row point at the wrong buttons.
    /// </summary>
    private static ControlsScreen Build(EngineHarness h)
    {
        ControlsScreen screen = null!;
        h.LoadScene("s", _ =>
        {
            PlayerControls.Apply();
            var canvas = Canvas.Create("c");
            var rows = ControlsScreen.Actions.Select(a => new ControlsScreenRow
            {
                Action = a,
                Key = UiFactory.Button("k", canvas.Transform, "", new System.Numerics.Vector2(10, 10)),
                KeyText = UiFactory.Label("kt", canvas.Transform, "", new System.Numerics.Vector2(10, 10)),
                Pad = UiFactory.Button("p", canvas.Transform, "", new System.Numerics.Vector2(10, 10)),
                PadText = UiFactory.Label("pt", canvas.Transform, "", new System.Numerics.Vector2(10, 10)),
            }).ToArray();
            screen = canvas.GameObject.AddComponent<ControlsScreen>();
            screen.rows = rows;
            screen.screen = canvas.GameObject;
            screen.conflicts = UiFactory.Label("conflicts", canvas.Transform, "", new System.Numerics.Vector2(10, 10));
        });
        screen.Open();
        return screen;
    }

    /// <summary>
    /// Gives -1 for an unknown label, the same number WaitingRow has when no row is waiting.
    /// </summary>
    private static int Row(string label) => Array.FindIndex(ControlsScreen.Actions, a => a.LabelKey == label);

    /// <summary>
    /// Press and release each get a frame of their own, so a second tap of the same key counts as a
    /// new press.
    /// </summary>
    private static void Tap(EngineHarness h, Key key)
    {
        h.Hold(key);
        h.Frame();
        h.Release(key);
        h.Frame();
    }

    [Fact]
    public void EveryControlOfThePauseCardCanBeReboundHere()
    {
        using var h = new EngineHarness();
        Build(h);
        // Moving is the four directions, climbing is jump and dive together, looking round is the mouse alone.
        var combined = new[] { "ctrlMove", "ctrlFly", "ctrlLook" };
        // The combined entries have no single action to bind, so they are taken out before the
        // comparison. The check runs one way: the screen may offer actions that the pause card
        // does not list.
        var listed = ControlsList.Rows(VirtualInput.Map).Select(r => r.LabelKey).Except(combined);
        Assert.Empty(listed.Except(ControlsScreen.Actions.Select(a => a.LabelKey)));
    }

    /// <summary>
    /// Two engines run one after the other on the same preferences file. The second knows the new
    /// bindings just through that file, since Build applies the controls again.
    /// </summary>
    [Fact]
    public void AKeyPressedWhileWaitingBindsTheActionAndSurvivesARestart()
    {
        var dir = Directory.CreateTempSubdirectory("orvessa-bind-").FullName;
        var prefs = Path.Combine(dir, "prefs.json");
        try
        {
            using (var h = new EngineHarness(preferencesPath: prefs))
            {
                var screen = Build(h);
                screen.BeginWaiting(Row("ctrlBite"), pad: false);
                Tap(h, Key.B);
                Assert.Equal(-1, screen.WaitingRow);
                screen.BeginWaiting(Row("ctrlForward"), pad: false);
                Tap(h, Key.I);
                ControlsScreen.Bind(VirtualInput.Map, ControlsScreen.Actions[Row("ctrlJump")], GamepadButton.North);
            }

            using (var h = new EngineHarness(preferencesPath: prefs))
            {
                Build(h);
                Assert.Equal([Key.B], VirtualInput.Map.FindButton(PlayerControls.Bite)!.Keys);
                Assert.Equal([Key.I], VirtualInput.Map.FindAxis(DefaultBindings.Vertical)!.PositiveKeys);
                Assert.Equal([Key.S, Key.Down], VirtualInput.Map.FindAxis(DefaultBindings.Vertical)!.NegativeKeys);
                Assert.Equal([GamepadButton.North], VirtualInput.Map.FindButton(PlayerControls.Jump)!.PadButtons);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The pause row is the telling one, because Escape is itself one of its keys. The first tap
    /// must end the waiting without closing the screen or changing the keys; the second, with
    /// nothing waiting, closes it.
    /// </summary>
    [Fact]
    public void EscapeCancelsWaitingAndLeavesTheBindingAlone()
    {
        using var h = new EngineHarness();
        var screen = Build(h);
        screen.BeginWaiting(Row("ctrlPause"), pad: false);
        Tap(h, Key.Escape);
        Assert.Equal(-1, screen.WaitingRow);
        Assert.True(screen.IsOpen);
        Assert.Equal([Key.Escape, Key.P], VirtualInput.Map.FindButton(PlayerControls.Pause)!.Keys);
        Tap(h, Key.Escape);
        Assert.False(screen.IsOpen);
    }

    [Fact]
    public void AKeyOnTwoActionsIsShownAsAConflictUntilReset()
    {
        using var h = new EngineHarness();
        var screen = Build(h);
        Assert.Empty(ControlsScreen.Conflicts(VirtualInput.Map, ControlsScreen.Actions));
        // Space already belongs to jump, so giving it to eating makes one clash. Its labels come
        // in the order of Actions, not in the order of binding.
        ControlsScreen.Bind(VirtualInput.Map, ControlsScreen.Actions[Row("ctrlEat")], Key.Space);
        // Bind changes the map and is given no screen, so the labels have to be refreshed by hand.
        // ResetAll needs no such call.
        screen.Refresh();
        var clash = Assert.Single(ControlsScreen.Conflicts(VirtualInput.Map, ControlsScreen.Actions));
        Assert.Equal(Key.Space, clash.Key);
        Assert.Equal(["ctrlJump", "ctrlEat"], clash.Labels);
        // Row 0 has no part in the clash and serves as the ordinary colour to compare with.
        Assert.NotEqual(screen.rows[0].KeyText.Color, screen.rows[Row("ctrlEat")].KeyText.Color);
        Assert.NotEqual(string.Empty, screen.conflicts!.Value);
        screen.ResetAll();
        Assert.Empty(ControlsScreen.Conflicts(VirtualInput.Map, ControlsScreen.Actions));
        Assert.Equal(string.Empty, screen.conflicts.Value);
    }
}

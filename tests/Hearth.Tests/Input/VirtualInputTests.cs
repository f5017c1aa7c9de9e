/*
 * Checks the named axes and buttons that sit on top of keys, mouse and gamepad. Most tests set
 * device state through the harness, run a frame so the input map takes it in, then read the result
 * by name. Presses and releases are visible for one frame only, so the number of frames between a
 * change and a read is part of each test. Tests on stored bindings share a preferences file
 * between harnesses to act out a restart.
 */
using System.Numerics;
using Hearth.Input;
using Hearth.Testing;
using Hearth.Timing;

namespace Hearth.Tests.Input;

public class VirtualInputTests
{
    [Theory]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.Left, "Horizontal", -1f)]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.Right, "Horizontal", 1f)]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.Up, "Vertical", 1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    [InlineData(Key.Down, "Vertical", -1f)]
    public void MovementKeysFeedTheAxes(Key key, string axis, float expected)
    {
        using var h = new EngineHarness();
        h.Hold(key);
        h.Frame();
        Assert.Equal(expected, VirtualInput.GetAxisRaw(axis));
        h.Release(key);
        // The release also needs a frame before the axis drops back to 0.
        h.Frame();
        Assert.Equal(0f, VirtualInput.GetAxisRaw(axis));
    }

    /// <summary>The device saw a press and its release between two polls, as at a low frame rate.</summary>
    private sealed class TapBackend : IBackend, IInputBackend
    {
        public Key? Key;
        public MouseButton? Mouse;

        public Hearth.Rendering.IGraphicsBackend? Graphics => null;
        public IInputBackend Input => this;
        public bool QuitRequested => false;
        public void OpenUrl(string url) { }
        public void Start(Engine engine) { }
        public void Shutdown() { }

        public void Poll(InputState state)
        {
            // Both edges are reported in one poll, so the key is already up when the frame reads
            // it; a check of the held state alone would miss the tap.
            if (Key is { } k) state.MarkTapped(k, down: true, up: true);
            if (Mouse is { } m) state.MarkTapped(m, down: true, up: true);
            // Cleared so that later polls report nothing and the tap happens once.
            Key = null;
            Mouse = null;
        }
    }

    [Theory]
    [InlineData(Key.Escape, null, DefaultBindings.Cancel)]
    [InlineData(Key.Space, null, DefaultBindings.Jump)]
    [InlineData(null, MouseButton.Right, DefaultBindings.Orbit)]
    public void APressShorterThanAFrameCountsOnceForTheButton(Key? key, MouseButton? mouse, string button)
    {
        var tap = new TapBackend { Key = key, Mouse = mouse };
        // Built directly, without the harness, so that the tap backend can be passed in as the
        // input source.
        using var engine = new Engine(new EngineOptions(), tap);
        // Added before the first tick, because the tap arrives with the first poll.
        var map = engine.GetOrAddSystem<InputMap>();
        int downs = 0, ups = 0;

        // The down and up edges may fall in different frames, so both are summed over four frames;
        // a repeated edge would give more than 1.
        for (int frame = 0; frame < 4; frame++)
        {
            engine.Tick(1f / 28f);
            downs += map.GetButtonDown(button) ? 1 : 0;
            ups += map.GetButtonUp(button) ? 1 : 0;
        }

        Assert.Equal((1, 1), (downs, ups));
    }

    [Fact]
    public void SmoothedAxisEasesInAndFallsBack()
    {
        using var h = new EngineHarness();
        h.Hold(Key.D);
        h.Frame();
        float first = VirtualInput.GetAxis("Horizontal");
        // After one frame the smoothed value has left zero but is far from the raw value of 1.
        Assert.InRange(first, 0.01f, 0.2f);
        h.Seconds(0.5f);
        // Exactly 1, without a tolerance: easing ends on the target instead of creeping toward it.
        Assert.Equal(1f, VirtualInput.GetAxis("Horizontal"));
        h.Release(Key.D);
        h.Frame();
        Assert.InRange(VirtualInput.GetAxis("Horizontal"), 0.8f, 0.99f);
        // Reversing snaps through zero instead of sweeping back across it.
        h.Hold(Key.A);
        h.Frame();
        // One frame earlier the value was at least 0.8, so easing back across zero would still be
        // positive here.
        Assert.InRange(VirtualInput.GetAxis("Horizontal"), -0.2f, -0.01f);
    }

    [Fact]
    public void OpposingKeysCancel()
    {
        using var h = new EngineHarness();
        h.Hold(Key.A);
        h.Hold(Key.Right);
        h.Frame();
        // The two keys come from different pairs, A for -1 and the right arrow for +1, and still
        // add up to 0.
        Assert.Equal(0f, VirtualInput.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void GamepadStickHasDeadZoneAndUpIsPositive()
    {
        using var h = new EngineHarness();
        h.Input.SetGamepadAxis(GamepadAxis.LeftY, -0.1f);
        h.Frame();
        // A deflection of 0.1 lies inside the dead zone and reads as exactly 0.
        Assert.Equal(0f, VirtualInput.GetAxisRaw("Vertical"));
        h.Input.SetGamepadAxis(GamepadAxis.LeftY, -0.6f);
        h.Frame();
        // The sign is turned, so stick up (-0.6) gives +0.6. The size is passed on unchanged, not
        // stretched to make up for the dead zone.
        Assert.Equal(0.6f, VirtualInput.GetAxisRaw("Vertical"), 5);
        // A stick is already analogue: the smoothed value follows it at once.
        Assert.Equal(0.6f, VirtualInput.GetAxis("Vertical"), 5);
    }

    [Fact]
    public void ButtonEdgesLastExactlyOneFrame()
    {
        using var h = new EngineHarness();
        h.Frame();
        h.Hold(Key.Space);
        h.Frame();
        // The states run frame by frame: down and held, held only, up and not held, then nothing.
        Assert.True(VirtualInput.GetButtonDown("Jump"));
        Assert.True(VirtualInput.GetButton("Jump"));
        h.Frame();
        Assert.False(VirtualInput.GetButtonDown("Jump"));
        Assert.True(VirtualInput.GetButton("Jump"));
        h.Release(Key.Space);
        h.Frame();
        Assert.True(VirtualInput.GetButtonUp("Jump"));
        Assert.False(VirtualInput.GetButton("Jump"));
        h.Frame();
        Assert.False(VirtualInput.GetButtonUp("Jump"));
    }

    [Fact]
    public void EdgesAreNotMissedWhenNobodyAsksForAFrame()
    {
        using var h = new EngineHarness();
        // Reads the button once before the press; the two frames after it then pass without a
        // read.
        _ = VirtualInput.GetButton("Fire1");
        h.Hold(Key.J);
        h.Frame();
        h.Frame();
        // The press happened a frame ago: it must not surface late.
        Assert.False(VirtualInput.GetButtonDown("Fire1"));
        Assert.True(VirtualInput.GetButton("Fire1"));
    }

    [Theory]
    [InlineData("Fire1", Key.J)]
    [InlineData("Fire2", Key.K)]
    [InlineData("Fire3", Key.L)]
    [InlineData("Fly", Key.F)]
    [InlineData("Jump", Key.Space)]
    [InlineData("Down", Key.C)]
    public void WentDownIsSeenWhilePaused(string button, Key key)
    {
        using var h = new EngineHarness();
        // Pausing stops game time but not frames, and button edges are counted in frames, so a
        // pause menu can still react to presses.
        Time.TimeScale = 0f;
        h.Frame();
        h.Hold(key);
        h.Frame();
        Assert.True(VirtualInput.GetButtonDown(button));
        h.Frame();
        Assert.False(VirtualInput.GetButtonDown(button));
    }

    [Fact]
    public void CodePressAndReleaseInOneFrameCountsOnce()
    {
        using var h = new EngineHarness();
        h.Frame();
        _ = VirtualInput.GetButton("Fire2");
        // Both calls come before the next frame, so the button's final state is up. The press has
        // to be remembered or it would be lost.
        VirtualInput.SetButton("Fire2", true);
        VirtualInput.SetButton("Fire2", false);
        h.Frame();
        Assert.True(VirtualInput.GetButtonDown("Fire2"));
        h.Frame();
        // The two edges are spread out: down in the first frame, up in the second.
        Assert.True(VirtualInput.GetButtonUp("Fire2"));
        Assert.False(VirtualInput.GetButton("Fire2"));
    }

    [Fact]
    public void MouseAxesFollowPointerMovement()
    {
        using var h = new EngineHarness();
        h.Input.PointerPosition = new Vector2(100, 100);
        // Sets the starting position, so the next frame measures movement from (100, 100).
        h.Frame();
        h.Input.PointerPosition = new Vector2(120, 90);
        h.Frame();
        // Movement is scaled by 0.1: 20 to the right gives 2. On Y the pointer goes from 100 to
        // 90, and that upward move gives +1.
        Assert.Equal(2f, VirtualInput.GetAxis("Mouse X"), 4);
        Assert.Equal(1f, VirtualInput.GetAxis("Mouse Y"), 4);
        h.Frame();
        // The axis reports movement per frame, not position, so a resting pointer reads 0.
        Assert.Equal(0f, VirtualInput.GetAxis("Mouse X"));
    }

    [Fact]
    public void UnknownNamesReadAsNothing()
    {
        using var h = new EngineHarness();
        h.Frame();
        // A name nobody defined gives a neutral value instead of an exception.
        Assert.Equal(0f, VirtualInput.GetAxis("NoSuchAxis"));
        Assert.False(VirtualInput.GetButtonDown("NoSuchButton"));
        Assert.False(VirtualInput.GetButton("NoSuchButton"));
    }

    [Fact]
    public void GameDefinedButtonWorksLikeTheShippedOnes()
    {
        using var h = new EngineHarness();
        VirtualInput.DefineButton("Map", Key.M);
        h.Hold(Key.M);
        h.Frame();
        Assert.True(VirtualInput.GetButtonDown("Map"));
    }

    [Fact]
    public void RebindingSurvivesARestart()
    {
        var dir = Directory.CreateTempSubdirectory("hearth-input-").FullName;
        var prefs = Path.Combine(dir, "prefs.json");
        try
        {
            using (var h = new EngineHarness(preferencesPath: prefs))
            {
                VirtualInput.RebindButton("Fire1", Key.B);
                // The first key is the negative side and the second the positive, so X later reads
                // as 1.
                VirtualInput.RebindAxis("Horizontal", Key.Z, Key.X);
            }

            using (var h = new EngineHarness(preferencesPath: prefs))
            {
                // Unlike pad bindings, stored key bindings take effect in the new session without
                // an explicit apply call.
                h.Hold(Key.B);
                h.Hold(Key.X);
                h.Frame();
                Assert.True(VirtualInput.GetButtonDown("Fire1"));
                Assert.Equal(1f, VirtualInput.GetAxisRaw("Horizontal"));
                // Swaps the new keys for the shipped ones, which must do nothing while the
                // rebinding is in force.
                h.Release(Key.B);
                h.Release(Key.X);
                h.Hold(Key.J);
                h.Hold(Key.D);
                h.Frame();
                Assert.False(VirtualInput.GetButton("Fire1"));
                Assert.Equal(0f, VirtualInput.GetAxisRaw("Horizontal"));
                // The pad binding is not the player's to change and stays.
                h.Input.SetGamepadButton(GamepadButton.West, true);
                h.Frame();
                Assert.True(VirtualInput.GetButton("Fire1"));
                // Done last in this session, so that the next one can show the reset was stored
                // too.
                VirtualInput.ResetBindings();
            }

            using (var h = new EngineHarness(preferencesPath: prefs))
            {
                h.Hold(Key.J);
                h.Frame();
                Assert.True(VirtualInput.GetButton("Fire1"));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AnEmptiedBindingStaysEmptyAfterRestart()
    {
        var dir = Directory.CreateTempSubdirectory("hearth-input-").FullName;
        var prefs = Path.Combine(dir, "prefs.json");
        try
        {
            // No keys are passed, which clears the binding. The store must tell this apart from a
            // button that was never rebound, or F would work again after the restart.
            using (new EngineHarness(preferencesPath: prefs)) VirtualInput.RebindButton("Fly");
            // Declared inside the try block, so the harness is disposed before the finally block
            // deletes its folder.
            using var h = new EngineHarness(preferencesPath: prefs);
            h.Hold(Key.F);
            h.Frame();
            Assert.False(VirtualInput.GetButton("Fly"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void DamagedStoredBindingFallsBackToDefaults()
    {
        using var h = new EngineHarness();
        // One unknown name among valid ones is enough to drop the entry; the plain number below is
        // no key name either, though .NET enum parsing would accept it.
        h.Engine.Preferences.SetString(InputMap.PreferencePrefix + "Jump", "Space,NotAKey");
        h.Engine.Preferences.SetString(InputMap.PreferencePrefix + "Vertical", "17");
        h.Hold(Key.Space);
        h.Hold(Key.W);
        // Both entries are written before this first frame and before any read through
        // VirtualInput.
        h.Frame();
        Assert.True(VirtualInput.GetButton("Jump"));
        Assert.Equal(1f, VirtualInput.GetAxisRaw("Vertical"));
        // The fallback is not silent: the log names the button whose entry was dropped.
        Assert.True(h.LogSink.Contains("'Jump'"));
    }

    [Fact]
    public void KeyCaptureReportsTheKeyPressedThisFrame()
    {
        using var h = new EngineHarness();
        h.Frame();
        // Without a press the capture returns false, so a binding screen can keep asking each
        // frame.
        Assert.False(VirtualInput.TryGetKeyDown(out _));
        h.Hold(Key.G);
        h.Frame();
        Assert.True(VirtualInput.TryGetKeyDown(out var key));
        Assert.Equal(Key.G, key);
    }
}

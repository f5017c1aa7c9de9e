using System.Numerics;
using Hearth.Input;
using Hearth.Rendering;
using Raylib_cs;
using HCamera = Hearth.Rendering.Camera;
using HMouse = Hearth.Input.MouseButton;
using HPad = Hearth.Input.GamepadButton;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib;

/// <summary>
/// The desktop backend: a raylib window, its input devices and our renderer. Create it, pass it to the engine, and
/// <see cref="Engine.Run"/> opens the window in <see cref="Start"/> and closes it in <see cref="Shutdown"/>.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend, IInputBackend, IGraphicsBackend
{
    // F12 is held down for raylib every frame (see SwallowCaptureKey), so its state says nothing about the player.
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None && (int)k != (int)KeyboardKey.F12).ToArray();

    private static readonly (Raylib_cs.GamepadButton From, HPad To)[] PadButtons =
    {
        (Raylib_cs.GamepadButton.RightFaceDown, HPad.South),
        (Raylib_cs.GamepadButton.RightFaceRight, HPad.East),
        (Raylib_cs.GamepadButton.RightFaceLeft, HPad.West),
        (Raylib_cs.GamepadButton.RightFaceUp, HPad.North),
        (Raylib_cs.GamepadButton.LeftTrigger1, HPad.LeftBumper),
        (Raylib_cs.GamepadButton.RightTrigger1, HPad.RightBumper),
        (Raylib_cs.GamepadButton.LeftTrigger2, HPad.LeftTrigger),
        (Raylib_cs.GamepadButton.RightTrigger2, HPad.RightTrigger),
        (Raylib_cs.GamepadButton.MiddleLeft, HPad.Back),
        (Raylib_cs.GamepadButton.MiddleRight, HPad.Start),
        (Raylib_cs.GamepadButton.LeftThumb, HPad.LeftStick),
        (Raylib_cs.GamepadButton.RightThumb, HPad.RightStick),
        (Raylib_cs.GamepadButton.LeftFaceUp, HPad.DPadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, HPad.DPadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, HPad.DPadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, HPad.DPadRight),
    };

    private readonly RaylibBackendOptions options;
    private readonly List<Action<Engine>> overlays = new();
    private SceneRenderer? scene;
    private Engine? engine;
    private bool windowOpen;
    private bool drawing;
    private string? pendingScreenshot;
    private X11ButtonTaps? buttonTaps;

    public RaylibBackend(RaylibBackendOptions? options = null) => this.options = options ?? new RaylibBackendOptions();

    public IGraphicsBackend? Graphics => this;
    public bool IsWindowOpen => windowOpen;
    public IInputBackend? Input => this;
    public bool QuitRequested { get; private set; }

    public bool IsFocused => RL.IsWindowFocused();

    public int Width => windowOpen ? RL.GetScreenWidth() : options.Width;
    public int Height => windowOpen ? RL.GetScreenHeight() : options.Height;

    /// <summary>Draw calls and triangles of the last frame's 3D passes.</summary>
    public int DrawCalls => scene?.LastDrawCalls ?? 0;
    public int Triangles => scene?.LastTriangles ?? 0;

    /// <summary>Times the last frame's 3D passes switched to another variant of the lit program.</summary>
    public int ProgramSwitches => scene?.LastProgramSwitches ?? 0;

    /// <summary>Time of the last Render call, and the part before presenting (culling and issuing the draws).</summary>
    public double RenderMilliseconds { get; private set; }
    public double SubmitMilliseconds { get; private set; }

    /// <summary>Frames drawn and presented (frames that would show what the window shows already are not).</summary>
    public int PresentedFrames { get; private set; }

    /// <summary>Diagnostic timing of the frame's parts, and parts to leave out while measuring.</summary>
    public PassClock? Passes => scene?.Clock;

    /// <summary>What the backend holds for meshes and pictures now, for the memory figures.</summary>
    public GraphicsStorage Storage => (scene?.Storage() ?? default) with
    {
        Textures = TextureCache.Count,
        TextureBytes = TextureCache.TextureBytes,
        Targets = TextureCache.TargetCount,
        TargetBytes = TextureCache.TargetBytes,
    };

    /// <summary>The buffers our renderer draws a mesh from, once it has drawn it (benchmarks draw the same ones).</summary>
    public bool TryGetUploaded(Hearth.Rendering.Mesh mesh, out Raylib_cs.Mesh uploaded)
    {
        uploaded = default;
        return scene is not null && scene.TryGetUploaded(mesh, out uploaded);
    }

    /// <summary>Bytes the last Render call allocated on its thread (it should be none once the scene is drawn).</summary>
    public long RenderAllocatedBytes { get; private set; }

    /// <summary>
    /// Painters run after the 3D pass of every frame, in the order added, with 2D drawing set up in window pixels
    /// (the interface, debug text).
    /// </summary>
    public void AddOverlay(Action<Engine> paint) => overlays.Add(paint);

    /// <summary>Raised once the window and GL context exist, for helpers that load fonts or sounds.</summary>
    public event Action<Engine>? WindowOpened;

    /// <summary>Raised before the window closes.</summary>
    public event Action? WindowClosing;

    public void Start(Engine engine)
    {
        this.engine = engine;
        if (windowOpen) return;
        RaylibLog.Install();
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Vsync) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display?)");
        windowOpen = true;
        // Escape belongs to the game's menus, not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        // raylib's own capture keys write into the current folder; only our own exports may write files.
        RL.SetSaveFileDataCallback(&SaveFileData);
        buttonTaps = X11ButtonTaps.TryOpen();
        capHz = Math.Max(0, options.TargetFps);
        if (options.Fullscreen) ToggleFullscreen();
        scene = new SceneRenderer();
        if (TextMetrics.Measurer is EstimatingTextMeasurer) TextMetrics.Measurer = new DefaultFontMeasurer();
        engine.RenderWorld.ScreenSize = new Vector2(Width, Height);
        WindowOpened?.Invoke(engine);
    }

    private readonly FrameReport? frameReport = FrameReport.FromEnvironment();

    public void Shutdown()
    {
        if (!windowOpen) return;
        frameReport?.Write();
        try
        {
            WindowClosing?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"While closing the window: {e}");
        }
        if (TextMetrics.Measurer is DefaultFontMeasurer) TextMetrics.Measurer = new EstimatingTextMeasurer();
        scene?.Dispose();
        scene = null;
        TextureCache.Clear();
        UI.UiBatch.Release();
        buttonTaps?.Dispose();
        buttonTaps = null;
        RL.CloseWindow();
        windowOpen = false;
    }

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            Log.Warning($"Not opening '{url}': only web and mail addresses are opened");
            return;
        }
        if (windowOpen) SystemBrowser.Open(uri);
    }

    public bool SetClipboardText(string text)
    {
        if (!windowOpen) return false;
        RL.SetClipboardText(text);
        return true;
    }

    // Whatever the player bound to the full-screen button (F11 unless rebound).
    private static bool FullScreenPressed()
    {
        if (Engine.CurrentOrNull?.GetSystem<InputMap>()?.FindButton(DefaultBindings.FullScreen) is not { } button) return RL.IsKeyPressed(KeyboardKey.F11);
        foreach (var k in button.Keys)
            if (RL.IsKeyPressed((KeyboardKey)(int)k)) return true;
        return false;
    }

    public void Poll(InputState state)
    {
        if (!windowOpen) return;
        if (RL.WindowShouldClose()) QuitRequested = true;
        if (FullScreenPressed()) ToggleFullscreen();
        foreach (var k in AllKeys)
        {
            var rk = (KeyboardKey)(int)k;
            if (RL.IsKeyDown(rk)) state.SetKey(k, true);
            if (RL.IsKeyPressed(rk) || RL.IsKeyReleased(rk)) state.MarkTapped(k, RL.IsKeyPressed(rk), RL.IsKeyReleased(rk));
        }
        // raylib's key state only knows where a key ended up; its queue of presses also has the ones released
        // again before this poll, which a slow frame would otherwise drop.
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (code == (int)KeyboardKey.F12 || !Enum.IsDefined((Key)code)) continue;
            var key = (Key)code;
            state.MarkTapped(key, down: true, up: !RL.IsKeyDown((KeyboardKey)code));
        }
        state.PointerPosition = RL.GetMousePosition();
        state.SetMouseButton(HMouse.Left, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        state.SetMouseButton(HMouse.Right, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        state.SetMouseButton(HMouse.Middle, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        foreach (var (ours, theirs) in MouseButtons)
            state.MarkTapped(ours, RL.IsMouseButtonPressed(theirs), RL.IsMouseButtonReleased(theirs));
        PollButtonTaps(state);
        state.Wheel = RL.GetMouseWheelMove();
        var size = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        state.ScreenSize = size;
        if (engine is not null) engine.RenderWorld.ScreenSize = size;
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) state.AddTypedCharacter(c);
        bool pad = RL.IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        if (pad)
        {
            foreach (var (from, to) in PadButtons) state.SetGamepadButton(to, RL.IsGamepadButtonDown(0, from));
            for (int a = 0; a < 6; a++) state.SetGamepadAxis((Hearth.Input.GamepadAxis)a, RL.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)a));
        }
        else
        {
            foreach (var (_, to) in PadButtons) state.SetGamepadButton(to, false);
            for (int a = 0; a < 6; a++) state.SetGamepadAxis((Hearth.Input.GamepadAxis)a, 0f);
        }
    }

    private static readonly (HMouse Ours, Raylib_cs.MouseButton Theirs)[] MouseButtons =
    {
        (HMouse.Left, Raylib_cs.MouseButton.Left), (HMouse.Right, Raylib_cs.MouseButton.Right), (HMouse.Middle, Raylib_cs.MouseButton.Middle),
    };

    /// <summary>Clicks pressed and released again since the last poll, which raylib's button state cannot show.</summary>
    private void PollButtonTaps(InputState state)
    {
        if (buttonTaps is null) return;
        Span<bool> down = stackalloc bool[3];
        Span<bool> up = stackalloc bool[3];
        buttonTaps.Drain(down, up);
        var pointer = RL.GetMousePosition();
        // The server reports every click on the screen: only those on our window while it has the focus count.
        bool ours = RL.IsWindowFocused() && pointer.X >= 0 && pointer.Y >= 0 && pointer.X < RL.GetScreenWidth() && pointer.Y < RL.GetScreenHeight();
        if (!ours) return;
        for (int i = 0; i < MouseButtons.Length; i++)
        {
            var (mine, theirs) = MouseButtons[i];
            if (down[i]) state.MarkTapped(mine, down: true, up: up[i] && !RL.IsMouseButtonDown(theirs));
        }
    }

    public void Render(Engine engine)
    {
        if (!windowOpen || scene is null) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        this.engine = engine;
        var world = engine.RenderWorld;
        world.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        var cameras = CamerasByDepth(engine);
        if (pendingScreenshot is null && (world.KeepsLastPicture || Unchanged(engine, cameras)))
        {
            // Nothing to draw, but the window's events still come in (presenting would have polled them).
            SwallowCaptureKey();
            RL.PollInputEvents();
            RenderMilliseconds = SubmitMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            int hz = capHz > 0 ? capHz : options.Vsync || options.TargetFps > 0 ? RefreshRate() : 0;
            if (hz > 0) Pace(hz);
            NativeHeap.Skipped();
            RenderAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            return;
        }
        scene.BeginFrame();
        var clock = scene.Clock;
        clock.Start();

        // Enabled cameras with a target draw there first, so the window's pass can show their pictures.
        bool windowCamera = false;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture is not null) { if (clock.Draws(RenderPasses.Targets)) DrawIntoTarget(cameras[i]); }
            else windowCamera = true;
        }
        clock.Mark(RenderPasses.Targets);

        RL.BeginDrawing();
        drawing = true;
        try
        {
            scene.DrawWarmUps();
            // A window camera clears the whole window itself; clearing it first as well costs a full-screen pass.
            if (!windowCamera) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].TargetTexture is null) scene.DrawCamera(engine, cameras[i], w, h);
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, w, h);
            if (world.MainCamera is { } main && main.TargetTexture is null && clock.Draws(RenderPasses.ScreenLabels))
                scene.Overlays.DrawLabels(world, main, w, h);
            clock.Mark(RenderPasses.ScreenLabels);
            try
            {
                if (clock.Draws(RenderPasses.Interface)) UI.UiPainter.Paint(engine);
            }
            catch (Exception e)
            {
                Log.Error($"Interface painter failed: {e}");
            }
            clock.Mark(RenderPasses.Interface);
            foreach (var paint in overlays)
            {
                if (!clock.Draws(RenderPasses.Overlays)) break;
                try
                {
                    paint(engine);
                }
                catch (Exception e)
                {
                    Log.Error($"Overlay painter failed: {e}");
                }
            }
            clock.Mark(RenderPasses.Overlays);
            if (pendingScreenshot is { } path)
            {
                pendingScreenshot = null;
                Capture(path);
            }
        }
        finally
        {
            drawing = false;
            SubmitMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            SwallowCaptureKey();
            RL.EndDrawing();
            clock.Mark(RenderPasses.Present);
        }
        RenderMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        PresentedFrames++;
        frameReport?.Add(RenderMilliseconds, scene.LastDrawCalls);
        if (capHz > 0) Pace(capHz);
        else if (options.Vsync) WatchVsync();
        scene.CollectUnused();
        NativeHeap.AfterFrame(scene.Frame);
        RenderAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    private long lastPresent, nextPresent;
    private int fastFrames, capHz;

    /// <summary>
    /// Vsync is only a hint: a virtual display or a driver setting may ignore it, and then a menu would draw as fast
    /// as the machine can. Frames presented well inside the display's refresh interval, many in a row, mean it is
    /// ignored; from then on raylib waits out each frame to the refresh rate.
    /// </summary>
    private void WatchVsync()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (lastPresent != 0)
        {
            int hz = RefreshRate();
            double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(lastPresent, now).TotalSeconds;
            fastFrames = seconds < 0.75 / hz ? fastFrames + 1 : 0;
            if (fastFrames >= 30)
            {
                capHz = hz;
                Log.Info($"Vsync is not honoured here: frames are capped at {hz} per second");
            }
        }
        lastPresent = now;
    }

    /// <summary>
    /// Waits out the rest of the frame's share of a second asleep (raylib's own cap spins the core while it waits),
    /// only the last fraction of a millisecond spinning.
    /// </summary>
    private void Pace(int hz)
    {
        long period = System.Diagnostics.Stopwatch.Frequency / hz;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        // A late frame starts the count afresh instead of hurrying the next ones.
        if (nextPresent == 0 || now - nextPresent > period) nextPresent = now + period;
        else
        {
            long sleepUntil = nextPresent - System.Diagnostics.Stopwatch.Frequency / 1000;
            if (sleepUntil > now) Thread.Sleep(TimeSpan.FromTicks((sleepUntil - now) * TimeSpan.TicksPerSecond / System.Diagnostics.Stopwatch.Frequency));
            while (System.Diagnostics.Stopwatch.GetTimestamp() < nextPresent) Thread.SpinWait(64);
            nextPresent += period;
        }
    }

    private int shownDigest;
    private bool shownValid, shownFocus;
    private long shownAt;
    private Vector2 shownSize;

    /// <summary>
    /// True when the frame would show just what the window shows: no camera draws, no overlay painter, and the
    /// interface's digest, the window's size and its focus are those of the last frame drawn. The picture is drawn
    /// anew at least twice a second all the same (without a compositor a window uncovered needs it).
    /// </summary>
    private bool Unchanged(Engine engine, List<HCamera> cameras)
    {
        if (!options.SkipUnchangedFrames || cameras.Count > 0 || overlays.Count > 0)
        {
            shownValid = false;
            return false;
        }
        int digest;
        try
        {
            digest = UI.UiPainter.Digest(engine);
        }
        catch (Exception)
        {
            // Drawn then, where the painter's own guard reports what failed.
            shownValid = false;
            return false;
        }
        var size = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        bool focus = RL.IsWindowFocused();
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (shownValid && digest == shownDigest && size == shownSize && focus == shownFocus
            && System.Diagnostics.Stopwatch.GetElapsedTime(shownAt, now).TotalSeconds < 0.5) return true;
        (shownDigest, shownSize, shownFocus, shownAt, shownValid) = (digest, size, focus, now, true);
        return false;
    }

    /// <summary>The refresh rate of the window's monitor, 60 where the display does not say.</summary>
    private static int RefreshRate()
    {
        int hz = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        return hz is >= 24 and <= 1000 ? hz : 60;
    }

    /// <summary>Writes the last frame as a PNG. It draws that frame again, unchanged, and reads it before presenting.</summary>
    public void SaveScreenshot(string path)
    {
        if (!windowOpen || engine is null)
        {
            Log.Warning($"No window: screenshot '{path}' not taken");
            return;
        }
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (drawing)
        {
            Capture(full);
            return;
        }
        pendingScreenshot = full;
        Render(engine);
    }

    private static void Capture(string fullPath)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        exporting = true;
        try
        {
            if (!RL.ExportImage(image, fullPath)) Log.Error($"Could not write screenshot '{fullPath}'");
        }
        finally
        {
            exporting = false;
        }
        RL.UnloadImage(image);
    }

    [ThreadStatic] private static bool exporting;
    private static bool captureRefusalLogged;

    /// <summary>
    /// raylib hands every file it writes to this. Our own exports are written; anything else (the built-in F12
    /// screenshot and Ctrl+F12 recording) is refused.
    /// </summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static CBool SaveFileData(sbyte* fileName, void* data, int size)
    {
        try
        {
            var name = new string(fileName);
            if (!exporting)
            {
                if (!captureRefusalLogged)
                {
                    captureRefusalLogged = true;
                    Log.Info($"raylib's built-in capture is off; '{Path.GetFileName(name)}' was not written");
                }
                return false;
            }
            File.WriteAllBytes(name, new ReadOnlySpan<byte>(data, Math.Max(size, 0)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write '{new string(fileName)}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// raylib takes a screenshot (and with Ctrl starts a recording) when F12 goes from up to down between two of
    /// its polls. Marking F12 held just before every poll means it never sees that edge, so neither starts.
    /// </summary>
    private static void SwallowCaptureKey()
    {
        var held = new AutomationEvent { Frame = 0, Type = 2 };
        held.Params[0] = (int)KeyboardKey.F12;
        RL.PlayAutomationEvent(held);
    }

    private readonly List<HCamera> cameraScratch = new();

    private List<HCamera> CamerasByDepth(Engine engine)
    {
        engine.RenderWorld.CamerasByDepth(cameraScratch);
        return cameraScratch;
    }

    private void DrawIntoTarget(HCamera cam)
    {
        if (scene is null || engine is null || cam.TargetTexture is not { } rt) return;
        var target = TextureCache.Ready(rt);
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(target);
        bool band = cam.BandBottom > 0f || cam.BandTop < 1f;
        if (band)
        {
            // GL's rows count from the bottom, as the band's do; the clear keeps to them too.
            int y0 = (int)MathF.Round(cam.BandBottom * rt.Height), y1 = (int)MathF.Round(cam.BandTop * rt.Height);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, y0, rt.Width, Math.Max(0, y1 - y0));
        }
        scene.DrawCamera(engine, cam, rt.Width, rt.Height);
        if (band)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
        RL.EndTextureMode();
        TextureCache.Drawn(rt);
        rt.MarkRendered();
        if (drawing)
        {
            // EndTextureMode restores the window's 2D set-up; the 3D pass sets its own again.
            Rlgl.Viewport(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    /// <summary>Camera.Render(): draws now, wherever in the frame we are, even for a disabled camera.</summary>
    public void RenderCamera(HCamera cam)
    {
        if (!windowOpen || scene is null || engine is null) return;
        if (cam.TargetTexture is null)
        {
            Log.Warning($"{cam.GameObject.Name}: Render() without a target texture draws nothing");
            return;
        }
        DrawIntoTarget(cam);
    }

    /// <summary>Without the window (before it opens, after it closes) the copy is blank.</summary>
    public void ReadPixels(Rendering.RenderTexture source, Rendering.Texture2D destination)
    {
        if (windowOpen)
        {
            TextureCache.ReadPixels(source, destination);
            return;
        }
        Array.Clear(destination.Pixels);
        destination.Apply();
    }

    public void Prepare(Renderer renderer, Vector3 eye)
    {
        if (windowOpen && scene is not null && renderer is MeshRenderer mr) scene.Warm(engine?.RenderWorld.Quality.Current, mr, eye);
    }

    public void ReleaseTexture(Rendering.RenderTexture texture)
    {
        if (windowOpen) TextureCache.Release(texture);
    }

    private static void ToggleFullscreen()
    {
        // Borderless full screen keeps the desktop's video mode, so switching is instant and alt-tab safe.
        RL.ToggleBorderlessWindowed();
    }

    /// <summary>The GLSL of the plain lit variant with linear fog, for comparison programs.</summary>
    public static (string Vertex, string Fragment) LitShaderSource()
    {
        const string defines = "#version 330\n#define FOG_MODE 1\n#define VERTEX_LIT\n";
        return (defines + Shaders.LitVertex, defines + Shaders.LitFragment);
    }

    /// <summary>Measures with raylib's built-in font until the font helper installs its own measure.</summary>
    private sealed class DefaultFontMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, Rendering.Font? font, float fontSize)
        {
            float size = MathF.Max(fontSize, 1f);
            return RL.MeasureTextEx(RL.GetFontDefault(), text, size, size / 10f);
        }
    }
}

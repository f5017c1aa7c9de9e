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
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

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

    public RaylibBackend(RaylibBackendOptions? options = null) => this.options = options ?? new RaylibBackendOptions();

    public IGraphicsBackend? Graphics => this;
    public bool IsWindowOpen => windowOpen;
    public IInputBackend? Input => this;
    public bool QuitRequested { get; private set; }

    public int Width => windowOpen ? RL.GetScreenWidth() : options.Width;
    public int Height => windowOpen ? RL.GetScreenHeight() : options.Height;

    /// <summary>Draw calls and triangles of the last frame's 3D passes.</summary>
    public int DrawCalls => scene?.LastDrawCalls ?? 0;
    public int Triangles => scene?.LastTriangles ?? 0;

    /// <summary>Time of the last Render call, and the part before presenting (culling and issuing the draws).</summary>
    public double RenderMilliseconds { get; private set; }
    public double SubmitMilliseconds { get; private set; }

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
        capHz = Math.Max(0, options.TargetFps);
        if (options.Fullscreen) ToggleFullscreen();
        scene = new SceneRenderer();
        HCamera.RenderRequested += RenderCameraNow;
        Rendering.RenderTexture.Reader = TextureCache.ReadPixels;
        Rendering.RenderTexture.Released += TextureCache.Release;
        if (TextMetrics.Measurer is EstimatingTextMeasurer) TextMetrics.Measurer = new DefaultFontMeasurer();
        HCamera.ScreenSize = new Vector2(Width, Height);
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
        HCamera.RenderRequested -= RenderCameraNow;
        if (Rendering.RenderTexture.Reader == TextureCache.ReadPixels) Rendering.RenderTexture.Reader = null;
        Rendering.RenderTexture.Released -= TextureCache.Release;
        if (TextMetrics.Measurer is DefaultFontMeasurer) TextMetrics.Measurer = new EstimatingTextMeasurer();
        scene?.Dispose();
        scene = null;
        TextureCache.Clear();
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
        if (windowOpen) RL.OpenURL(uri.AbsoluteUri);
    }

    public void Poll(InputState state)
    {
        if (!windowOpen) return;
        if (RL.WindowShouldClose()) QuitRequested = true;
        if (RL.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        foreach (var k in AllKeys)
        {
            var rk = (KeyboardKey)(int)k;
            if (RL.IsKeyDown(rk)) state.SetKey(k, true);
            if (RL.IsKeyPressed(rk) || RL.IsKeyReleased(rk)) state.MarkTapped(k, RL.IsKeyPressed(rk), RL.IsKeyReleased(rk));
        }
        state.PointerPosition = RL.GetMousePosition();
        state.SetMouseButton(HMouse.Left, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        state.SetMouseButton(HMouse.Right, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        state.SetMouseButton(HMouse.Middle, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        foreach (var (ours, theirs) in new[] { (HMouse.Left, Raylib_cs.MouseButton.Left), (HMouse.Right, Raylib_cs.MouseButton.Right), (HMouse.Middle, Raylib_cs.MouseButton.Middle) })
            state.MarkTapped(ours, RL.IsMouseButtonPressed(theirs), RL.IsMouseButtonReleased(theirs));
        state.Wheel = RL.GetMouseWheelMove();
        var size = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        state.ScreenSize = size;
        HCamera.ScreenSize = size;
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

    public void Render(Engine engine)
    {
        if (!windowOpen || scene is null) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        this.engine = engine;
        HCamera.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        scene.BeginFrame();

        // Enabled cameras with a target draw there first, so the window's pass can show their pictures.
        var cameras = CamerasByDepth(engine);
        bool windowCamera = false;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture is not null) DrawIntoTarget(cameras[i]);
            else windowCamera = true;
        }

        RL.BeginDrawing();
        drawing = true;
        try
        {
            // A window camera clears the whole window itself; clearing it first as well costs a full-screen pass.
            if (!windowCamera) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].TargetTexture is null) scene.DrawCamera(engine, cameras[i], w, h);
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, w, h);
            if (HCamera.Main is { } main && main.TargetTexture is null)
                scene.Overlays.DrawLabels(engine.GetOrAddSystem<RenderWorld>(), main, w, h);
            try
            {
                UI.UiPainter.Paint(engine);
            }
            catch (Exception e)
            {
                Log.Error($"Interface painter failed: {e}");
            }
            foreach (var paint in overlays)
            {
                try
                {
                    paint(engine);
                }
                catch (Exception e)
                {
                    Log.Error($"Overlay painter failed: {e}");
                }
            }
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
            RL.EndDrawing();
        }
        RenderMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        frameReport?.Add(RenderMilliseconds, scene.LastDrawCalls);
        if (capHz > 0) Pace();
        else if (options.Vsync) WatchVsync();
        scene.CollectUnused();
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
    private void Pace()
    {
        long period = System.Diagnostics.Stopwatch.Frequency / capHz;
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
        if (!RL.ExportImage(image, fullPath)) Log.Error($"Could not write screenshot '{fullPath}'");
        RL.UnloadImage(image);
    }

    private readonly List<HCamera> cameraScratch = new();

    private List<HCamera> CamerasByDepth(Engine engine)
    {
        engine.GetOrAddSystem<RenderWorld>().CamerasByDepth(cameraScratch);
        return cameraScratch;
    }

    private void DrawIntoTarget(HCamera cam)
    {
        if (scene is null || engine is null || cam.TargetTexture is not { } rt) return;
        var target = TextureCache.GetTarget(rt);
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(target);
        scene.DrawCamera(engine, cam, rt.Width, rt.Height);
        RL.EndTextureMode();
        rt.MarkRendered();
        if (drawing)
        {
            // EndTextureMode restores the window's 2D set-up; the 3D pass sets its own again.
            Rlgl.Viewport(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    /// <summary>Camera.Render(): draws now, wherever in the frame we are, even for a disabled camera.</summary>
    private void RenderCameraNow(HCamera cam)
    {
        if (!windowOpen || scene is null || engine is null) return;
        if (cam.TargetTexture is null)
        {
            Log.Warning($"{cam.GameObject.Name}: Render() without a target texture draws nothing");
            return;
        }
        DrawIntoTarget(cam);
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

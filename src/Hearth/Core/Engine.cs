using System.Diagnostics;
using Hearth.Platform;
using Hearth.Scenes;
using Hearth.Timing;

namespace Hearth;

/// <summary>
/// One running game: its scenes, objects, clocks, sequences and systems. The frame order of <see cref="Tick"/>:
/// 1 input, 2 due scene loads, 3 pending first activations, 4 physics steps (scripts' FixedUpdate, systems'
/// FixedStep, physics-step waits), 5 Update, 6 frame sequences, 7 systems' Update (tweens, animators, agents),
/// 8 LateUpdate, 9 systems' LateUpdate (visibility, cameras), 10 render, 11 end of frame (destruction).
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] private static Engine? threadCurrent;
    private static Engine? globalCurrent;

    private readonly List<EngineSystem> systems = new();

    // What the frame steps walk: a system added during a step (a first tween from a trigger) joins from the next.
    private readonly Dictionary<Type, object> services = new();
    private readonly Stopwatch realClock = Stopwatch.StartNew();
    private bool quitting;

    public Engine(EngineOptions options, IBackend? backend = null)
    {
        Options = options;
        Backend = backend;
        Time = new TimeState { FixedDeltaTime = options.FixedDeltaTime };
        Random = new RandomSource(options.RandomSeed);
        Sequences = new SequenceScheduler(this);
        Input = new Input.InputState();
        Preferences = options.PreferencesPath is null ? new PreferenceStore(null) : PreferenceStore.Open(options.PreferencesPath);
        Resources = new ResourceStore(options.ResourceRoots);
        MakeCurrent();
        Scenes = new SceneRegistry(this);
    }

    /// <summary>The engine of this thread (tests run several side by side), else the last one created.</summary>
    public static Engine Current => threadCurrent ?? globalCurrent ?? throw new InvalidOperationException("No engine is running");

    public static Engine? CurrentOrNull => threadCurrent ?? globalCurrent;

    public EngineOptions Options { get; }
    public IBackend? Backend { get; }
    public TimeState Time { get; }
    public RandomSource Random { get; }
    public SceneRegistry Scenes { get; }
    public PreferenceStore Preferences { get; }
    public ResourceStore Resources { get; }
    public Input.InputState Input { get; }
    internal SequenceScheduler Sequences { get; }

    private Rendering.RenderWorld? renderWorld;

    /// <summary>What this engine draws: renderers, lights, cameras, overlays, the quality level.</summary>
    public Rendering.RenderWorld RenderWorld => renderWorld ??= GetOrAddSystem<Rendering.RenderWorld>();

    public bool IsRunning { get; private set; }
    // Set from signal handlers on other threads.
    private volatile bool quitRequested;

    public bool QuitRequested
    {
        get => quitRequested;
        private set => quitRequested = value;
    }

    /// <summary>Raised once when the application quits, before scripts' OnApplicationQuit.</summary>
    public event Action? Quitting;

    /// <summary>Raised after each frame's render step, for hosts that take screenshots or count frames.</summary>
    public event Action? FrameEnded;

    public void MakeCurrent()
    {
        threadCurrent = this;
        globalCurrent = this;
    }

    private enum SystemPhase { Fixed, Update, Late, EndOfFrame }

    private readonly List<EngineSystem> addedWhileRunning = new();
    private bool runningSystems;

    /// <summary>
    /// Ticks every system at one point of the frame. A system created by a callback in the middle of the loop (the
    /// first tween, say) joins after the loop, so no system is skipped or ticked twice.
    /// </summary>
    private void RunSystems(SystemPhase phase)
    {
        runningSystems = true;
        try
        {
            float dt = Time.FixedDeltaTime;
            foreach (var s in systems)
            {
                switch (phase)
                {
                    case SystemPhase.Fixed: s.FixedStep(dt); break;
                    case SystemPhase.Update: s.Update(); break;
                    case SystemPhase.Late: s.LateUpdate(); break;
                    default: s.EndOfFrame(); break;
                }
            }
        }
        finally
        {
            runningSystems = false;
        }
        if (addedWhileRunning.Count == 0) return;
        foreach (var s in addedWhileRunning) InsertSystem(s);
        addedWhileRunning.Clear();
    }

    public T GetOrAddSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in systems)
            if (s is T t) return t;
        foreach (var s in addedWhileRunning)
            if (s is T t) return t;
        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        foreach (var s in addedWhileRunning)
            if (s is T t) return t;
        return null;
    }

    public void AddSystem(EngineSystem system)
    {
        system.Engine = this;
        if (runningSystems) addedWhileRunning.Add(system);
        else InsertSystem(system);
    }

    private void InsertSystem(EngineSystem system)
    {
        int i = systems.FindLastIndex(s => s.Order <= system.Order);
        systems.Insert(i + 1, system);
    }

    /// <summary>A small service registry for backend facilities (audio device, fonts...).</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one whole frame of <paramref name="realDeltaSeconds"/> real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        MakeCurrent();
        IsRunning = true;
        var time = Time;
        float real = Math.Clamp(realDeltaSeconds, 0f, time.MaximumDeltaTime);
        time.FrameCount++;
        time.UnscaledDeltaTime = real;
        time.RealtimeSinceStartup += real;
        time.DeltaTime = real * time.TimeScale;
        time.GameTime += time.DeltaTime;

        // 1. input
        Input.BeginFrame();
        Backend?.Input?.Poll(Input);
        Input.EndPoll();

        // 2. due scene loads; 3. first activations
        Scenes.Process();
        RunPendingStarts();

        // 4. physics steps
        if (time.TimeScale > 0f)
        {
            time.fixedAccumulator += time.DeltaTime;
            int steps = 0;
            while (time.fixedAccumulator >= time.FixedDeltaTime && steps < Options.MaxFixedStepsPerFrame)
            {
                time.fixedAccumulator -= time.FixedDeltaTime;
                steps++;
                RunFixedStep();
            }
            if (steps == Options.MaxFixedStepsPerFrame && time.fixedAccumulator > time.FixedDeltaTime)
                time.fixedAccumulator = 0f;
        }

        // 5. updates (objects activated by physics callbacks get their first activation first)
        RunPendingStarts();
        updates.Run(static s => s.InvokeUpdate(), this);

        // 6. sequences; 7. systems
        Sequences.RunFrame();
        RunSystems(SystemPhase.Update);

        // 8. late updates; 9. systems' late step
        lates.Run(static s => s.InvokeLateUpdate(), this);
        RunSystems(SystemPhase.Late);

        // 10. render
        if (Backend?.Graphics is { } graphics)
        {
            var world = RenderWorld;
            world.rendering = true;
            try
            {
                graphics.Render(this);
            }
            finally
            {
                world.rendering = false;
            }
        }

        // 11. end of frame
        RunEndOfFrame();
        RunSystems(SystemPhase.EndOfFrame);
        Preferences.FlushIfDirty();
        FrameEnded?.Invoke();
        if (Backend?.QuitRequested == true) QuitRequested = true;
    }

    private void RunFixedStep()
    {
        var time = Time;
        time.inFixedStep = true;
        time.FixedTime += time.FixedDeltaTime;
        time.FixedStepCount++;
        try
        {
            fixeds.Run(static s => s.InvokeFixedUpdate(), this);
            RunSystems(SystemPhase.Fixed);
            Sequences.RunFixedStep();
        }
        finally
        {
            time.inFixedStep = false;
        }
    }

    /// <summary>Runs frames with the same step until told to stop.</summary>
    public void TickFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(dt);
    }

    public void TickSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        TickFrames(frames, dt);
    }

    /// <summary>
    /// The backend-driven loop: real frame times, until the window closes, <see cref="RequestQuit"/> is called,
    /// or <paramref name="maxFrames"/> frames have run. A fixed step replaces real time when given (headless runs).
    /// </summary>
    public void Run(int maxFrames = 0, float? fixedFrameSeconds = null)
    {
        Backend?.Start(this);
        try
        {
            long last = realClock.ElapsedTicks;
            int frames = 0;
            while (!QuitRequested)
            {
                long now = realClock.ElapsedTicks;
                float dt = fixedFrameSeconds ?? (float)((now - last) / (double)Stopwatch.Frequency);
                last = now;
                Tick(frames == 0 && fixedFrameSeconds is null ? 1f / 60f : dt);
                frames++;
                if (maxFrames > 0 && frames >= maxFrames) break;
            }
            Quit();
        }
        finally
        {
            Backend?.Shutdown();
        }
    }

    /// <summary>Asks the loop to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Raises the quit moment once: <see cref="Quitting"/>, then every live script's OnApplicationQuit.</summary>
    public void Quit()
    {
        if (quitting) return;
        quitting = true;
        MakeCurrent();
        Quitting?.Invoke();
        foreach (var script in AllScripts())
            Guard(script, script.InvokeApplicationQuit);
        Preferences.Flush();
        IsRunning = false;
    }

    public void Dispose()
    {
        foreach (var s in systems) s.Shutdown();
        if (threadCurrent == this) threadCurrent = null;
        if (globalCurrent == this) globalCurrent = null;
    }

    private IEnumerable<Script> AllScripts()
    {
        var list = new List<Script>();
        foreach (var scene in Scenes.loaded.Append(Scenes.Persistent))
            foreach (var root in scene.roots)
                root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>Runs a script callback; a failure is logged (or rethrown in tests) and never stops the frame.</summary>
    internal void Guard(Script script, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportScriptException(script, e);
        }
    }

    // For hooks called through a cached static lambda: a method group would allocate a delegate each time.
    internal void Guard(Script script, Action<Script> hook)
    {
        try
        {
            hook(script);
        }
        catch (Exception e)
        {
            ReportScriptException(script, e);
        }
    }

    internal bool Guard(Script script, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            ReportScriptException(script, e);
            return false;
        }
    }

    internal void ReportScriptException(Script script, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        if (Options.RethrowScriptExceptions) throw new ScriptException($"{script}: {inner.Message}", inner);
        Log.Error($"{script}: {inner}");
    }
}

public sealed class ScriptException(string message, Exception inner) : Exception(message, inner);

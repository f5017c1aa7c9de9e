namespace Hearth.Scenes;

/// <summary>Scenes are registered builders: a name, a build index and the code that creates their objects.</summary>
public sealed class SceneRegistry
{
    private readonly Engine engine;
    private readonly List<(string Name, int BuildIndex, Action<Scene> Build)> registered = new();
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> staged = new();
    private StagedBuild? staging;
    private readonly List<PendingOperation> pending = new();
    internal readonly List<Scene> loaded = new();

    internal SceneRegistry(Engine engine)
    {
        this.engine = engine;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        Active = new Scene("Untitled", -1);
        loaded.Add(Active);
    }

    /// <summary>The scene that survives every load.</summary>
    public Scene Persistent { get; }

    public Scene Active { get; internal set; }

    /// <summary>While a builder runs, new root objects join the scene it builds.</summary>
    internal Scene? Building { get; private set; }

    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>How many frames a load reports progress before it completes (at least one).</summary>
    public int LoadFrames { get; set; } = 3;

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        if (registered.Exists(r => r.Name == name)) throw new InvalidOperationException($"Scene '{name}' is registered twice");
        if (registered.Exists(r => r.BuildIndex == buildIndex)) throw new InvalidOperationException($"Build index {buildIndex} is taken");
        registered.Add((name, buildIndex, build));
    }

    /// <summary>
    /// Registers a scene built in steps. An asynchronous load runs its steps over several frames (as many a frame as
    /// fit in <see cref="StepBudgetMilliseconds"/>), each yielding the build's progress (0..1); what the steps create
    /// wakes and is enabled together when the last step ends, in creation order, as if built in one go. Other loads
    /// build it in one go.
    /// </summary>
    public void RegisterStaged(string name, int buildIndex, Func<Scene, IEnumerable<float>> steps)
    {
        Register(name, buildIndex, scene =>
        {
            foreach (var _ in steps(scene)) { }
        });
        staged[name] = steps;
    }

    /// <summary>The time a frame gives a staged build before it waits for the next frame.</summary>
    public double StepBudgetMilliseconds { get; set; } = 20;

    /// <summary>True while a staged build is under way.</summary>
    public bool IsBuilding => staging is not null;

    public bool IsRegistered(string name) => registered.Exists(r => r.Name == name);

    public Scene? GetLoaded(string name) => loaded.Find(s => s.Name == name);

    /// <summary>Loads at the start of the next frame.</summary>
    public AsyncOperation Load(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Find(name), mode, 1);

    public AsyncOperation Load(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var entry = registered.Find(r => r.BuildIndex == buildIndex);
        if (entry.Build is null) throw new ArgumentException($"No scene has build index {buildIndex}", nameof(buildIndex));
        return Queue(entry, mode, 1);
    }

    /// <summary>Loads over a few frames; a staged scene starts its steps in the next frame and reports their progress.</summary>
    public AsyncOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Queue(Find(name), mode, staged.ContainsKey(name) ? 1 : LoadFrames, inSteps: true);

    public AsyncOperation UnloadAsync(string name)
    {
        var op = new AsyncOperation();
        pending.Add(new PendingOperation(op, name, -1, null, LoadSceneMode.Single, 1, Unload: true));
        return op;
    }

    /// <summary>Builds a scene right now (start-up and tests); single mode unloads every other scene first.</summary>
    public Scene LoadImmediate(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var entry = Find(name);
        return Build(entry.Name, entry.BuildIndex, entry.Build, mode);
    }

    private (string Name, int BuildIndex, Action<Scene> Build) Find(string name)
    {
        var entry = registered.Find(r => r.Name == name);
        if (entry.Build is null)
        {
            var known = string.Join(", ", registered.Select(r => $"'{r.Name}'"));
            throw new ArgumentException($"Unknown scene '{name}' (registered: {(known.Length > 0 ? known : "none")})", nameof(name));
        }
        return entry;
    }

    private AsyncOperation Queue((string Name, int BuildIndex, Action<Scene> Build) entry, LoadSceneMode mode, int frames, bool inSteps = false)
    {
        var op = new AsyncOperation();
        pending.Add(new PendingOperation(op, entry.Name, entry.BuildIndex, entry.Build, mode, Math.Max(1, frames), Unload: false) { InSteps = inSteps });
        return op;
    }

    /// <summary>Advances pending loads; those that are due complete now (frame step 2).</summary>
    internal void Process()
    {
        if (staging is not null)
        {
            // Later loads wait for the one being built.
            AdvanceStaged();
            return;
        }
        if (pending.Count == 0) return;
        var due = new List<PendingOperation>();
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            p.FramesLeft--;
            if (!p.InSteps || !staged.ContainsKey(p.Name)) p.Operation.Progress = MathF.Min(0.9f, 1f - p.FramesLeft / (float)p.TotalFrames);
            if (p.FramesLeft <= 0) due.Add(p);
        }
        foreach (var p in due)
        {
            pending.Remove(p);
            if (!p.Unload && p.InSteps && staged.TryGetValue(p.Name, out var steps))
            {
                staging = new StagedBuild(p.Operation, Open(p.Name, p.BuildIndex, p.Mode), steps, p.Mode);
                AdvanceStaged();
                // The rest wait until it is built.
                return;
            }
            if (p.Unload) UnloadNow(p.Name);
            else Build(p.Name, p.BuildIndex, p.Builder!, p.Mode);
            p.Operation.Complete();
        }
    }

    /// <summary>Runs the staged build's next steps within the frame's budget; the last one wakes the scene.</summary>
    private void AdvanceStaged()
    {
        var s = staging!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool more = true;
        var previous = Building;
        Building = s.Scene;
        engine.BeginConstruction();
        engine.HoldConstruction = true;
        try
        {
            s.Steps ??= s.Make(s.Scene).GetEnumerator();
            while ((more = s.Steps.MoveNext()) && clock.Elapsed.TotalMilliseconds < StepBudgetMilliseconds)
                s.Operation.Progress = Math.Clamp(s.Steps.Current, s.Operation.Progress, 0.99f);
            if (more) s.Operation.Progress = Math.Clamp(s.Steps.Current, s.Operation.Progress, 0.99f);
        }
        catch
        {
            more = false;
            throw;
        }
        finally
        {
            Building = previous;
            engine.EndConstruction();
            engine.HoldConstruction = false;
            if (!more)
            {
                staging = null;
                s.Steps?.Dispose();
                engine.ReleaseHeldConstruction();
                // The scene's age counts from its waking, as for a scene built in one go.
                if (s.Mode == LoadSceneMode.Single) engine.Time.SceneLoadTime = engine.Time.GameTime;
                // Waking everything is one long piece of work; the scene's first picture is the next frame's.
                engine.RenderWorld.KeepLastPicture();
                s.Operation.Complete();
            }
        }
    }

    private sealed class StagedBuild(AsyncOperation operation, Scene scene, Func<Scene, IEnumerable<float>> make, LoadSceneMode mode)
    {
        public AsyncOperation Operation { get; } = operation;
        public LoadSceneMode Mode { get; } = mode;
        public Scene Scene { get; } = scene;
        public Func<Scene, IEnumerable<float>> Make { get; } = make;
        public IEnumerator<float>? Steps { get; set; }
    }

    private Scene Build(string name, int buildIndex, Action<Scene> build, LoadSceneMode mode)
    {
        var scene = Open(name, buildIndex, mode);
        var previous = Building;
        Building = scene;
        engine.BeginConstruction();
        try
        {
            build(scene);
        }
        finally
        {
            Building = previous;
            engine.EndConstruction();
        }
        return scene;
    }

    /// <summary>The new, empty scene; a single load unloads every other first.</summary>
    private Scene Open(string name, int buildIndex, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) UnloadNow(s);
            loaded.Clear();
        }
        var scene = new Scene(name, buildIndex);
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single)
        {
            Active = scene;
            engine.Time.SceneLoadTime = engine.Time.GameTime;
        }
        return scene;
    }

    private void UnloadNow(string name)
    {
        var scene = GetLoaded(name);
        if (scene is null)
        {
            Log.Warning($"Unload: scene '{name}' is not loaded");
            return;
        }
        UnloadNow(scene);
    }

    private void UnloadNow(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) engine.DestroyImmediate(root);
        scene.roots.Clear();
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (Active == scene)
        {
            Active = loaded.Count > 0 ? loaded[^1] : new Scene("Untitled", -1);
            if (!loaded.Contains(Active)) loaded.Add(Active);
        }
    }

    private sealed record PendingOperation(AsyncOperation Operation, string Name, int BuildIndex, Action<Scene>? Builder,
        LoadSceneMode Mode, int TotalFrames, bool Unload)
    {
        public int FramesLeft { get; set; } = TotalFrames;
        public bool InSteps { get; init; }
    }
}

/// <summary>Static access to the current engine's scenes.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => Engine.Current.Scenes;

    public static Scene ActiveScene => Registry.Active;
    public static void Register(string name, int buildIndex, Action<Scene> build) => Registry.Register(name, buildIndex, build);
    public static AsyncOperation LoadScene(string name) => Registry.Load(name);
    public static AsyncOperation LoadScene(int buildIndex) => Registry.Load(buildIndex);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Registry.LoadAsync(name, mode);
    public static AsyncOperation UnloadSceneAsync(string name) => Registry.UnloadAsync(name);
    public static Scene? GetSceneByName(string name) => Registry.GetLoaded(name);
}

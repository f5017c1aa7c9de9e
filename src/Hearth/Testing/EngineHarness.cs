using Hearth.Input;
using Hearth.Scenes;

namespace Hearth.Testing;

/// <summary>
/// A fresh headless engine for one test: scripted input, a memory log, a temporary data folder, a manual wall
/// clock and a fixed seed. Dispose it at the end of the test.
/// </summary>
public sealed class EngineHarness : IDisposable
{
    public EngineHarness(int seed = 1, string? dataPath = null, bool rethrow = true, string? preferencesPath = null,
        IReadOnlyList<string>? resourceRoots = null, DateTime? now = null)
    {
        DataPath = dataPath ?? Directory.CreateTempSubdirectory("hearth-test-").FullName;
        ownsData = dataPath is null;
        Clock = new Platform.ManualClock(now ?? new DateTime(2026, 1, 1, 12, 0, 0));
        Log.Sink = LogSink;
        Backend = new HeadlessBackend();
        Engine = new Engine(new EngineOptions
        {
            RandomSeed = seed,
            PersistentDataPath = DataPath,
            PreferencesPath = preferencesPath,
            RethrowScriptExceptions = rethrow,
            Clock = Clock,
            ResourceRoots = resourceRoots ?? Array.Empty<string>(),
        }, Backend);
    }

    private readonly bool ownsData;

    public Engine Engine { get; }
    public HeadlessBackend Backend { get; }
    public MemoryLogSink LogSink { get; } = new();
    public Platform.ManualClock Clock { get; }
    public string DataPath { get; }
    public InputState Input => Engine.Input;

    public const float FrameSeconds = 1f / 60f;

    public void Frame(float dt = FrameSeconds) => Engine.Tick(dt);
    public void Frames(int n, float dt = FrameSeconds) => Engine.TickFrames(n, dt);
    public void Seconds(float s, float dt = FrameSeconds) => Engine.TickSeconds(s, dt);

    /// <summary>Registers and loads a scene built by <paramref name="build"/> at once.</summary>
    public Scene LoadScene(string name, Action<Scene> build, int buildIndex = -1)
    {
        if (!Engine.Scenes.IsRegistered(name))
            Engine.Scenes.Register(name, buildIndex >= 0 ? buildIndex : Engine.Scenes.Loaded.Count + 100, build);
        return Engine.Scenes.LoadImmediate(name);
    }

    public void Hold(Key key) => Input.HoldScripted(key);
    public void Release(Key key) => Input.ReleaseScripted(key);

    /// <summary>Presses a key for exactly one frame.</summary>
    public void Tap(Key key)
    {
        Hold(key);
        Frame();
        Release(key);
        Frame();
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (ownsData)
        {
            try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

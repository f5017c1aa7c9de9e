/*
 * Gives the localization tests a headless engine whose "boot" scene holds the service, along with
 * fake text components that simply keep what is written to them. The constructor sets the log
 * sink, builds the engine, stores the preference, loads the scene and runs one frame, so the
 * service has started when it returns. Tests then add labels with AddText, change the language
 * through Service and read the fakes or Stored.
 */
using Hearth;
using Hearth.Platform;
using Hearth.Rendering;
using Hearth.Testing;
using Vantorin.Localization;

namespace Orvessa.Tests.Localization;

/// <summary>
/// Tests that run the localization service: the registered service and the current language are process-wide,
/// so these tests never run beside each other.
/// </summary>
[CollectionDefinition(nameof(LocalizationEngineCollection), DisableParallelization = true)]
public sealed class LocalizationEngineCollection
{
}

/// <summary>A text standing in for the interface toolkit's.</summary>
public sealed class FakeUiText : Component, ILocalizedUiText
{
    public string Value { get; set; } = string.Empty;
    public Font? Font { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>
    /// Starts at a size no test asks for, so a cap that was never applied can be told from one that
    /// was.
    /// </summary>
    public float BestFitMaxSize { get; set; } = 99;
}

public sealed class FakeMeshText : Component, ILocalizedMeshText
{
    public string Value { get; set; } = string.Empty;
    public Font? Font { get; set; }
    public Color Color { get; set; } = Color.White;
    public float BestFitMaxSize { get; set; }
}

/// <summary>A headless engine with the localization service in its first scene.</summary>
public sealed class LocalizationWorld : IDisposable
{
    public LocalizationWorld(SystemLanguage device = SystemLanguage.English, string culture = "en", string? stored = null,
        string? resourceRoot = null, Action<GameObject>? extra = null, IBackend? backend = null, string? preferencesPath = null)
    {
        // Set before the engine is built, so that messages logged during start-up are caught too.
        Log.Sink = LogSink;
        Engine = new Engine(new EngineOptions
        {
            SystemLanguage = device,
            CultureName = culture,
            RethrowScriptExceptions = true,
            PreferencesPath = preferencesPath,
            ResourceRoots = new[] { resourceRoot ?? Path.Combine(RepoPaths.Root, "src", "Orvessa", "Resources") },
        }, backend ?? new HeadlessBackend());
        // Written before the scene loads, because the service picks its language at start. With
        // null nothing is written, which stands for a first start.
        if (stored != null)
        {
            Engine.Preferences.SetString(LocalizationService.PREFERENCE_KEY, stored);
        }

        // This callback runs during LoadImmediate and is what fills Service. The extra action
        // comes after that, so it may rely on the service being there.
        Engine.Scenes.Register("boot", 0, _ =>
        {
            var go = new GameObject("Localization");
            Service = go.AddComponent<LocalizationService>();
            extra?.Invoke(go);
        });
        Engine.Scenes.LoadImmediate("boot");
        Engine.Tick(1f / 60f);
    }

    public Engine Engine { get; }
    public LocalizationService Service { get; private set; } = null!;
    public MemoryLogSink LogSink { get; } = new();

    /// <summary>
    /// Null means that no preference exists, which the tests must tell apart from a stored name.
    /// </summary>
    public string? Stored => Engine.Preferences.HasKey(LocalizationService.PREFERENCE_KEY)
        ? Engine.Preferences.GetString(LocalizationService.PREFERENCE_KEY)
        : null;

    /// <summary>
    /// The text is added before configure runs, so components added there already have a text
    /// beside them. The frame that follows lets them start before the test looks.
    /// </summary>
    public (GameObject Object, FakeUiText Text) AddText(Action<GameObject> configure)
    {
        var go = new GameObject("Label");
        var text = go.AddComponent<FakeUiText>();
        configure(go);
        Engine.Tick(1f / 60f);
        return (go, text);
    }

    public void Frame() => Engine.Tick(1f / 60f);

    public void Dispose() => Engine.Dispose();
}

namespace Hearth;

public sealed class EngineOptions
{
    public float FixedDeltaTime { get; init; } = 0.02f;
    public int MaxFixedStepsPerFrame { get; init; } = 8;
    public int RandomSeed { get; init; } = Environment.TickCount;

    /// <summary>Where save files go; the desktop host picks the user's data folder unless told otherwise.</summary>
    public string PersistentDataPath { get; init; } = Path.Combine(Path.GetTempPath(), "hearth-data");

    /// <summary>The preference file; null keeps preferences in memory only.</summary>
    public string? PreferencesPath { get; init; }

    public bool IsDebugBuild { get; init; }
    public string AppIdentifier { get; init; } = "app.hearth";
    public Platform.SystemLanguage SystemLanguage { get; init; } = Platform.SystemLanguage.English;

    /// <summary>The current culture's two-letter code ("en", "hi", ...).</summary>
    public string CultureName { get; init; } = "en";

    public Platform.IWallClock Clock { get; init; } = new Platform.SystemClock();

    /// <summary>Tests set this so a failing script fails the test instead of being logged.</summary>
    public bool RethrowScriptExceptions { get; init; }

    /// <summary>Folders searched by <see cref="Platform.Resources.LoadText"/>.</summary>
    public IReadOnlyList<string> ResourceRoots { get; init; } = Array.Empty<string>();
}

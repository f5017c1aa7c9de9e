/*
 * Gives static access to facts and services of the current engine, so callers need no engine
 * reference. Each property reads the engine's options anew, except Platform, which is a constant.
 */
namespace Hearth.Platform;

public enum SystemLanguage
{
    Unknown, English, Russian, Portuguese, Spanish, German, French, Chinese, ChineseSimplified, ChineseTraditional, Hindi,
    Italian, Japanese, Korean, Polish, Turkish, Ukrainian, Dutch, Arabic,
}

public enum RuntimePlatform { Desktop, Android, Web }

/// <summary>Facts about the running application and the device.</summary>
public static class Application
{
    private static Engine E => Engine.Current;

    public static string PersistentDataPath => E.Options.PersistentDataPath;
    public static SystemLanguage SystemLanguage => E.Options.SystemLanguage;
    public static string CultureName => E.Options.CultureName;
    public static string Identifier => E.Options.AppIdentifier;
    public static bool IsDebugBuild => E.Options.IsDebugBuild;
    /// <summary>
    /// Goes through CurrentOrNull, unlike the members that use E, so it answers false when there is
    /// no engine.
    /// </summary>
    public static bool IsPlaying => Engine.CurrentOrNull?.IsRunning ?? false;
    public static RuntimePlatform Platform => RuntimePlatform.Desktop;

    /// <summary>
    /// Subscribing and unsubscribing each go to the engine current at that moment, so remove a
    /// handler while the engine it was added to is still current.
    /// </summary>
    public static event Action? Quitting
    {
        add => E.Quitting += value;
        remove => E.Quitting -= value;
    }

    /// <summary>Opens web pages only: any other scheme is refused and logged.</summary>
    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Refused to open '{url}': only web addresses are opened");
            return;
        }
        E.Backend?.OpenUrl(uri.AbsoluteUri);
    }

    /// <summary>Copies text to the system clipboard; false when the platform has none.</summary>
    public static bool SetClipboardText(string text) => E.Backend?.SetClipboardText(text) ?? false;

    public static void Quit() => E.RequestQuit();
}

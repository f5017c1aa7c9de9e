/*
 * Runs the desktop game from arguments to exit code. Main parses the options, checks for a
 * display, settles the save and preference folders, then builds a backend and an engine around
 * them. Event handlers are attached and slow font work is started before the backend starts, and
 * the game itself starts only once the fonts and its own preparation are done. The exit code is 0
 * for a normal end or help, 1 for a failure while starting or running, 2 for bad arguments or an
 * unusable --data-dir, and 3 for no display.
 */
using Hearth;
using Hearth.Audio;
using Hearth.Raylib;
using Hearth.Raylib.Audio;
using Hearth.Raylib.Text;
using Vantorin.Content.Scenes;
using Vantorin.Localization;

namespace Orvessa.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        // Comes after the help branch so --help works without a display, and the short circuit
        // skips the check for headless runs.
        if (!options.Headless && HostChecks.MissingDisplay(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine($"{noDisplay}. Orvessa needs a window; --headless runs the game without one.");
            return 3;
        }

        string dataDir, configDir;
        if (options.DataDir is { } chosen)
        {
            // Unusable also creates the folder if needed. A folder the player chose ends the run
            // when it fails, whereas the platform folders below fall back to a temporary one.
            if (UserFolders.Unusable(chosen) is { } problem)
            {
                Console.Error.WriteLine($"--data-dir {chosen}: cannot keep files there ({problem})");
                return 2;
            }
            dataDir = configDir = chosen;
        }
        else
        {
            (dataDir, var dataWarning) = UserFolders.PlatformOrTemporary(UserFolders.Data, "Saves");
            (configDir, var configWarning) = UserFolders.PlatformOrTemporary(UserFolders.Config, "Preferences");
            if (dataWarning is not null) Log.Warning(dataWarning);
            if (configWarning is not null) Log.Warning(configWarning);
        }
        var prefsPath = Path.Combine(configDir, "preferences.json");
        var (language, culture) = UserFolders.DetectLanguage();

        IBackend backend = options.Headless
            ? new HeadlessBackend()
            : new RaylibBackend(new RaylibBackendOptions { Width = options.Width, Height = options.Height, Title = "Orvessa", Vsync = true });

        using var engine = new Engine(new EngineOptions
        {
            PersistentDataPath = dataDir,
            PreferencesPath = prefsPath,
            RandomSeed = options.Seed ?? Environment.TickCount,
            SystemLanguage = language,
            CultureName = culture,
            AppIdentifier = "com.orvessa.dragonlife",
            // Only on request: a development build stops play for the ad-break countdown even with no card ready.
            IsDebugBuild = options.Dev,
            ResourceRoots = new[] { Path.Combine(AppContext.BaseDirectory, "Resources") },
        }, backend);

        // Declared after the engine, so it is disposed first and the signal handlers are
        // unregistered before the engine they call is disposed.
        using var signals = QuitSignals.Install(engine);

        // The count starts at 1 on the first frame. With --frames 60 the picture is taken as frame
        // 60 ends; without --frames the target is 0, which never matches, so only a quit request
        // triggers it.
        if (options.Screenshot is { } shot)
        {
            int frames = 0;
            engine.FrameEnded += () =>
            {
                frames++;
                if (frames == options.Frames || engine.QuitRequested) backend.Graphics?.SaveScreenshot(shot);
            };
        }

        // Slow starts run on workers while the window opens: the fonts' atlases here, the sound bank and the menu's
        // pictures in OrvessaGame.Prepare.
        Task<FontLibrary>? fonts = null;
        // A headless run skips this block, leaving fonts null and no audio attached.
        if (backend is RaylibBackend window)
        {
            var audio = new RaylibAudio();
            window.WindowOpened += e =>
            {
                // Without a sound card Init fails, says so in one line, and every later play is dropped silently.
                if (!audio.Init()) Log.Warning("No sound device: the game runs without sound");
                // Attached even when Init failed, so the engine has an audio device either way.
                AudioDevice.Attach(e, audio);
            };
            window.WindowClosing += audio.Shutdown;
            // Each language's font holds exactly the characters its table uses (Hindi laid out for its encoding).
            fonts = Task.Run(() => FontLibrary.Build(
                LocalizationFonts.Requests(l => engine.Resources.LoadText(LocalizationService.LocalizationPath + l))
                    .Select(r => FontPlan.ForScript(r.Name, r.Script, r.CodePoints,
                        r.KrutidevGlyphs?.ToDictionary(g => g.Key, g => new GlyphCluster(g.Value.Text, g.Value.Base))))));
        }

        try
        {
            // Preparation is started before the window so the two can overlap. Reading
            // fonts.Result and waiting on prepared then block until the workers finish, and
            // rethrow their failures into the catch below.
            var prepared = OrvessaGame.Prepare();
            backend.Start(engine);
            if (fonts is not null) FontLibrary.Install((RaylibBackend)backend, fonts.Result);
            prepared.Wait();
            OrvessaGame.Start(engine, new GameLaunch { Gallery = options.Gallery, ClearSave = options.ClearSave, StartScene = options.Scene, Coins = options.Coins, StartAt = options.StartAt });
            // Headless runs pass a fixed step of 1/60, so 600 frames add up to 10 seconds of
            // steps; windowed runs pass null.
            engine.Run(options.Frames, options.Headless ? 1f / 60f : null);
        }
        catch (Exception e)
        {
            Log.Error($"Orvessa stopped: {e}");
            // The data assets are whole between frames, so what the player earned since the last save is kept.
            try
            {
                // Has its own try so that a second failure is logged and the process still returns
                // 1.
                engine.Quit();
            }
            catch (Exception again)
            {
                Log.Error($"Saving after the failure failed too: {again.Message}");
            }
            return 1;
        }
        return 0;
    }
}

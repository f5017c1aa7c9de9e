using Hearth;
using Hearth.Audio;
using Hearth.Raylib;
using Hearth.Raylib.Audio;
using Hearth.Raylib.Text;
using Hearth.Testing;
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

        var dataDir = options.DataDir ?? UserFolders.Data;
        var prefsPath = Path.Combine(options.DataDir ?? UserFolders.Config, "preferences.json");
        Directory.CreateDirectory(dataDir);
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
#if DEBUG
            IsDebugBuild = true,
#endif
            ResourceRoots = new[] { Path.Combine(AppContext.BaseDirectory, "Resources") },
        }, backend);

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
        if (backend is RaylibBackend window)
        {
            var audio = new RaylibAudio();
            window.WindowOpened += e =>
            {
                // Without a sound card Init fails and every later play is dropped silently.
                audio.Init();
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
            var prepared = OrvessaGame.Prepare();
            backend.Start(engine);
            if (fonts is not null) FontLibrary.Install((RaylibBackend)backend, fonts.Result);
            prepared.Wait();
            OrvessaGame.Start(engine, new GameLaunch { Gallery = options.Gallery, ClearSave = options.ClearSave, StartScene = options.Scene });
            engine.Run(options.Frames, options.Headless ? 1f / 60f : null);
        }
        catch (Exception e)
        {
            Log.Error($"Orvessa stopped: {e}");
            // The data assets are whole between frames, so what the player earned since the last save is kept.
            try
            {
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

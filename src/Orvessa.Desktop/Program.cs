using Hearth;
using Hearth.Raylib;
using Hearth.Testing;
using Vantorin.Content.Scenes;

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

        try
        {
            OrvessaGame.Start(engine, new GameLaunch { Gallery = options.Gallery, ClearSave = options.ClearSave });
            engine.Run(options.Frames, options.Headless ? 1f / 60f : null);
        }
        catch (Exception e)
        {
            Log.Error($"Orvessa stopped: {e}");
            return 1;
        }
        return 0;
    }
}

using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Raylib;
using Vantorin.Content.Scenes;
using Vantorin.Game;
using Vantorin.Utils.Pool;

namespace Orvessa.Bench.Pictures;

/// <summary>
/// In the real game scene and window: a boar set at the dragon's right shoulder, then two bite presses. Writes
/// screenshots of the boar beside the head, the bite and the hit into the given folder (needs a display: xvfb-run -a).
/// </summary>
internal static class BitePictures
{
    public static int Run(string dir, string[] args)
    {
        Directory.CreateDirectory(dir);
        var data = Directory.CreateTempSubdirectory("orvessa-bite-").FullName;

        var backend = new RaylibBackend(new RaylibBackendOptions { Width = 1280, Height = 720, Vsync = false, Resizable = false });
        using var engine = new Engine(new EngineOptions
        {
            PersistentDataPath = data,
            PreferencesPath = Path.Combine(data, "prefs.json"),
            RandomSeed = 7,
            ResourceRoots = [Path.Combine(AppContext.BaseDirectory, "Resources")],
        }, backend);
        backend.Start(engine);
        OrvessaGame.Start(engine, new GameLaunch { StartScene = OrvessaGame.GameScene });

        AnimalBot? boar = null;
        float healthBefore = 0f;
        int frame = 0;
        var input = engine.Input;
        engine.FrameEnded += () =>
        {
            frame++;
            var model = GameState.Instance?.playerInfo?.ModelTransform;
            switch (frame)
            {
                case 90 when model is not null:
                    // At the right shoulder, level with the chest: 90° off the snout.
                    var at = model.Position + model.Forward * 1.8f + model.Right * 2.4f;
                    boar = ObjectPoolManager.Instance.Acquire("Boar", at, model.Rotation)?.GetComponent<AnimalBot>();
                    healthBefore = boar?.CurrHealth ?? 0f;
                    break;
                case 100: backend.SaveScreenshot(Path.Combine(dir, "bite-before.png")); break;
                case 102: input.HoldScripted(Key.J); break;
                case 104: input.ReleaseScripted(Key.J); break;
                case 114: backend.SaveScreenshot(Path.Combine(dir, "bite-strike.png")); break;
                case 150: input.HoldScripted(Key.J); break;
                case 152: input.ReleaseScripted(Key.J); break;
                case 170: backend.SaveScreenshot(Path.Combine(dir, "bite-hit.png")); break;
            }
        };
        engine.Run(180, 1f / 60f);
        bool bitten = boar is not null && boar.CurrHealth < healthBefore;
        Console.WriteLine(bitten ? "the boar at the shoulder was bitten" : "the boar at the shoulder was never bitten");
        return 3;
    }
}

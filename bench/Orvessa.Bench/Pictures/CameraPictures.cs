using System.Numerics;
using Hearth;
using Hearth.Raylib;
using Hearth.Simulation;
using Vantorin.Content.Scenes;
using Vantorin.Game;

namespace Orvessa.Bench.Pictures;

/// <summary>
/// In the real game scene and window: the dragon stands with a pine right behind it, where the follow camera would
/// sit inside the crown. Writes a screenshot into the given folder (needs a display: xvfb-run -a).
/// </summary>
internal static class CameraPictures
{
    public static int Run(string dir, string[] args)
    {
        Directory.CreateDirectory(dir);
        var data = Directory.CreateTempSubdirectory("orvessa-camera-").FullName;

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

        int frame = 0;
        bool obstructed = false;
        engine.FrameEnded += () =>
        {
            frame++;
            var parts = GameState.Instance?.playerInfo;
            var carrier = GameState.Instance?.player?.Transform;
            if (frame == 60 && carrier is not null)
            {
                // The pine nearest the start; the dragon 5 m from it, facing away.
                var pine = EngineObject.FindObjectsOfType<CapsuleCollider>()
                    .Where(c => c.GameObject.Layer == GameLayers.Canopy && c.Transform.Parent!.GameObject.Name == "Pine")
                    .OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, carrier.Position))
                    .First().Transform.Parent!;
                var away = Vector3.Normalize(new Vector3(carrier.Position.X - pine.Position.X, 0f, carrier.Position.Z - pine.Position.Z));
                var at = pine.Position + away * 5f;
                carrier.SetPositionAndRotation(at + Vector3.UnitY * 0.5f, MathX.LookRotation(away));
                parts?.playerCamera?.Snap();
            }
            if (frame == 150)
            {
                obstructed = parts?.playerCamera?.Collision.Obstructed ?? false;
                backend.SaveScreenshot(Path.Combine(dir, "tree-behind.png"));
            }
        };
        engine.Run(160, 1f / 60f);
        Console.WriteLine(obstructed ? "the crown behind the dragon pulled the camera in" : "the crown behind the dragon did not pull the camera in");
        return 1;
    }
}

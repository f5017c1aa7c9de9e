/*
 * Runs the game scene at a fixed step and saves pictures at set frame numbers. The FrameEnded
 * handler is the whole script: it counts frames, presses or releases keys, moves the dragon to a
 * lake once, then saves a picture if the frame has a name in the table. Key times and picture
 * times are tied together, so moving one means checking the other.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Raylib;
using Vantorin.Content.Scenes;
using Vantorin.Game;

namespace Orvessa.Bench.Pictures;

/// <summary>Plays the real game scene in the window with scripted keys and writes pictures of the dragon walking, flying and swimming.</summary>
internal static class PlayerPictures
{
    public static int Run(string dir, string[] args)
    {
        Directory.CreateDirectory(dir);
        // A fresh folder per run keeps saves and preferences of other runs out; it is deleted at
        // the end.
        var data = Path.Combine(Path.GetTempPath(), "orvessa-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);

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
        ReturningPlayer.Apply();

        // Frame number to file name. The fireball is taken 12 frames after K goes down at 100, and
        // the sprint 60 frames, one second, after Shift at 240.
        var shots = new Dictionary<int, string>
        {
            [112] = "fireball", [150] = "explosion", [230] = "walk", [300] = "sprint", [560] = "fly", [640] = "bank", [900] = "swim",
        };
        int frame = 0;
        var input = engine.Input;
        engine.FrameEnded += () =>
        {
            frame++;
            var player = GameState.Instance?.player;
            switch (frame)
            {
                // W stays down until frame 660, so the walk, sprint and flight pictures are all
                // taken moving forward.
                case 60: input.HoldScripted(Key.W); break;
                case 100: input.HoldScripted(Key.K); break;
                case 103: input.ReleaseScripted(Key.K); break;
                case 240: input.HoldScripted(Key.LeftShift); break;
                // Space is tapped for 2 frames here, then held from 340 to 480, about 2.3 seconds
                // of game time, before the flight picture at 560.
                case 320: input.ReleaseScripted(Key.LeftShift); input.HoldScripted(Key.Space); break;
                case 322: input.ReleaseScripted(Key.Space); break;
                case 340: input.HoldScripted(Key.Space); break;
                case 480: input.ReleaseScripted(Key.Space); break;
                case 590: input.HoldScripted(Key.D); break;
                // The steering keys are let go and flight is stopped before the move, so neither
                // carries the dragon off the lake. W goes down again 100 frames later for the
                // swim.
                case 660:
                    input.ReleaseScripted(Key.D);
                    input.ReleaseScripted(Key.W);
                    if (player is not null && GameState.Instance?.playerInfo?.animal is { } animal)
                    {
                        var lake = Vantorin.Content.Scenes.World.WorldBuilder.LoadLayout().Lakes[0];
                        animal.StopFlying();
                        player.Transform.Position = new Vector3(lake.X, 2f, lake.Z);
                    }
                    break;
                case 760: input.HoldScripted(Key.W); break;
            }
            if (shots.TryGetValue(frame, out var name)) backend.SaveScreenshot(Path.Combine(dir, name + ".png"));
        };
        // 910 frames leave a few after the last picture at 900 and cover about 15 seconds of game
        // time.
        engine.Run(910, 1f / 60f);
        Directory.Delete(data, recursive: true);
        // Counts the files found on disk, so a save that produced no file is not counted.
        return shots.Values.Count(name => File.Exists(Path.Combine(dir, name + ".png")));
    }
}

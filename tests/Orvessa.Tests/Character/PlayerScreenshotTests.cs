/*
 * Drives the game scene in a real window from a timetable of frame numbers and saves named
 * screenshots along the way. The FrameEnded handler counts frames, presses or releases scripted
 * keys at fixed counts, and saves a picture when the count is in the shots table. Keys and shots
 * share that one counter, so moving a key press means checking the shots after it. The run ends by
 * asserting that the files exist; what they show is left to the viewer.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Raylib;
using Vantorin.Content.Scenes;
using Vantorin.Game;

namespace Orvessa.Tests.Character;

/// <summary>
/// Plays the real game scene in the window with scripted keys and writes screenshots of the dragon walking,
/// flying and swimming into the folder named by ORVESSA_PLAYER_SHOTS, for a look by eye (run under xvfb-run -a).
/// </summary>
public sealed class PlayerScreenshotTests
{
    [SkippableFact]
    public void DragonWalkingFlyingAndSwimming()
    {
        var dir = Environment.GetEnvironmentVariable("ORVESSA_PLAYER_SHOTS");
        // Without the folder variable or a display the test is skipped rather than failed, so
        // ordinary runs pass over it.
        Skip.If(string.IsNullOrEmpty(dir), "set ORVESSA_PLAYER_SHOTS to a folder");
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        Directory.CreateDirectory(dir!);
        // A fresh folder keeps saved data and preferences from an earlier run out of this one.
        var data = Directory.CreateTempSubdirectory("orvessa-shots-").FullName;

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
        Playthrough.ReturningPlayer.Apply();

        // Frame number to file name. An entry must come after the keys that cause its scene, for
        // example sprint at 300 lies between pressing Shift at 240 and releasing it at 320.
        var shots = new Dictionary<int, string>
        {
            [112] = "fireball", [150] = "explosion", [230] = "walk", [300] = "sprint", [560] = "fly", [640] = "bank", [900] = "swim",
        };
        int frame = 0;
        var input = engine.Input;
        engine.FrameEnded += () =>
        {
            frame++;
            var player = GameState.instance?.player;
            switch (frame)
            {
                case 60: input.HoldScripted(Key.W); break;
                case 100: input.HoldScripted(Key.K); break;
                case 103: input.ReleaseScripted(Key.K); break;
                case 240: input.HoldScripted(Key.LeftShift); break;
                case 320: input.ReleaseScripted(Key.LeftShift); input.HoldScripted(Key.Space); break;
                case 322: input.ReleaseScripted(Key.Space); break;
                // A second press 20 frames after the first, while the dragon is still in the air,
                // starts the flight; holding it until 480 climbs.
                case 340: input.HoldScripted(Key.Space); break;
                case 480: input.ReleaseScripted(Key.Space); break;
                case 590: input.HoldScripted(Key.D); break;
                case 660:
                    input.ReleaseScripted(Key.D);
                    input.ReleaseScripted(Key.W);
                    if (player is not null && Vantorin.Game.GameState.instance?.playerInfo?.animal is { } animal)
                    {
                        var lake = Vantorin.Content.Scenes.World.WorldBuilder.LoadLayout().Lakes[0];
                        // Flight is stopped before the move so the dragon drops into the lake; it
                        // has 100 frames to do so before W is held again at 760.
                        animal.StopFlying();
                        player.Transform.Position = new Vector3(lake.X, 2f, lake.Z);
                    }
                    break;
                case 760: input.HoldScripted(Key.W); break;
            }
            if (shots.TryGetValue(frame, out var name)) backend.SaveScreenshot(Path.Combine(dir!, name + ".png"));
        };
        // The run must go past the last entry in the shots table, which is 900.
        engine.Run(910, 1f / 60f);
        foreach (var name in shots.Values) Assert.True(File.Exists(Path.Combine(dir!, name + ".png")), name);
    }
}

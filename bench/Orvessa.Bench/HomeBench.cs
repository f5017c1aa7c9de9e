/*
 * Measures how long a trip into the home and back takes in real time, without a window. Each of
 * five visits puts the dragon at the cave's trigger, steps frames until it stands within the
 * home's radius, then puts it at the exit and steps until the home scene is unloaded. The visits
 * share one running game, so the first also pays for whatever is built once.
 */
using System.Diagnostics;
using System.Numerics;
using Hearth;
using Hearth.Testing;
using Vantorin.Content.Scenes;
using Vantorin.Game;
using Vantorin.Home;

namespace Orvessa.Bench;

/// <summary>Into the home through the cave and out again, headless: wall time from the touch to the dragon standing inside, and back.</summary>
public static class HomeBench
{
    public static void Run()
    {
        using var h = new EngineHarness(rethrow: false);
        Hearth.Audio.AudioDevice.Attach(h.Engine, Hearth.Audio.SilentAudioBackend.Instance);
        OrvessaGame.Start(h.Engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true });
        // A returning player: no creation panel or tutorial holds the world, and no break card.
        var customization = Vantorin.Data.GameData.Instance!.customiztionData;
        // Set before the first frames run, so the world starts unheld.
        customization.firstLaunch = false;
        customization.showTutorial = false;
        Vantorin.Settings.AdBreaksSettings.BreaksEnabled = false;
        h.Frames(3);
        h.Seconds(1f);
        var info = GameState.Instance!.playerInfo!;
        var entrance = EngineObject.FindObjectOfType<WhenPlayerEnterAsyncLevelLoad>()!;
        var inTimes = new List<double>();
        var outTimes = new List<double>();
        for (int visit = 0; visit < 5; visit++)
        {
            var t = Stopwatch.StartNew();
            PlayerPlacement.Put(info, entrance.Transform.Position - new Vector3(0, 1.5f, 0), Quaternion.Identity);
            // The wait stops after 600 frames at the latest, and the time is recorded even then,
            // so a value that stands far out may be a trip that did not finish.
            int frames = 0;
            while (Vector3.Distance(info.Transform.Position, HomeSceneBuilder.Origin) > HomeSceneBuilder.Radius && frames++ < 600) h.Frame();
            inTimes.Add(t.Elapsed.TotalMilliseconds);
            h.Seconds(0.5f);

            // Looked up on each visit, because the home's scene is unloaded at the end of the one
            // before.
            var exit = EngineObject.FindObjectOfType<OnLevelTeleportBack>()!;
            t.Restart();
            PlayerPlacement.Put(info, exit.Transform.Position - new Vector3(0, 1f, 0), Quaternion.Identity);
            frames = 0;
            while (h.Engine.Scenes.GetLoaded(HomeSceneBuilder.SceneName) is not null && frames++ < 600) h.Frame();
            // This clock stops when the scene is gone, whereas the way in is judged by the
            // dragon's position.
            outTimes.Add(t.Elapsed.TotalMilliseconds);
            // Untimed, so the world settles before the next entry.
            h.Seconds(1f);
        }

        Console.WriteLine($"into the home, ms: {string.Join(", ", inTimes.Select(x => x.ToString("F0")))} (the first builds the home's models)");
        Console.WriteLine($"out of the home, ms: {string.Join(", ", outTimes.Select(x => x.ToString("F0")))}");
    }
}

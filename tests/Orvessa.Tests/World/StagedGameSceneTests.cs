/*
 * Builds the "game" scene twice, once in a single call and once a step a frame, and compares the
 * two as lists of text lines. Build sets up a fresh engine, loads "boot" and then the game scene
 * in the asked way, and Describe writes one line per object. The staged run also collects the
 * loading progress, which must rise steadily while nothing is drawn yet.
 */
using System.Globalization;
using System.Text;
using Hearth;
using Hearth.Scenes;
using Hearth.Testing;
using Orvessa.Tests.Localization;
using Vantorin.Content.Scenes;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Localization;

namespace Orvessa.Tests.World;

/// <summary>The "game" scene built over several frames behind the loading bar, against the same build made at once.</summary>
public sealed class StagedGameSceneTests
{
    [Fact]
    public void TheWorldBuiltOverManyFramesHasTheSameObjectsInTheSamePlacesAsOneBuiltAtOnce()
    {
        var atOnce = Build(overFrames: false, out _);
        var staged = Build(overFrames: true, out var progress);

        Assert.True(progress.Count >= 10, $"built in {progress.Count} frames");
        // Sorting must change nothing, so progress may stand still but not go back.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(progress[^1] > 0.9f, string.Join(" ", progress));
        // Comparing the counts first keeps the loop below within both lists.
        Assert.Equal(atOnce.Count, staged.Count);
        for (int i = 0; i < atOnce.Count; i++) Assert.Equal(atOnce[i], staged[i]);
    }

    /// <summary>Every object of the world after its first frame: path, place, active state and components.</summary>
    private static List<string> Build(bool overFrames, out List<float> progress)
    {
        // Both builds use the same seed, so a difference in the result comes from the staging and
        // not from chance.
        using var harness = new EngineHarness(seed: 5, resourceRoots: new[] { Path.Combine(RepoPaths.Root, "src", "Orvessa", "Resources") });
        var scenes = harness.Engine.Scenes;
        scenes.Register("boot", 0, _ =>
        {
            SaveBootstrap.Build();
            new GameObject("Services").AddComponent<LocalizationService>();
        });
        scenes.RegisterStaged("game", 2, _ => GameSceneBuilder.Steps());
        // A step a frame, however fast the machine.
        scenes.StepBudgetMilliseconds = 0;
        scenes.LoadImmediate("boot");
        progress = new List<float>();
        if (overFrames)
        {
            var load = SceneManager.LoadSceneAsync("game");
            while (!load.IsDone)
            {
                harness.Frame();
                // The frame that completes the build is not sampled, which is why the last
                // progress is tested against 0.9 and not 1. During the build the render world has
                // to stay empty, so a half-made world is not drawn.
                if (scenes.IsBuilding)
                {
                    progress.Add(load.Progress);
                    Assert.Empty(harness.Engine.RenderWorld.Renderers);
                }
            }
        }
        else
        {
            scenes.LoadImmediate("game");
            harness.Frame();
        }

        Assert.NotNull(GameState.Instance?.player);
        var lines = new List<string>();
        foreach (var root in SceneManager.ActiveScene.GetRootGameObjects()) Describe(root.Transform, "", lines);
        return lines;
    }

    /// <summary>
    /// Walks depth first, a parent before its children in sibling order, so a changed order shows
    /// up as a difference too.
    /// </summary>
    private static void Describe(Transform t, string parent, List<string> lines)
    {
        var go = t.GameObject;
        var path = parent + "/" + go.Name;
        var p = t.Position;
        // One decimal absorbs tiny float differences, and the invariant culture keeps the text the
        // same on any machine.
        var line = new StringBuilder(path).Append(string.Create(CultureInfo.InvariantCulture, $" ({p.X:F1} {p.Y:F1} {p.Z:F1}) {go.ActiveSelf}"));
        foreach (var c in go.GetComponents<Component>()) line.Append(' ').Append(c.GetType().Name);
        lines.Add(line.ToString());
        for (int i = 0; i < t.ChildCount; i++) Describe(t.GetChild(i), path, lines);
    }
}

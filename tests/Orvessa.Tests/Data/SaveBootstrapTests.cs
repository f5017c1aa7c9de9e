/*
 * Checks the boot path from start to quit: progress made in one run is there in the next, and a
 * run with clearSave set begins a new game. Run builds an engine over the test's folder, steps one
 * frame so GameData.Instance can be used, lets the test act on it, then runs on to the quit that
 * saves. Runs in one test share the folder, preferences included, which is how progress carries
 * over.
 */
using Hearth;
using Hearth.Platform;
using Hearth.Testing;
using Vantorin.Data;

namespace Orvessa.Tests.Data;

public sealed class SaveBootstrapTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orvessa-boot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private EngineHarness Run(bool clearSave, Action<GameData> play, int frames = 30)
    {
        var harness = new EngineHarness(dataPath: folder, preferencesPath: Path.Combine(folder, "preferences.json"));
        harness.LoadScene("boot", _ => SaveBootstrap.Build(clearSave), 0);
        harness.Frame();
        play(GameData.Instance!);
        harness.Engine.Run(frames, EngineHarness.FrameSeconds); // the host's loop: runs, then quits
        return harness;
    }

    [Fact]
    public void TheGameLoadsAtStartAndSavesOnQuit()
    {
        using (Run(false, g =>
        {
            Assert.Equal(24, g.levelData.Count);
            g.moneyData.Money = 250;
            g.skillData.GetPlayerStats()!.AddXp(120);
            Preferences.SetInt("sndState", 2);
        }))
        {
        }

        Assert.True(File.Exists(folder + SaveData.savePath));

        using (Run(false, g =>
        {
            Assert.Equal(250, g.moneyData.Money);
            // The 120 XP given at level 1 became level 2 with 20 left over, so the first level
            // costs 100.
            Assert.Equal((2, 20), (g.skillData.GetPlayerStats()!.level, g.skillData.GetPlayerStats()!.currentXp));
            Assert.Equal(2, Preferences.GetInt("sndState"));
        }))
        {
        }
    }

    [Fact]
    public void ClearingTheSaveAtStartGivesANewGameAndForgetsThePreferences()
    {
        using (Run(false, g =>
        {
            g.moneyData.Money = 999;
            Preferences.SetInt("sndState", 2);
        }))
        {
        }

        using var harness = Run(true, g =>
        {
            Assert.Equal(0, g.moneyData.Money);
            Assert.False(Preferences.HasKey("sndState"));
        });
    }
}

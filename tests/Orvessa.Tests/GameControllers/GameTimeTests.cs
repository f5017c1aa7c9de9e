/*
 * Checks how a number of seconds prints as a clock, and how pauses from several GameTimeController
 * objects combine. World builds a scene with two controllers and logs the events of the first one
 * only. Pause depth and Time.TimeScale are static, so a step on either controller shows in the
 * same values.
 */
using Hearth;
using Hearth.Testing;
using Hearth.Timing;
using Vantorin.Game;

namespace Orvessa.Tests.GameControllers;

public sealed class GameTimeTests
{
    /// <summary>
    /// Fractions are dropped, never rounded up: 65.7 is one minute and 5.7 seconds, printed "1:05",
    /// and 59.9 stays "0:59". Only the seconds are padded.
    /// </summary>
    [Theory]
    [InlineData(65.7f, "1:05")]
    [InlineData(9f, "0:09")]
    [InlineData(750f, "12:30")]
    [InlineData(59.9f, "0:59")]
    [InlineData(60f, "1:00")]
    [InlineData(0f, "0:00")]
    public void DurationsPrintAsMinutesAndTwoDigitSeconds(float seconds, string text)
    {
        Assert.Equal(text, new GameTime(seconds).ToString());
    }

    /// <summary>
    /// The caller owns the returned harness and must dispose it. Handlers are attached after the
    /// first frame, so anything raised during activation stays out of the log.
    /// </summary>
    private static (EngineHarness, GameTimeController, GameTimeController, List<string>) World()
    {
        var harness = new EngineHarness();
        GameTimeController? a = null, b = null;
        harness.LoadScene("game", _ =>
        {
            a = new GameObject("Time").AddComponent<GameTimeController>();
            b = new GameObject("MenuTime").AddComponent<GameTimeController>();
        });
        harness.Frame();
        var log = new List<string>();
        a!.PauseE += () => log.Add("pause");
        a.ResumeE += () => log.Add("resume");
        return (harness, a, b!, log);
    }

    /// <summary>
    /// Pauses are counted: two pauses and one resume leave one open, so time stays at 0. The resume
    /// that reaches zero restarts it, and a further one must not push the depth below zero.
    /// </summary>
    [Fact]
    public void ClosingOneWindowDoesNotResumeTheWorldUnderAnother()
    {
        var (harness, time, other, log) = World();
        using (harness)
        {
            time.Pause();   // the win screen
            other.Pause();  // the level-up menu over it
            other.Resume(); // the level-up menu closes

            Assert.Equal(0f, Time.TimeScale);
            Assert.True(GameTimeController.IsPaused);

            time.Resume();  // the win screen closes
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(["pause", "resume"], log);

            time.Resume(); // an unmatched resume stays harmless
            Assert.Equal(0, GameTimeController.PauseDepth);
        }
    }

    /// <summary>
    /// A hold belongs to the object passed in. The repeated Hold returns false and adds nothing,
    /// which is why a single Release brings the depth back to 0.
    /// </summary>
    [Fact]
    public void AWindowHoldsAtMostOnePauseAndReleasesOnlyItsOwn()
    {
        var (harness, time, _, _) = World();
        using (harness)
        {
            object box = new(), menu = new();
            Assert.True(time.Hold(box));
            Assert.False(time.Hold(box)); // shown again while open
            Assert.False(time.Release(menu)); // never held

            Assert.True(time.Release(box));

            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(0, GameTimeController.PauseDepth);
        }
    }

    /// <summary>
    /// Both pauses are left unmatched, so only the scene load can bring the static depth and time
    /// scale back.
    /// </summary>
    [Fact]
    public void ANewSceneStartsRunningWhateverWasLeftPaused()
    {
        var (harness, time, _, _) = World();
        using (harness)
        {
            time.Pause();
            time.Pause();

            harness.Engine.Scenes.LoadImmediate("game");
            harness.Frame();

            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(0, GameTimeController.PauseDepth);
        }
    }

    /// <summary>
    /// Counterpart of the scene test: the reset must not come from just any controller waking up,
    /// or a menu created late would restart time under an open window.
    /// </summary>
    [Fact]
    public void AControllerActivatedLaterDoesNotUndoAnOpenPause()
    {
        var (harness, time, _, _) = World();
        using (harness)
        {
            time.Pause();
            new GameObject("LateMenu").AddComponent<GameTimeController>();
            harness.Frame();

            Assert.Equal(0f, Time.TimeScale);
        }
    }
}

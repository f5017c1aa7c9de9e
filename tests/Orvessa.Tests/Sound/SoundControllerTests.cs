/*
 * Checks how SoundController turns a clip name into a play on one of its audio sources. Rig builds
 * a scene with a number of sources and one controller on the same object, then the tests call Play
 * and read the recording backend to see what was played and where. Busy sources free up as game
 * time passes, so tests step the harness with Seconds to let clips run out. The last test swaps
 * the rig for SoundSetup, which fills a controller from the sound bank.
 */
using Hearth;
using Hearth.Audio;
using Hearth.Testing;
using Vantorin.Content.Sounds;
using Vantorin.Sound;

namespace Orvessa.Tests.Sound;

public class SoundControllerTests
{
    /// <summary>
    /// The sample count is seconds times the rate of 1000, so the clip lasts as long as asked: 0.5f
    /// gives 500 samples, half a second.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(seconds * 1000)], 1000);

    private sealed class Rig : IDisposable
    {
        public Rig(int voices, params AudioClip[] clips)
        {
            // Property initialisers run before the constructor body, so H already exists here.
            // Sources and Controller are set inside the builder callback, which has to run before
            // a test touches them.
            H.LoadScene("s", _ =>
            {
                var go = new GameObject("Sound");
                // The position in this array is what SourceIndexes reports, so 0 means the first
                // source the controller was given.
                Sources = Enumerable.Range(0, voices).Select(_ => go.AddComponent<AudioSource>()).ToArray();
                Controller = go.AddComponent<SoundController>();
                Controller.sources = Sources;
                Controller.sounds = clips;
            });
        }

        public EngineHarness H { get; } = new();

        public AudioSource[] Sources { get; private set; } = [];

        public SoundController Controller { get; private set; } = null!;

        public RecordingAudioBackend Rec => AudioDevice.Recording!;

        /// <summary>Which of the rig's sources each recorded play went to.</summary>
        public int[] SourceIndexes => Rec.Played.Select(p => Array.FindIndex(Sources, s => s.Id == p.SourceId)).ToArray();

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void SoundGoesOnceToTheFirstIdleSourceWithTheCallersVolumeAndPitch()
    {
        using var rig = new Rig(3, Clip("coin"), Clip("eat"));
        rig.Controller.Play("coin", 0.8f, 1.2f);

        var play = Assert.Single(rig.Rec.Played);
        // Volume and pitch must reach the backend unchanged, as a one-shot. The pitch is also left
        // on the source itself, as checked below.
        Assert.Equal(("coin", 0.8f, 1.2f, true), (play.ClipName, play.Volume, play.Pitch, play.OneShot));
        Assert.Equal(new[] { 0 }, rig.SourceIndexes);
        Assert.Equal(1.2f, rig.Sources[0].Pitch);
        Assert.Same(rig.Controller, SoundController.Instance);
    }

    [Fact]
    public void SoundsStartedInOneFrameGoToDifferentSourcesAndABusySetDropsTheRest()
    {
        using var rig = new Rig(2, Clip("coin"), Clip("eat", 0.5f));
        // No frame passes between these three calls, so a source has to count as busy as soon as
        // it is given a clip. With two voices the third call finds none idle and is dropped, not
        // queued.
        rig.Controller.Play("coin");
        rig.Controller.Play("eat");
        rig.Controller.Play("coin");
        Assert.Equal(new[] { 0, 1 }, rig.SourceIndexes);

        // "eat" at pitch 1 ends after half a second and frees the second source, the first is still busy.
        rig.H.Seconds(0.6f);
        rig.Controller.Play("coin");
        Assert.Equal(new[] { 0, 1, 1 }, rig.SourceIndexes);

        // At 1.6 s the first "coin", 1 s long, is over, so source 0 is picked again whatever the
        // second source is doing.
        rig.H.Seconds(1f);
        rig.Controller.Play("eat");
        Assert.Equal(0, rig.SourceIndexes[^1]);
    }

    [Fact]
    public void PitchDecidesHowLongASourceStaysBusy()
    {
        using var rig = new Rig(1, Clip("roar", 1f));
        // Half pitch doubles the playing time: 1 s / 0.5 = 2 s. The play at 1.5 s is therefore
        // dropped, and the one at 2.1 s gets through.
        rig.Controller.Play("roar", 1f, 0.5f);
        rig.H.Seconds(1.5f);
        rig.Controller.Play("roar");
        Assert.Single(rig.Rec.Played);
        rig.H.Seconds(0.6f);
        rig.Controller.Play("roar");
        Assert.Equal(2, rig.Rec.Played.Count);
    }

    [Theory]
    [InlineData("unknown")]
    [InlineData("Coin")]
    [InlineData("")]
    [InlineData(null)]
    public void UnknownNamePlaysNothingAndTakesNoSource(string? name)
    {
        // Names match by exact case, and an empty or null name is ignored without throwing.
        using var rig = new Rig(1, Clip("coin"));
        rig.Controller.Play(name!);
        Assert.Empty(rig.Rec.Played);
        Assert.False(rig.Sources[0].IsPlaying);

        // The rig has one voice, so this play gets through only if the failed one left it idle.
        rig.Controller.Play("coin");
        Assert.Equal(new[] { 0 }, rig.SourceIndexes);
    }

    [Fact]
    public void RepeatedClipNameKeepsTheFirstClip()
    {
        // The lengths tell the two clips apart: at 0.3 s the 0.2 s clip has ended, while the 3 s
        // one would still be playing. The repeated name is also logged.
        using var rig = new Rig(1, Clip("coin", 0.2f), Clip("coin", 3f));
        rig.Controller.Play("coin");
        rig.H.Seconds(0.3f);
        Assert.False(rig.Sources[0].IsPlaying);
        Assert.Contains(rig.H.LogSink.Lines, e => e.Message.Contains("coin"));
    }

    [Fact]
    public void DestroyedOrDisabledSourceIsPassedOver()
    {
        using var rig = new Rig(3, Clip("coin"));
        // The destroyed source stays in the controller's array, so the search has to cope with a
        // dead entry as well as a disabled one.
        EngineObject.DestroyImmediate(rig.Sources[0]);
        rig.Sources[1].Enabled = false;
        rig.Controller.Play("coin");
        Assert.Equal(new[] { 2 }, rig.SourceIndexes);
    }

    [Fact]
    public void LatestControllerIsTheInstanceAndADestroyedOneLetsGo()
    {
        using var rig = new Rig(1, Clip("coin"));
        var first = rig.Controller;
        SoundController second = null!;
        rig.H.LoadScene("other", _ => second = new GameObject("Sound2").AddComponent<SoundController>(), buildIndex: 5);
        Assert.Same(second, SoundController.Instance);

        // By now Instance belongs to the second controller, so the end of the older one must not
        // clear it. Destroying the current holder does, and leaves null.
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Same(second, SoundController.Instance);
        EngineObject.DestroyImmediate(second.GameObject);
        Assert.Null(SoundController.Instance);
    }

    [Fact]
    public void MutedListenerStillRecordsThePlayButNothingIsAudible()
    {
        using var rig = new Rig(1, Clip("win"));
        // The listener's volume scales what is heard and does not stop the play, so the record is
        // there with an audible volume of 0.
        AudioListener.Volume = 0f;
        rig.Controller.Play("win");
        Assert.Equal(0f, Assert.Single(rig.Rec.Played).AudibleVolume);
    }

    [Fact]
    public void SetupGivesTheControllerEveryBankSoundOnItsOwnVoices()
    {
        using var h = new EngineHarness();
        SoundController controller = null!;
        h.LoadScene("s", _ => controller = SoundSetup.CreateController());
        // Counting distinct sources shows that no voice is listed twice, which would make the
        // controller seem to have more than it has.
        Assert.Equal(SoundSetup.DefaultVoices, controller.sources.Distinct().Count());
        Assert.Equal(SoundBank.Catalog.Count, controller.sounds.Length);

        // Two more plays than there are voices, with no time passing, so the last two are dropped.
        for (int i = 0; i < SoundSetup.DefaultVoices + 2; i++)
        {
            controller.Play("countdown");
        }

        Assert.Equal(SoundSetup.DefaultVoices, AudioDevice.Recording!.Played.Count);
        Assert.All(AudioDevice.Recording.Played, p => Assert.Equal("countdown", p.ClipName));

        // Made outside a scene builder, the controller still knows its clips.
        var late = SoundSetup.CreateController(voices: 1);
        late.Play("coin");
        Assert.Equal("coin", AudioDevice.Recording.Played[^1].ClipName);
    }
}

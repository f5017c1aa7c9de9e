/*
 * Checks when audio sources count as playing, which voices they start and stop and at what volume,
 * and then how AudioClip converts and guards its samples. Setup loads a scene with one source and
 * returns it with the harness and the recording backend, whose Played and Stopped lists are
 * compared by voice. Time moves only through the harness, so checks are placed just before and
 * just after the moment a clip should end. The later tests use AudioVoices, AudioClip and the
 * backends directly.
 */
using Hearth.Audio;
using Hearth.Testing;
using Hearth.Timing;

namespace Hearth.Tests.Audio;

public class AudioSourceTests
{
    // One second of audio at a rate that makes the arithmetic easy.
    private static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The harness is returned undisposed; each caller takes ownership by binding it to a using
    /// variable.
    /// </summary>
    private static (EngineHarness H, AudioSource Source, RecordingAudioBackend Rec) Setup()
    {
        var h = new EngineHarness();
        AudioSource source = null!;
        h.LoadScene("s", _ => source = new GameObject("speaker").AddComponent<AudioSource>());
        return (h, source, AudioDevice.Recording!);
    }

    [Fact]
    public void PlayingLastsTheClipLengthDividedByPitchInRealTimeEvenWhilePaused()
    {
        var (h, source, rec) = Setup();
        using var _ = h;
        source.Clip = Clip("tone");
        source.Pitch = 2f;
        // With scaled time stopped, only real time can end the clip: 1 s at pitch 2 lasts 0.5 s,
        // so it is playing at 0.45 s and over at 0.55 s.
        Time.TimeScale = 0f;
        source.Play();
        Assert.True(source.IsPlaying);

        h.Seconds(0.45f);
        Assert.True(source.IsPlaying);
        h.Seconds(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(("tone", 2f, false), (rec.Played[0].ClipName, rec.Played[0].Pitch, rec.Played[0].OneShot));

        source.PlayOneShot(Clip("later"));
        Assert.Equal(h.Engine.Time.RealtimeSinceStartup, rec.Played[^1].Time, 3);
        Assert.True(rec.Played[^1].Time > rec.Played[0].Time + 0.5);
    }

    [Fact]
    public void OneShotsLayerOverEachOtherAndOverPlayAndStopEndsThemAll()
    {
        var (h, source, rec) = Setup();
        using var _ = h;
        source.Clip = Clip("music", 5f);
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(Clip("a"), 0.5f);
        source.PlayOneShot(Clip("b", 2f), 2f);

        Assert.Empty(rec.Stopped);
        // A one-shot's scale multiplies the source volume: 0.5 × 0.5 = 0.25 and 0.5 × 2 = 1, while
        // Play uses the plain 0.5.
        Assert.Equal(new[] { ("music", 0.5f), ("a", 0.25f), ("b", 1f) }, rec.Played.Select(p => (p.ClipName, p.Volume)));

        source.Stop();
        Assert.False(source.IsPlaying);
        // Both sides are sorted, so each voice must be stopped exactly once but in no particular
        // order.
        Assert.Equal(rec.Played.Select(p => p.Voice).Order(), rec.Stopped.Order());
    }

    [Fact]
    public void OneShotAloneKeepsTheSourceBusyUntilItEnds()
    {
        var (h, source, _) = Setup();
        using var __ = h;
        source.PlayOneShot(Clip("short", 0.2f));
        source.PlayOneShot(Clip("long", 0.5f));
        // The longest voice decides: at 0.3 s the short one is done but the 0.5 s one still
        // sounds, and at 0.55 s both are over.
        h.Seconds(0.3f);
        Assert.True(source.IsPlaying);
        h.Seconds(0.25f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayAgainRestartsTheClipAndStopsTheOldVoice()
    {
        var (h, source, rec) = Setup();
        using var _ = h;
        source.Clip = Clip("tone");
        source.Play();
        h.Seconds(0.8f);
        source.Play();
        Assert.Equal(new[] { rec.Played[0].Voice }, rec.Stopped);
        h.Seconds(0.8f);
        // At 1.6 s the first voice would have ended long ago; the restart at 0.8 s keeps the
        // source busy until 1.8 s.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void ChangingPitchMidwayMovesTheEnd()
    {
        var (h, source, _) = Setup();
        using var __ = h;
        source.Clip = Clip("tone", 2f);
        source.Play();
        h.Seconds(1f);
        source.Pitch = 0.5f;

        // One second of clip left at half speed takes two more seconds.
        h.Seconds(1.9f);
        // The new end is at 3 s, and the checks fall at 2.9 s and 3.1 s. An end fixed when Play
        // was called would have come at 2 s.
        Assert.True(source.IsPlaying);
        h.Seconds(0.2f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void LoopingClipStartsAgainEachTimeItEndsUntilStopped()
    {
        var (h, source, rec) = Setup();
        using var _ = h;
        source.Clip = Clip("engine", 0.5f);
        source.Loop = true;
        source.Play();
        h.Seconds(1.6f);
        Assert.True(source.IsPlaying);
        // Each pass is a separate playback, begun at 0, 0.5, 1 and 1.5 s, which makes four by 1.6
        // s.
        Assert.Equal(4, rec.Played.Count);

        // Clearing Loop doesn't cut the current pass short; it runs out at 2 s and no fifth one
        // starts.
        source.Loop = false;
        h.Seconds(0.6f);
        Assert.False(source.IsPlaying);
        Assert.Equal(4, rec.Played.Count);
    }

    [Fact]
    public void DisabledSourceIsSilentAndDisablingOrDestroyingStopsIt()
    {
        var (h, source, rec) = Setup();
        using var _ = h;
        source.Clip = Clip("tone");
        source.Enabled = false;
        // Both calls are ignored while disabled rather than queued, so nothing reaches the
        // backend.
        source.Play();
        source.PlayOneShot(Clip("x"));
        Assert.Empty(rec.Played);
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        source.Play();
        // Deactivating the object stops the voice at once, with no frame in between.
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Single(rec.Stopped);

        source.GameObject.SetActive(true);
        source.PlayOneShot(Clip("y"));
        EngineObject.Destroy(source.GameObject);
        h.Frame();
        Assert.False(source.IsPlaying);
        // One stop for the deactivated "tone" and one for "y", which was cut off by destroying its
        // object.
        Assert.Equal(2, rec.Stopped.Count);
    }

    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(-3f, 0.05f)]
    [InlineData(100f, 8f)]
    [InlineData(float.NaN, 1f)]
    public void PitchIsKeptToWhatADeviceCanPlay(float asked, float applied)
    {
        var (h, source, rec) = Setup();
        using var _ = h;
        source.Pitch = asked;
        source.PlayOneShot(Clip("a"));
        Assert.Equal(applied, rec.Played[0].Pitch);
        // The wait follows the applied pitch: at 0.05 the one-second clip needs 20 s, at 8 only
        // 0.125 s. The extra 0.05 s steps past the end.
        h.Seconds(1f / applied + 0.05f);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(1.2f, 1.2f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void OneShotVolumeScaleMayExceedOneButNeverGoesNegativeOrNaN(float scale, float recorded)
    {
        var (h, source, rec) = Setup();
        using var _ = h;
        // The source keeps its default volume, so the recorded value is the cleaned scale itself:
        // negative, NaN and infinite scales become 0, while 1.2 passes through.
        source.PlayOneShot(Clip("a"), scale);
        Assert.Equal(recorded, rec.Played[0].Volume);
    }

    [Fact]
    public void ListenerVolumeBelongsToTheEngineAndReachesItsDevice()
    {
        using var a = new EngineHarness();
        // The volume is set before the new backend is attached, so Attach has to hand over the
        // current value and not just later changes.
        AudioListener.Volume = 0f;
        var backend = new RecordingAudioBackend();
        AudioDevice.Attach(a.Engine, backend);
        Assert.Equal(0f, backend.MasterVolume);

        AudioSource source = null!;
        a.LoadScene("s", _ => source = new GameObject("speaker").AddComponent<AudioSource>());
        source.PlayOneShot(Clip("muted"));
        Assert.Equal(0f, backend.Played[0].AudibleVolume);

        // Values above the range are held at 1, and NaN further down becomes 0.
        AudioListener.Volume = 7f;
        Assert.Equal(1f, backend.MasterVolume);
        a.LoadScene("t", _ => { }, buildIndex: 7);
        Assert.Equal(1f, AudioListener.Volume);

        using var b = new EngineHarness();
        Assert.Equal(1f, AudioListener.Volume);
        AudioListener.Volume = float.NaN;
        Assert.Equal(0f, AudioListener.Volume);
    }

    [Fact]
    public void WithoutAnEngineAudioIsSilentAndNothingThrows()
    {
        var source = new AudioVoices();
        var silent = SilentAudioBackend.Instance;
        // Play on the silent backend returns 0, yet the voice is still tracked by time: a
        // one-second clip started at 0 is playing at 0.5 until StopAll forgets it.
        source.PlayOneShot(silent, Clip("a"), 1f, 1f, 1, 0);
        Assert.True(source.IsPlaying(0.5));
        source.StopAll(silent);
        Assert.False(source.IsPlaying(0.5));
        Assert.Equal(0, silent.Play(new AudioPlayback(Clip("b"), 1f, 1f, true, 1)));
    }
}

public class AudioClipTests
{
    [Fact]
    public void SixteenBitRoundTripKeepsSamplesAndLength()
    {
        short[] pcm = [0, 16384, -16384, 32767, -32768];
        var clip = AudioClip.FromPcm16("c", pcm, 22050);
        Assert.Equal(5 / 22050f, clip.Length);
        // Samples are scaled by 32768, so 16384 becomes 0.5; both extremes of the 16-bit range
        // must survive the way back.
        Assert.Equal(0.5f, clip.Samples[1]);
        Assert.Equal(pcm, clip.ToPcm16());
    }

    [Fact]
    public void ClipIsUnchangedWhenTheCallersArrayChangesAndLoudSamplesClip()
    {
        float[] samples = [0.25f, 3f, -3f];
        var clip = new AudioClip("c", samples, 100);
        samples[0] = 1f;
        // The clip must hold its own copy, since the caller's array now reads 1 here.
        Assert.Equal(0.25f, clip.Samples[0]);
        // 0.25 × 32768 = 8192; values beyond ±1 saturate at the 16-bit limits instead of wrapping
        // round.
        Assert.Equal(new short[] { 8192, 32767, -32768 }, clip.ToPcm16());
    }

    [Fact]
    public void BadArgumentsAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("c", [], 0));
        Assert.Throws<ArgumentNullException>(() => new AudioClip(null!, [], 1));
    }

    [Fact]
    public void RecordingForgetsTheOldestHalfWhenFull()
    {
        var rec = new RecordingAudioBackend(capacity: 4);
        var clip = new AudioClip("c", [0f], 1);
        for (int i = 0; i < 5; i++)
        {
            // The loop index is passed as the volume so that entries can be told apart. The fifth
            // play finds four stored, drops 0 and 1, and leaves 2, 3 and 4.
            rec.Play(new AudioPlayback(clip, i, 1f, true, 1));
        }

        Assert.Equal(new float[] { 2, 3, 4 }, rec.Played.Select(p => p.Volume));
    }
}

/*
 * Checks the raylib audio backend in both states: never initialised, where calls must do nothing,
 * and on an open device, where clips are uploaded once and voices are handed out. A Play result of
 * 0 means no voice; positive results are voice ids. The device test skips itself where none opens.
 */
using Hearth.Audio;
using Hearth.Raylib.Audio;
using Vantorin.Content.Sounds;

namespace Orvessa.Tests.Sound;

public class RaylibAudioTests
{
    [Fact]
    public void WithoutADeviceEveryCallIsDroppedQuietly()
    {
        using var audio = new RaylibAudio();
        var clip = SoundBank.Clips[0];
        Assert.False(audio.IsDeviceReady);
        Assert.Equal(0, audio.Play(new AudioPlayback(clip, 1f, 1f, true, 1)));
        audio.SetVoice(1, 0.5f, 2f);
        audio.Stop(1);
        audio.SetMasterVolume(0f);
        audio.Prepare(clip);
        Assert.Equal(0, audio.UploadedClips);
        audio.Shutdown();
        // Shutdown must bear being repeated, and the using declaration disposes the object after
        // that as well.
        audio.Shutdown();
    }

    [SkippableFact]
    public void OnADeviceClipsUploadOnceAndOverlappingPlaysUseAliases()
    {
        // With no sound card (CI, Xvfb) the device cannot open: that must be reported, not thrown.
        using var audio = new RaylibAudio();
        bool ready = audio.Init();
        Assert.Equal(ready, audio.IsDeviceReady);
        Skip.IfNot(ready, "no audio device on this machine");

        audio.SetMasterVolume(0f);
        var clip = SoundBank.Clips.First(c => c.Name == "buildingCollapse");
        // Three plays more than a clip may have voices, so the last ones must take over earlier
        // voices, yet the ids must still all differ.
        var voices = Enumerable.Range(0, RaylibAudio.MaxVoicesPerClip + 3)
            .Select(i => audio.Play(new AudioPlayback(clip, 0.5f, 1f + i * 0.05f, true, 1)))
            .ToArray();
        Assert.All(voices, v => Assert.True(v > 0));
        Assert.Equal(voices.Length, voices.Distinct().Count());
        Assert.Equal(1, audio.UploadedClips);

        // A voice taken over by a later play no longer answers to its old id.
        audio.SetVoice(voices[0], 1f, 1f);
        audio.Stop(voices[0]);
        audio.Stop(voices[^1]);

        // The count of 2 depends on the first clip not being buildingCollapse, which is already
        // uploaded.
        audio.Prepare(SoundBank.Clips[0]);
        Assert.Equal(2, audio.UploadedClips);
        foreach (var c in SoundBank.Clips)
        {
            Assert.True(audio.Play(new AudioPlayback(c, 0.1f, 1f, true, 2)) > 0, c.Name);
        }

        Assert.Equal(SoundBank.Clips.Count, audio.UploadedClips);
        audio.Shutdown();
        Assert.False(audio.IsDeviceReady);
        Assert.Equal(0, audio.Play(new AudioPlayback(clip, 1f, 1f, true, 1)));
    }
}

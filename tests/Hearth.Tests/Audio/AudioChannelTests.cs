/*
 * Sets the effects and ambience volumes apart, plays a one-shot and reads the volume that reached
 * the recording backend. With the source at 0.5, the result is half its own channel's volume:
 * ambience 0.2 gives 0.1 even while effects stand at 1.
 */
using Hearth.Audio;
using Hearth.Testing;

namespace Hearth.Tests.Audio;

public class AudioChannelTests
{
    [Theory]
    [InlineData(AudioChannel.Effects, 0.5f, 1f, 0.25f)]
    [InlineData(AudioChannel.Ambience, 1f, 0.2f, 0.1f)]
    [InlineData(AudioChannel.Effects, 1f, 0f, 0.5f)]
    public void ASourceIsHeardAtItsOwnChannelsVolume(AudioChannel channel, float effects, float ambience, float heard)
    {
        using var h = new EngineHarness();
        AudioSource source = null!;
        h.LoadScene("s", _ => source = new GameObject("speaker").AddComponent<AudioSource>());
        AudioListener.SetChannelVolume(AudioChannel.Effects, effects);
        AudioListener.SetChannelVolume(AudioChannel.Ambience, ambience);
        source.Channel = channel;
        source.Volume = 0.5f;
        source.PlayOneShot(new AudioClip("c", new float[100], 1000));
        Assert.Equal(heard, AudioDevice.Recording!.Played[^1].Volume, 3);
    }
}

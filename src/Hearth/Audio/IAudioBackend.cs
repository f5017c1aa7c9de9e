namespace Hearth.Audio;

/// <summary>One request to start a clip on a voice of a backend.</summary>
/// <param name="Volume">The source's volume times any one-shot scale, before the listener volume.</param>
/// <param name="SourceId">Which audio source asked, for recordings and diagnostics.</param>
public readonly record struct AudioPlayback(AudioClip Clip, float Volume, float Pitch, bool OneShot, int SourceId);

/// <summary>
/// What the engine asks of a sound device. Every member must be safe to call with no device at all: a
/// backend without one drops the call. Playback timing (whether a source is still playing) is kept by the
/// engine from clip lengths, so sources behave the same with and without a device.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound actually reaches a device.</summary>
    bool IsDeviceReady { get; }

    /// <summary>The listener volume, 0..1, applied on top of every voice.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Readies a clip for playing (an upload to the device) so its first play does not wait; optional.</summary>
    void Prepare(AudioClip clip);

    /// <summary>Starts a clip once. Returns a voice id above 0, or 0 when the sound was dropped.</summary>
    int Play(in AudioPlayback playback);

    /// <summary>Changes a running voice; unknown or finished voices are ignored.</summary>
    void SetVoice(int voice, float volume, float pitch);

    /// <summary>Stops a running voice; unknown or finished voices are ignored.</summary>
    void Stop(int voice);
}

/// <summary>A backend that drops everything: the state before any device is chosen.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    public bool IsDeviceReady => false;

    public void SetMasterVolume(float volume)
    {
    }

    public void Prepare(AudioClip clip)
    {
    }

    public int Play(in AudioPlayback playback) => 0;

    public void SetVoice(int voice, float volume, float pitch)
    {
    }

    public void Stop(int voice)
    {
    }
}

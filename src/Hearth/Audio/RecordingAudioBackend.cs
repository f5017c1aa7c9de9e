namespace Hearth.Audio;

/// <summary>One sound started on a <see cref="RecordingAudioBackend"/>.</summary>
/// <param name="Volume">The voice's own volume; <paramref name="MasterVolume"/> is the listener volume then.</param>
/// <param name="Time">Real seconds since the engine started.</param>
public readonly record struct AudioPlayRecord(string ClipName, float Volume, float Pitch, bool OneShot, int SourceId, int Voice, float MasterVolume, double Time)
{
    /// <summary>What the player would have heard, 0 when the listener is muted.</summary>
    public float AudibleVolume => Volume * MasterVolume;
}

/// <summary>
/// The headless sound device: nothing is heard, every play is written down by clip name, volume and pitch,
/// so tests and automated runs can check what the game played.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioPlayRecord> played = [];
    private readonly List<int> stopped = [];
    private int nextVoice;

    /// <param name="capacity">Oldest records are forgotten beyond this many, so long headless runs stay small.</param>
    public RecordingAudioBackend(int capacity = 10_000)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Capacity = capacity;
    }

    public int Capacity { get; }

    public bool IsDeviceReady => false;

    public float MasterVolume { get; private set; } = 1f;

    public IReadOnlyList<AudioPlayRecord> Played => played;

    public IReadOnlyList<int> Stopped => stopped;

    public IEnumerable<string> PlayedNames => played.Select(p => p.ClipName);

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Prepare(AudioClip clip)
    {
    }

    public int Play(in AudioPlayback playback)
    {
        int voice = ++nextVoice;
        if (played.Count >= Capacity)
        {
            played.RemoveRange(0, Math.Max(1, Capacity / 2));
        }

        played.Add(new AudioPlayRecord(playback.Clip.Name, playback.Volume, playback.Pitch, playback.OneShot, playback.SourceId, voice, MasterVolume, AudioDevice.Now));
        return voice;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
    }

    public void Stop(int voice)
    {
        if (stopped.Count >= Capacity)
        {
            stopped.RemoveRange(0, Math.Max(1, Capacity / 2));
        }

        stopped.Add(voice);
    }

    public void Clear()
    {
        played.Clear();
        stopped.Clear();
    }
}

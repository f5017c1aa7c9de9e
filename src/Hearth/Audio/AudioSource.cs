namespace Hearth.Audio;

/// <summary>
/// A voice on a scene object. <see cref="Play"/> runs its <see cref="Clip"/> (replacing what Play started
/// before); <see cref="PlayOneShot"/> layers a clip on top without stopping anything. The source counts as
/// playing while any of them sounds. Disabling or destroying the source silences it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private static int nextId;

    private readonly AudioVoices voices = new();
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;

    public AudioSource()
    {
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Identifies this source in recordings.</summary>
    public int Id { get; }

    public AudioClip? Clip { get; set; }

    /// <summary>Whose volume setting this source follows.</summary>
    public AudioChannel Channel { get; set; }

    private float Heard => volume * AudioListener.GetChannelVolume(Channel);

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            voices.Retune(AudioDevice.Current, Heard, pitch, AudioDevice.Now);
        }
    }

    /// <summary>Playback speed and so pitch: 2 plays an octave up in half the time. Clamped to 0.05..8.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = AudioDevice.SafePitch(value);
            voices.Retune(AudioDevice.Current, Heard, pitch, AudioDevice.Now);
        }
    }

    /// <summary>Whether <see cref="Play"/> starts the clip again each time it ends; takes effect at once.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voices.SetLoop(value, AudioDevice.Now) && owner?.engine is { } engine)
            {
                engine.GetOrAddSystem<AudioLoops>().Add(this);
            }
        }
    }

    public bool IsPlaying => voices.IsPlaying(AudioDevice.Now);

    /// <summary>Plays <see cref="Clip"/> from its start. Does nothing without a clip or while disabled.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        voices.Play(AudioDevice.Current, Clip, Heard, pitch, loop, Id, AudioDevice.Now);
        if (loop)
        {
            GameObject.engine.GetOrAddSystem<AudioLoops>().Add(this);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> times <paramref name="volumeScale"/> and the current pitch.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        voices.PlayOneShot(AudioDevice.Current, clip, Heard * volumeScale, pitch, Id, AudioDevice.Now);
    }

    /// <summary>Stops everything this source started, one-shots included.</summary>
    public void Stop() => voices.StopAll(AudioDevice.Current);

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    internal bool UpdateLoop()
    {
        voices.Update(AudioDevice.Current, Heard, Id, AudioDevice.Now);
        return voices.IsLooping && !IsDestroyed;
    }
}

/// <summary>Restarts looping sources when their clip runs out; only looping sources are visited.</summary>
internal sealed class AudioLoops : EngineSystem
{
    private readonly List<AudioSource> sources = [];

    public void Add(AudioSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    public override void Update()
    {
        sources.RemoveAll(s => !s.UpdateLoop());
    }
}

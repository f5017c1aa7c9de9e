namespace Hearth.Audio;

/// <summary>
/// The voices one audio source has started and when each ends. Timing comes from clip length and pitch
/// rather than from the device, so a source is "playing" for the same span with or without sound hardware.
/// </summary>
internal sealed class AudioVoices
{
    private readonly List<(int Voice, double End)> oneShots = new(64);
    private AudioClip? mainClip;
    private int mainVoice;
    private double mainEnd;
    private float mainPitch = 1f;
    private bool mainLoop;

    public bool IsPlaying(double now)
    {
        if (mainClip != null && (mainLoop || now < mainEnd))
        {
            return true;
        }

        Prune(now);
        return oneShots.Count > 0;
    }

    public bool IsLooping => mainClip != null && mainLoop;

    /// <summary>Changes whether the running clip loops; true when it now loops.</summary>
    public bool SetLoop(bool loop, double now)
    {
        if (mainClip == null || (!mainLoop && now >= mainEnd))
        {
            return false;
        }

        mainLoop = loop;
        return loop;
    }

    public void Play(IAudioBackend backend, AudioClip clip, float volume, float pitch, bool loop, int sourceId, double now)
    {
        StopMain(backend);
        mainClip = clip;
        mainLoop = loop;
        mainPitch = AudioDevice.SafePitch(pitch);
        mainVoice = backend.Play(new AudioPlayback(clip, AudioDevice.SafeVolume(volume), mainPitch, false, sourceId));
        mainEnd = now + clip.Length / mainPitch;
    }

    public void PlayOneShot(IAudioBackend backend, AudioClip clip, float volume, float pitch, int sourceId, double now)
    {
        Prune(now);
        float p = AudioDevice.SafePitch(pitch);
        int voice = backend.Play(new AudioPlayback(clip, AudioDevice.SafeVolume(volume), p, true, sourceId));
        oneShots.Add((voice, now + clip.Length / p));
    }

    /// <summary>Applies a new volume and pitch to the running clip; a new pitch also moves its end.</summary>
    public void Retune(IAudioBackend backend, float volume, float pitch, double now)
    {
        if (mainClip == null || now >= mainEnd)
        {
            return;
        }

        float p = AudioDevice.SafePitch(pitch);
        mainEnd = now + (mainEnd - now) * mainPitch / p;
        mainPitch = p;
        if (mainVoice != 0)
        {
            backend.SetVoice(mainVoice, AudioDevice.SafeVolume(volume), p);
        }
    }

    /// <summary>Starts a looping clip again once it has run out.</summary>
    public void Update(IAudioBackend backend, float volume, int sourceId, double now)
    {
        if (mainClip == null || !mainLoop || now < mainEnd)
        {
            return;
        }

        mainVoice = backend.Play(new AudioPlayback(mainClip, AudioDevice.SafeVolume(volume), mainPitch, false, sourceId));

        // A zero-length clip would otherwise restart on every frame; after a long frame start afresh from now.
        double span = Math.Max(mainClip.Length / mainPitch, 0.01);
        mainEnd = mainEnd + span > now ? mainEnd + span : now + span;
    }

    public void StopAll(IAudioBackend backend)
    {
        StopMain(backend);
        foreach (var (voice, _) in oneShots)
        {
            if (voice != 0)
            {
                backend.Stop(voice);
            }
        }

        oneShots.Clear();
    }

    private void StopMain(IAudioBackend backend)
    {
        if (mainClip != null && mainVoice != 0)
        {
            backend.Stop(mainVoice);
        }

        mainClip = null;
        mainVoice = 0;
    }

    // By hand: a RemoveAll lambda would capture now and allocate on every call.
    private void Prune(double now)
    {
        int kept = 0;
        for (int i = 0; i < oneShots.Count; i++)
        {
            if (now >= oneShots[i].End) continue;
            oneShots[kept++] = oneShots[i];
        }
        oneShots.RemoveRange(kept, oneShots.Count - kept);
    }
}

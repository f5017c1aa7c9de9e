namespace Hearth.Audio;

/// <summary>
/// The voices one audio source has started and when each ends. Timing comes from clip length and pitch
/// rather than from the device, so a source is "playing" for the same span with or without sound hardware.
/// </summary>
internal sealed class AudioVoices
{
    private readonly List<(int Voice, double End)> oneShots = [];
    private int mainVoice;
    private double mainEnd = double.NegativeInfinity;
    private AudioClip? mainClip;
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

    public void Play(IAudioBackend backend, AudioClip clip, float volume, float pitch, bool loop, int sourceId, double now)
    {
        StopMain(backend);
        float p = AudioSystem.SafePitch(pitch);
        mainClip = clip;
        mainLoop = loop;
        mainVoice = backend.Play(new AudioPlayback(clip, AudioSystem.SafeVolume(volume), p, false, sourceId));
        mainEnd = now + clip.Length / p;
    }

    public void PlayOneShot(IAudioBackend backend, AudioClip clip, float volume, float pitch, int sourceId, double now)
    {
        Prune(now);
        float p = AudioSystem.SafePitch(pitch);
        int voice = backend.Play(new AudioPlayback(clip, AudioSystem.SafeVolume(volume), p, true, sourceId));
        oneShots.Add((voice, now + clip.Length / p));
    }

    /// <summary>Follows volume and pitch changes on the running clip and restarts a looping one at its end.</summary>
    public void Update(IAudioBackend backend, float volume, float pitch, int sourceId, double now)
    {
        if (mainClip == null)
        {
            return;
        }

        if (now < mainEnd)
        {
            if (mainVoice != 0)
            {
                backend.SetVoice(mainVoice, AudioSystem.SafeVolume(volume), AudioSystem.SafePitch(pitch));
            }
        }
        else if (mainLoop)
        {
            var clip = mainClip;
            float p = AudioSystem.SafePitch(pitch);
            mainVoice = backend.Play(new AudioPlayback(clip, AudioSystem.SafeVolume(volume), p, false, sourceId));

            // A zero-length clip would otherwise restart every frame for ever at the same instant.
            double span = Math.Max(clip.Length / p, 0.01);
            // After a long frame the clip starts afresh now rather than trying to catch up.
            mainEnd = mainEnd + span > now ? mainEnd + span : now + span;
        }
        else
        {
            mainClip = null;
            mainVoice = 0;
        }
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
        mainEnd = double.NegativeInfinity;
    }

    private void Prune(double now) => oneShots.RemoveAll(s => now >= s.End);
}

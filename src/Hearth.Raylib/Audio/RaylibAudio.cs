using Hearth.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once; overlapping plays of it run on sound
/// aliases that share the uploaded samples, each with its own volume and pitch. When no device could be
/// opened (no sound card, as under Xvfb in CI) every call is dropped and nothing throws.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Simultaneous plays of one clip; a further play takes over the voice started longest ago.</summary>
    public const int MaxVoicesPerClip = 8;

    private readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (ClipSounds Clip, int Slot)> voices = [];
    private float masterVolume = 1f;
    private int nextVoice;

    public bool IsDeviceReady { get; private set; }

    /// <summary>
    /// Opens the default playback device. Returns whether sound will be heard; false is not an error.
    /// Call once at start, before or after the window opens.
    /// </summary>
    public bool Init()
    {
        if (IsDeviceReady)
        {
            return true;
        }

        // Without a device the system's sound libraries write dozens of lines of their own; the caller says it in one.
        RaylibLog.Muted = true;
        using (QuietStandardError.Begin())
        {
            try
            {
                RL.InitAudioDevice();
                IsDeviceReady = RL.IsAudioDeviceReady();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                IsDeviceReady = false;
            }
            finally
            {
                RaylibLog.Muted = false;
            }
        }

        if (IsDeviceReady)
        {
            RL.SetMasterVolume(masterVolume);
        }

        return IsDeviceReady;
    }

    /// <summary>Releases every uploaded clip and closes the device. Safe to call when Init failed or twice.</summary>
    public void Shutdown()
    {
        if (!IsDeviceReady)
        {
            clips.Clear();
            voices.Clear();
            return;
        }

        foreach (var entry in clips.Values)
        {
            for (int i = 1; i < entry.Slots.Count; i++)
            {
                RL.UnloadSoundAlias(entry.Slots[i]);
            }

            RL.UnloadSound(entry.Slots[0]);
        }

        clips.Clear();
        voices.Clear();
        RL.CloseAudioDevice();
        IsDeviceReady = false;
    }

    public void Dispose() => Shutdown();

    public void SetMasterVolume(float volume)
    {
        masterVolume = volume;
        if (IsDeviceReady)
        {
            RL.SetMasterVolume(volume);
        }
    }

    public void Prepare(AudioClip clip)
    {
        if (IsDeviceReady && clip.SampleCount > 0)
        {
            GetOrUpload(clip);
        }
    }

    public int Play(in AudioPlayback playback)
    {
        if (!IsDeviceReady || playback.Clip.SampleCount == 0)
        {
            return 0;
        }

        var entry = GetOrUpload(playback.Clip);
        if (entry == null)
        {
            return 0;
        }

        int slot = TakeSlot(entry);
        var sound = entry.Slots[slot];
        RL.SetSoundVolume(sound, playback.Volume);
        RL.SetSoundPitch(sound, playback.Pitch);
        RL.PlaySound(sound);

        voices.Remove(entry.Voice[slot]);
        int voice = ++nextVoice;
        entry.Voice[slot] = voice;
        entry.Started[slot] = voice;
        voices[voice] = (entry, slot);
        return voice;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (TryGetSound(voice, out var sound))
        {
            RL.SetSoundVolume(sound, volume);
            RL.SetSoundPitch(sound, pitch);
        }
    }

    public void Stop(int voice)
    {
        if (TryGetSound(voice, out var sound))
        {
            RL.StopSound(sound);
        }
    }

    /// <summary>Number of clips uploaded to the device so far.</summary>
    public int UploadedClips => clips.Count;

    private bool TryGetSound(int voice, out Sound sound)
    {
        sound = default;
        if (!IsDeviceReady || !voices.TryGetValue(voice, out var v) || v.Clip.Voice[v.Slot] != voice)
        {
            return false;
        }

        sound = v.Clip.Slots[v.Slot];
        return RL.IsSoundPlaying(sound);
    }

    private static int TakeSlot(ClipSounds entry)
    {
        for (int i = 0; i < entry.Slots.Count; i++)
        {
            if (!RL.IsSoundPlaying(entry.Slots[i]))
            {
                return i;
            }
        }

        if (entry.Slots.Count < MaxVoicesPerClip)
        {
            entry.Slots.Add(RL.LoadSoundAlias(entry.Slots[0]));
            return entry.Slots.Count - 1;
        }

        int oldest = 0;
        for (int i = 1; i < entry.Slots.Count; i++)
        {
            if (entry.Started[i] < entry.Started[oldest])
            {
                oldest = i;
            }
        }

        RL.StopSound(entry.Slots[oldest]);
        return oldest;
    }

    private unsafe ClipSounds? GetOrUpload(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var entry))
        {
            return entry;
        }

        short[] pcm = clip.ToPcm16();
        Sound sound;
        fixed (short* data = pcm)
        {
            // raylib copies the frames into its own buffer, so the managed array may move again afterwards.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = RL.LoadSoundFromWave(wave);
        }

        if (!RL.IsSoundValid(sound))
        {
            return null;
        }

        entry = new ClipSounds(sound);
        clips[clip] = entry;
        return entry;
    }

    private sealed class ClipSounds
    {
        public ClipSounds(Sound source)
        {
            Slots.Add(source);
        }

        // Slot 0 is the uploaded sound itself, the rest are aliases of it.
        public List<Sound> Slots { get; } = new(MaxVoicesPerClip);

        public int[] Voice { get; } = new int[MaxVoicesPerClip];

        public int[] Started { get; } = new int[MaxVoicesPerClip];
    }
}

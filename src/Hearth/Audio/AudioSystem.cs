using System.Diagnostics;

namespace Hearth.Audio;

/// <summary>The sound device the audio components talk to, and the clock their playback is timed on.</summary>
public static class AudioSystem
{
    private static readonly Stopwatch wallClock = Stopwatch.StartNew();
    private static IAudioBackend backend = SilentAudioBackend.Instance;

    /// <summary>The current device; setting null falls back to silence. The listener volume carries over.</summary>
    public static IAudioBackend Backend
    {
        get => backend;
        set
        {
            backend = value ?? SilentAudioBackend.Instance;
            backend.SetMasterVolume(AudioListener.Volume);
        }
    }

    /// <summary>
    /// Seconds on the clock that playback is timed by. Sound keeps playing while the game is paused, so this
    /// is real time, not game time.
    /// </summary>
    public static Func<double> Clock { get; set; } = () => wallClock.Elapsed.TotalSeconds;

    internal static double Now => Clock();

    internal const float MinPitch = 0.05f;
    internal const float MaxPitch = 8f;
    internal const float MaxVolume = 4f;

    internal static float SafePitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1f;

    internal static float SafeVolume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, MaxVolume) : 0f;
}

/// <summary>The global volume of everything heard, 0 (muted) to 1. It stays for the whole run, across scenes.</summary>
public static class AudioListener
{
    private static float volume = 1f;

    public static float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            AudioSystem.Backend.SetMasterVolume(volume);
        }
    }
}

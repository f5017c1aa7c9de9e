using System.Diagnostics;

namespace Hearth.Audio;

/// <summary>
/// The sound device of the running engine and the clock playback is timed on. A backend with a real device
/// registers itself with <see cref="Attach"/>; an engine that has none (headless runs, tests) gets a
/// <see cref="RecordingAudioBackend"/> on first use, so every play is written down and none is heard.
/// </summary>
public static class AudioDevice
{
    private static readonly Stopwatch wallClock = Stopwatch.StartNew();

    /// <summary>The backend of the current engine; silent when no engine runs.</summary>
    public static IAudioBackend Current
    {
        get
        {
            var engine = Engine.CurrentOrNull;
            if (engine is null)
            {
                return SilentAudioBackend.Instance;
            }

            var backend = engine.GetService<IAudioBackend>();
            if (backend is null)
            {
                backend = new RecordingAudioBackend();
                engine.SetService(backend);
                backend.SetMasterVolume(AudioListener.Volume);
            }

            return backend;
        }
    }

    /// <summary>The current engine's recording, or null when a real device is attached.</summary>
    public static RecordingAudioBackend? Recording => Current as RecordingAudioBackend;

    /// <summary>Makes <paramref name="backend"/> the engine's sound device and gives it the listener volume.</summary>
    public static void Attach(Engine engine, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(backend);
        engine.SetService(backend);
        backend.SetMasterVolume(ListenerState.Of(engine).Volume);
    }

    /// <summary>
    /// Seconds that playback is timed by. Sound goes on while the game is paused, so this is the engine's real
    /// time, not game time.
    /// </summary>
    internal static double Now => Engine.CurrentOrNull is { } engine ? engine.Time.RealtimeSinceStartup : wallClock.Elapsed.TotalSeconds;

    internal const float MinPitch = 0.05f;
    internal const float MaxPitch = 8f;
    internal const float MaxVolume = 4f;

    internal static float SafePitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1f;

    internal static float SafeVolume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, MaxVolume) : 0f;
}

/// <summary>
/// The global volume of everything heard, 0 (muted) to 1. It belongs to the running engine and so stays for
/// the whole run, across scenes.
/// </summary>
public static class AudioListener
{
    public static float Volume
    {
        get => ListenerState.Of(Engine.CurrentOrNull).Volume;
        set
        {
            ListenerState.Of(Engine.CurrentOrNull).Volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            AudioDevice.Current.SetMasterVolume(Volume);
        }
    }

    /// <summary>The volume of one kind of sound, 0..1, under the global volume; new plays take it at once.</summary>
    public static float GetChannelVolume(AudioChannel channel) => ListenerState.Of(Engine.CurrentOrNull).Channels[(int)channel];

    public static void SetChannelVolume(AudioChannel channel, float value) =>
        ListenerState.Of(Engine.CurrentOrNull).Channels[(int)channel] = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}

/// <summary>What a source plays, for the player's volume of each kind.</summary>
public enum AudioChannel { Effects, Ambience }

internal sealed class ListenerState
{
    private static readonly ListenerState noEngine = new();

    public float Volume = 1f;
    public readonly float[] Channels = [1f, 1f];

    public static ListenerState Of(Engine? engine)
    {
        if (engine is null)
        {
            return noEngine;
        }

        var state = engine.GetService<ListenerState>();
        if (state is null)
        {
            state = new ListenerState();
            engine.SetService(state);
        }

        return state;
    }
}

using Hearth;
using Hearth.Audio;
using Vantorin.Sound;

namespace Vantorin.Content.Sounds;

/// <summary>Builds a scene's sound player: its voices and the whole bank.</summary>
public static class SoundSetup
{
    /// <summary>Enough voices for a busy fight; beyond it the newest sounds are dropped.</summary>
    public const int DefaultVoices = 8;

    /// <summary>
    /// Creates a "SoundController" object under <paramref name="parent"/> (a root when null) with
    /// <paramref name="voices"/> audio sources and every clip of the bank. Call it from a scene builder.
    /// </summary>
    public static SoundController CreateController(Transform? parent = null, int voices = DefaultVoices)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(voices);
        var go = new GameObject("SoundController");

        // Held inactive while it is filled, so that the controller's creation sees its clips even outside a scene builder.
        go.SetActive(false);
        if (parent != null)
        {
            go.Transform.SetParent(parent, false);
        }

        var sources = new AudioSource[voices];
        for (int i = 0; i < voices; i++)
        {
            sources[i] = go.AddComponent<AudioSource>();
        }

        var controller = go.AddComponent<SoundController>();
        controller.sources = sources;
        controller.sounds = [.. SoundBank.Clips];
        go.SetActive(true);

        // Uploading now keeps the first play of each sound from costing a frame a few milliseconds.
        var device = AudioDevice.Current;
        foreach (var clip in controller.sounds)
        {
            device.Prepare(clip);
        }

        return controller;
    }
}

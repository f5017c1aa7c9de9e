using Hearth.Audio;
using Hearth.Platform;
using Hearth.Rendering;

namespace Vantorin.Settings;

/// <summary>The stored settings: the quality level index and the sound state, read safely.</summary>
public static class SettingsPreferences
{
    public const string QUALITY_KEY = "indQual";
    public const string SOUND_KEY = "sndState";

    /// <summary>Index 3 is the very low level: short view distances and no terrain detail.</summary>
    public const int VERY_LOW_QUALITY = 3;

    /// <summary>The stored level, or the level in force when none is stored.</summary>
    public static int QualityIndex
    {
        get => Preferences.HasKey(QUALITY_KEY) ? Preferences.GetInt(QUALITY_KEY) : QualitySettings.GetQualityLevel();
        set => Preferences.SetInt(QUALITY_KEY, value);
    }

    /// <summary>The stored state; anything but "Off" (a missing, garbled or edited value) is <see cref="SoundState.On"/>.</summary>
    public static SoundState SoundState
    {
        get => Preferences.GetString(SOUND_KEY, nameof(SoundState.On)) == nameof(SoundState.Off) ? SoundState.Off : SoundState.On;
        set => Preferences.SetString(SOUND_KEY, value == SoundState.Off ? nameof(SoundState.Off) : nameof(SoundState.On));
    }

    public static void ApplyVolume(SoundState state) => AudioListener.Volume = state == SoundState.Off ? 0f : 1f;

    /// <summary>The level an index stands for: past the last wraps to the first, below the first to the last.</summary>
    public static int WrapQualityIndex(int index, int count)
    {
        if (count <= 0)
        {
            return 0;
        }

        if (index >= count)
        {
            return 0;
        }

        return index < 0 ? count - 1 : index;
    }
}

using Hearth.Audio;
using Hearth.Platform;
using Hearth.Rendering;

namespace Vantorin.Settings;

/// <summary>The stored settings: the quality level index and the sound state, read safely.</summary>
public static class SettingsPreferences
{
    public const string QUALITY_KEY = "indQual";
    public const string SOUND_KEY = "sndState";
    public const string LOOK_SPEED_KEY = "lookSpeed";
    public const string DAY_NIGHT_KEY = "dayNight";

    /// <summary>Degrees the free-look view turns per pixel of mouse movement, slowest first.</summary>
    public static readonly float[] LookSpeeds = [0.08f, 0.12f, 0.18f, 0.25f, 0.35f, 0.5f, 0.7f];

    /// <summary>The look speed a fresh install starts with (0.25° per pixel).</summary>
    public const int DEFAULT_LOOK_SPEED = 3;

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

    /// <summary>The stored look speed step, clamped to the steps there are.</summary>
    public static int LookSpeedIndex
    {
        get => Math.Clamp(Preferences.GetInt(LOOK_SPEED_KEY, DEFAULT_LOOK_SPEED), 0, LookSpeeds.Length - 1);
        set => Preferences.SetInt(LOOK_SPEED_KEY, Math.Clamp(value, 0, LookSpeeds.Length - 1));
    }

    /// <summary>The stored day and night mode; anything unknown is a running day.</summary>
    public static Vantorin.Game.DayNightMode DayNight
    {
        get => Enum.TryParse<Vantorin.Game.DayNightMode>(Preferences.GetString(DAY_NIGHT_KEY, nameof(Vantorin.Game.DayNightMode.Running)), out var mode)
            && Enum.IsDefined(mode) ? mode : Vantorin.Game.DayNightMode.Running;
        set => Preferences.SetString(DAY_NIGHT_KEY, value.ToString());
    }

    public static float LookDegreesPerPixel => LookSpeeds[LookSpeedIndex];

    public static void ApplyVolume(SoundState state)
    {
        SoundState = state;
        ComfortPreferences.ApplyVolumes();
    }

    /// <summary>
    /// Stored indexes in the order the arrows step through them, lowest to highest (Very low, Low, Medium, High);
    /// the stored index itself keeps its meaning.
    /// </summary>
    public static readonly int[] QualityStepOrder = [VERY_LOW_QUALITY, 2, 0, 1];

    /// <summary>
    /// The stored index <paramref name="steps"/> arrow presses from <paramref name="index"/>, wrapping at both ends;
    /// levels the step order does not name follow it in index order.
    /// </summary>
    public static int StepQualityIndex(int index, int steps, int count)
    {
        if (count <= 0)
        {
            return 0;
        }

        var order = QualityStepOrder.Where(i => i < count).Concat(Enumerable.Range(0, count).Where(i => !QualityStepOrder.Contains(i))).ToArray();
        int at = Array.IndexOf(order, WrapQualityIndex(index, count));
        if (at < 0)
        {
            at = 0;
        }

        return order[((at + steps) % count + count) % count];
    }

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

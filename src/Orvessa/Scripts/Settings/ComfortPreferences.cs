using Hearth;
using Hearth.Audio;
using Hearth.Platform;
using Hearth.UI;

namespace Vantorin.Settings;

/// <summary>The player's comfort settings (volumes, look, text size, palette, captions, focus pause), read safely.</summary>
public static class ComfortPreferences
{
    public const string INVERT_Y_KEY = "invertY";
    public const string MASTER_VOLUME_KEY = "volMaster";
    public const string EFFECTS_VOLUME_KEY = "volEffects";
    public const string AMBIENCE_VOLUME_KEY = "volAmbience";
    public const string TEXT_SIZE_KEY = "textSize";
    public const string SAFE_PALETTE_KEY = "safePalette";
    public const string SUBTITLES_KEY = "subtitles";
    public const string FOCUS_PAUSE_KEY = "focusPause";

    /// <summary>Small, normal and large text: what every interface text's size is multiplied by.</summary>
    public static readonly float[] TextScales = [0.85f, 1f, 1.2f];

    /// <summary>The text keys of the three text sizes.</summary>
    public static readonly string[] TextSizeKeys = ["textSmall", "textNormal", "textLarge"];

    public const int DEFAULT_TEXT_SIZE = 1;

    public static bool InvertY
    {
        get => GetFlag(INVERT_Y_KEY, false);
        set => SetFlag(INVERT_Y_KEY, value);
    }

    public static bool SafePalette
    {
        get => GetFlag(SAFE_PALETTE_KEY, false);
        set => SetFlag(SAFE_PALETTE_KEY, value);
    }

    public static bool Subtitles
    {
        get => GetFlag(SUBTITLES_KEY, false);
        set => SetFlag(SUBTITLES_KEY, value);
    }

    /// <summary>On by default: a player who switches to another window should not come back to a lost fight.</summary>
    public static bool FocusPause
    {
        get => GetFlag(FOCUS_PAUSE_KEY, true);
        set => SetFlag(FOCUS_PAUSE_KEY, value);
    }

    public static int TextSizeIndex
    {
        get => Math.Clamp(Preferences.GetInt(TEXT_SIZE_KEY, DEFAULT_TEXT_SIZE), 0, TextScales.Length - 1);
        set => Preferences.SetInt(TEXT_SIZE_KEY, Math.Clamp(value, 0, TextScales.Length - 1));
    }

    /// <summary>A volume in percent, 0..100 (100 when none is stored or the stored one is garbled).</summary>
    public static int GetVolume(string key) => Math.Clamp(Preferences.GetInt(key, 100), 0, 100);

    public static void SetVolume(string key, int percent) => Preferences.SetInt(key, Math.Clamp(percent, 0, 100));

    /// <summary>
    /// Puts the stored volumes into force: the sound switch mutes everything, the master volume scales what is
    /// heard, effects and ambience scale their own sources.
    /// </summary>
    public static void ApplyVolumes()
    {
        AudioListener.Volume = SettingsPreferences.SoundState == SoundState.Off ? 0f : GetVolume(MASTER_VOLUME_KEY) / 100f;
        AudioListener.SetChannelVolume(AudioChannel.Effects, GetVolume(EFFECTS_VOLUME_KEY) / 100f);
        AudioListener.SetChannelVolume(AudioChannel.Ambience, GetVolume(AMBIENCE_VOLUME_KEY) / 100f);
    }

    public static void ApplyTextSize()
    {
        if (Engine.CurrentOrNull is { } engine) UiSystem.SetTextScale(engine, TextScales[TextSizeIndex]);
    }

    /// <summary>Everything that takes effect engine-wide at start.</summary>
    public static void ApplyAll()
    {
        ApplyVolumes();
        ApplyTextSize();
    }

    public static bool GetFlag(string key, bool fallback) => Preferences.GetInt(key, fallback ? 1 : 0) != 0;

    public static void SetFlag(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);
}

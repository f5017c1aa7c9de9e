using Hearth;
using Hearth.Rendering;

namespace Vantorin.Settings;

/// <summary>
/// Applies the stored quality level and sound state when the game starts, so a player who turned sound off does
/// not hear it until the settings panel happens to open. Sits in the first scene.
/// </summary>
public class StartupSettings : Script
{
    protected override void Awake()
    {
        if (Hearth.Platform.Preferences.HasKey(SettingsPreferences.QUALITY_KEY))
        {
            QualitySettings.SetQualityLevel(SettingsPreferences.WrapQualityIndex(SettingsPreferences.QualityIndex, QualitySettings.Names.Length));
        }

        ComfortPreferences.ApplyAll();
    }
}

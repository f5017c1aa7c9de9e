/*
 * Names the two sound states, which SettingsPreferences stores by name, not number.
 */
namespace Vantorin.Settings;

public enum SoundState
{
    On = 0,
    Off = 1,
}

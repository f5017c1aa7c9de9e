using Hearth;
using Vantorin.Settings;

namespace Vantorin.Game;

/// <summary>Opens the pause screen when the window loses the focus, if the player wants it and nothing else holds the game.</summary>
public class FocusPause : Script
{
    public PauseState? pause;

    private bool wasFocused = true;

    protected override void Update()
    {
        bool focused = Engine.Current.Backend?.IsFocused ?? true;
        if (wasFocused && !focused && ComfortPreferences.FocusPause && pause is { IsShown: false } && !GameTimeController.IsPaused)
        {
            pause.OpenPause();
        }

        wasFocused = focused;
    }
}

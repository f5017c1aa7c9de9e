using Hearth;
using Hearth.Input;
using Hearth.Platform;
using Hearth.Timing;
using Hearth.UI;
using Vantorin.Levels;

namespace Vantorin.Menu;

/// <summary>The main menu: play starts the world behind the loading screen; settings opens its panel; quit leaves.</summary>
public class Menu : Script
{
    public Button? playButton;
    public GameObject? settingsObject;
    public Button? settings;
    public Button? closeSettings;

    /// <summary>Screens opened over the settings; Escape closes them before the settings.</summary>
    public GameObject[] subScreens = [];
    public SceneLoader? loader;
    public Button? quitButton;

    public bool SettingsOpen => settingsObject is { ActiveSelf: true };

    public void OpenSettings()
    {
        settingsObject?.SetActive(true);
        closeSettings?.Select();
    }

    public void CloseSettings()
    {
        settingsObject?.SetActive(false);
        settings?.Select();
    }

    protected override void Start()
    {
        // A game left from a paused screen comes back running.
        Time.TimeScale = 1f;
        playButton?.OnClick.AddListener(() => loader?.Load(SceneLoader.GAME));
        settings?.OnClick.AddListener(OpenSettings);
        closeSettings?.OnClick.AddListener(CloseSettings);
        quitButton?.OnClick.AddListener(Application.Quit);
        playButton?.Select();
        // Most players press Play: the world starts taking shape while they look at the menu.
        loader?.Warm(SceneLoader.GAME);
    }

    protected override void Update()
    {
        // A sub-screen of the settings (controls, comfort) closes itself first.
        if (Keyboard.WentDown(Key.Escape) && SettingsOpen && !Vantorin.Settings.SettingsEscape.TakenThisFrame && !subScreens.Any(s => s.ActiveSelf))
        {
            CloseSettings();
        }
    }
}

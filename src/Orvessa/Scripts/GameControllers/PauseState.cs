using Hearth;
using Hearth.Input;
using Hearth.UI;
using Vantorin.Levels;

namespace Vantorin.Game;

/// <summary>
/// The pause screen: stops the world and lets it go on, or leaves for the main menu. Escape or P opens it when no
/// other window holds the game, and closes it again. Keep it on an object that stays active.
/// </summary>
public class PauseState : Script
{
    public Button? openPauseMenuButton;
    public Button? menuButton;
    public Button? continueButton;
    public Button? continueButton2;
    public SceneLoader? sceneLoader;
    public GameObject? gamePauseScreen;
    public GameTimeController? timeController;

    public bool IsShown => gamePauseScreen is { ActiveSelf: true };

    public void OpenPause()
    {
        if (IsShown)
        {
            return;
        }

        gamePauseScreen?.SetActive(true);
        timeController?.Hold(this);
        continueButton?.Select();
    }

    public void ContinueButton()
    {
        gamePauseScreen?.SetActive(false);
        timeController?.Release(this);
    }

    protected override void Awake()
    {
        gamePauseScreen?.SetActive(false);
        openPauseMenuButton?.OnClick.AddListener(OpenPause);
        continueButton?.OnClick.AddListener(ContinueButton);
        continueButton2?.OnClick.AddListener(ContinueButton);
        menuButton?.OnClick.AddListener(() => sceneLoader?.Load(SceneLoader.MENU));
    }

    protected override void Update()
    {
        if (!PlayerControls.WentDown(PlayerControls.Pause, Key.Escape, Key.P))
        {
            return;
        }

        if (UiEvents.KeyboardCaptured || sceneLoader is { IsLoading: true })
        {
            return;
        }

        if (IsShown)
        {
            ContinueButton();
        }
        else if (!GameTimeController.IsPaused)
        {
            // Another window (a message, the level-up menu, the win screen) already holds the game: leave it be.
            OpenPause();
        }
    }

    protected override void OnDisable() => timeController?.Release(this);
}

using Hearth;
using Hearth.UI;
using Vantorin.Levels;

namespace Vantorin.Game;

/// <summary>
/// The game-over screen: opens when the player dies and offers the main menu or a restart. It shows at most once per
/// scene; a later death only pauses again. Keep it on an object that stays active.
/// </summary>
public class GameOverState : Script
{
    public GameState? game;
    public Button? menuButton;
    public Button? restartButton;
    public SceneLoader? sceneLoader;
    public GameObject? gameOverScreen;
    public GameTimeController? gameTime;

    private bool active;
    private GameState? subscribed;

    public bool IsShown => active;

    public void Game_Lose()
    {
        gameTime?.Hold(this);
        if (active)
        {
            return;
        }

        active = true;
        gameOverScreen?.SetActive(true);
        restartButton?.Select();
    }

    protected override void Awake()
    {
        gameOverScreen?.SetActive(false);
        active = false;
        menuButton?.OnClick.AddListener(() => sceneLoader?.Load(SceneLoader.MENU));
        restartButton?.OnClick.AddListener(Restart);
    }

    protected override void OnEnable()
    {
        var session = game ?? GameState.Instance;
        if (session is not null && subscribed is null)
        {
            session.Dead += Game_Lose;
            subscribed = session;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed is not null)
        {
            subscribed.Dead -= Game_Lose;
            subscribed = null;
        }
    }

    private void Restart()
    {
        gameTime?.ResetPause();
        sceneLoader?.Load(SceneLoader.GAME);
    }
}

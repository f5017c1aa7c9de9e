using Hearth;
using Hearth.Input;
using Hearth.Tweening;
using Hearth.UI;
using Vantorin.Data.Levels;

namespace Vantorin.Game;

/// <summary>The quest-lost screen: the quest's lose text, "continue" back to the world, or "restart" the same quest.</summary>
[ExecutionOrder(100)]
public class QuestLoseGUIController : Script
{
    public GameTimeController? gameTime;
    public GameObject? loseGUIwindow;
    public Text? loseText;
    public Button? continueButton;
    public Button? restartButton;
    public QuestGUIController? questGUI;

    public bool IsShown => loseGUIwindow is { ActiveSelf: true };

    public void Show(QuestController questController, Level? quest)
    {
        gameTime?.Hold(this);
        loseGUIwindow?.SetActive(true);
        if (quest is not null)
        {
            UiTexts.Show(loseText, quest.GetLoseMessage());
        }

        Grow(continueButton);
        Grow(restartButton);
        restartButton?.OnClick.RemoveAllListeners();
        if (quest is null)
        {
            restartButton?.GameObject.SetActive(false);
            continueButton?.Select();
            return;
        }

        // A screen shown once without a quest must not lose its restart button for good.
        restartButton?.GameObject.SetActive(true);
        restartButton?.OnClick.AddListener(() =>
        {
            Close();
            if (questGUI is not null)
            {
                questGUI.StartQuest(questController, quest);
            }
            else
            {
                questController.StartQuest(quest);
            }
        });
        restartButton?.Select();
    }

    protected override void Awake()
    {
        loseGUIwindow?.SetActive(false);
        continueButton?.OnClick.AddListener(Close);
    }

    // After every Update: the pause screen has seen this window hold the game and leaves the key alone.
    protected override void LateUpdate()
    {
        if (IsShown && BackPressed())
        {
            Close();
        }
    }

    protected override void OnDisable() => gameTime?.Release(this);

    private static bool BackPressed() =>
        (Keyboard.WentDown(Key.Escape) || Engine.Current.Input.WentDown(GamepadButton.East)) && !UiEvents.KeyboardCaptured;

    private void Close()
    {
        loseGUIwindow?.SetActive(false);
        gameTime?.Release(this);
    }

    private static void Grow(Button? button)
    {
        if (button is null)
        {
            return;
        }

        var rt = button.RectTransform;
        Tweens.KillTweensOf(rt);
        rt.LocalScale = System.Numerics.Vector3.Zero;
        Tweens.ScaleTo(rt, 1f, 1f).SetDelay(0.5f).SetUnscaled();
    }
}

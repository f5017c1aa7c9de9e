using System.Globalization;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Data.Levels;

namespace Vantorin.Game;

/// <summary>
/// The quest screens the controller calls: the proposal window (the game held, the giver's portrait, the quest's
/// description, accept or decline), the mission line while a quest runs, and the hand-over to the win and lose screens.
/// Escape (or the gamepad's B) declines. Keep it on an object that stays active.
/// </summary>
[ExecutionOrder(100)]
public class QuestGUIController : Script
{
    public const int AVATAR_SIZE = 256;

    public Text? missionText;
    public GameObject? missionLine;
    public GameTimeController? timeController;
    public GameObject? questProposalWindow;
    public Text? questText;
    public Text? finishedText;
    public Text? finishedCount;
    public Button? acceptButton;
    public Button? cancelButton;
    public RawImage? giverAvatar;
    public QuestLoseGUIController? loseGUIController;
    public GameStateFinish? winMenu;

    // One render target and one picture, reused by every proposal: nothing is left for the graphics card to leak.
    private RenderTexture? avatarTarget;
    private Texture2D? avatarTexture;

    public bool IsProposing => questProposalWindow is { ActiveSelf: true };

    public bool MissionShown => missionLine is { ActiveSelf: true };

    public void ProposeToCompleteQuest(QuestController questController, Level quest, Camera? avatarCamera)
    {
        timeController?.Hold(this);
        questProposalWindow?.SetActive(true);
        UiTexts.Show(questText, UiTexts.T(quest.description));
        int finished = GameData.Instance?.levelData?.finishedLevels ?? 0;
        UiTexts.Show(finishedText, UiTexts.T("questsFinished"));
        UiTexts.Show(finishedCount, finished.ToString(CultureInfo.InvariantCulture));
        if (giverAvatar is not null)
        {
            giverAvatar.Texture = avatarCamera is null ? null : SetupAvatar(avatarCamera);
            giverAvatar.SetNeedsRedraw();
        }

        acceptButton?.OnClick.SetListener(() =>
        {
            Close();
            StartQuest(questController, quest);
        });
        cancelButton?.OnClick.SetListener(Close);
        acceptButton?.Select();
        GameState.Instance?.ShowInterstitialMobileAd();
    }

    public void StartQuest(QuestController questController, Level quest)
    {
        questController.StartQuest(quest);
        missionLine?.SetActive(true);
    }

    public void RefreshQuestInfo(Level currentQuest) => UiTexts.Show(missionText, currentQuest.GetLevelInfo());

    public void Win(QuestController questController, Level currentQuest)
    {
        missionLine?.SetActive(false);
        winMenu?.Win(questController, currentQuest);
    }

    public void Lose(QuestController questController, Level? currentQuest)
    {
        missionLine?.SetActive(false);
        questController.FinishQuest();
    }

    public void LoseMessage(QuestController questController, Level currentQuest)
    {
        questController.FinishQuest();
        loseGUIController?.Show(questController, questController.LastQuest);
        missionLine?.SetActive(false);
    }

    /// <summary>A still portrait of the giver, taken now by its camera.</summary>
    public Texture2D SetupAvatar(Camera camera)
    {
        avatarTarget ??= new RenderTexture(AVATAR_SIZE, AVATAR_SIZE) { Name = "Giver portrait" };
        avatarTexture ??= new Texture2D(AVATAR_SIZE, AVATAR_SIZE) { Name = "Giver portrait picture" };
        camera.TargetTexture = avatarTarget;
        camera.Enabled = true;
        camera.Render();
        Engine.Current.RenderWorld.ReadPixels(avatarTarget, avatarTexture);
        camera.TargetTexture = null;
        camera.Enabled = false;
        avatarTexture.Apply();
        return avatarTexture;
    }

    protected override void Start()
    {
        missionLine?.SetActive(false);
        questProposalWindow?.SetActive(false);
    }

    // After every Update: the pause screen has seen this window hold the game and leaves the key alone.
    protected override void LateUpdate()
    {
        // An advertisement break over the window takes the selection; Enter answers the proposal again after it.
        if (IsProposing && acceptButton is not null && UiEvents.Selected is not { GameObject.ActiveInHierarchy: true })
        {
            acceptButton.Select();
        }

        if (IsProposing && BackPressed())
        {
            cancelButton?.OnClick.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        if (avatarTarget is not null) Engine.CurrentOrNull?.RenderWorld.Release(avatarTarget);
        timeController?.Release(this);
    }

    private static bool BackPressed() =>
        (Keyboard.WentDown(Key.Escape) || Engine.Current.Input.WentDown(GamepadButton.East)) && !UiEvents.KeyboardCaptured;

    private void Close()
    {
        questProposalWindow?.SetActive(false);
        timeController?.Release(this);
    }
}

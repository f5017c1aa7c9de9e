using Hearth;
using Hearth.Simulation;
using Vantorin.Sound;

namespace Vantorin.Game;

/// <summary>A quest item taken by touch: reports its name to the session once per life, then leaves the world.</summary>
public class QuestCollectItem : Script
{
    public const string PLAYER_TAG = "Player";

    public string popupString = "+1";
    public bool localized;
    public string itemName = "";
    public string soundOnCollect = "chpok";
    public Color popupColor = new(1f, 0.85f, 0.2f, 1f);
    public PopupController? popupController;

    // The player has several colliders: a second one touching in the same step must not count the item again.
    private bool collected;

    public bool Collected => collected;

    protected override void OnEnable() => collected = false;

    protected override void Start() => popupController ??= PopupController.Instance;

    protected override void OnTriggerEnter(Collider other)
    {
        if (collected || !other.GameObject.TagContains(PLAYER_TAG))
        {
            return;
        }

        collected = true;
        var target = GetComponent<IArrowTarget>();
        if (target is not null)
        {
            target.IsActive = false;
        }

        string text = localized ? UiTexts.T(popupString) : popupString;
        (popupController ?? PopupController.Instance)?.Show(Transform.Position + System.Numerics.Vector3.UnitY, text, popupColor, 2f);
        GameState.Instance?.GotItem(itemName);
        SoundController.Instance?.Play(soundOnCollect, 1f, 1f);
        GameObject.SetActive(false);
    }
}

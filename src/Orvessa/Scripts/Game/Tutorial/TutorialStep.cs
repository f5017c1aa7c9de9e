using Hearth;
using Hearth.Tweening;
using Hearth.UI;

namespace Vantorin.Game;

/// <summary>
/// One step of the tutorial: its message (and a short line), elements shown or hidden while it runs, an element
/// lifted in front of the dimmed screen or one that pulses, and the controls it teaches, named on the short line
/// by the player's actual bindings.
/// </summary>
public sealed class TutorialStep
{
    public string shortLocalizationMessage = "";
    public string localizationMessage = "";
    public GameObject[] setActiveElements = [];
    public GameObject[] setInActiveElements = [];
    public RectTransform? objOnFirstPlane;
    public bool clickable;
    public bool timeIndependent = true;
    public RectTransform? scaleObj;
    public ChangeParent changedObj = new();
    public GameMessage? message;
    public bool changeShortMessagePos;
    public float shortMessageHeight;

    /// <summary>Virtual axes and buttons the step teaches; the short line lists their current keys and pad buttons.</summary>
    public string[] controls = [];

    public sealed class ChangeParent
    {
        public Transform? parent;
        public int indexInParent;
        public ImageState[] imageStates = [];
    }

    public sealed class ImageState
    {
        public bool raycastTarget;
        public Graphic? image;
    }

    public void StartStep(GameMessage message)
    {
        this.message = message;
        if (scaleObj is not null)
        {
            scaleObj.GameObject.SetActive(true);
            var pulse = Tweens.Sequence();
            for (int i = 0; i < 6; i++)
            {
                pulse.Append(Tweens.ScaleTo(scaleObj, 1.12f, 0.8f).SetEase(Ease.InOutExpo));
                pulse.Append(Tweens.ScaleTo(scaleObj, 1f, 0.8f).SetEase(Ease.InOutExpo));
            }
            pulse.Append(Tweens.ScaleTo(scaleObj, 1f, 1f));
            if (timeIndependent) pulse.SetUnscaled();
        }
        foreach (var go in setActiveElements) go.SetActive(true);
        foreach (var go in setInActiveElements) go.SetActive(false);
        if (objOnFirstPlane is not null && message.messageObject is { } box)
        {
            changedObj.parent = objOnFirstPlane.Parent;
            changedObj.indexInParent = objOnFirstPlane.GetSiblingIndex();
            var graphics = objOnFirstPlane.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true);
            changedObj.imageStates = graphics.Select(g => new ImageState { raycastTarget = g.RaycastTarget, image = g }).ToArray();
            if (!clickable)
                foreach (var g in graphics) g.RaycastTarget = false;
            objOnFirstPlane.SetParent(box.Transform, worldPositionStays: true);
            objOnFirstPlane.SetSiblingIndex(1);
        }
        message.ShowWithPause(localizationMessage, shortLocalizationMessage);
        if (controls.Length > 0) UiTexts.ShowLatin(message.shortDescriptionText, BindingLegend.Describe(controls));
        if (changeShortMessagePos) message.ChangeShortMessagePosition(shortMessageHeight);
    }

    public void EndStep()
    {
        if (objOnFirstPlane is null) return;
        if (!clickable)
            foreach (var state in changedObj.imageStates)
                if (state.image is not null) state.image.RaycastTarget = state.raycastTarget;
        if (changedObj.parent is not null)
        {
            objOnFirstPlane.SetParent(changedObj.parent, worldPositionStays: true);
            objOnFirstPlane.SetSiblingIndex(changedObj.indexInParent);
        }
    }

    /// <summary>Sets up the message's close buttons and closes it with the first.</summary>
    public void ForceInvokeButtons()
    {
        if (message is null) return;
        message.SetupButtons();
        message.InvokeCloseButton();
    }
}

using System.Collections;
using Hearth;
using Hearth.UI;

namespace Vantorin.Game;

/// <summary>
/// A modal message box with a main text and a short line; it pauses the game until the player closes it. Keep the
/// component on an object that stays active: <see cref="messageObject"/> is the box that shows and hides.
/// </summary>
public class GameMessage : Script
{
    public event Action? MessageShown;

    public GameObject? messageObject;
    public Text? messageText;
    public Text? shortDescriptionText;
    public Button? closeButton;
    public Button? closeButton2;
    public GameTimeController? timeController;

    private bool closing;

    public bool IsShown => messageObject is { ActiveSelf: true };

    /// <summary>Shows the texts of two keys; an empty short key leaves the short line empty.</summary>
    public void ShowWithPause(string v, string shortDescripton)
    {
        shortDescriptionText?.GameObject.SetActive(true);
        SetupButtons();
        UiTexts.Show(messageText, UiTexts.T(v));
        UiTexts.Show(shortDescriptionText, string.IsNullOrEmpty(shortDescripton) ? string.Empty : UiTexts.T(shortDescripton));
        messageObject?.SetActive(true);
        closing = false;
        // One hold per open box: showing it again while open replaces the texts without a second pause.
        timeController?.Hold(this);
        closeButton?.Select();
    }

    public void SetupButtons()
    {
        closeButton?.OnClick.SetListener(CloseButtonLogic);
        closeButton2?.OnClick.SetListener(CloseButtonLogic);
    }

    public void CloseButtonLogic()
    {
        if (closing || !IsShown)
        {
            return;
        }

        closing = true;
        StartSequence(CloseNextFrame());
    }

    public void InvokeCloseButton() => closeButton?.OnClick.Invoke();

    public void ChangeShortMessagePosition(float height)
    {
        if (shortDescriptionText is null)
        {
            return;
        }

        var rt = shortDescriptionText.RectTransform;
        rt.AnchoredPosition = new System.Numerics.Vector2(rt.AnchoredPosition.X, height);
    }

    protected override void Start()
    {
        if (UiTexts.CurrentFont is { } font)
        {
            if (messageText is not null)
            {
                messageText.Font = font;
            }

            if (shortDescriptionText is not null)
            {
                shortDescriptionText.Font = font;
            }
        }
    }

    protected override void OnDisable()
    {
        // A box torn down while open must not leave the world stopped.
        timeController?.Release(this);
        closing = false;
    }

    private IEnumerator CloseNextFrame()
    {
        yield return null;
        timeController?.Release(this);
        messageObject?.SetActive(false);
        closing = false;
        MessageShown?.Invoke();
    }
}

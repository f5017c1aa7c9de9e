using Hearth;
using Hearth.Platform;
using Hearth.UI;
using Vantorin.Game;

namespace Vantorin.Utils;

/// <summary>
/// Sharing on the desktop: the share button copies a short text with the game's link to the clipboard and says so;
/// the social button opens the studio's page. The phone stores' buttons are hidden, since there is no store here.
/// </summary>
public sealed class ShareRefs : Script
{
    public string ios_identifier = string.Empty;
    public string google_play_identifier = string.Empty;

    /// <summary>The studio's social page and the page the share text links to; set by the scene.</summary>
    public string socialPage = string.Empty;
    public string sharePage = string.Empty;

    public Button? twitterButton;
    public Button? iosButton;
    public Button? googlePlayButton;
    public Button? shareButton;

    /// <summary>Where "copied" is said; shown for a few seconds.</summary>
    public Text? notice;

    public float noticeSeconds = 3f;

    private float noticeLeft;

    /// <summary>The text the share button copies: the invitation in the player's language (as written, not in a display encoding) and the link.</summary>
    public string ShareText
    {
        get
        {
            var service = Vantorin.Localization.LocalizationService.Instance;
            string invitation = service is null ? "shareText" : service.GetTextByKeyWithLocalize("shareText", service.Localization);
            return invitation + " " + sharePage;
        }
    }

    public void Share()
    {
        bool copied = Application.SetClipboardText(ShareText);
        if (notice is not null)
        {
            UiTexts.Show(notice, UiTexts.T(copied ? "shareCopied" : "shareNoClipboard"));
            notice.GameObject.SetActive(true);
            noticeLeft = noticeSeconds;
        }

        if (!copied)
        {
            Log.Info("Sharing: no clipboard here, nothing copied");
        }
    }

    public void OpenSocialPage() => Application.OpenUrl(socialPage);

    protected override void Start()
    {
        twitterButton?.OnClick.AddListener(OpenSocialPage);
        shareButton?.OnClick.AddListener(Share);
        iosButton?.GameObject.SetActive(false);
        googlePlayButton?.GameObject.SetActive(false);
        notice?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (noticeLeft <= 0f)
        {
            return;
        }

        noticeLeft -= Hearth.Timing.Time.UnscaledDeltaTime;
        if (noticeLeft <= 0f)
        {
            notice?.GameObject.SetActive(false);
        }
    }
}

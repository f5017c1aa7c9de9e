/*
 * Keeps a settings line in step with the advert service's consent state. Start hooks the button
 * and the change events of the advert and localization services to Refresh, which redraws the
 * status text and shows or hides the button. OnEnable redraws when the line is shown again, and
 * OnDestroy detaches the handlers.
 */
using Hearth;
using Hearth.UI;
using Vantorin.Game;
using Vantorin.Ad;
using Vantorin.Localization;

namespace Vantorin.Utils;

/// <summary>
/// The consent line of the settings: the provider's status word, and a revoke button while consent is given.
/// After revoking, a notice says the change takes effect at the next start.
/// </summary>
public sealed class SettingRevokeConsentOnMobile : Script
{
    public Button? revokeConsent;
    public Text? status;
    public Text? statusRestartApp;
    public bool init;

    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the same object, even if Instance has
    /// become null or changed by then.
    /// </summary>
    private AdvertService? advert;
    private LocalizationService? localization;

    public void Refresh()
    {
        ConsentStatus current = AdvertService.Instance?.GetConsentStatus() ?? ConsentStatus.Unknown;
        UiTexts.Show(status, UiTexts.T("Settings_ConsentStatus") + " " + current);
        // Without a service the status falls back to Unknown and the button stays hidden.
        revokeConsent?.GameObject.SetActive(AdvertService.Instance is not null && current == ConsentStatus.Obtained);
    }

    protected override void Start()
    {
        revokeConsent?.OnClick.AddListener(Revoke);
        statusRestartApp?.GameObject.SetActive(false);
        advert = AdvertService.Instance;
        if (advert is not null)
        {
            advert.ConsentChanged += Refresh;
        }

        localization = LocalizationService.Instance;
        if (localization is not null)
        {
            localization.OnChangeLocalization += Refresh;
        }

        Refresh();
        init = true;
    }

    protected override void OnEnable()
    {
        // Until Start has run, its own Refresh does the first draw.
        if (init)
        {
            Refresh();
        }
    }

    protected override void OnDestroy()
    {
        if (advert is not null)
        {
            advert.ConsentChanged -= Refresh;
        }

        if (localization is not null)
        {
            localization.OnChangeLocalization -= Refresh;
        }
    }

    private void Revoke()
    {
        AdvertService.Instance?.RevokeConsent();
        statusRestartApp?.GameObject.SetActive(true);
        Refresh();
    }
}

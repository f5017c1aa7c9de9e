using Vantorin.Game;
using Vantorin.Utils;

namespace Vantorin.Ad;

/// <summary>
/// The game's door to advertising: every other part asks here, never the wrapper. It also answers the session
/// and the win screen, which only know what they ask of ads.
/// </summary>
public sealed class AdController : Singleton<AdController>, ISessionAds
{
    public IAdNetwork? ad;

    public bool IsInterstitialLoaded => ad?.InterstitialLoaded ?? false;

    public bool IsRewardedVideoLoaded => ad?.IncentivizedLoaded ?? false;

    public void ShowInterstitial()
    {
        if (ad is { InterstitialLoaded: true })
        {
            ad.ShowInterstitial();
        }
    }

    public void ShowIncentivized()
    {
        if (ad is { IncentivizedLoaded: true })
        {
            ad.ShowIncentivized();
        }
    }

    protected override void Start()
    {
        if (!IsRegistered)
        {
            return;
        }

        ad ??= AdvertService.Instance;
        ad?.Init();
        GameState.Ads = this;
    }

    protected override void OnDestroy()
    {
        if (IsRegistered)
        {
            if (GameState.Ads == this)
            {
                GameState.Ads = null;
            }
        }

        base.OnDestroy();
    }
}

namespace Vantorin.Ad;

/// <summary>The advertising network as the game uses it; the rest of the game reaches it through <see cref="AdController"/>.</summary>
public interface IAdNetwork
{
    bool IncentivizedLoaded { get; }

    bool InterstitialLoaded { get; }

    /// <summary>Raised on the main thread once the player has watched a rewarded video to its end.</summary>
    event Action? UserWatchedRewardedVideo;

    void Init();

    void ShowInterstitial();

    void ShowIncentivized();
}

namespace Vantorin.Ad;

/// <summary>Where a player stands on personalised advertising, as the provider's consent manager reports it.</summary>
public enum ConsentStatus { Unknown, Required, NotRequired, Obtained }

/// <summary>What an advertising provider calls back; the rewarded-video call may come from any thread.</summary>
public interface IAdProviderListener
{
    void OnInitialized(IReadOnlyList<string> errors);

    /// <summary>The player watched a rewarded video to its end. <paramref name="amount"/> and <paramref name="name"/> are the provider's own and unused.</summary>
    void OnRewardedVideoFinished(int amount, string name);
}

/// <summary>
/// The provider that <see cref="AdvertService"/> wraps: shows the cards and keeps the consent state. The game ships
/// its own local one (<see cref="LocalAdProvider"/>); nothing here talks to a network.
/// </summary>
public interface IAdProvider
{
    bool IsInterstitialReady { get; }

    bool IsRewardedVideoReady { get; }

    ConsentStatus ConsentStatus { get; }

    /// <summary>Raised after the consent information was updated successfully.</summary>
    event Action? ConsentUpdated;

    void Initialize(string appKey, IAdProviderListener listener);

    void ShowInterstitial();

    void ShowRewardedVideo();

    void RevokeConsent();

    void ShowTestScreen();
}

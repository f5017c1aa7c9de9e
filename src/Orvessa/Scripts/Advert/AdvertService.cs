using Hearth;
using Vantorin.Utils;

namespace Vantorin.Ad;

/// <summary>
/// The one wrapper over the advertising provider. The provider's rewarded-video callback may arrive on its own
/// thread, so it only queues the news on the main-thread dispatcher; <see cref="UserWatchedRewardedVideo"/> is
/// always raised on the main thread.
/// </summary>
public sealed class AdvertService : Singleton<AdvertService>, IAdNetwork, IAdProviderListener
{
    /// <summary>Application keys of the three store builds. No provider of ours needs one; none is built in.</summary>
    public string androidAppKey = string.Empty;
    public string amazonAppKey = string.Empty;
    public string iosAppKey = string.Empty;

    public bool initializeAtAwake = true;
    public bool initialized;

    /// <summary>The provider to wrap; set by the scene before creation.</summary>
    public IAdProvider? provider;

    private MainThreadDispatcher? dispatcher;

    public event Action? UserWatchedRewardedVideo;

    public event Action? ConsentChanged;

    public string AppKey => androidAppKey;

    public bool IncentivizedLoaded => provider?.IsRewardedVideoReady ?? false;

    public bool InterstitialLoaded => provider?.IsInterstitialReady ?? false;

    public void Init()
    {
        if (initialized || provider is null)
        {
            return;
        }

        initialized = true;
        dispatcher = MainThreadDispatcher.Instance;
        provider.ConsentUpdated += OnConsentUpdated;
        provider.Initialize(AppKey, this);
    }

    public void ShowInterstitial() => provider?.ShowInterstitial();

    public void ShowIncentivized() => provider?.ShowRewardedVideo();

    public void RevokeConsent() => provider?.RevokeConsent();

    public ConsentStatus GetConsentStatus() => provider?.ConsentStatus ?? ConsentStatus.Unknown;

    public void ShowTestscreen() => provider?.ShowTestScreen();

    public void OnInitialized(IReadOnlyList<string> errors)
    {
        foreach (string error in errors)
        {
            Log.Warning($"Advertising: {error}");
        }
    }

    public void OnRewardedVideoFinished(int amount, string name)
    {
        if (dispatcher is { } target)
        {
            target.Post(RaiseWatched);
        }
        else
        {
            MainThreadDispatcher.Enqueue(RaiseWatched);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (IsRegistered && initializeAtAwake)
        {
            Init();
        }
    }

    protected override void OnDestroy()
    {
        if (provider is not null && initialized)
        {
            provider.ConsentUpdated -= OnConsentUpdated;
        }

        base.OnDestroy();
    }

    private void RaiseWatched()
    {
        if (this.IsAlive())
        {
            UserWatchedRewardedVideo?.Invoke();
        }
    }

    private void OnConsentUpdated() => ConsentChanged?.Invoke();
}

using Hearth;
using Hearth.Platform;
using Vantorin.Settings;

namespace Vantorin.Ad;

/// <summary>
/// The game's own advertising provider: an "interstitial" is a short break card with a picture of the world and a
/// tip, a "rewarded video" a longer card with a countdown that pays only when it runs out. Nothing is downloaded
/// or sent. Like a real provider it caps how often breaks come, and reports a finished reward from a worker thread.
/// </summary>
public sealed class LocalAdProvider : IAdProvider
{
    public const string CONSENT_KEY = "adConsent";

    /// <summary>Real seconds between two break cards.</summary>
    public const float BREAK_SPACING = 480f;

    /// <summary>Breaks come only between sessions: in the first seconds of a scene, never in the middle of play.</summary>
    public const float SESSION_START_WINDOW = 2f;

    private readonly IAdCard card;
    private readonly Func<float> clock;
    private IAdProviderListener? listener;
    private float? lastBreak;

    private readonly Func<float> sceneAge;

    public LocalAdProvider(IAdCard card, Func<float>? realtime = null, Func<float>? sinceSceneLoad = null)
    {
        this.card = card;
        clock = realtime ?? (() => Hearth.Timing.Time.RealtimeSinceStartup);
        sceneAge = sinceSceneLoad ?? (() => Hearth.Timing.Time.TimeSinceSceneLoad);
    }

    public event Action? ConsentUpdated;

    public bool IsInterstitialReady =>
        listener is not null && AdBreaksSettings.BreaksEnabled && !card.IsShowing && sceneAge() < SESSION_START_WINDOW
        && (lastBreak is not { } last || clock() - last >= BREAK_SPACING);

    public bool IsRewardedVideoReady => listener is not null && !card.IsShowing;

    /// <summary>Nothing personal is collected, so consent is not required until the player revokes it.</summary>
    public ConsentStatus ConsentStatus =>
        Enum.TryParse(Preferences.GetString(CONSENT_KEY, nameof(ConsentStatus.NotRequired)), out ConsentStatus status) && Enum.IsDefined(status)
            ? status
            : ConsentStatus.Unknown;

    public void Initialize(string appKey, IAdProviderListener listener)
    {
        this.listener = listener;
        listener.OnInitialized(Array.Empty<string>());
    }

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady)
        {
            return;
        }

        lastBreak = clock();
        card.ShowBreak();
    }

    public void ShowRewardedVideo()
    {
        if (IsRewardedVideoReady)
        {
            card.ShowReward(RewardRunOut);
        }
    }

    public void RevokeConsent()
    {
        Preferences.SetString(CONSENT_KEY, nameof(ConsentStatus.Required));
        ConsentUpdated?.Invoke();
    }

    public void ShowTestScreen() => Log.Info("Advertising: the game's own cards, nothing downloaded or sent; there is no test screen");

    private void RewardRunOut()
    {
        if (listener is not { } target)
        {
            return;
        }

        // A provider reports from its own thread; the wrapper must hop back to the main thread before paying.
        ThreadPool.QueueUserWorkItem(static t => t.OnRewardedVideoFinished(1, "reward"), target, preferLocal: false);
    }
}

/// <summary>The card the local provider shows.</summary>
public interface IAdCard
{
    bool IsShowing { get; }

    void ShowBreak();

    /// <summary>Shows the reward card; <paramref name="ranOut"/> runs once, on the main thread, only if the countdown ends.</summary>
    void ShowReward(Action ranOut);
}

using System.Collections;
using Hearth;
using Hearth.Scenes;
using Hearth.Timing;
using Hearth.UI;

namespace Vantorin.Levels;

/// <summary>Work a scene needs before it can be built in one short frame, moved on once a frame on the main thread.</summary>
public interface IScenePreparation
{
    /// <summary>0..1, by the work done.</summary>
    float Progress { get; }
    bool IsDone { get; }
    void Advance();

    /// <summary>The player is waiting for it behind the loading bar: it may take more of the machine.</summary>
    void Hurry()
    {
    }
}

/// <summary>
/// Replaces the current scene behind a loading screen whose bar follows the load's progress: first the scene's
/// preparation (made on workers while frames go on), then the build. The new scene replaces the screen; this
/// component never hides it. Keep it on an object that stays active.
/// </summary>
public class SceneLoader : Script
{
    public const string MENU = "menu";
    public const string GAME = "game";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Dictionary<string, Func<IScenePreparation>>> preparations = new();

    /// <summary>Makes <paramref name="prepare"/> what the scene needs made ahead in this engine (the game's world).</summary>
    public static void SetPreparation(Engine engine, string sceneName, Func<IScenePreparation> prepare)
    {
        lock (preparations) preparations.GetOrCreateValue(engine)[sceneName] = prepare;
    }

    private Func<IScenePreparation>? PreparationOf(string sceneName)
    {
        lock (preparations)
            return preparations.TryGetValue(Engine.Current, out var byName) && byName.TryGetValue(sceneName, out var make) ? make : null;
    }

    /// <summary>The share of the bar a preparation from scratch fills; the build fills the rest.</summary>
    private const float PreparationShare = 0.65f;

    public GameObject? loading;
    public Image? loadingProgress;
    public Image? image;
    public AsyncOperation? asyncLevelLoad;
    private bool busy;

    public bool IsLoading => busy || asyncLevelLoad is { IsDone: false };

    public void Load(string sceneName)
    {
        // A second press while the first load runs would queue the scene twice.
        if (IsLoading)
        {
            return;
        }

        busy = true;
        loading?.SetActive(true);
        if (loadingProgress is not null)
        {
            loadingProgress.FillAmount = 0;
        }

        StartSequence(Follow(sceneName));
    }

    /// <summary>Starts the scene's preparation after <paramref name="delaySeconds"/> of real time, with no loading screen.</summary>
    public void Warm(string sceneName, float delaySeconds = 1f)
    {
        if (PreparationOf(sceneName) is not null)
        {
            StartSequence(WarmUp(sceneName, delaySeconds));
        }
    }

    private IEnumerator WarmUp(string sceneName, float delaySeconds)
    {
        yield return new WaitRealSeconds(delaySeconds);
        if (PreparationOf(sceneName) is not { } make)
        {
            yield break;
        }

        var preparation = make();
        while (!preparation.IsDone)
        {
            preparation.Advance();
            yield return null;
        }
    }

    private IEnumerator Follow(string sceneName)
    {
        // The bar's share for the preparation: what is left of it, against about a second of building.
        float share = 0f;
        if (PreparationOf(sceneName) is { } make)
        {
            var preparation = make();
            preparation.Hurry();
            float from = preparation.Progress;
            share = preparation.IsDone ? 0f : PreparationShare * (1f - from);
            while (!preparation.IsDone)
            {
                preparation.Advance();
                Fill(share * (preparation.Progress - from) / MathF.Max(1e-3f, 1f - from));
                yield return null;
            }
        }

        Fill(share);
        asyncLevelLoad = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        busy = false;
        // The old scene goes when the build starts; the screen stays up on its own until the new one wakes.
        if (loading is not null)
        {
            KeepLoadingScreen(loading, loadingProgress, asyncLevelLoad, share);
            yield break;
        }

        while (!asyncLevelLoad.IsDone)
        {
            Fill(share + asyncLevelLoad.Progress * (1f - share));
            yield return null;
        }
    }

    private static void KeepLoadingScreen(GameObject screen, Image? bar, AsyncOperation load, float from)
    {
        screen.Transform.SetParent(null);
        DontDestroyOnLoad(screen);
        var follower = screen.AddComponent<LoadingScreenFollower>();
        follower.bar = bar;
        follower.load = load;
        follower.from = from;
        // Gone in the frame the scene wakes, before it is drawn.
        load.Completed += () => DestroyImmediate(screen);
    }

    private void Fill(float amount)
    {
        if (loadingProgress is not null)
        {
            loadingProgress.FillAmount = amount;
        }
    }
}

/// <summary>The loading screen while the next scene is built: follows the load's progress; the load removes it.</summary>
internal sealed class LoadingScreenFollower : Script
{
    public Image? bar;
    public AsyncOperation? load;
    public float from;

    protected override void Update()
    {
        if (bar is not null && load is not null)
        {
            bar.FillAmount = Math.Max(bar.FillAmount, from + load.Progress * (1f - from));
        }
    }
}

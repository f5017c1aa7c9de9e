using Hearth;
using Hearth.Scenes;
using Hearth.Simulation;
using Hearth.UI;
using Vantorin.Game;

namespace Vantorin.Home;

/// <summary>
/// An entrance in the world: walking in adds a small scene on top of the world behind a loading screen. The way
/// back puts the player into this trigger again; that visit only pushes it out to <see cref="backTransform"/>.
/// </summary>
public sealed class WhenPlayerEnterAsyncLevelLoad : Script
{
    public GameObject? loading;
    public Image? loadingProgress;
    public Image? image;
    public string sceneName = string.Empty;
    public Transform? backTransform;
    public bool blockReturningFromLevel;
    public AsyncOperation? asyncLevelLoad;

    public bool IsLoading => asyncLevelLoad is { IsDone: false };

    public void Load(string sceneName)
    {
        if (!Engine.Current.Scenes.IsRegistered(sceneName))
        {
            Log.Warning($"Entrance: no scene named '{sceneName}' to load");
            blockReturningFromLevel = false;
            GameState.Instance?.fastMessage?.Write(UiTexts.T("sceneLoadFailed"));
            return;
        }

        loading?.SetActive(true);
        if (loadingProgress is not null)
        {
            loadingProgress.FillAmount = 0f;
        }

        asyncLevelLoad = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTouch.IsPlayerTrigger(other))
        {
            return;
        }

        if (!blockReturningFromLevel)
        {
            blockReturningFromLevel = true;
            Load(sceneName);
            return;
        }

        if (IsLoading)
        {
            return;
        }

        // Back from the added scene: step out of the doorway so the next touch is a new visit.
        blockReturningFromLevel = false;
        if (backTransform is not null && GameState.Instance?.playerInfo is { } info)
        {
            PlayerPlacement.Put(info, backTransform.Position, backTransform.Rotation);
        }
    }

    protected override void Update()
    {
        if (asyncLevelLoad is null)
        {
            return;
        }

        if (asyncLevelLoad.IsDone)
        {
            loading?.SetActive(false);
            asyncLevelLoad = null;
            return;
        }

        if (loadingProgress is not null)
        {
            loadingProgress.FillAmount = asyncLevelLoad.Progress;
        }
    }
}

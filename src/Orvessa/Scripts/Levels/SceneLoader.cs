using System.Collections;
using Hearth;
using Hearth.Scenes;
using Hearth.UI;

namespace Vantorin.Levels;

/// <summary>
/// Replaces the current scene behind a loading screen whose bar follows the load's progress. The new scene replaces
/// the screen; this component never hides it. Keep it on an object that stays active.
/// </summary>
public class SceneLoader : Script
{
    public const string MENU = "menu";
    public const string GAME = "game";

    public GameObject? loading;
    public Image? loadingProgress;
    public Image? image;
    public AsyncOperation? asyncLevelLoad;

    public bool IsLoading => asyncLevelLoad is { IsDone: false };

    public void Load(string sceneName)
    {
        // A second press while the first load runs would queue the scene twice.
        if (IsLoading)
        {
            return;
        }

        loading?.SetActive(true);
        if (loadingProgress is not null)
        {
            loadingProgress.FillAmount = 0;
        }

        asyncLevelLoad = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        StartSequence(Follow(asyncLevelLoad));
    }

    private IEnumerator Follow(AsyncOperation operation)
    {
        while (!operation.IsDone)
        {
            if (loadingProgress is not null)
            {
                loadingProgress.FillAmount = operation.Progress;
            }

            yield return null;
        }
    }
}

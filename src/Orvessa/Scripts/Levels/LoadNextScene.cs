using System.Collections;
using Hearth;
using Hearth.Scenes;
using Hearth.Timing;

namespace Vantorin.Levels;

/// <summary>A splash scene's component: after a delay it loads the scene that follows in the build.</summary>
public class LoadNextScene : Script
{
    public float withDelay = 2f;

    protected override void Start() => StartSequence(LoadLater());

    private IEnumerator LoadLater()
    {
        yield return new WaitRealSeconds(withDelay);
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex + 1);
    }
}

using Hearth;
using Hearth.Scenes;
using Hearth.Timing;

namespace Vantorin.Game;

/// <summary>
/// Stops and restarts the whole world through the global time scale. Pauses nest: every open window holds one
/// pause, and the world runs again only when the last one is released, so closing one window never resumes the
/// world under another. All controllers share one depth; it starts at 0 with each scene.
/// </summary>
public sealed class GameTimeController : Script
{
    private static int depth;
    private static Scene? depthScene;
    private static Engine? depthEngine;
    private static readonly HashSet<object> holders = new(ReferenceEqualityComparer.Instance);

    public event Action? PauseE;

    public event Action? ResumeE;

    /// <summary>How many pauses are held right now.</summary>
    public static int PauseDepth
    {
        get
        {
            Sync();
            return depth;
        }
    }

    public static bool IsPaused => PauseDepth > 0;

    public void Pause()
    {
        Sync();
        depth++;
        Time.TimeScale = 0f;
        PauseE?.Invoke();
    }

    /// <summary>Releases one pause; the world runs again once none is held.</summary>
    public void Resume()
    {
        Sync();
        if (depth > 0)
        {
            depth--;
        }

        if (depth == 0)
        {
            Time.TimeScale = 1f;
            ResumeE?.Invoke();
        }
    }

    /// <summary>
    /// Pauses on behalf of a window. A window that is already holding a pause does not add a second one, so
    /// showing an open box again cannot leave the world stopped after it closes. Returns whether a hold was taken.
    /// </summary>
    public bool Hold(object window)
    {
        Sync();
        if (!holders.Add(window))
        {
            return false;
        }

        Pause();
        return true;
    }

    /// <summary>Releases the window's own hold, if it has one.</summary>
    public bool Release(object window)
    {
        Sync();
        if (!holders.Remove(window))
        {
            return false;
        }

        Resume();
        return true;
    }

    /// <summary>Drops every pause at once (a restart or a new scene).</summary>
    public void ResetPause()
    {
        Sync();
        depth = 0;
        holders.Clear();
        Time.TimeScale = 1f;
        ResumeE?.Invoke();
    }

    protected override void Start()
    {
        // The first controller of a freshly loaded scene starts the world; a later one must not undo open windows.
        Sync();
        if (depthScene != GameObject.Scene)
        {
            depthScene = GameObject.Scene;
            ResetPause();
        }
        else if (depth == 0)
        {
            Resume();
        }
    }

    private static void Sync()
    {
        Engine? engine = Engine.CurrentOrNull;
        if (depthEngine != engine)
        {
            depthEngine = engine;
            depth = 0;
            depthScene = null;
            holders.Clear();
        }
    }
}

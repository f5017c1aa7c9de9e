namespace Hearth;

/// <summary>What the engine needs from a platform: a window and its input, or nothing at all when headless.</summary>
public interface IBackend
{
    /// <summary>Null when headless: nothing is drawn.</summary>
    Rendering.IGraphicsBackend? Graphics { get; }

    Input.IInputBackend? Input { get; }

    /// <summary>The player closed the window.</summary>
    bool QuitRequested { get; }

    void OpenUrl(string url);

    /// <summary>Whether the window has the keyboard focus (a headless run always has).</summary>
    bool IsFocused => true;

    /// <summary>Puts text on the system clipboard; false when there is no clipboard (headless).</summary>
    bool SetClipboardText(string text) => false;

    /// <summary>Called once before the first frame and once after the last.</summary>
    void Start(Engine engine);
    void Shutdown();
}

/// <summary>A facility that the engine ticks at fixed points of the frame (physics, navigation, tweens...).</summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first at each point.</summary>
    public virtual int Order => 0;

    public Engine Engine { get; internal set; } = null!;

    /// <summary>After the scripts' physics-step handlers, once per physics step.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After the frame's sequences (tweens, animators, agents).</summary>
    public virtual void Update() { }

    /// <summary>After the scripts' late updates (cameras, visibility).</summary>
    public virtual void LateUpdate() { }

    /// <summary>After end-of-frame destruction.</summary>
    public virtual void EndOfFrame() { }

    /// <summary>When the engine is disposed.</summary>
    public virtual void Shutdown() { }
}

using Hearth.Input;

namespace Hearth;

/// <summary>
/// No window and no devices: input comes from the test or the automation that drives the game. The host's
/// --headless runs use it as well as the test harness.
/// </summary>
public sealed class HeadlessBackend : IBackend, IInputBackend
{
    public Rendering.IGraphicsBackend? Graphics => null;
    public IInputBackend Input => this;
    public bool QuitRequested { get; set; }

    /// <summary>Set by tests to stand for the window losing and regaining the focus.</summary>
    public bool IsFocused { get; set; } = true;
    public List<string> OpenedUrls { get; } = new();

    public string? Clipboard { get; private set; }

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public bool SetClipboardText(string text)
    {
        Clipboard = text;
        return true;
    }

    public void Start(Engine engine) { }
    public void Shutdown() { }
    public void Poll(InputState state) { }
}

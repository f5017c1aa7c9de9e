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
    public List<string> OpenedUrls { get; } = new();

    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Start(Engine engine) { }
    public void Shutdown() { }
    public void Poll(InputState state) { }
}

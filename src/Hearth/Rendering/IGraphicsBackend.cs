namespace Hearth.Rendering;

/// <summary>Draws the loaded scenes; the desktop backend implements it with raylib.</summary>
public interface IGraphicsBackend
{
    /// <summary>Window size in pixels.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Draws one frame of every enabled camera and the interface.</summary>
    void Render(Engine engine);

    /// <summary>Saves the last drawn frame as a PNG.</summary>
    void SaveScreenshot(string path);
}

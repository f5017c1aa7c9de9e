namespace Hearth.Raylib;

public sealed class RaylibBackendOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Orvessa";
    public bool Vsync { get; set; } = true;
    public bool Resizable { get; set; } = true;
    public bool Fullscreen { get; set; }

    /// <summary>Multisampling costs a lot on software renderers; off by default.</summary>
    public bool Msaa { get; set; }

    /// <summary>
    /// Caps the frame rate. 0 with <see cref="Vsync"/> on caps at the display's refresh rate once frames show that
    /// vsync is not honoured; 0 with it off leaves the rate uncapped.
    /// </summary>
    public int TargetFps { get; set; }

    /// <summary>
    /// A frame with no camera whose interface would paint just what the window shows already is not drawn again
    /// (a menu left alone): input is still polled and the frame paced.
    /// </summary>
    public bool SkipUnchangedFrames { get; set; } = true;

    /// <summary>Starts the window hidden (benchmarks, smoke tests that only need the frames).</summary>
    public bool Hidden { get; set; }
}

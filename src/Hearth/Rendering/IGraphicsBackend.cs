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

    /// <summary>Draws a camera into its target texture now, wherever in the frame (even a disabled camera).</summary>
    void RenderCamera(Camera camera);

    /// <summary>Copies a target's last picture into a CPU texture, rows from the top.</summary>
    void ReadPixels(RenderTexture source, Texture2D destination);

    /// <summary>Frees the pixels held for a target texture.</summary>
    void ReleaseTexture(RenderTexture texture);

    /// <summary>
    /// Gets a renderer ready to be drawn from <paramref name="eye"/> before it first is (its mesh for that distance
    /// uploaded, its programs compiled), so a scene's first frame does not do it all at once. Enabled or not.
    /// </summary>
    void Prepare(Renderer renderer, System.Numerics.Vector3 eye)
    {
    }
}

using System.Diagnostics;
using Hearth;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Utils;

namespace Vantorin.Map;

/// <summary>
/// The world map's picture: the map camera draws the world once from above into a texture that both map views
/// show. It is drawn again only when the world changes (<see cref="WorldChanged"/>, a change of quality), never
/// per frame: the camera stays disabled between pictures. A new picture takes a few hundred milliseconds, so after a
/// change it waits for a moment when the world is paused (a menu is open) or for the map tab to open. The first one
/// is drawn a band of rows a frame after the world's first frame (the map tab finishes it at once).
/// </summary>
public sealed class HiResScreenShot : Script
{
    public bool autoScreenshot = true;
    public Texture? readyScreenshot;
    public int resWidth = 1920;
    public int resHeight = 1080;
    public Camera? targetCamera;
    public RawImage[] mapImages = [];
    public int renderScreenshotMask = ~0;

    /// <summary>
    /// Level-of-detail bias while the picture is drawn: from 2.4 km up the middle levels everywhere (land on 8 m
    /// cells, trees at two fifths of their faces), a few pixels each on the map and not told from the nearest.
    /// The nearest levels would have the whole world's finest meshes uploaded at once for this one picture.
    /// </summary>
    public float pictureLodBias = 25f;

    /// <summary>
    /// The first picture is drawn in this many bands of rows, one a frame, so the world's first frames stay short
    /// (it uploads the whole world's middle levels); the maps show it once every band is drawn.
    /// </summary>
    public int firstPictureBands = 8;

    private bool pending;
    private int pictureQuality;
    private int bandsDrawn = -1;
    private double bandsMilliseconds;

    public RenderTexture? Picture { get; private set; }

    /// <summary>How many pictures have been drawn, and how long the last one took.</summary>
    public int Pictures { get; private set; }

    public double LastMilliseconds { get; private set; }

    /// <summary>Marks every map of the running scenes as out of date (the land or its buildings changed).</summary>
    public static void WorldChanged()
    {
        foreach (var instance in EngineList<HiResScreenShot>.Current.Items)
        {
            instance.pending = true;
        }
    }

    /// <summary>Draws the whole picture now (and ends a picture being drawn in bands).</summary>
    public void TakePicture()
    {
        bandsDrawn = -1;
        pending = false;
        if (targetCamera is null)
        {
            return;
        }

        var started = Stopwatch.GetTimestamp();
        Draw(targetCamera, 0, resHeight);
        LastMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Show();
    }

    /// <summary>True while the first picture is being drawn a band a frame.</summary>
    public bool IsDrawingInBands => bandsDrawn >= 0;

    /// <summary>The longest band of the last picture drawn in bands, in milliseconds.</summary>
    public double LongestBandMilliseconds { get; private set; }

    /// <summary>Draws the next band of a picture drawn in bands; the last one shows the picture.</summary>
    private void DrawNextBand()
    {
        if (targetCamera is null || bandsDrawn < 0)
        {
            return;
        }

        int bands = Math.Clamp(firstPictureBands, 1, resHeight);
        var started = Stopwatch.GetTimestamp();
        Draw(targetCamera, resHeight * bandsDrawn / bands, resHeight * (bandsDrawn + 1) / bands);
        double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        bandsMilliseconds += ms;
        LongestBandMilliseconds = Math.Max(LongestBandMilliseconds, ms);
        if (++bandsDrawn < bands)
        {
            return;
        }

        bandsDrawn = -1;
        LastMilliseconds = bandsMilliseconds;
        Show(inBands: true);
    }

    /// <summary>The rows from <paramref name="fromRow"/> to <paramref name="toRow"/> (from the bottom) of the picture, drawn now.</summary>
    private void Draw(Camera camera, int fromRow, int toRow)
    {
        float bias = QualitySettings.LodBias;
        bool fog = RenderSettings.Fog, haze = RenderSettings.Haze;
        int mask = camera.CullingMask;
        var oldTarget = camera.TargetTexture;
        QualitySettings.LodBias = pictureLodBias;
        // From this high every fog and haze would swallow the land.
        RenderSettings.Fog = false;
        RenderSettings.Haze = false;
        camera.CullingMask = renderScreenshotMask;
        Picture ??= oldTarget is { } given && given.Width == resWidth && given.Height == resHeight
            ? given
            : new RenderTexture(resWidth, resHeight) { Name = "World map", DepthOnlyWhileDrawing = true };
        camera.TargetTexture = Picture;
        var sky = Vantorin.Game.SkyCycle.Instance;
        sky?.BeginPicture();
        try
        {
            if (fromRow <= 0 && toRow >= resHeight)
            {
                camera.Render();
            }
            else
            {
                camera.RenderBand(fromRow / (float)resHeight, toRow / (float)resHeight);
            }
        }
        finally
        {
            sky?.EndPicture();
            camera.CullingMask = mask;
            camera.TargetTexture = oldTarget ?? Picture;
            RenderSettings.Fog = fog;
            RenderSettings.Haze = haze;
            QualitySettings.LodBias = bias;
        }
    }

    /// <summary>The finished picture goes to the maps.</summary>
    private void Show(bool inBands = false)
    {
        foreach (var image in mapImages)
        {
            if (image is null)
            {
                continue;
            }

            image.Texture = Picture;
            image.Enabled = true;
            image.SetNeedsRedraw();
        }

        Pictures++;
        pictureQuality = QualitySettings.GetQualityLevel();
        Log.Info(inBands
            ? $"World map picture {resWidth}x{resHeight} drawn in {LastMilliseconds:F0} ms, {firstPictureBands} bands of at most {LongestBandMilliseconds:F0} ms"
            : $"World map picture {resWidth}x{resHeight} drawn in {LastMilliseconds:F0} ms");
    }

    protected override void Awake()
    {
        EngineList<HiResScreenShot>.Current.Items.Add(this);
        // The camera keeps its picture as its target; disabled, the window's frames never draw it again.
        if (targetCamera is not null)
        {
            targetCamera.Enabled = false;
        }
    }

    protected override void Start()
    {
        if (autoScreenshot)
        {
            // Until their picture comes, the maps show what lies under them (the sea's colour), not a blank image.
            foreach (var image in mapImages)
            {
                if (image is not null && image.Texture is null)
                {
                    image.Enabled = false;
                }
            }

            // After the scene's first drawn frame, when the renderer is ready for pictures.
            StartSequence(TakeNextFrame());
        }
        else if (readyScreenshot is not null)
        {
            foreach (var image in mapImages)
            {
                if (image is not null)
                {
                    image.Texture = readyScreenshot;
                    image.SetNeedsRedraw();
                }
            }
        }
    }

    public bool IsStale => pending || IsDrawingInBands;

    /// <summary>Draws a new picture now if the world changed since the last one (or finishes the first one now).</summary>
    public void TakeIfStale()
    {
        if (IsStale)
        {
            TakePicture();
        }
    }

    protected override void LateUpdate()
    {
        // A new quality level draws the land differently.
        if (Pictures > 0 && QualitySettings.GetQualityLevel() != pictureQuality)
        {
            pending = true;
        }

        if (pending && Vantorin.Game.GameTimeController.IsPaused)
        {
            TakePicture();
        }
    }

    protected override void OnDestroy()
    {
        EngineList<HiResScreenShot>.Current.Items.Remove(this);
        if (Picture is not null)
        {
            Engine.Current.RenderWorld.Release(Picture);
        }
    }


    private System.Collections.IEnumerator TakeNextFrame()
    {
        // After the scene's first drawn frame (the frame it wakes in may keep the loading screen's picture).
        yield return null;
        yield return null;
        bandsDrawn = 0;
        bandsMilliseconds = 0;
        LongestBandMilliseconds = 0;
        while (IsDrawingInBands)
        {
            DrawNextBand();
            yield return null;
        }

        // The first picture uploads the whole world's middle levels and lets their arrays go; a frame later,
        // so the pause does not add to the picture's own frame, the holes they left are closed.
        if (Pictures == 1)
        {
            HeapCompaction.Now();
        }
    }
}

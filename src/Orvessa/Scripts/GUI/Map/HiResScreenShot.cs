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
/// change it waits for a moment when the world is paused (a menu is open) or for the map tab to open.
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

    /// <summary>The picture goes to the driver in pieces of this many draws (see <see cref="RenderTexture.SubmitEvery"/>).</summary>
    public const int SubmitEvery = 128;

    private bool pending;
    private int pictureQuality;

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

    public void TakePicture()
    {
        pending = false;
        if (targetCamera is null)
        {
            return;
        }

        var started = Stopwatch.GetTimestamp();
        float bias = QualitySettings.LodBias;
        bool fog = RenderSettings.Fog, haze = RenderSettings.Haze;
        int mask = targetCamera.CullingMask;
        var oldTarget = targetCamera.TargetTexture;
        QualitySettings.LodBias = pictureLodBias;
        // From this high every fog and haze would swallow the land.
        RenderSettings.Fog = false;
        RenderSettings.Haze = false;
        targetCamera.CullingMask = renderScreenshotMask;
        Picture ??= oldTarget is { } given && given.Width == resWidth && given.Height == resHeight
            ? given
            : new RenderTexture(resWidth, resHeight) { Name = "World map", DepthOnlyWhileDrawing = true, SubmitEvery = SubmitEvery };
        targetCamera.TargetTexture = Picture;
        var sky = Vantorin.Game.SkyCycle.Instance;
        sky?.BeginPicture();
        try
        {
            targetCamera.Render();
        }
        finally
        {
            sky?.EndPicture();
            targetCamera.CullingMask = mask;
            targetCamera.TargetTexture = oldTarget ?? Picture;
            RenderSettings.Fog = fog;
            RenderSettings.Haze = haze;
            QualitySettings.LodBias = bias;
        }

        foreach (var image in mapImages)
        {
            if (image is null)
            {
                continue;
            }

            image.Texture = Picture;
            image.SetNeedsRedraw();
        }

        Pictures++;
        pictureQuality = QualitySettings.GetQualityLevel();
        LastMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Log.Info($"World map picture {resWidth}x{resHeight} drawn in {LastMilliseconds:F0} ms");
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

    public bool IsStale => pending;

    /// <summary>Draws a new picture now if the world changed since the last one.</summary>
    public void TakeIfStale()
    {
        if (pending)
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
        yield return null;
        TakePicture();
        // The first picture uploads the whole world's middle levels and lets their arrays go; a frame later,
        // so the pause does not add to the picture's own frame, the holes they left are closed.
        yield return null;
        if (Pictures == 1)
        {
            HeapCompaction.Now();
        }
    }
}

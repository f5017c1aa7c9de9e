using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;
using Hearth.Timing;
using Hearth.UI;

namespace Vantorin.Content.Scenes.Gallery;

/// <summary>
/// The look-book: pages of models on a turntable stage, with their names. Left/Right (or A/D) page through,
/// drag or Q/E to turn the stage, mouse wheel or W/S to zoom, F4 cycles the quality level, F5 the underwater look,
/// Space pauses the turn. Model builders join with <see cref="Register"/>; the renderer's own pages are always there.
/// </summary>
public static class GalleryScene
{
    public const string SceneName = "gallery";

    private static readonly List<GalleryPage> extraPages = new();

    /// <summary>The page shown first (automation and screenshots).</summary>
    public static int StartPage { get; set; }

    /// <summary>Opens with the underwater look on (automation and screenshots).</summary>
    public static bool StartUnderwater { get; set; }

    /// <summary>Registers the gallery scene on the engine and opens it: the desktop host's one call for --gallery.</summary>
    public static void Open(Engine engine)
    {
        if (!engine.Scenes.IsRegistered(SceneName)) engine.Scenes.Register(SceneName, 90, _ => Build());
        engine.Scenes.LoadImmediate(SceneName);
    }

    /// <summary>Adds a model to a page (created when first named); pages show in the order they were first named.</summary>
    public static void Register(string page, string name, Func<GameObject> build)
    {
        var p = extraPages.Find(x => x.Title == page);
        if (p is null)
        {
            p = new GalleryPage(page);
            extraPages.Add(p);
        }
        p.Entries.Add(new GalleryEntry(name, build));
    }

    /// <summary>Adds a page that shows an interface panel over the stage; the panel is built when the page opens.</summary>
    public static void RegisterPanel(string title, Func<GameObject> panel)
    {
        if (extraPages.Exists(x => x.Title == title)) return;
        extraPages.Add(new GalleryPage(title) { Panel = panel });
    }

    /// <summary>Every page: the registered model pages, the widget panel, then the renderer's own.</summary>
    public static IReadOnlyList<GalleryPage> Pages
    {
        get
        {
            var widgets = new GalleryPage("Widgets") { Panel = () => WidgetGallery.Build(sortOrder: 10).GameObject };
            return extraPages.Append(widgets).Concat(RendererPages.All).ToList();
        }
    }

    public static void Build()
    {
        RenderSettings.Reset();
        // Clear air with a distance haze; the scene's fog is the underwater look, off until F5.
        RenderSettings.Fog = false;
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogDensity = 0.05f;
        RenderSettings.FogColor = new Color(0.1f, 0.3f, 0.45f);
        RenderSettings.Haze = true;
        RenderSettings.HazeColor = new Color(0.76f, 0.84f, 0.92f);
        RenderSettings.HazeStart = 70f;
        RenderSettings.HazeEnd = 280f;
        RenderSettings.AmbientSky = new Color(0.42f, 0.48f, 0.58f);
        RenderSettings.AmbientGround = new Color(0.26f, 0.23f, 0.18f);
        RenderSettings.SkyTop = new Color(0.26f, 0.48f, 0.82f);
        RenderSettings.SkyHorizon = new Color(0.78f, 0.86f, 0.93f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(48, -40, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 0.85f;

        Stage.Build();
        // A look-book shows models at their best: every model casts into the shadow map. F4 still cycles.
        QualitySettings.SetQualityLevel(1);

        var cam = new GameObject("Gallery Camera");
        var camera = cam.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FarClip = 400f;
        camera.FieldOfView = 50f;

        var title = new GameObject("Gallery Title").AddComponent<TextLabel>();
        title.ScreenPosition = new Vector2(32, 40);
        title.Alignment = 0f;
        title.Size = 34f;
        title.Color = new Color(1f, 0.97f, 0.9f);
        var help = new GameObject("Gallery Help").AddComponent<TextLabel>();
        help.ScreenPosition = new Vector2(32, 80);
        help.Alignment = 0f;
        help.Size = 18f;
        help.Color = new Color(0.95f, 0.93f, 0.88f, 0.9f);
        help.Text = "Left/Right: page   Drag, Q/E: turn   Wheel, W/S: zoom   F4: quality   F5: underwater   Space: pause   Esc: quit";

        var controller = cam.AddComponent<GalleryController>();
        controller.Title = title;
        controller.Help = help;
    }
}

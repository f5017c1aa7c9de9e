/*
 * Runs a model viewer as a scene: a lit stage, an orbiting camera and pages of models or interface
 * panels. GalleryScene.Open registers and loads the scene, and Build resets the render settings,
 * builds the scenery and puts GalleryController on the camera. The controller reads
 * GalleryScene.Pages once in Start, so pages first named after that stay out until the scene is
 * built again. ShowPage destroys the last page's objects and calls the new page's factories;
 * Update turns input into camera movement. RendererPages supplies built-in pages, animated by
 * small scripts such as MorphWobble, Replay and Spin.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;
using Hearth.Timing;
using Hearth.UI;

namespace Vantorin.Content.Scenes;

/// <summary>
/// The look-book: pages of models on a turntable stage, with their names. Left/Right (or A/D) page through,
/// drag or Q/E to turn the stage, mouse wheel or W/S to zoom, F4 cycles the quality level, F5 the underwater look,
/// Space pauses the turn. Model builders join with <see cref="Register"/>; the renderer's own pages are always there.
/// </summary>
public static class GalleryScene
{
    public const string SceneName = "gallery";

    /// <summary>
    /// Static, so registrations outlast a scene load, and the controller of the next load lists
    /// them again.
    /// </summary>
    private static readonly List<GalleryPage> extraPages = new();

    /// <summary>The page shown first (automation and screenshots).</summary>
    public static int StartPage { get; set; }

    /// <summary>Opens with the underwater look on (automation and screenshots).</summary>
    public static bool StartUnderwater { get; set; }

    /// <summary>Registers the gallery scene on the engine and opens it: the desktop host's one call for --gallery.</summary>
    public static void Open(Engine engine)
    {
        // The check lets Open be called again: the second call skips registration and only loads
        // the scene.
        if (!engine.Scenes.IsRegistered(SceneName)) engine.Scenes.Register(SceneName, 90, _ => Build());
        engine.Scenes.LoadImmediate(SceneName);
    }

    /// <summary>Adds a model to a page (created when first named); pages show in the order they were first named.</summary>
    public static void Register(string page, string name, Func<GameObject> build)
    {
        // Titles are compared by exact text, so "Beasts" and "beasts" make two pages. Entries are
        // not checked for duplicates: registering a name twice shows two models.
        var p = extraPages.Find(x => x.Title == page);
        if (p is null)
        {
            p = new GalleryPage(page);
            extraPages.Add(p);
        }
        p.Entries.Add(new GalleryEntry(name, build));
    }

    /// <summary>Every page: the registered model pages, the widget panel, then the renderer's own.</summary>
    public static IReadOnlyList<GalleryPage> Pages
    {
        get
        {
            // The panel is only a factory here; WidgetGallery.Build runs when ShowPage opens the
            // page, and again on each return to it.
            var widgets = new GalleryPage("Widgets") { Panel = () => WidgetGallery.Build(sortOrder: 10).GameObject };
            // ToList walks RendererPages.All now and fixes the page order. The registered pages
            // are the same objects, so an entry added to one later still appears when that page is
            // next shown.
            return extraPages.Append(widgets).Concat(RendererPages.All).ToList();
        }
    }

    public static void Build()
    {
        // Reset comes first so that leftovers from another scene are dropped and the values below
        // stand.
        RenderSettings.Reset();
        // Clear air with a distance haze; the scene's fog is the underwater look, off until F5.
        RenderSettings.Fog = false;
        // Mode, density and colour are set while fog is off, so SetUnderwater only has to flip
        // RenderSettings.Fog.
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
        // SetUnderwater puts this same 400 back when the underwater look ends, so change both
        // together.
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
        help.Text = "Left/Right: page   Drag, Q/E: turn   Wheel, W/S: zoom   F4: quality   F5: underwater   Space: pause";

        // The controller sits on the camera's own object because it moves its own Transform and
        // finds the Camera with GetComponent. Its labels are handed over afterwards and may be
        // null, which ShowPage checks.
        var controller = cam.AddComponent<GalleryController>();
        controller.Title = title;
        controller.Help = help;
    }
}

/// <summary>
/// Build has to return a new object on each call: ShowPage destroys the model when the page is left
/// and calls Build again on return.
/// </summary>
public sealed record GalleryEntry(string Name, Func<GameObject> Build);

/// <summary>
/// A page can carry entries, a panel or both. ShowPage lays out the entries either way; a panel
/// also hides the title and help labels.
/// </summary>
public sealed class GalleryPage(string title)
{
    public string Title { get; } = title;
    public List<GalleryEntry> Entries { get; } = new();

    /// <summary>An interface panel shown over the stage while the page is open.</summary>
    public Func<GameObject>? Panel { get; init; }
}

/// <summary>Turns the stage, pages through the line-up and places the current page's models in a row.</summary>
internal sealed class GalleryController : Script
{
    /// <summary>
    /// Roots made for the open page: panel, models and name labels. ShowPage destroys them before
    /// filling the list again, so anything it creates must be added here.
    /// </summary>
    private readonly List<GameObject> shown = new();
    private IReadOnlyList<GalleryPage> pages = Array.Empty<GalleryPage>();
    private int page;
    /// <summary>
    /// Angles are in degrees. Keys, wheel and ShowPage change only targetDistance; distance follows
    /// it smoothly in Update, which is why a page change glides instead of jumping.
    /// </summary>
    private float yaw = 25f, pitch = 16f, distance = 16f, targetDistance = 16f;
    private bool paused;
    private bool underwater;
    private Vector3 focus = new(0, 1.6f, 0);

    public TextLabel? Title { get; set; }
    public TextLabel? Help { get; set; }

    protected override void Start()
    {
        pages = GalleryScene.Pages;
        ShowPage(GalleryScene.StartPage);
        if (GalleryScene.StartUnderwater) SetUnderwater(true);
    }

    protected override void Update()
    {
        var input = Engine.Current.Input;
        // Unscaled time keeps the controls and the turn at the same speed when game time is slowed
        // or stopped.
        float dt = Time.UnscaledDeltaTime;
        if (input.WentDown(Key.Right) || input.WentDown(Key.D) || input.WentDown(Key.PageDown)) ShowPage(page + 1);
        if (input.WentDown(Key.Left) || input.WentDown(Key.A) || input.WentDown(Key.PageUp)) ShowPage(page - 1);
        if (input.WentDown(Key.Space)) paused = !paused;
        if (input.WentDown(Key.F4)) QualitySettings.SetQualityLevel((QualitySettings.GetQualityLevel() + 1) % QualitySettings.Levels.Length);
        if (input.WentDown(Key.F5)) SetUnderwater(!underwater);
        if (input.IsHeld(Key.Q)) yaw += 70f * dt;
        if (input.IsHeld(Key.E)) yaw -= 70f * dt;
        // Dragging takes the place of the automatic turn, so the two never add up. Left alone, 9
        // degrees a second makes a full circle in 40 seconds.
        if (input.IsHeld(MouseButton.Left))
        {
            yaw += input.PointerDelta.X * 0.3f;
            // The 70 degree cap keeps the camera short of straight above, where LookAt would have
            // no clear up direction.
            pitch = Math.Clamp(pitch + input.PointerDelta.Y * 0.2f, -5f, 70f);
        }
        else if (!paused) yaw += 9f * dt;
        if (input.IsHeld(Key.W)) targetDistance -= 10f * dt;
        if (input.IsHeld(Key.S)) targetDistance += 10f * dt;
        // Wheel zoom is proportional: one step at distance 20 gives 18, or 22 the other way. The
        // clamp comes after the W and S steps, so it limits them too.
        targetDistance = Math.Clamp(targetDistance * (1f - input.Wheel * 0.1f), 4f, 60f);
        distance = MathX.Damp(distance, targetDistance, 8f, dt);

        // dir points from the camera to the focus, so the camera stands distance units back along
        // it. The position must be set before LookAt, which aims from there.
        var dir = Vector3.Transform(Vector3.UnitZ, MathX.Euler(pitch, yaw, 0));
        Transform.Position = focus - dir * distance;
        Transform.LookAt(focus);
    }

    private void SetUnderwater(bool on)
    {
        underwater = on;
        RenderSettings.Fog = on;
        var cam = GetComponent<Camera>();
        // Fog hides the far scenery, so 120 is enough under water: at density 0.05 the usual
        // exponential falloff leaves about 0.25% of the light there.
        if (cam is not null) cam.FarClip = on ? 120f : 400f;
    }

    private void ShowPage(int index)
    {
        foreach (var go in shown) Destroy(go);
        shown.Clear();
        // Without pages the remainder below would divide by zero.
        if (pages.Count == 0) return;
        // C# remainders keep the sign, so the count is added before the second one. With 8 pages,
        // -1 becomes -1, then 7; index 8 becomes 0.
        page = ((index % pages.Count) + pages.Count) % pages.Count;
        var p = pages[page];
        if (p.Panel is not null)
        {
            try
            {
                // A panel that throws is logged and left out, and the rest of the page is still
                // built.
                shown.Add(p.Panel());
            }
            catch (Exception ex)
            {
                Log.Error($"Gallery: panel '{p.Title}' failed to build: {ex.Message}");
            }
        }
        int n = p.Entries.Count;
        // More than 12 entries go five to a row, otherwise up to six: 13 make rows of 5, 5 and 3,
        // while 12 make two of 6.
        int perRow = Math.Min(n, n > 12 ? 5 : 6);
        // Rounds up. An empty page has perRow 0, and Math.Max avoids the division by zero; rows
        // becomes -1 and the loop does not run.
        int rows = (n + perRow - 1) / Math.Max(perRow, 1);
        float spacing = 5.2f;
        for (int i = 0; i < n; i++)
        {
            var e = p.Entries[i];
            int row = i / perRow, col = i % perRow;
            // A short last row is centred by its own count: three models in a row of five stand at
            // x -5.2, 0 and 5.2.
            int inRow = Math.Min(perRow, n - row * perRow);
            var at = new Vector3((col - (inRow - 1) * 0.5f) * spacing, 0, (row - (rows - 1) * 0.5f) * spacing * 1.2f);
            GameObject model;
            try
            {
                // A builder that throws costs only its own model: the slot stays empty and the
                // others keep their places.
                model = e.Build();
            }
            catch (Exception ex)
            {
                Log.Error($"Gallery: '{e.Name}' failed to build: {ex.Message}");
                continue;
            }
            // This overwrites the position and rotation of the builder's root, so a builder has to
            // put any offset on a child, as Ball and Emitter do.
            model.Transform.Position = at + new Vector3(0, Stage.PedestalTop, 0);
            model.Transform.Rotation = MathX.Euler(0, 200f, 0);
            // The default shadow is added only when the builder's root has none, which leaves
            // sizes such as Ball's 1.3 alone.
            if (model.GetComponent<BlobShadow>() is null) model.AddComponent<BlobShadow>().Radius = 1.6f;
            shown.Add(model);
            var label = new GameObject(e.Name + " Label");
            label.Transform.Position = at + new Vector3(0, Stage.PedestalTop + 0.32f, -1.9f);
            var t = label.AddComponent<TextLabel>();
            t.Text = e.Name;
            t.Size = 0.42f;
            t.Color = new Color(1f, 0.96f, 0.86f);
            shown.Add(label);
        }
        float width = Math.Max((perRow - 1) * spacing, (rows - 1) * spacing * 1.2f);
        // The camera backs off with the wider side of the layout: two rows of six are 26 wide,
        // giving 27.8. An empty page ends at the lower limit of 7. The user's zoom is replaced on
        // each page change, while yaw and pitch stay.
        targetDistance = Math.Clamp(width * 0.8f + 7f, 7f, 45f);
        focus = new Vector3(0, Stage.PedestalTop + 1.2f, 0);
        if (Title is not null) Title.Text = $"{p.Title}   ({page + 1}/{pages.Count})";
        if (Title is not null) Title.Enabled = p.Panel is null;
        if (Help is not null) Help.Enabled = p.Panel is null;
    }
}

/// <summary>The floor and backdrop the line-up stands on.</summary>
internal static class Stage
{
    /// <summary>
    /// Height of the disc's top; ShowPage adds it to models, labels and the camera's focus so they
    /// sit above the stone.
    /// </summary>
    public const float PedestalTop = 0.35f;
    private static readonly Vector2 LakeCenter = new(10f, 52f);
    private const float LakeRadius = 24f;

    public static void Build()
    {
        // Seeded, so trees and rocks land in the same places each time; adding a draw shifts the
        // rest of the sequence.
        var rng = new RandomSource(11);
        var grass = new Material("Gallery Ground");
        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = Meadow(rng);
        ground.Material = grass;

        var lake = new GameObject("Lake");
        lake.Transform.Position = new Vector3(LakeCenter.X, -0.35f, LakeCenter.Y);
        lake.AddComponent<WaterSurface>().Size = new Vector2(LakeRadius * 2.6f, LakeRadius * 2.6f);

        var stone = new Material("Stage Stone");
        var stage = new GameObject("Stage").AddComponent<MeshRenderer>();
        stage.Mesh = Disc(17f, PedestalTop, 28, new Color(0.62f, 0.56f, 0.48f), new Color(0.5f, 0.45f, 0.38f));
        stage.Material = stone;

        // A ring of low-poly trees and rocks keeps the horizon busy.
        var leaves = new Material("Leaves");
        var trunkMesh = MeshPrimitives.Box(new Vector3(0.5f, 2.4f, 0.5f), new Color(0.42f, 0.3f, 0.2f));
        for (int i = 0; i < 70; i++)
        {
            float a = rng.Range(0f, MathF.PI * 2f), d = rng.Range(30f, 110f);
            var p = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            // Leaves the water and its hollow (1.3 * 24 = 31.2 units) free of trees. The skip
            // comes before the scale and rotation draws, so a dropped tree uses two numbers only.
            if (Vector2.Distance(new Vector2(p.X, p.Z), LakeCenter) < LakeRadius * 1.3f) continue;
            float s = rng.Range(0.8f, 1.6f);
            var tree = new GameObject("Backdrop Tree");
            tree.Transform.Position = p + new Vector3(0, 1.1f * s, 0);
            tree.Transform.LocalScale = new Vector3(s);
            tree.Transform.Rotation = MathX.Euler(0, rng.Range(0f, 360f), 0);
            var trunk = tree.AddComponent<MeshRenderer>();
            trunk.Mesh = trunkMesh;
            trunk.Material = leaves;
            trunk.Kind = RenderKind.Vegetation;
            var crown = new GameObject("Crown");
            crown.Transform.SetParent(tree.Transform, false);
            crown.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            var cr = crown.AddComponent<MeshRenderer>();
            // Trunks share a mesh, but the tint depends on i, so each crown gets its own: 3 reds
            // times 4 greens give 12 shades.
            cr.Mesh = Cone(1.9f, 4.6f, new Color(0.2f + 0.06f * (i % 3), 0.44f + 0.05f * (i % 4), 0.2f));
            cr.Material = leaves;
            cr.Kind = RenderKind.Vegetation;
        }
        var rockMesh = MeshPrimitives.Sphere(4, 6, new Color(0.55f, 0.54f, 0.5f));
        for (int i = 0; i < 24; i++)
        {
            float a = rng.Range(0f, MathF.PI * 2f), d = rng.Range(18f, 60f);
            var rock = new GameObject("Rock").AddComponent<MeshRenderer>();
            rock.Mesh = rockMesh;
            rock.Material = stone;
            rock.Transform.Position = new Vector3(MathF.Cos(a) * d, 0.1f, MathF.Sin(a) * d);
            rock.Transform.LocalScale = new Vector3(rng.Range(0.8f, 2.5f), rng.Range(0.5f, 1.4f), rng.Range(0.8f, 2.2f));
            rock.Transform.Rotation = MathX.Euler(0, rng.Range(0f, 360f), 0);
        }
    }

    private static Mesh Meadow(RandomSource rng)
    {
        var b = new MeshBuilder();
        const int cells = 40;
        const float size = 8f;
        float H(int x, int z)
        {
            float wx = (x - cells / 2) * size, wz = (z - cells / 2) * size;
            float d = MathF.Sqrt(wx * wx + wz * wz);
            // Mixes the corner's indices into a repeatable pseudo-random number, relying on
            // integer wraparound; bits 8 to 15 then give noise from 0 to 1.
            uint n = (uint)(x * 73856093 ^ z * 19349663);
            n = (n ^ (n >> 13)) * 1274126177u;
            float noise = ((n >> 8) & 0xFF) / 255f;
            float ld = Vector2.Distance(new Vector2(wx, wz), LakeCenter) / LakeRadius;
            float lake = ld < 1.3f ? -2.2f * (1f - MathX.Clamp01((ld - 0.5f) / 0.8f)) : 0f;
            // Within 20 units the ground is exactly 0, under the disc. Beyond that noise adds up
            // to 0.8, and the rise starts at 80: distance 130 adds 6.
            return d < 20f ? 0f : (noise * 0.8f + MathF.Max(0, d - 80f) * 0.12f + lake);
        }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                Vector3 P(int i, int k) => new((i - cells / 2) * size, H(i, k), (k - cells / 2) * size);
                var c = new Color(0.33f + 0.04f * ((x + z) % 3), 0.5f + 0.035f * ((x * 7 + z) % 4), 0.24f);
                b.Color = c;
                b.Quad(P(x, z), P(x, z + 1), P(x + 1, z + 1), P(x + 1, z));
            }
        _ = rng;
        return b.ToMesh("Meadow");
    }

    internal static Mesh Disc(float radius, float height, int segments, Color top, Color side)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.PI * 2f * i / segments, a1 = MathF.PI * 2f * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, height, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, height, MathF.Sin(a1) * radius);
            var c = new Vector3(0, height, 0);
            b.Color = top;
            b.Triangle(c, p1, p0);
            b.Color = side;
            b.Quad(p0 with { Y = 0 }, p0, p1, p1 with { Y = 0 });
        }
        return b.ToMesh("Disc");
    }

    internal static Mesh Cone(float radius, float height, Color color)
    {
        var b = new MeshBuilder();
        const int n = 7;
        var tip = new Vector3(0, height, 0);
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.PI * 2f * i / n, a1 = MathF.PI * 2f * (i + 1) / n;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            b.Color = color;
            b.Triangle(p0, tip, p1);
            b.Color = ModelShade(color, 0.7f);
            // Closes the base, with p0 and p1 in the order that faces it down.
            b.Triangle(p0, p1, Vector3.Zero);
        }
        return b.ToMesh("Cone");
    }

    private static Color ModelShade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}

/// <summary>The renderer's own pages: surfaces, morphs and pictures drawn by a second camera.</summary>
internal static class RendererPages
{
    public static IEnumerable<GalleryPage> All
    {
        // An iterator: pages are made afresh on each walk, and the models inside them are only
        // built when their lambdas are called.
        get
        {
            var surfaces = new GalleryPage("Surfaces");
            surfaces.Entries.Add(new("Flat", () => Ball(new Material("Flat") { Color = new Color(0.85f, 0.45f, 0.3f) })));
            surfaces.Entries.Add(new("Smooth", () => Ball(new Material("Smooth") { Color = new Color(0.4f, 0.6f, 0.85f), FlatShading = false }, 12, 18)));
            surfaces.Entries.Add(new("Glossy", () => Ball(new Material("Glossy") { Color = new Color(0.85f, 0.75f, 0.3f), FlatShading = false, Glossiness = 0.9f }, 12, 18)));
            surfaces.Entries.Add(new("Glowing", () => Glow(new Color(1f, 0.55f, 0.15f))));
            surfaces.Entries.Add(new("Glass", () => Ball(new Material("Glass") { Color = new Color(0.6f, 0.85f, 1f, 0.45f), Blend = BlendMode.Transparent, FlatShading = false, Glossiness = 1f }, 12, 18)));
            surfaces.Entries.Add(new("Scales", () => Ball(new Material("Scales") { MainTexture = ScaleTexture(), FlatShading = false }, 12, 18, uv: true)));
            yield return surfaces;

            var morph = new GalleryPage("Blend shapes");
            morph.Entries.Add(new("Bulge", () => Morphing("Bulge", 0)));
            morph.Entries.Add(new("Stretch", () => Morphing("Stretch", 1)));
            morph.Entries.Add(new("Both", () => Morphing("Both", 2)));
            yield return morph;

            var effects = new GalleryPage("Particles and sprites");
            effects.Entries.Add(new("Flame", () => Emitter(p =>
            {
                p.EmissionRate = 40f;
                p.Lifetime = new(0.5f, 0.9f);
                p.Speed = new(1.2f, 2.2f);
                p.Size = new(0.5f, 0.8f);
                p.EndSize = 0.3f;
                p.Spread = 0.25f;
                p.ShapeRadius = 0.3f;
                p.StartColor = new Color(1f, 0.62f, 0.2f, 0.9f);
                p.EndColor = new Color(0.9f, 0.15f, 0.05f, 0f);
            })));
            effects.Entries.Add(new("Smoke", () => Emitter(p =>
            {
                p.Additive = false;
                p.EmissionRate = 12f;
                p.Lifetime = new(1.6f, 2.6f);
                p.Speed = new(0.5f, 1f);
                p.Size = new(0.6f, 0.9f);
                p.EndSize = 2.6f;
                p.Spread = 0.3f;
                p.StartColor = new Color(0.45f, 0.43f, 0.42f, 0.7f);
                p.EndColor = new Color(0.7f, 0.7f, 0.7f, 0f);
            })));
            effects.Entries.Add(new("Sparks", () => Emitter(p =>
            {
                // No steady emission and no loop, only one burst of 40, so the system runs out
                // once the longest lifetime, at most 1.2, is over and Replay can start it again.
                p.EmissionRate = 0f;
                p.Burst = 40;
                p.Loop = false;
                p.Lifetime = new(0.6f, 1.2f);
                p.Speed = new(2.5f, 4.5f);
                p.Size = new(0.12f, 0.2f);
                p.Spread = 1f;
                p.Gravity = new Vector3(0, -6f, 0);
                p.StartColor = new Color(1f, 0.9f, 0.5f);
                p.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
                // Replay must share the object with the particle system, because it looks for it
                // with GetComponent.
                p.GameObject.AddComponent<Replay>();
            })));
            effects.Entries.Add(new("Glow", () => Emitter(p =>
            {
                p.EmissionRate = 6f;
                p.Lifetime = new(1f, 1.4f);
                p.Speed = new(0.05f, 0.15f);
                p.Size = new(1.6f, 2f);
                p.EndSize = 1.3f;
                p.ShapeRadius = 0.05f;
                p.StartColor = new Color(0.5f, 0.8f, 1f, 0.22f);
                p.EndColor = new Color(0.3f, 0.5f, 1f, 0f);
            })));
            effects.Entries.Add(new("Marker", Marker));
            yield return effects;

            var levels = new GalleryPage("Levels of detail");
            string[] levelNames = { "near", "middle", "far" };
            foreach (var model in new[] { "Wolf", "Villager", "Dragon.Common.Green", "Oak" })
                for (int level = 0; level < 3; level++)
                {
                    // A for variable is shared by the lambdas, which would later read level as 3;
                    // the copy keeps 0, 1 or 2 for each entry.
                    int shown = level;
                    levels.Entries.Add(new($"{model.Split('.')[0]} {levelNames[level]}", () => AtLevel(model, shown)));
                }
            yield return levels;

            var pictures = new GalleryPage("Pictures");
            pictures.Entries.Add(new("Portrait 256", () => Portrait(256)));
            pictures.Entries.Add(new("Portrait 170", () => Portrait(170)));
            yield return pictures;
        }
    }

    /// <summary>A catalogue model drawn at one level of detail (0 the full mesh) however near it stands.</summary>
    private static GameObject AtLevel(string model, int level)
    {
        var go = Models.ModelCatalog.Build(model);
        // Level 0 is the model as built; levels 1 and 2 become coarse indices 0 and 1.
        // Rigid-skinned models are told through ForcedLod, others get their meshes swapped.
        if (level == 0) return go;
        if (go.GetComponent<RigidSkin>() is { } skin)
            foreach (var r in skin.Renderers) r.ForcedLod = level - 1;
        else
            foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
                if (r.Mesh is { } mesh) r.Mesh = CoarseMeshes.Of(mesh, level - 1);
        return go;
    }

    private static GameObject Emitter(Action<ParticleSystem> setUp)
    {
        var go = new GameObject("Emitter");
        var at = new GameObject("Source");
        at.Transform.SetParent(go.Transform, false);
        at.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var p = at.AddComponent<ParticleSystem>();
        // Runs once the source hangs under the root, so the callback can also add components
        // through p.GameObject.
        setUp(p);
        var pad = new GameObject("Hearth");
        pad.Transform.SetParent(go.Transform, false);
        var r = pad.AddComponent<MeshRenderer>();
        r.Mesh = MeshPrimitives.Box(new Vector3(1.2f, 0.25f, 1.2f), new Color(0.32f, 0.3f, 0.28f));
        r.Material = new Material("Pad");
        pad.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
        return go;
    }

    private static Texture2D? markerTexture;

    private static GameObject Marker()
    {
        // Painted on first use and kept in the static field, so reopening the page reuses it.
        if (markerTexture is null)
        {
            markerTexture = new Texture2D(64, 64) { Name = "Marker" };
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                {
                    // An arrow pointing up the picture, with a dark rim.
                    float u = (x - 31.5f) / 32f, v = (y - 31.5f) / 32f;
                    // The head widens from a point at v = -0.9 to half-width 0.55 at v = 0.2; the
                    // stem, half-width 0.2, goes on to 0.9. Pixels outside are transparent.
                    bool inside = (MathF.Abs(u) < (0.9f + v) * 0.5f && v < 0.2f) || (MathF.Abs(u) < 0.2f && v >= 0.2f && v < 0.9f);
                    markerTexture.SetPixel(x, y, inside ? new Color(1f, 0.85f, 0.3f) : Color.Clear);
                }
            markerTexture.Apply();
        }
        var go = new GameObject("Marker");
        var icon = new GameObject("Icon");
        icon.Transform.SetParent(go.Transform, false);
        icon.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
        var sr = icon.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(markerTexture);
        sr.PixelsPerUnit = 32f;
        sr.Billboard = true;
        return go;
    }

    private static GameObject Ball(Material m, int rings = 6, int segments = 9, bool uv = false)
    {
        var go = new GameObject(m.Name);
        var child = new GameObject("Ball");
        child.Transform.SetParent(go.Transform, false);
        // The lift equals the 1.1 radius, so the ball touches the root's ground level.
        child.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        var r = child.AddComponent<MeshRenderer>();
        r.Mesh = uv ? UvSphere(rings, segments) : MeshPrimitives.Sphere(rings, segments, radius: 1.1f);
        r.Material = m;
        go.AddComponent<BlobShadow>().Radius = 1.3f;
        return go;
    }

    private static GameObject Glow(Color c)
    {
        var go = Ball(new Material("Core") { Color = c, Emission = c * 0.9f, Unlit = false });
        var halo = new GameObject("Halo");
        halo.Transform.SetParent(go.Transform, false);
        halo.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        var h = halo.AddComponent<MeshRenderer>();
        h.Mesh = MeshPrimitives.Sphere(6, 9, c.WithAlpha(0.35f), 1.6f);
        h.Material = new Material("Halo") { Blend = BlendMode.Additive, Unlit = true, ReceivesFog = false };
        h.CastShadows = false;
        return go;
    }

    private static Mesh UvSphere(int rings, int segments)
    {
        var m = MeshPrimitives.Sphere(rings, segments, radius: 1.1f);
        var uvs = new Vector2[m.Vertices.Length];
        for (int i = 0; i < uvs.Length; i++)
        {
            var v = Vector3.Normalize(m.Vertices[i]);
            // The texture goes round three times (u from -1.5 to 1.5) and twice from top to
            // bottom. Clamping guards Acos against rounding just past 1, which would give NaN.
            uvs[i] = new Vector2(MathF.Atan2(v.Z, v.X) / (2f * MathF.PI) * 3f, MathF.Acos(Math.Clamp(v.Y, -1f, 1f)) / MathF.PI * 2f);
        }
        m.Uvs = uvs;
        var n = new Vector3[m.Vertices.Length];
        for (int i = 0; i < n.Length; i++) n[i] = Vector3.Normalize(m.Vertices[i]);
        m.Normals = n;
        return m;
    }

    private static Texture2D? scales;

    private static Texture2D ScaleTexture()
    {
        if (scales is not null) return scales;
        var t = new Texture2D(64, 64) { Name = "Scales" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                int row = y / 8;
                // Odd rows shift by 8, half a scale's width of 16. Eight rows and four scales fit
                // in 64 pixels, so the pattern joins at its edges.
                float fx = (x + (row % 2) * 8) % 16 / 16f, fy = y % 8 / 8f;
                float d = MathF.Sqrt((fx - 0.5f) * (fx - 0.5f) * 4f + fy * fy);
                // Brightest at the middle of the scale's first row and down to 0.75 near its rim;
                // outside d = 1 the gap drops to 0.55. Halfway, d = 0.5 gives 0.875.
                float k = d < 1f ? 0.75f + 0.25f * (1f - d) : 0.55f;
                t.SetPixel(x, y, new Color(0.25f * k + 0.1f, 0.62f * k, 0.35f * k));
            }
        t.Apply();
        scales = t;
        return t;
    }

    private static GameObject Morphing(string name, int mode)
    {
        var go = new GameObject(name);
        var child = new GameObject("Body");
        child.Transform.SetParent(go.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        var r = child.AddComponent<MeshRenderer>();
        var mesh = MeshPrimitives.Sphere(8, 12, new Color(0.75f, 0.4f, 0.6f), 1f);
        var bulge = new Vector3[mesh.Vertices.Length];
        var stretch = new Vector3[mesh.Vertices.Length];
        for (int i = 0; i < bulge.Length; i++)
        {
            var v = mesh.Vertices[i];
            // Sideways only: the equator moves out by 0.8 of its radius, nothing moves at |y| =
            // 0.625, and points nearer the poles move inwards.
            bulge[i] = new Vector3(v.X, 0, v.Z) * (1f - MathF.Abs(v.Y) * 1.6f) * 0.8f;
            stretch[i] = new Vector3(0, v.Y * 1.2f, 0);
        }
        // The order matters: MorphWobble drives bulge as index 0 and stretch as index 1.
        mesh.BlendShapes.Add(new BlendShape("bulge", bulge));
        mesh.BlendShapes.Add(new BlendShape("stretch", stretch));
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(3f, 4f, 3f));
        r.Mesh = mesh;
        r.Material = new Material(name);
        var wobble = child.AddComponent<MorphWobble>();
        wobble.Mode = mode;
        go.AddComponent<BlobShadow>().Radius = 1.2f;
        return go;
    }

    private static GameObject Portrait(int size)
    {
        var go = new GameObject($"Portrait {size}");
        // The subject stands far below the stage so only the portrait camera sees it.
        var subject = new GameObject("Subject");
        subject.Transform.SetParent(go.Transform, false);
        subject.Transform.LocalPosition = new Vector3(0, -200f, 0);
        var sr = subject.AddComponent<MeshRenderer>();
        sr.Mesh = MeshPrimitives.Box(new Vector3(1.2f, 1.2f, 1.2f), new Color(0.9f, 0.55f, 0.25f));
        sr.Material = new Material("Subject");
        subject.AddComponent<Spin>();

        var camGo = new GameObject("Portrait Camera");
        camGo.Transform.SetParent(go.Transform, false);
        camGo.Transform.LocalPosition = new Vector3(0, -199f, -3.2f);
        // Aimed while the root is still unplaced; ShowPage later moves the whole group together,
        // so the aim holds.
        camGo.Transform.LookAt(subject.Transform.Position);
        var cam = camGo.AddComponent<Camera>();
        cam.TargetTexture = new RenderTexture(size, size) { Name = $"Portrait {size}" };
        cam.ClearToSky = false;
        cam.BackgroundColor = new Color(0.18f, 0.2f, 0.26f);
        // The stage is about 200 units above, far outside this clip range, so the portrait holds
        // only the subject.
        cam.FarClip = 20f;
        cam.Depth = -1;

        var frame = new GameObject("Frame");
        frame.Transform.SetParent(go.Transform, false);
        frame.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var fr = frame.AddComponent<MeshRenderer>();
        fr.Mesh = MeshPrimitives.Box(new Vector3(2.6f, 2.6f, 0.15f), new Color(0.45f, 0.3f, 0.18f));
        fr.Material = new Material("Frame");
        var picture = new GameObject("Picture");
        picture.Transform.SetParent(go.Transform, false);
        // Just in front of the frame, whose face is at -0.075, so the two surfaces don't fight for
        // depth.
        picture.Transform.LocalPosition = new Vector3(0, 1.5f, -0.09f);
        var pr = picture.AddComponent<MeshRenderer>();
        var quad = MeshPrimitives.Quad(2.3f);
        // Render textures lie bottom-up: swap the quad's V.
        var uvs = quad.Uvs!;
        for (int i = 0; i < uvs.Length; i++) uvs[i] = new Vector2(uvs[i].X, 1f - uvs[i].Y);
        pr.Mesh = quad;
        pr.Material = new Material("Picture") { MainTexture = cam.TargetTexture, Unlit = true };
        return go;
    }
}

internal sealed class MorphWobble : Script
{
    public int Mode { get; set; }

    protected override void Update()
    {
        var r = GetComponent<MeshRenderer>();
        if (r is null) return;
        float t = Time.GameTime;
        // Maps the sine from -1..1 to a weight of 0 to 100; at t = 0 it is 50.
        float a = (MathF.Sin(t * 1.7f) * 0.5f + 0.5f) * 100f;
        // Mode 0 moves only the bulge, 1 only the stretch, and other values both; the different
        // speeds keep the two from moving in step.
        if (Mode != 1) r.SetBlendShapeWeight(0, a);
        if (Mode != 0) r.SetBlendShapeWeight(1, (MathF.Cos(t * 1.3f) * 0.5f + 0.5f) * 100f);
    }
}

internal sealed class Replay : Script
{
    private float wait;

    protected override void Update()
    {
        var p = GetComponent<ParticleSystem>();
        if (p is null || p.IsAlive) return;
        wait += Time.DeltaTime;
        if (wait < 0.5f) return;
        // Reset so that the next run-out waits the full half second too.
        wait = 0f;
        p.Play();
    }
}

internal sealed class Spin : Script
{
    protected override void Update() => Transform.Rotate(new Vector3(12f, 40f, 0) * Time.DeltaTime);
}

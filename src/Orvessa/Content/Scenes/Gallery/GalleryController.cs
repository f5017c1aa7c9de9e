/*
 * Flies the gallery camera around the line-up and fills the stage with one page at a time. The
 * component sits on the camera object, so dragging and turning move the camera on an orbit while
 * the stage keeps still. Start takes one snapshot of the page list and opens the start page;
 * afterwards Update reads the keys and calls ShowPage on a page change. ShowPage destroys what the
 * last page made, builds the new content, and sets the focus and target distance from which Update
 * places the camera.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;
using Hearth.Timing;
using Hearth.UI;

namespace Vantorin.Content.Scenes.Gallery;

/// <summary>Turns the stage, pages through the line-up and places the current page's models in a row.</summary>
internal sealed class GalleryController : Script
{
    /// <summary>
    /// Holds the open page's panel root, models and labels; whatever is not added here outlives the
    /// page.
    /// </summary>
    private readonly List<GameObject> shown = new();
    private IReadOnlyList<GalleryPage> pages = Array.Empty<GalleryPage>();
    private int page;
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
        float dt = Time.UnscaledDeltaTime;
        if (input.WentDown(Key.Right) || input.WentDown(Key.D) || input.WentDown(Key.PageDown)) ShowPage(page + 1);
        if (input.WentDown(Key.Left) || input.WentDown(Key.A) || input.WentDown(Key.PageUp)) ShowPage(page - 1);
        if (input.WentDown(Key.Escape))
        {
            Hearth.Platform.Application.Quit();
            return;
        }
        if (input.WentDown(Key.Space)) paused = !paused;
        if (input.WentDown(Key.F4)) QualitySettings.SetQualityLevel((QualitySettings.GetQualityLevel() + 1) % QualitySettings.Levels.Length);
        if (input.WentDown(Key.F5)) SetUnderwater(!underwater);
        if (input.IsHeld(Key.Q)) yaw += 70f * dt;
        if (input.IsHeld(Key.E)) yaw -= 70f * dt;
        if (input.IsHeld(MouseButton.Left))
        {
            yaw += input.PointerDelta.X * 0.3f;
            // The upper limit stops short of 90 degrees, where LookAt would face straight down
            // without a clear up direction.
            pitch = Math.Clamp(pitch + input.PointerDelta.Y * 0.2f, -5f, 70f);
        }
        else if (!paused) yaw += 9f * dt;
        if (input.IsHeld(Key.W)) targetDistance -= 10f * dt;
        if (input.IsHeld(Key.S)) targetDistance += 10f * dt;
        // A wheel value of 1 takes 20 down to 18. The clamp also catches a value of 10 or more,
        // which makes the factor zero or negative.
        targetDistance = Math.Clamp(targetDistance * (1f - input.Wheel * 0.1f), 4f, 60f);
        distance = MathX.Damp(distance, targetDistance, 8f, dt);

        var dir = Vector3.Transform(Vector3.UnitZ, MathX.Euler(pitch, yaw, 0));
        Transform.Position = focus - dir * distance;
        Transform.LookAt(focus);
    }

    private void SetUnderwater(bool on)
    {
        underwater = on;
        RenderSettings.Fog = on;
        var cam = GetComponent<Camera>();
        if (cam is not null) cam.FarClip = on ? 120f : 400f;
    }

    private void ShowPage(int index)
    {
        foreach (var go in shown) Destroy(go);
        shown.Clear();
        if (pages.Count == 0) return;
        // Wraps both ways: % keeps the sign in C#, so with 5 pages index -1 becomes 4 and index 5
        // becomes 0.
        page = ((index % pages.Count) + pages.Count) % pages.Count;
        var p = pages[page];
        if (p.Panel is not null)
        {
            try
            {
                shown.Add(p.Panel());
            }
            catch (Exception ex)
            {
                Log.Error($"Gallery: panel '{p.Title}' failed to build: {ex.Message}");
            }
        }
        int n = p.Entries.Count;
        // Twelve models make two rows of six, thirteen make three rows of up to five. An empty
        // page gives 0 here, hence the Max that guards the division below.
        int perRow = Math.Min(n, n > 12 ? 5 : 6);
        int rows = (n + perRow - 1) / Math.Max(perRow, 1);
        float spacing = 5.2f;
        for (int i = 0; i < n; i++)
        {
            var e = p.Entries[i];
            int row = i / perRow, col = i % perRow;
            // A short last row is centred on its own count: of 8 models the second row holds 2, at
            // x -2.6 and 2.6.
            int inRow = Math.Min(perRow, n - row * perRow);
            var at = new Vector3((col - (inRow - 1) * 0.5f) * spacing, 0, (row - (rows - 1) * 0.5f) * spacing * 1.2f);
            GameObject model;
            try
            {
                model = e.Build();
            }
            catch (Exception ex)
            {
                Log.Error($"Gallery: '{e.Name}' failed to build: {ex.Message}");
                // The slot stays empty; places come from the index, so the other models do not
                // move up.
                continue;
            }
            model.Transform.Position = at + new Vector3(0, Stage.PedestalTop, 0);
            model.Transform.Rotation = MathX.Euler(0, 200f, 0);
            if (model.GetComponent<BlobShadow>() is null) model.AddComponent<BlobShadow>().Radius = 1.6f;
            shown.Add(model);
            // Above the model and drawn over everything: at the foot of the pedestal the models and the far
            // rows hid the names.
            float top = Stage.PedestalTop + 1f;
            foreach (var r in model.GetComponentsInChildren<Renderer>()) top = MathF.Max(top, r.Bounds.Max.Y);
            var label = new GameObject(e.Name + " Label");
            label.Transform.Position = new Vector3(at.X, MathF.Min(top, Stage.PedestalTop + 12f) + 0.45f, at.Z);
            var t = label.AddComponent<TextLabel>();
            t.Text = e.Name;
            t.Size = 0.42f;
            t.Color = new Color(1f, 0.96f, 0.86f);
            t.Occluded = false;
            t.MaxDistance = 250f;
            shown.Add(label);
        }
        float width = Math.Max((perRow - 1) * spacing, (rows - 1) * spacing * 1.2f);
        // Two rows of six are 26 wide and give 27.8. A panel page without entries has width -5.2,
        // and its 2.84 is raised to 7.
        targetDistance = Math.Clamp(width * 0.8f + 7f, 7f, 45f);
        focus = new Vector3(0, Stage.PedestalTop + 1.2f, 0);
        if (Title is not null) Title.Text = $"{p.Title}   ({page + 1}/{pages.Count})";
        if (Title is not null) Title.Enabled = p.Panel is null;
        if (Help is not null) Help.Enabled = p.Panel is null;
    }
}

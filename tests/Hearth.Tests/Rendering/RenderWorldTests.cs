/*
 * Checks which renderers, cameras and overlays an engine's RenderWorld reports, and which window
 * its render, read and release requests reach. The tests run engines over small fake windows that
 * share a do-nothing base: one logs the calls it gets, the other culls during the draw and keeps
 * the names it found. A test makes its engine current, builds objects inside a scene callback,
 * loads the scene, then ticks or asks a camera to render and compares names. With two engines
 * alive, the current one decides what Camera.Main answers.
 */
using System.Numerics;
using Hearth.Input;
using Hearth.Platform;
using Hearth.Rendering;
using Hearth.Testing;

namespace Hearth.Tests.Rendering;

public class RenderWorldTests
{
    /// <summary>A 640×480 window that does nothing unless a test window says otherwise.</summary>
    private abstract class TestWindow : IBackend, IGraphicsBackend
    {
        public IGraphicsBackend Graphics => this;
        public IInputBackend? Input => null;
        public bool QuitRequested => false;
        public int Width => 640;
        public int Height => 480;
        public void OpenUrl(string url) { }
        public void Start(Engine engine) { }
        public void Shutdown() { }
        public void SaveScreenshot(string path) { }
        public abstract void Render(Engine engine);
        public virtual void RenderCamera(Camera camera) { }
        public virtual void ReadPixels(RenderTexture source, Texture2D destination) { }
        public virtual void ReleaseTexture(RenderTexture texture) { }
    }

    /// <summary>A window that records what the engine asks of it.</summary>
    private sealed class RecordingGraphics : TestWindow
    {
        public List<string> Calls { get; } = new();
        public Action<Camera>? Rendering { get; set; }
        public override void Render(Engine engine) => Calls.Add("frame");

        public override void RenderCamera(Camera camera)
        {
            Calls.Add($"render {camera.GameObject.Name}");
            // The hook runs inside the render call, while the camera still has whatever state this
            // render gave it. The band test culls from here for that reason.
            Rendering?.Invoke(camera);
        }

        public override void ReadPixels(RenderTexture source, Texture2D destination)
        {
            // The fill value marks the destination, so the test can tell that its pixels passed
            // through this window.
            Array.Fill(destination.Pixels, (byte)7);
            Calls.Add($"read {source.Name}");
        }

        public override void ReleaseTexture(RenderTexture texture) => Calls.Add($"release {texture.Name}");
    }

    /// <summary>A window that culls the main camera to draw it, as the raylib backend does.</summary>
    private sealed class CullingGraphics : TestWindow
    {
        public List<string> Drawn { get; } = new();
        private readonly List<Renderer> culled = new();

        public override void Render(Engine engine)
        {
            // Culling inside the draw shows the renderers as they stand at this point of the tick,
            // after visibility handlers have run.
            engine.RenderWorld.Cull(engine.RenderWorld.MainCamera!, culled);
            Drawn.Clear();
            // Names are copied and sorted, so the comparison depends neither on cull order nor on
            // what happens to the objects later.
            Drawn.AddRange(culled.Select(r => r.GameObject.Name).Order());
        }
    }

    /// <summary>Does something to the object named <see cref="Target"/> when its own renderer comes into view.</summary>
    private sealed class OnSight : Script
    {
        public string Target = "";
        public Action<GameObject>? Act;
        /// <summary>
        /// The target is looked up by name when the event fires, so it must exist by then. With Act
        /// null the lookup is skipped as well.
        /// </summary>
        protected override void OnBecameVisible() => Act?.Invoke(GameObject.Find(Target)!);
    }

    public static TheoryData<string> SightChanges => new() { "nothing", "moves", "changes layer", "disables", "adds" };

    [Theory]
    [MemberData(nameof(SightChanges))]
    public void TheDrawsCullAfterTheVisibilityPassSeesWhatItsHandlersChanged(string change)
    {
        var window = new CullingGraphics();
        using var engine = new Engine(new EngineOptions(), window);
        engine.MakeCurrent();
        static MeshRenderer Cube(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = MeshPrimitives.Box(Vector3.One);
            r.Material = new Material();
            return r;
        }
        GameObject? late = null;
        engine.Scenes.Register("s", 0, _ =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.IsMain = true;
            // Clears bit 9 and leaves the other bits set, so an object moved to layer 9 drops out
            // of this camera's view.
            cam.CullingMask = ~(1 << 9);
            Cube("a", new Vector3(0, 0, 10));
            Cube("b", new Vector3(2, 0, 10));
            var sight = Cube("seen late", new Vector3(-2, 0, 10));
            late = sight.GameObject;
            // Kept inactive through the first tick, so that its handler fires in the second one,
            // when "a" and "b" are already in view.
            late.SetActive(false);
            var script = sight.GameObject.AddComponent<OnSight>();
            script.Target = "b";
            // Each change must alter what the camera sees: z = -50 is behind it, layer 9 is masked
            // out, a disabled renderer is not culled in, and "new" stands in view. "nothing" falls
            // to the last arm and leaves Act null.
            script.Act = change switch
            {
                "moves" => b => b.Transform.Position = new Vector3(0, 0, -50),
                "changes layer" => b => b.Layer = 9,
                "disables" => b => b.GetComponent<MeshRenderer>()!.Enabled = false,
                "adds" => _ => Cube("new", new Vector3(0, 1, 10)),
                _ => null,
            };
        });
        engine.Scenes.LoadImmediate("s");
        engine.Tick(1f / 60f);
        Assert.Equal(new[] { "a", "b" }, window.Drawn);
        // In the next tick this cube comes into view, its handler changes the scene, and the draw
        // of that same tick must show the result.
        late!.SetActive(true);
        engine.Tick(1f / 60f);

        // A cull made after the tick gives the settled state. A draw that used a list from before
        // the handlers would differ from it.
        var fresh = new List<Renderer>();
        engine.RenderWorld.Cull(engine.RenderWorld.MainCamera!, fresh);
        Assert.Equal(fresh.Select(r => r.GameObject.Name).Order(), window.Drawn);
        // Guards against both lists agreeing because the handler did nothing: "a", "b" and "seen
        // late" make 3, "new" makes 4, and losing "b" leaves 2.
        Assert.Equal(change switch { "nothing" => 3, "adds" => 4, _ => 2 }, window.Drawn.Count);
    }

    private static void Populate(string tag)
    {
        // One object for each of the six lists the test reads, all named with the tag, so a stray
        // from the other engine shows by its prefix. The caller makes its engine current first.
        var cam = new GameObject($"{tag} camera").AddComponent<Camera>();
        cam.IsMain = true;
        new GameObject($"{tag} label").AddComponent<TextLabel>();
        new GameObject($"{tag} blob").AddComponent<BlobShadow>();
        new GameObject($"{tag} water").AddComponent<WaterSurface>();
        new GameObject($"{tag} sprite").AddComponent<SpriteRenderer>();
        new GameObject($"{tag} sparks").AddComponent<ParticleSystem>();
    }

    [Fact]
    public void TwoEnginesInOneProcessSeeOnlyTheirOwnCamerasOverlaysAndQuality()
    {
        using var a = new EngineHarness();
        using var b = new EngineHarness();
        a.Engine.MakeCurrent();
        a.LoadScene("a", _ => Populate("a"));
        b.Engine.MakeCurrent();
        b.LoadScene("b", _ => Populate("b"));
        // Only the second engine's level changes; the first must still read 0 below, which a
        // shared setting would break.
        b.Engine.RenderWorld.Quality.SetLevel(3);

        foreach (var (h, tag) in new[] { (a, "a"), (b, "b") })
        {
            var world = h.Engine.RenderWorld;
            var names = world.Cameras.Select(c => c.GameObject.Name)
                .Concat(world.Labels.Select(l => l.GameObject.Name))
                .Concat(world.Blobs.Select(l => l.GameObject.Name))
                .Concat(world.WaterSurfaces.Select(l => l.GameObject.Name))
                .Concat(world.Sprites.Select(l => l.GameObject.Name))
                .Concat(world.ParticleSystems.Select(l => l.GameObject.Name));
            Assert.All(names, n => Assert.StartsWith(tag, n));
            Assert.Equal(6, names.Count());
            Assert.Equal($"{tag} camera", world.MainCamera!.GameObject.Name);
            // Camera.Main answers for the current engine, so the switch has to come before the
            // comparison.
            h.Engine.MakeCurrent();
            Assert.Same(world.MainCamera, Camera.Main);
        }
        Assert.Equal(0, a.Engine.RenderWorld.Quality.Level);
        Assert.Equal(3, b.Engine.RenderWorld.Quality.Level);

        // Disabling leaves the list; the other engine's stays whole.
        a.Engine.MakeCurrent();
        // The camera leaves the list at once, with no tick in between.
        a.Engine.RenderWorld.Cameras[0].Enabled = false;
        Assert.Empty(a.Engine.RenderWorld.Cameras);
        Assert.Null(Camera.Main);
        Assert.Single(b.Engine.RenderWorld.Cameras);
    }

    [Fact]
    public void RenderRequestsReadsAndReleasesGoToTheCamerasOwnEngineBackend()
    {
        var window = new RecordingGraphics();
        using var engine = new Engine(new EngineOptions(), window);
        using var other = new EngineHarness();
        engine.MakeCurrent();
        engine.Scenes.Register("s", 0, _ => new GameObject("shot").AddComponent<Camera>().TargetTexture = new RenderTexture(8, 8) { Name = "rt" });
        engine.Scenes.LoadImmediate("s");
        var cam = engine.RenderWorld.Cameras.Single();
        // The camera is fetched before this line because a disabled one is no longer in Cameras.
        // Render must still work on it when asked directly.
        cam.Enabled = false;

        cam.Render();
        var pixels = new Texture2D(8, 8);
        engine.RenderWorld.ReadPixels(cam.TargetTexture!, pixels);
        engine.RenderWorld.Release(cam.TargetTexture!);
        // Another engine's requests never reach this window.
        other.Engine.RenderWorld.Release(cam.TargetTexture!);

        // No tick is run, so no "frame" entry appears. A release sent by the other engine to this
        // window would show as a fourth entry.
        Assert.Equal(new[] { "render shot", "read rt", "release rt" }, window.Calls);
        Assert.All(pixels.Pixels, p => Assert.Equal(7, p));
    }

    /// <summary>
    /// Bands are shares of the picture's height, from 0 at the bottom to 1 at the top. From 100 up,
    /// a 60° view reaches about 57.7 each way, so boxes at z = 30 and z = -30 lie about halfway
    /// out, each wholly within its own half.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "north south")]
    [InlineData(0f, 0.5f, "south")]
    [InlineData(0.5f, 1f, "north")]
    public void ABandOfAPictureSeesOnlyWhatItsRowsShowAndTheCameraThenSeesTheWholeAgain(float bottom, float top, string seen)
    {
        var window = new RecordingGraphics();
        using var engine = new Engine(new EngineOptions(), window);
        engine.MakeCurrent();
        engine.Scenes.Register("s", 0, _ =>
        {
            // From above, north up on the picture.
            var shot = new GameObject("shot");
            shot.Transform.Position = new Vector3(0, 100, 0);
            // A quarter turn about X points the camera straight down and its up side along +Z,
            // which puts "north" in the upper rows.
            shot.Transform.Rotation = MathX.Euler(90, 0, 0);
            shot.AddComponent<Camera>().TargetTexture = new RenderTexture(64, 64) { Name = "rt" };
            foreach (var (name, z) in new[] { ("north", 30f), ("south", -30f) })
            {
                var quad = new GameObject(name);
                quad.Transform.Position = new Vector3(0, 0, z);
                var r = quad.AddComponent<MeshRenderer>();
                r.Mesh = MeshPrimitives.Box(Vector3.One);
                r.Material = new Material();
            }
        });
        engine.Scenes.LoadImmediate("s");
        var cam = engine.RenderWorld.Cameras.Single();
        var culled = new List<Renderer>();
        string drawn = "";
        // The cull has to happen during the render, because the band is back to the whole picture
        // once RenderBand returns.
        window.Rendering = c =>
        {
            engine.RenderWorld.Cull(c, culled);
            drawn = string.Join(" ", culled.Select(r => r.GameObject.Name).Order());
        };

        // The full range goes through the plain Render, so that path is checked alongside the
        // bands.
        if (bottom == 0f && top == 1f) cam.Render();
        else cam.RenderBand(bottom, top);

        Assert.Equal(seen, drawn);
        Assert.Equal((0f, 1f), (cam.BandBottom, cam.BandTop));
        // The band must no longer narrow the view. Reusing the filled list also relies on Cull
        // replacing its contents, or the count would exceed 2.
        engine.RenderWorld.Cull(cam, culled);
        Assert.Equal(2, culled.Count);
    }
}

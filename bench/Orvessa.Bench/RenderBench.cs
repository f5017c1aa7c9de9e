/*
 * Times the engine's full frame on a generated village and prints it beside three bare raylib
 * loops over the same scene. RenderBench.Run reads the options, registers a scene built by
 * Village, warms the engine up, then fills one timing array per contender in alternating blocks
 * and sorts them for medians. Village places everything from a seeded random source and rests it
 * on its Height function, which Wander also reads to keep moving creatures on the ground. Shooter
 * keeps arrows in flight. Village.Without must be set before the scene loads, because the
 * catalogue builder reads it while placing things.
 */
using System.Diagnostics;
using System.Numerics;
using Hearth;
using Hearth.Raylib;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;
using Raylib_cs;
using HCamera = Hearth.Rendering.Camera;
using HColor = Hearth.Color;
using HMaterial = Hearth.Rendering.Material;
using HMesh = Hearth.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Orvessa.Bench;

/// <summary>
/// The world view over a village (40 creatures, 20 people walking, 6 archers shooting, 30 buildings, 2,000 trees) in a real window: our
/// frame time against a bare raylib loop that draws the same meshes with raylib's own shader in the same run.
/// Run under xvfb-run; prints medians and frames per second.
/// </summary>
internal static class RenderBench
{
    public static void Run() => Run(Array.Empty<string>());

    /// <summary>
    /// Options that are missing or don't parse fall back to 300 frames at 1280x720. The result is 0
    /// whenever the run reaches its end; the figures go to the console only.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = int.TryParse(RenderDemo.ArgValue(args, "--frames"), out var f) ? f : 300;
        int width = int.TryParse(RenderDemo.ArgValue(args, "--width"), out var w) ? w : 1280;
        int height = int.TryParse(RenderDemo.ArgValue(args, "--height"), out var h) ? h : 720;
        string? shot = RenderDemo.ArgValue(args, "--screenshot");
        // Vsync stays off, since waiting for the display would hide how long a frame really takes.
        var backend = new RaylibBackend(new RaylibBackendOptions { Width = width, Height = height, Vsync = false, Resizable = false });
        using var engine = new Engine(new EngineOptions { RandomSeed = 5 }, backend);
        // Without a parsable --quality the engine keeps the level it starts with, and the report
        // names whichever level is in force.
        if (int.TryParse(RenderDemo.ArgValue(args, "--quality"), out var q)) engine.RenderWorld.Quality.SetLevel(q);
        bool simple = args.Contains("--simple");
        // --without trees,buildings,creatures,people,anim leaves parts out, to see what each costs.
        Village.Without = (RenderDemo.ArgValue(args, "--without") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        // Only BuildFromCatalogue looks at Village.Without, so --without has no effect together
        // with --simple.
        engine.Scenes.Register("village", 0, _ => { if (simple) Village.Build(); else Village.BuildFromCatalogue(); });
        backend.Start(engine);
        engine.Scenes.LoadImmediate("village");

        // Counted once the scene is loaded, so after the static batching done inside the builders.
        Village.LastRenderers = engine.GetOrAddSystem<RenderWorld>().Renderers.Count;
        // Warm up: uploads, JIT.
        for (int i = 0; i < 30; i++) engine.Tick(1f / 60f);

        // Ours and the bare loop take turns in short blocks, so a busy machine weighs on both alike.
        var bare = new BareRaylib(engine, backend, litShader: false);
        // The three bare loops differ by one step each: raylib's own shader, then our lit shader,
        // then our lit shader on only what we draw. Comparing neighbours separates the cost of
        // shading from the gain of culling and detail levels.
        var bareLit = new BareRaylib(engine, backend, litShader: true);
        var bareSeen = new BareRaylib(engine, backend, litShader: true, onlyWhatWeDraw: true);
        var ours = new double[frames];
        var bareTimes = new double[frames];
        var bareLitTimes = new double[frames];
        var bareSeenTimes = new double[frames];
        var sw = new Stopwatch();
        int draws = 0, tris = 0;
        var renderMs = new double[frames];
        var submitMs = new double[frames];
        // With 300 frames this gives 15 rounds of 20 frames per contender. A count that doesn't
        // divide evenly ends in a shorter round: 50 frames run as 20, 20 and 10.
        const int block = 20;
        for (int start = 0; start < frames; start += block)
        {
            int end = Math.Min(frames, start + block);
            for (int i = start; i < end; i++)
            {
                // The stopwatch covers the whole tick, scripts and animation included, while the
                // render and submit times are the backend's own figures for parts of it. The step
                // is a fixed 1/60 s whatever the real frame took, so the scene advances equally on
                // slow and fast machines.
                sw.Restart();
                engine.Tick(1f / 60f);
                ours[i] = sw.Elapsed.TotalMilliseconds;
                renderMs[i] = backend.RenderMilliseconds;
                submitMs[i] = backend.SubmitMilliseconds;
                // Overwritten each frame, so the report shows the counts of the last timed frame,
                // not an average.
                draws = backend.DrawCalls;
                tris = backend.Triangles;
            }
            for (int i = start; i < end; i++) bareTimes[i] = bare.Frame();
            for (int i = start; i < end; i++) bareLitTimes[i] = bareLit.Frame();
            for (int i = start; i < end; i++) bareSeenTimes[i] = bareSeen.Frame();
        }
        // Saving the picture and printing the breakdown wait until the timed loop is over, so
        // neither lands in a measurement, and come before Shutdown because both still need the
        // running engine.
        if (shot is not null) backend.SaveScreenshot(shot);
        if (args.Contains("--breakdown")) PrintBreakdown(engine);
        // The bare loops were built on this backend, so they are released while it is still up.
        bare.Dispose();
        bareLit.Dispose();
        bareSeen.Dispose();
        backend.Shutdown();

        // Sorting turns an index into a percentile: of 300 values, 150 is the median and 270 the
        // 90th percentile. Each array is sorted by itself, so the same index in two arrays need
        // not mean the same frame, and the render median is not an exact share of the frame
        // median.
        Array.Sort(ours);
        Array.Sort(renderMs);
        Array.Sort(submitMs);
        Array.Sort(bareTimes);
        Array.Sort(bareLitTimes);
        Array.Sort(bareSeenTimes);
        double bareSeenMedian = bareSeenTimes[frames / 2];
        double bareLitMedian = bareLitTimes[frames / 2];
        double oursMedian = ours[frames / 2], bareMedian = bareTimes[frames / 2];
        Console.WriteLine($"village of {(simple ? "simple shapes" : "the game's models")}: {Village.LastRenderers} mesh renderers");
        Console.WriteLine($"render: {width}x{height}, quality {QualitySettings.Names[QualitySettings.GetQualityLevel()]}, {frames} frames");
        // Frames per second come from the median time: 4 ms gives 1000 / 4 = 250 fps.
        Console.WriteLine($"  ours: median {oursMedian:F2} ms ({1000 / oursMedian:F0} fps), p90 {ours[frames * 9 / 10]:F2} ms; {draws} draws, {tris} triangles drawn");
        Console.WriteLine($"  of which render {renderMs[frames / 2]:F2} ms (issuing draws {submitMs[frames / 2]:F2} ms)");
        Console.WriteLine($"  bare raylib, same meshes: median {bareMedian:F2} ms ({1000 / bareMedian:F0} fps), p90 {bareTimes[frames * 9 / 10]:F2} ms; {bare.Draws} draws, {bare.Triangles} triangles");
        Console.WriteLine($"  bare raylib with our lit shader: median {bareLitMedian:F2} ms ({1000 / bareLitMedian:F0} fps), p90 {bareLitTimes[frames * 9 / 10]:F2} ms");
        Console.WriteLine($"  bare raylib with our lit shader, only the meshes we draw at the levels we draw: median {bareSeenMedian:F2} ms ({1000 / bareSeenMedian:F0} fps); {bareSeen.Draws} draws, {bareSeen.Triangles} triangles");
        // A ratio above 1 means our frame takes longer than that bare loop; 2.00 is twice the
        // time.
        Console.WriteLine($"  ratio ours / bare: {oursMedian / bareMedian:F2}; ours / bare lit: {oursMedian / bareLitMedian:F2}; ours / bare drawing what we draw: {oursMedian / bareSeenMedian:F2}");
        return 0;
    }

    /// <summary>What the main camera keeps after culling, by the top-level object each renderer belongs to.</summary>
    private static void PrintBreakdown(Engine engine)
    {
        // Culls afresh for the main camera, so it needs a loaded scene whose camera is marked
        // IsMain, as both village builders do.
        var visible = new List<Renderer>();
        var eye = HCamera.Main!.Transform.Position;
        engine.GetOrAddSystem<RenderWorld>().Cull(HCamera.Main!, visible);
        var groups = new SortedDictionary<string, (int Renderers, int Triangles)>();
        foreach (var r in visible)
        {
            // MeshAt picks the level of detail from the squared distance between the eye and the
            // renderer's bounds. A renderer without a mesh, or with none at that distance, is left
            // out of both counts.
            if (r is not MeshRenderer { Mesh: not null } mr || mr.MeshAt(r.Bounds.SqrDistance(eye)) is not { } m) continue;
            // Climbs to the topmost parent, so that a model made of many parts counts under one
            // name.
            var root = r.Transform;
            while (root.Parent is { } up) root = up;
            string name = root.GameObject.Name.Replace("(Clone)", "").Trim();
            // A name not met before yields (0, 0), so the first renderer needs no special case.
            // Three indices make one triangle.
            var (count, tris) = groups.GetValueOrDefault(name);
            groups[name] = (count + 1, tris + m.Indices.Length / 3);
        }
        Console.WriteLine("  visible by root object (renderers, triangles at the level of detail drawn):");
        // Heaviest first. The sort is stable and the dictionary is ordered by name, so equal
        // triangle counts stay in name order.
        foreach (var (name, (count, tris)) in groups.OrderByDescending(g => g.Value.Triangles))
            Console.WriteLine($"    {name,-28} {count,4} {tris,8}");
    }
}

/// <summary>A village on rolling ground: houses, barns and towers round a square, people and animals about, woods all round.</summary>
internal static class Village
{
    public static int LastRenderers { get; set; }

    /// <summary>Parts of the catalogue village left out: "trees", "buildings", "creatures", "people", "archers", "anim" (no walking).</summary>
    public static string[] Without { get; set; } = Array.Empty<string>();

    /// <summary>The same village with the game's own models: creatures, people, buildings and trees from the catalogue, and the dragon.</summary>
    public static void BuildFromCatalogue()
    {
        // The fixed seed repeats the same layout on each run with the same options. Trees,
        // creatures and people draw from this one sequence in turn, so leaving out one group
        // changes where the later ones land.
        var rng = new RandomSource(42);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(45, -35, 0);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var lit = new HMaterial("Vertex Lit");
        TerrainChunks(60, 8f, lit);
        // The ground as drawn: corner heights of the 8 m grid, blended across the cell.
        Engine.Current.RenderWorld.BlobGroundProbe = p =>
        {
            // 240 is half of 60 cells of 8 m, so these numbers must follow the arguments given to
            // TerrainChunks. For p.X = 4, gx is 30.5: cell 30, halfway across, between the corners
            // at x = 0 and x = 8.
            float gx = (p.X + 240f) / 8f, gz = (p.Z + 240f) / 8f;
            int x0 = (int)MathF.Floor(gx), z0 = (int)MathF.Floor(gz);
            float tx = gx - x0, tz = gz - z0;
            float H(int i, int k) => Height(-240f + i * 8f, -240f + k * 8f);
            // Blends along x on the near and far edges of the cell, then along z between the two
            // results.
            float a = H(x0, z0) + (H(x0 + 1, z0) - H(x0, z0)) * tx;
            float b = H(x0, z0 + 1) + (H(x0 + 1, z0 + 1) - H(x0, z0 + 1)) * tx;
            return a + (b - a) * tz;
        };

        // Builds a catalogue model and stands it on the ground: whatever Y the caller passes is
        // replaced by the terrain height at that X and Z. Yaw is in degrees.
        GameObject Place(string name, Vector3 p, float yaw)
        {
            var go = Vantorin.Content.Models.ModelCatalog.Build(name);
            p.Y = Height(p.X, p.Z);
            go.Transform.Position = p;
            go.Transform.Rotation = MathX.Euler(0, yaw, 0);
            return go;
        }

        var kinds = Vantorin.Content.Models.ModelCatalog.All;
        string[] Names(Vantorin.Content.Models.ModelKind k) => kinds.Where(e => e.Kind == k).Select(e => e.Name).ToArray();
        var trees = Names(Vantorin.Content.Models.ModelKind.Tree);
        var buildings = Names(Vantorin.Content.Models.ModelKind.Building);
        var creatures = Names(Vantorin.Content.Models.ModelKind.Creature);
        var people = Names(Vantorin.Content.Models.ModelKind.Human);

        var skip = Without;
        var woods = new GameObject("Woods");
        // A skipped group starts its counter at the end value, so its loop never runs; the groups
        // below use the same trick.
        int n = skip.Contains("trees") ? 2000 : 0;
        while (n < 2000)
        {
            var p = new Vector3(rng.Range(-230f, 230f), 0, rng.Range(-230f, 230f));
            // Keeps a clearing of radius 45 round the square, beyond the outermost building
            // centres at 40. A rejected spot isn't counted, so there are still exactly 2,000
            // trees.
            if (p.Length() < 45f) continue;
            var t = Place(trees[n % trees.Length], p, rng.Range(0f, 360f));
            t.Transform.SetParent(woods.Transform, true);
            foreach (var r in t.GetComponentsInChildren<MeshRenderer>()) r.Kind = RenderKind.Vegetation;
            n++;
        }
        // Runs after the loop because it can only merge trees already parented under the woods and
        // marked as vegetation.
        StaticBatching.Combine(woods, 60f);

        for (int i = skip.Contains("buildings") ? 30 : 0; i < 30; i++)
        {
            // Spreads the buildings 12 degrees apart and staggers them over rings of 22, 31 and
            // 40. Building 1 stands at 12 degrees on the 31 ring.
            float a = i / 30f * MathF.PI * 2f, d = 22f + (i % 3) * 9f;
            // The yaw follows the angle round the circle, so each building keeps the same side
            // towards the square: 90 degrees for building 0, 78 for building 1.
            var b = Place(buildings[i % buildings.Length], new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d), -a * MathX.Rad2Deg + 90f);
            // A building moves only as a whole (it may sink), so its parts merge into one mesh per material under it.
            StaticBatching.Combine(b, cellSize: 1e6f);
        }
        for (int i = skip.Contains("creatures") ? 40 : 0; i < 40; i++)
        {
            var go = Place(creatures[i % creatures.Length], new Vector3(rng.Range(-40f, 40f), 0, rng.Range(-40f, 40f)), rng.Range(0f, 360f));
            go.AddComponent<Wander>();
            // The speeds cycle through 1.2, 2.0 and 2.8, so creatures don't all animate alike.
            if (!skip.Contains("anim")) Walk(go, 1.2f + (i % 3) * 0.8f);
            go.AddComponent<BlobShadow>().Radius = 1.1f;
        }
        for (int i = skip.Contains("people") ? 20 : 0; i < 20; i++)
        {
            var go = Place(people[i % people.Length], new Vector3(rng.Range(-18f, 18f), 0, rng.Range(-18f, 18f)), rng.Range(0f, 360f));
            go.AddComponent<Wander>();
            if (!skip.Contains("anim")) Walk(go, 1.2f);
            go.AddComponent<BlobShadow>().Radius = 0.6f;
        }
        var dragon = Place(Vantorin.Content.Models.ModelCatalog.OfKind(Vantorin.Content.Models.ModelKind.Dragon).First().Name, new Vector3(0, 0, -30f), 0f);
        // Archers round the square shooting at the dragon: each draws (the bot animator's attack) and looses an
        // arrow every 2.5 s; the arrows are the game's, drawn at the size the game draws them, flown and reused.
        for (int i = skip.Contains("archers") ? 6 : 0; i < 6; i++)
        {
            // Six places, 60 degrees apart, on a circle of radius 14 centred at z = -8; the dragon
            // stands outside it at z = -30.
            float a = i / 6f * MathF.PI * 2f;
            var go = Place(i % 2 == 0 ? "Archer" : "Spearman", new Vector3(MathF.Cos(a) * 14f, 0, MathF.Sin(a) * 14f - 8f), 0f);
            // Aims at the dragon's X and Z but at the archer's own height, so the body turns
            // without tilting.
            go.Transform.LookAt(new Vector3(dragon.Transform.Position.X, go.Transform.Position.Y, dragon.Transform.Position.Z));
            var animator = go.AddComponent<Hearth.Animation.Animator>();
            animator.Controller = Hearth.Animation.AnimatorControllers.Bot();
            go.AddComponent<BlobShadow>().Radius = 0.6f;
            var shooter = go.AddComponent<Shooter>();
            shooter.Target = dragon.Transform;
            // Staggers the first shots: the archer with phase 0 waits the full 2.5 s, the last
            // one, at 2.0, only 0.5 s. Start reads Phase and Projectile, so both must be set
            // before it runs.
            shooter.Phase = i * 0.4f;
            shooter.Projectile = i % 2 == 0 ? "Arrow" : "Spear";
        }
        dragon.AddComponent<BlobShadow>().Radius = 1.6f;
        dragon.AddComponent<Hearth.Animation.Animator>().Controller = Hearth.Animation.AnimatorControllers.Character();

        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<HCamera>();
        camera.IsMain = true;
        camera.FarClip = 250f;
        // The eye is 16 above the terrain at its own spot, so reshaping Height can't bury it.
        // Build uses the same view, which keeps the two villages comparable.
        cam.Transform.Position = new Vector3(0, Height(0, -48) + 16f, -48f);
        cam.Transform.LookAt(new Vector3(0, 2f, 8f));
    }

    /// <summary>The game's bot animator in its walk or run, so every part moves each frame as in play.</summary>
    private static void Walk(GameObject go, float speed)
    {
        var animator = go.AddComponent<Hearth.Animation.Animator>();
        animator.Controller = Hearth.Animation.AnimatorControllers.Bot();
        animator.SetFloat("Speed", speed);
    }

    /// <summary>
    /// Builds the village from plain shapes made in code, with no catalogue models, animators,
    /// archers or dragon. Trees, buildings, creatures and people share a few meshes and one
    /// material, so the scene has many renderers but little distinct geometry.
    /// </summary>
    public static void Build()
    {
        var rng = new RandomSource(42);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(45, -35, 0);
        sun.AddComponent<Light>().Intensity = 0.9f;
        RenderSettings.FogStart = 80f;
        RenderSettings.FogEnd = 260f;

        var lit = new HMaterial("Vertex Lit");
        var ground = new GameObject("Terrain").AddComponent<MeshRenderer>();
        ground.Mesh = Terrain(60, 8f);
        ground.Material = lit;

        var woods = new GameObject("Woods");
        var trunk = MeshPrimitives.Box(new Vector3(0.5f, 2.4f, 0.5f), new HColor(0.42f, 0.3f, 0.2f));
        var crowns = new[] { Cone(2f, 5f, new HColor(0.2f, 0.45f, 0.22f)), Cone(2.4f, 4.2f, new HColor(0.28f, 0.5f, 0.2f)), Cone(1.7f, 6f, new HColor(0.18f, 0.38f, 0.2f)) };
        int trees = 0;
        while (trees < 2000)
        {
            var p = new Vector3(rng.Range(-230f, 230f), 0, rng.Range(-230f, 230f));
            if (p.Length() < 45f) continue;
            // Height is taken only once the spot is accepted, and the trunk is then lifted by 1.1
            // because its box is centred on its own origin.
            p.Y = Height(p.X, p.Z);
            var t = new GameObject("Tree");
            t.Transform.SetParent(woods.Transform, false);
            t.Transform.Position = p + new Vector3(0, 1.1f, 0);
            t.Transform.Rotation = MathX.Euler(0, rng.Range(0f, 360f), 0);
            float s = rng.Range(0.8f, 1.5f);
            t.Transform.LocalScale = new Vector3(s);
            var tr = t.AddComponent<MeshRenderer>();
            tr.Mesh = trunk;
            tr.Material = lit;
            tr.Kind = RenderKind.Vegetation;
            var c = new GameObject("Crown");
            // The crown hangs under the trunk, so it takes on the tree's turn and its random scale
            // of 0.8 to 1.5.
            c.Transform.SetParent(t.Transform, false);
            c.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            var cr = c.AddComponent<MeshRenderer>();
            cr.Mesh = crowns[trees % 3];
            cr.Material = lit;
            cr.Kind = RenderKind.Vegetation;
            trees++;
        }
        StaticBatching.Combine(woods, 60f);

        var houseBody = MeshPrimitives.Box(new Vector3(6, 4, 5), new HColor(0.86f, 0.8f, 0.68f));
        var roof = Roof(7f, 2.6f, 6f, new HColor(0.62f, 0.28f, 0.2f));
        var tower = MeshPrimitives.Box(new Vector3(3.5f, 10, 3.5f), new HColor(0.6f, 0.58f, 0.55f));
        for (int i = 0; i < 30; i++)
        {
            float a = i / 30f * MathF.PI * 2f, d = 22f + (i % 3) * 9f;
            var p = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            p.Y = Height(p.X, p.Z);
            var b = new GameObject("Building");
            b.Transform.Position = p;
            b.Transform.Rotation = MathX.Euler(0, -a * MathX.Rad2Deg + 90f, 0);
            // Buildings 0, 7, 14, 21 and 28 are towers, the other 25 houses.
            bool isTower = i % 7 == 0;
            var body = new GameObject("Body");
            body.Transform.SetParent(b.Transform, false);
            // Half the body's height, 10 or 4, which puts its base at the building's origin; the
            // roof then sits at the full height.
            body.Transform.LocalPosition = new Vector3(0, isTower ? 5f : 2f, 0);
            var br = body.AddComponent<MeshRenderer>();
            br.Mesh = isTower ? tower : houseBody;
            br.Material = lit;
            var top = new GameObject("Roof");
            top.Transform.SetParent(b.Transform, false);
            top.Transform.LocalPosition = new Vector3(0, isTower ? 10f : 4f, 0);
            // Fits the shared house roof to the tower: 7 by 6 becomes 4.2 by 4.2 over a body 3.5
            // wide, leaving an overhang of 0.35 on each side.
            if (isTower) top.Transform.LocalScale = new Vector3(0.6f, 1.4f, 0.7f);
            var rr = top.AddComponent<MeshRenderer>();
            rr.Mesh = roof;
            rr.Material = lit;
        }

        var creatureMeshes = new[] { Creature(new HColor(0.55f, 0.42f, 0.3f), 1f), Creature(new HColor(0.9f, 0.88f, 0.84f), 0.8f), Creature(new HColor(0.35f, 0.33f, 0.32f), 1.3f) };
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3(rng.Range(-40f, 40f), 0, rng.Range(-40f, 40f));
            p.Y = Height(p.X, p.Z);
            var go = new GameObject("Creature");
            go.Transform.Position = p;
            go.Transform.Rotation = MathX.Euler(0, rng.Range(0f, 360f), 0);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = creatureMeshes[i % 3];
            r.Material = lit;
            go.AddComponent<BlobShadow>().Radius = 1.2f;
            go.AddComponent<Wander>();
        }
        var person = Person(new HColor(0.3f, 0.4f, 0.7f));
        var guard = Person(new HColor(0.6f, 0.2f, 0.2f));
        for (int i = 0; i < 20; i++)
        {
            var p = new Vector3(rng.Range(-18f, 18f), 0, rng.Range(-18f, 18f));
            p.Y = Height(p.X, p.Z);
            var go = new GameObject("Person");
            go.Transform.Position = p;
            var r = go.AddComponent<MeshRenderer>();
            // One in four wears the guard's colour, so 5 of the 20.
            r.Mesh = i % 4 == 0 ? guard : person;
            r.Material = lit;
            go.AddComponent<BlobShadow>().Radius = 0.6f;
            go.AddComponent<Wander>();
        }

        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<HCamera>();
        camera.IsMain = true;
        camera.FarClip = 250f;
        cam.Transform.Position = new Vector3(0, Height(0, -48) + 16f, -48f);
        cam.Transform.LookAt(new Vector3(0, 2f, 8f));
    }

    /// <summary>
    /// The one source of ground height for the terrain mesh, the placed objects and Wander, so a
    /// change here moves them together. Three waves make the hills; beyond 160 from the centre the
    /// ground also climbs by 0.1 per unit, which adds 4 at a distance of 200.
    /// </summary>
    internal static float Height(float x, float z) =>
        MathF.Sin(x * 0.021f) * 2.5f + MathF.Cos(z * 0.017f) * 2.2f + MathF.Sin((x + z) * 0.05f) * 0.8f + MathF.Max(0, MathF.Sqrt(x * x + z * z) - 160f) * 0.1f;

    /// <summary>The ground in square chunks as the game lays it, so culling and shadow receiving go by chunk.</summary>
    private static GameObject TerrainChunks(int cells, float size, HMaterial material, int chunkCells = 10)
    {
        var root = new GameObject("Terrain");
        for (int cz = 0; cz < cells; cz += chunkCells)
            for (int cx = 0; cx < cells; cx += chunkCells)
            {
                var go = new GameObject($"Chunk {cx},{cz}");
                go.Transform.SetParent(root.Transform, false);
                var r = go.AddComponent<MeshRenderer>();
                // Passes the full cell count along with the chunk's start, so that all chunks
                // measure from the same corner and their edges meet. The minimum trims the last
                // chunk when the size doesn't divide evenly; 60 cells in tens make 36 full chunks.
                r.Mesh = Terrain(cells, size, cx, cz, Math.Min(chunkCells, cells - cx), Math.Min(chunkCells, cells - cz));
                r.Material = material;
                r.CastShadows = false;
            }
        return root;
    }

    /// <summary>
    /// Builds the cells from (x0, z0) over the given counts; a negative count means the whole side.
    /// The grid is centred on the origin, so 60 cells of 8 run from -240 to 240.
    /// </summary>
    private static HMesh Terrain(int cells, float size, int x0 = 0, int z0 = 0, int countX = -1, int countZ = -1)
    {
        var b = new MeshBuilder();
        float o = -cells * size * 0.5f;
        if (countX < 0) countX = cells;
        if (countZ < 0) countZ = cells;
        for (int z = z0; z < z0 + countZ; z++)
            for (int x = x0; x < x0 + countX; x++)
            {
                // Corners depend only on their grid index, so neighbouring cells and chunks get
                // identical points and no gaps open between them.
                Vector3 P(int i, int k)
                {
                    float px = o + i * size, pz = o + k * size;
                    return new Vector3(px, Height(px, pz), pz);
                }
                // The tint comes from the cell's index in the whole grid, so the pattern carries
                // on across chunk borders.
                var c = new HColor(0.34f + 0.03f * ((x + z) % 3), 0.52f + 0.03f * ((x * 5 + z) % 4), 0.25f);
                b.Color = c;
                // This corner order makes the face point up; keep it if the cell is ever split or
                // rewritten.
                b.Quad(P(x, z), P(x, z + 1), P(x + 1, z + 1), P(x + 1, z));
            }
        return b.ToMesh("Terrain");
    }

    /// <summary>
    /// Seven flat sides rise from a base at y = 0 to the tip, and a darker fan closes the bottom.
    /// The colour is set twice per step because the base changes it for the next side.
    /// </summary>
    internal static HMesh Cone(float radius, float height, HColor color)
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
            b.Color = color * 0.7f;
            b.Triangle(p0, p1, Vector3.Zero);
        }
        return b.ToMesh("Cone");
    }

    /// <summary>
    /// The ridge runs along x at height h and the eaves lie at y = 0, so the roof is placed at the
    /// top of the walls. Slopes and gable ends get different shades; no underside is built.
    /// </summary>
    private static HMesh Roof(float w, float h, float d, HColor color)
    {
        var b = new MeshBuilder();
        float x = w / 2, z = d / 2;
        var ridgeL = new Vector3(-x, h, 0);
        var ridgeR = new Vector3(x, h, 0);
        b.Color = color;
        b.Quad(new(-x, 0, -z), ridgeL, ridgeR, new(x, 0, -z));
        b.Color = color * 0.85f;
        b.Quad(new(x, 0, z), ridgeR, ridgeL, new(-x, 0, z));
        b.Color = color * 0.7f;
        b.Triangle(new(-x, 0, z), ridgeL, new(-x, 0, -z));
        b.Triangle(new(x, 0, -z), ridgeR, new(x, 0, z));
        return b.ToMesh("Roof");
    }

    /// <summary>
    /// The size s goes into the vertices themselves, so the object needs no scale of its own. The
    /// legs span 0 to 0.8 s and reach into the body, whose underside is at 0.65 s; the head points
    /// along +z.
    /// </summary>
    private static HMesh Creature(HColor color, float s)
    {
        var b = new MeshBuilder { Color = color };
        b.Sphere(new Vector3(0, 1.1f * s, 0), new Vector3(0.6f, 0.45f, 1f) * s, 4, 7);
        b.Sphere(new Vector3(0, 1.5f * s, 1.1f * s), 0.35f * s, 4, 6);
        b.Color = color * 0.8f;
        foreach (var (lx, lz) in new[] { (-0.35f, 0.6f), (0.35f, 0.6f), (-0.35f, -0.6f), (0.35f, -0.6f) })
            b.Box(new Vector3(lx * s, 0.4f * s, lz * s), new Vector3(0.22f, 0.8f, 0.22f) * s);
        return b.ToMesh("Creature");
    }

    /// <summary>
    /// Stacked from the feet at y = 0: legs to 0.8, shirt from there to 1.5, and the head centred
    /// at 1.72.
    /// </summary>
    private static HMesh Person(HColor shirt)
    {
        var b = new MeshBuilder { Color = shirt };
        b.Box(new Vector3(0, 1.15f, 0), new Vector3(0.5f, 0.7f, 0.3f));
        b.Color = new HColor(0.35f, 0.28f, 0.2f);
        b.Box(new Vector3(0, 0.4f, 0), new Vector3(0.45f, 0.8f, 0.28f));
        b.Color = new HColor(0.9f, 0.72f, 0.58f);
        b.Sphere(new Vector3(0, 1.72f, 0), 0.18f, 4, 6);
        return b.ToMesh("Person");
    }
}

/// <summary>Keeps the creatures moving so the benchmark pays for changing transforms.</summary>
/// <summary>A bench archer: attacks on a 2.5 s beat and sends one of its two arrows flying at the target.</summary>
internal sealed class Shooter : Script
{
    public Hearth.Transform? Target;
    public float Phase;
    public string Projectile = "Arrow";
    /// <summary>
    /// Each arrow is in exactly one of two places, this list while it flies or the parked stack
    /// while hidden. From is where it was loosed and Age the seconds since.
    /// </summary>
    private readonly List<(Hearth.Transform Arrow, Vector3 From, float Age)> flying = new();
    private readonly Stack<Hearth.Transform> parked = new();
    private Hearth.Animation.Animator? animator;
    private float clock;

    protected override void Start()
    {
        animator = GetComponent<Hearth.Animation.Animator>();
        clock = Phase;
        // Both arrows are built once here and only shown, hidden and moved later, so Update never
        // builds a model.
        for (int i = 0; i < 2; i++)
        {
            var arrow = Vantorin.Content.Models.ModelCatalog.Build(Projectile);
            arrow.Transform.LocalScale = new Vector3(2f);
            arrow.SetActive(false);
            parked.Push(arrow.Transform);
        }
    }

    protected override void Update()
    {
        float dt = Hearth.Timing.Time.DeltaTime;
        clock += dt;
        // With no arrow parked the clock runs on, and the shot goes off as soon as one comes back.
        if (clock >= 2.5f && Target is not null && parked.Count > 0)
        {
            // Subtracting rather than resetting keeps the overshoot, so the beat doesn't drift:
            // 2.51 leaves 0.01.
            clock -= 2.5f;
            animator?.SetTrigger("Attack");
            var arrow = parked.Pop();
            arrow.GameObject.SetActive(true);
            flying.Add((arrow, Transform.Position + new Vector3(0, 1.4f, 0), 0f));
        }

        // Runs backwards because RemoveAt shifts the later entries down, and those have been
        // handled already. An arrow loosed just above takes its first step in the same update.
        for (int i = flying.Count - 1; i >= 0; i--)
        {
            var (arrow, from, age) = flying[i];
            age += dt;
            // Read afresh each frame, so the arrow follows a moving target while its start stays
            // fixed. Target must therefore stay set for as long as an arrow is in the air.
            var to = Target!.Position + new Vector3(0, 1.2f, 0);
            // The share of the way covered at 30 units per second: with 30 to go, 0.5 s gives t =
            // 0.5. The minimum of 1 avoids dividing by zero when target and start coincide.
            float t = age * 30f / MathF.Max(1f, Vector3.Distance(from, to));
            if (t >= 1f)
            {
                arrow.GameObject.SetActive(false);
                parked.Push(arrow);
                flying.RemoveAt(i);
                continue;
            }

            arrow.Position = Vector3.Lerp(from, to, t);
            arrow.Rotation = MathX.LookRotation(to - from, Vector3.UnitY);
            // The list holds value tuples, so the new age is lost unless the entry is written
            // back.
            flying[i] = (arrow, from, age);
        }
    }
}

/// <summary>
/// Drifts its object along slow sine paths, turns it, and puts it back on the ground in each
/// update, so its transform keeps changing.
/// </summary>
internal sealed class Wander : Script
{
    private float phase;

    /// <summary>
    /// Starting from the X position puts creatures at different points of the curve, so they don't
    /// move in step.
    /// </summary>
    protected override void Start() => phase = Transform.Position.X;

    protected override void Update()
    {
        phase += Hearth.Timing.Time.DeltaTime;
        var p = Transform.Position;
        // The step is per update, not scaled by time: at the bench's 60 ticks a second it comes to
        // at most 1.2 units per second on each axis.
        p.X += MathF.Sin(phase * 0.7f) * 0.02f;
        p.Z += MathF.Cos(phase * 0.5f) * 0.02f;
        p.Y = Village.Height(p.X, p.Z);
        Transform.Position = p;
        // Turns 20 degrees per second and replaces whatever rotation the builder gave the object.
        Transform.Rotation = MathX.Euler(0, phase * 20f, 0);
    }
}

/*
 * Opens a Raylib window on either the model gallery or a small built-in scene, runs a fixed number
 * of frames, saves a screenshot and prints the draw counts. Run reads its options through
 * ArgValue, loads the chosen scene, then hooks FrameEnded before it hands control to the engine
 * loop. Build fills the built-in scene, including the main camera whose position ReadbackCheck
 * borrows when that check is asked for.
 */
using System.Numerics;
using Hearth;
using Hearth.Raylib;
using Hearth.Rendering;

namespace Orvessa.Bench;

/// <summary>A small lit scene in a real window, for looking at the renderer by eye.</summary>
internal static class RenderDemo
{
    public static int Run(string[] args)
    {
        string shot = ArgValue(args, "--screenshot") ?? "render-demo.png";
        // TryParse returns false for null as well as for bad text, so an absent option, or
        // `--frames --readback`, gives 60.
        int frames = int.TryParse(ArgValue(args, "--frames"), out var f) ? f : 60;
        int width = int.TryParse(ArgValue(args, "--width"), out var w) ? w : 1280;
        int height = int.TryParse(ArgValue(args, "--height"), out var h) ? h : 720;
        var backend = new RaylibBackend(new RaylibBackendOptions { Width = width, Height = height, Title = "Orvessa", Vsync = false });
        using var engine = new Engine(new EngineOptions(), backend);
        if (args.Contains("--gallery"))
        {
            // The start page and underwater flag are static, so they are set before Open() rather
            // than passed to it.
            Vantorin.Content.Scenes.Gallery.GalleryScene.StartPage = int.TryParse(ArgValue(args, "--page"), out var pg) ? pg : 0;
            Vantorin.Content.Scenes.Gallery.GalleryScene.StartUnderwater = args.Contains("--underwater");
            Vantorin.Content.Models.ModelGallery.Register();
            var titles = Vantorin.Content.Scenes.Gallery.GalleryScene.Pages.Select((p, i) => $"{i}: {p.Title} ({p.Entries.Count})");
            Console.WriteLine(string.Join("; ", titles));
            Vantorin.Content.Scenes.Gallery.GalleryScene.Open(engine);
        }
        else
        {
            engine.Scenes.Register("demo", 0, Build);
            engine.Scenes.LoadImmediate("demo");
        }
        if (int.TryParse(ArgValue(args, "--quality"), out var q)) QualitySettings.SetQualityLevel(q);
        int n = 0;
        engine.FrameEnded += () =>
        {
            // The count goes up before either test, so frames are numbered from 1 and the
            // screenshot falls on the last frame of Run(frames). With fewer than 5 frames the
            // readback check is not reached.
            if (++n == frames) backend.SaveScreenshot(shot);
            if (n == 5 && args.Contains("--readback")) ReadbackCheck();
        };
        engine.Run(frames);
        Console.WriteLine($"wrote {Path.GetFullPath(shot)}; {backend.DrawCalls} draws, {backend.Triangles} triangles");
        return 0;
    }

    private static void Build(Hearth.Scenes.Scene scene)
    {
        var camGo = new GameObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FarClip = 400f;
        camGo.Transform.Position = new Vector3(0, 6, -14);
        camGo.Transform.LookAt(new Vector3(0, 1, 0));

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.Color = new Color(1f, 0.95f, 0.85f);
        sunGo.Transform.Rotation = MathX.Euler(50, -30, 0);

        var ground = new GameObject("Ground");
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = MeshPrimitives.Plane(200, 20, new Color(0.35f, 0.6f, 0.25f));
        gr.Material = new Material("Ground");

        // The fixed seed gives the same colours on each run, so screenshots can be compared.
        var rng = new System.Random(3);
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("Box" + i);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = i % 2 == 0 ? MeshPrimitives.Box(new Vector3(1.5f, 2f + i % 3, 1.5f)) : MeshPrimitives.Sphere(6, 10);
            r.Material = new Material { Color = new Color(0.5f + 0.5f * (float)rng.NextDouble(), 0.4f + 0.4f * (float)rng.NextDouble(), 0.3f) };
            // Even items are boxes raised by half their height to stand on the ground at y = 0:
            // for i = 4 the height is 2 + 1 = 3 and y is 1.5.
            go.Transform.Position = new Vector3(-9 + i * 1.7f, i % 2 == 0 ? 1f + (i % 3) * 0.5f : 0.5f, (i % 4) * 2.5f);
            go.Transform.Rotation = MathX.Euler(0, i * 20, 0);
            if (i % 2 == 1) go.Transform.LocalScale = new Vector3(1.5f);
        }
    }

    /// <summary>Draws the main camera's view into a texture and reads it back: the sky must come out on the top rows.</summary>
    private static void ReadbackCheck()
    {
        var main = Camera.Main!;
        var go = new GameObject("Readback Camera");
        // Zero rotation makes the view level, unlike the main camera's downward tilt, so sky and
        // ground fill opposite halves of the picture.
        go.Transform.SetPositionAndRotation(main.Transform.Position, MathX.Euler(0, 0, 0));
        var cam = go.AddComponent<Camera>();
        cam.Enabled = false;
        cam.TargetTexture = new RenderTexture(64, 48);
        cam.Render();
        var cpu = new Texture2D(64, 48);
        Engine.Current.RenderWorld.ReadPixels(cam.TargetTexture, cpu);
        // Rows 2 and 45 of 48 lie near the two edges, well away from the horizon. Sky is
        // recognised by blue above green, the ground by green above blue.
        var top = cpu.GetPixel(32, 2);
        var bottom = cpu.GetPixel(32, 45);
        Console.WriteLine($"readback: top {top}, bottom {bottom}; sky on top: {top.B > top.G && bottom.G > bottom.B}");
    }

    internal static string? ArgValue(string[] args, string name)
    {
        // IndexOf gives -1 for a missing name, and the bound check covers a name that is the last
        // argument; both return null.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

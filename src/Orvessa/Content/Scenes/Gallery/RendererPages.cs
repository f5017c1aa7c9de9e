/*
 * Supplies the gallery pages that exercise the renderer itself, from materials and blend shapes to
 * particles, levels of detail and a live camera picture. Enumerating the pages only creates names
 * and build functions; a model comes into being when the gallery calls its entry's function, and
 * again each time the page is reopened. The helpers therefore return a fresh root object per call,
 * with the visible parts as children, so the gallery can place and turn the root without
 * disturbing their offsets. Only the two drawn textures are kept in static fields and shared
 * between calls.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;
using Hearth.Timing;
using Hearth.UI;

namespace Vantorin.Content.Scenes.Gallery;

/// <summary>The renderer's own pages: surfaces, morphs and pictures drawn by a second camera.</summary>
internal static class RendererPages
{
    public static IEnumerable<GalleryPage> All
    {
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
                // Additive drawing can only brighten what lies behind, so grey smoke needs
                // ordinary blending to cover it.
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
                // No steady emission and no loop: the 40 particles leave in one burst and the last
                // is gone after at most 1.2 seconds.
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
                    // A for loop has one variable for all its turns, so without this copy each
                    // function would read level after the loop, when it is 3. The foreach variable
                    // model is new on each turn and needs no copy.
                    int shown = level;
                    // The label keeps only the part before the first dot: "Dragon.Common.Green"
                    // gives "Dragon near". Four models at three levels make 12 entries, which the
                    // gallery lays out as two rows of six.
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
        if (level == 0) return go;
        // Coarse levels count from 0 below the full mesh, so level 1 asks for 0 and level 2 for 1.
        // A model with a RigidSkin on its root is switched through the skin's renderers; any other
        // has each renderer's mesh replaced by its coarse version, and renderers without a mesh
        // are passed over.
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
        // Runs once the component sits on its object, so a set-up can also reach p.GameObject, as
        // the sparks do to add a second component.
        setUp(p);
        var pad = new GameObject("Hearth");
        pad.Transform.SetParent(go.Transform, false);
        var r = pad.AddComponent<MeshRenderer>();
        r.Mesh = MeshPrimitives.Box(new Vector3(1.2f, 0.25f, 1.2f), new Color(0.32f, 0.3f, 0.28f));
        r.Material = new Material("Pad");
        pad.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
        return go;
    }

    /// <summary>
    /// Drawn on the first call and reused, since Marker runs again each time its page opens.
    /// </summary>
    private static Texture2D? markerTexture;

    private static GameObject Marker()
    {
        if (markerTexture is null)
        {
            markerTexture = new Texture2D(64, 64) { Name = "Marker" };
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                {
                    // An arrow pointing up the picture, with a dark rim.
                    float u = (x - 31.5f) / 32f, v = (y - 31.5f) / 32f;
                    // The head is a triangle with its tip at v -0.9: half as wide as 0.9 + v on
                    // either side, so 0.2 at v -0.5 and nearly 0.55 where it ends at v 0.2. From
                    // there to 0.9 the shaft takes over with a fixed half-width of 0.2. Pixels
                    // outside both are clear.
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
        // 64 pixels at 32 to the unit make the icon 2 units wide.
        sr.PixelsPerUnit = 32f;
        sr.Billboard = true;
        return go;
    }

    private static GameObject Ball(Material m, int rings = 6, int segments = 9, bool uv = false)
    {
        var go = new GameObject(m.Name);
        var child = new GameObject("Ball");
        child.Transform.SetParent(go.Transform, false);
        // Lifted by its own radius, so the sphere rests on the root's origin, which the gallery
        // sets on top of the pedestal. Change both 1.1 values together, along with those in
        // UvSphere and Glow.
        child.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        var r = child.AddComponent<MeshRenderer>();
        r.Mesh = uv ? UvSphere(rings, segments) : MeshPrimitives.Sphere(rings, segments, radius: 1.1f);
        r.Material = m;
        // On the root, where the gallery looks before adding a shadow of its own with radius 1.6.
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
        // The halo adds light around the core (radius 1.6 against 1.1). Fog is off for it because
        // a fog colour would be added too, showing the shell as a bright ball.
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
            // Longitude runs from -0.5 to 0.5 of a turn and is tripled, so the texture repeats
            // three times around; the polar angle gives 0 at the top and 2 at the bottom. The
            // vertex (1.1, 0, 0) gets (0, 1). The clamp keeps a Y rounded just past 1 from turning
            // Acos into NaN.
            uvs[i] = new Vector2(MathF.Atan2(v.Z, v.X) / (2f * MathF.PI) * 3f, MathF.Acos(Math.Clamp(v.Y, -1f, 1f)) / MathF.PI * 2f);
        }
        m.Uvs = uvs;
        var n = new Vector3[m.Vertices.Length];
        // On a sphere centred at the origin the direction to a vertex is its smooth normal.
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
                float fx = (x + (row % 2) * 8) % 16 / 16f, fy = y % 8 / 8f;
                // Each scale is a half ellipse in a cell 16 wide and 8 high, centred on the middle
                // of the cell's fy 0 edge; odd rows shift by half a cell. At x 8, y 0 d is 0 and k
                // is 1; k falls to 0.75 at the rim, and the gaps have 0.55. Eight rows of four
                // cells fill 64 pixels exactly, so the pattern continues across repeats.
                float d = MathF.Sqrt((fx - 0.5f) * (fx - 0.5f) * 4f + fy * fy);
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
            // Offsets from the resting vertex, not positions. At the equator the push is 0.8
            // outwards; it reaches zero at |Y| 0.625 and turns inwards beyond, so the waist swells
            // while the ends narrow.
            bulge[i] = new Vector3(v.X, 0, v.Z) * (1f - MathF.Abs(v.Y) * 1.6f) * 0.8f;
            stretch[i] = new Vector3(0, v.Y * 1.2f, 0);
        }
        // The order matters: MorphWobble addresses bulge as index 0 and stretch as index 1, not by
        // name.
        mesh.BlendShapes.Add(new BlendShape("bulge", bulge));
        mesh.BlendShapes.Add(new BlendShape("stretch", stretch));
        // Set by hand because the shapes push vertices beyond the resting sphere of radius 1.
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
        // Needs both objects parented and placed first, as it aims at the subject's world
        // position. When the gallery later moves the root, camera and subject move together and
        // the aim holds.
        camGo.Transform.LookAt(subject.Transform.Position);
        var cam = camGo.AddComponent<Camera>();
        cam.TargetTexture = new RenderTexture(size, size) { Name = $"Portrait {size}" };
        cam.ClearToSky = false;
        cam.BackgroundColor = new Color(0.18f, 0.2f, 0.26f);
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
        // The frame's face lies at -0.075, half its depth of 0.15, so the picture floats 0.015 in
        // front and the two do not flicker through each other.
        picture.Transform.LocalPosition = new Vector3(0, 1.5f, -0.09f);
        var pr = picture.AddComponent<MeshRenderer>();
        var quad = MeshPrimitives.Quad(2.3f);
        // Render textures lie bottom-up: swap the quad's V.
        var uvs = quad.Uvs!;
        for (int i = 0; i < uvs.Length; i++) uvs[i] = new Vector2(uvs[i].X, 1f - uvs[i].Y);
        pr.Mesh = quad;
        // The portrait camera's image is already lit; shading it again would darken or tint it.
        pr.Material = new Material("Picture") { MainTexture = cam.TargetTexture, Unlit = true };
        return go;
    }
}

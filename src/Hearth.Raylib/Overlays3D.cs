/*
 * Draws the quads and text that are added to a camera's picture: soft shadow discs, particles,
 * sprites and labels. The constructor loads one radial gradient texture and one font, and the draw
 * methods share them until Dispose. Each label goes down one of two paths: under a perspective
 * camera DrawWorldLabels takes those marked Occluded that have no ScreenPosition, and DrawLabels
 * takes the others once the 3D pass is over. The three methods that draw inside the scene flush
 * the pending rlgl batch, turn off depth writes and backface culling, emit quads, flush again and
 * restore both, so whatever is drawn next finds the state it expects.
 */
using System.Numerics;
using Hearth.Rendering;
using Raylib_cs;
using HCamera = Hearth.Rendering.Camera;
using RL = Raylib_cs.Raylib;
using Texture2D = Raylib_cs.Texture2D;

namespace Hearth.Raylib;

/// <summary>Blob shadows (in the 3D pass) and world labels (after it, in window pixels).</summary>
internal sealed unsafe class Overlays3D : IDisposable
{
    /// <summary>
    /// Also the fallback picture for particles whose own texture is missing or not available from
    /// the cache.
    /// </summary>
    private readonly Texture2D blob;
    private Raylib_cs.Font labelFont;
    /// <summary>
    /// True only when the font came from a file; raylib owns its default font, so Dispose must
    /// leave that one alone.
    /// </summary>
    private readonly bool ownFont;

    /// <summary>
    /// Creates textures, so the window and its GL context must already exist.
    /// </summary>
    public Overlays3D()
    {
        // White throughout, with only the alpha falling towards the rim, so the vertex colour
        // alone decides the tint: black for shadows, the particle's colour for particles.
        var img = RL.GenImageGradientRadial(64, 64, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        blob = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(blob, TextureFilter.Bilinear);
        var path = FindFont();
        if (path is not null)
        {
            // Rasterized at 48 pixels and scaled from there, with bilinear filtering to smooth
            // other sizes. Passing null and 0 loads raylib's default character set, not every
            // glyph in the file.
            labelFont = RL.LoadFontEx(path, 48, null, 0);
            RL.SetTextureFilter(labelFont.Texture, TextureFilter.Bilinear);
            ownFont = true;
        }
        else labelFont = RL.GetFontDefault();
    }

    public Raylib_cs.Font LabelFont => labelFont;

    /// <summary>
    /// Returns the first candidate that exists, so the order of the list is the order of
    /// preference. Null makes the constructor fall back to raylib's built-in font.
    /// </summary>
    private static string? FindFont()
    {
        string[] candidates =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
            "C:/Windows/Fonts/segoeuib.ttf",
            "C:/Windows/Fonts/arialbd.ttf",
            "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        };
        foreach (var c in candidates)
            if (File.Exists(c)) return c;
        return null;
    }

    /// <summary>Inside the 3D pass: one batch of soft discs under every blob shadow the camera is near.</summary>
    /// <summary>Blobs nearer than <paramref name="mappedDistance"/> are left to the shadow map.</summary>
    public void DrawBlobs(RenderWorld world, HCamera camera, in FogState fog, float mappedDistance)
    {
        var blobs = world.Blobs;
        if (blobs.Count == 0) return;
        var eye = camera.Transform.Position;
        // Blobs stop at 120 units even when the camera sees further; the fade below reaches zero
        // at this same distance, so none pops out of view.
        float maxD = MathF.Min(camera.FarClip, 120f);
        // Depth, culling and blend changes take effect at once while rlgl vertices wait in a
        // batch, so earlier geometry must be flushed before the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.SetTexture(blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var b in blobs)
        {
            if (!b.IsActiveAndEnabled || b.IsDestroyed) continue;
            var p = b.Transform.Position;
            float d = Vector3.Distance(p, eye);
            if (d > maxD || d < mappedDistance) continue;
            // Without a ground probe the object's own height counts as the ground, which makes the
            // lift zero and the blob full strength.
            float ground = world.BlobGroundProbe?.Invoke(p) ?? p.Y;
            float lift = MathF.Max(0f, p.Y - ground);
            // Higher up, the blob fades and spreads.
            float k = MathF.Max(0f, 1f - lift / 12f);
            // With a lift of 6, k is 0.5 and the radius below grows by 1.3; from 12 units up
            // nothing is left to draw.
            if (k <= 0f) continue;
            float r = b.Radius * (1f + lift * 0.05f);
            // The last factor fades the blob over the final 20 units: with maxD at 120, a blob at
            // distance 110 keeps half its strength.
            float a = b.Strength * k * fog.FactorAt(d) * MathF.Min(1f, (maxD - d) / 20f);
            Rlgl.Color4f(0f, 0f, 0f, a);
            // Lifted a little more with distance, where depth precision is coarser and slopes are drawn coarser too.
            float y = ground + 0.05f + d * 0.004f;
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.X - r, y, p.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.X - r, y, p.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.X + r, y, p.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.X + r, y, p.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Must come before the blend mode, culling and depth mask are restored, or the queued
        // discs would be drawn with the wrong state.
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>After the 3D pass of the window's main camera: labels as text facing the screen.</summary>
    public void DrawLabels(RenderWorld world, HCamera camera, int width, int height)
    {
        var labels = world.Labels;
        if (labels.Count == 0) return;
        var eye = camera.Transform.Position;
        // Half the visible height at depth 1, so a perspective view is 2 * depth * t units tall at
        // a given depth.
        float t = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        foreach (var l in labels)
        {
            if (!l.IsActiveAndEnabled || l.IsDestroyed || string.IsNullOrEmpty(l.Text)) continue;
            // DrawWorldLabels draws these against the scene's depth, but it skips orthographic
            // cameras, so under one of those they are drawn here instead.
            if (l.ScreenPosition is null && l.Occluded && !camera.Orthographic) continue;
            Vector2 at;
            float px;
            float alpha = l.Color.A;
            if (l.ScreenPosition is { } sp)
            {
                at = sp;
                px = l.Size;
            }
            else
            {
                var wp = l.Transform.Position + l.Offset;
                var s = camera.WorldToScreenPoint(wp);
                // Z serves as the depth in front of the camera; this drops points behind it and
                // keeps the division below away from zero.
                if (s.Z <= camera.NearClip) continue;
                float d = Vector3.Distance(wp, eye);
                if (d > l.MaxDistance) continue;
                // Converts world size to pixels. With a 90 degree field of view t is 1, so a label
                // of size 0.5 at depth 10 in a 1080 pixel high view gets 0.5 * 1080 / 20 = 27
                // pixels.
                px = camera.Orthographic ? l.Size * height / (2f * camera.OrthographicSize) : l.Size * height / (2f * s.Z * t);
                if (px < 4f) continue;
                // Fades over the last fifth of the range: with MaxDistance 50, a label 45 away has
                // alpha multiplied by 5 / 10 = 0.5.
                alpha *= MathF.Min(1f, (l.MaxDistance - d) / (l.MaxDistance * 0.2f));
                // Camera screen points count y from the bottom, 2D drawing counts it from the top.
                at = new Vector2(s.X, height - s.Y);
            }
            // Applies to both branches, so a label with a fixed screen position is capped at 96
            // pixels too.
            px = MathF.Min(px, 96f);
            float spacing = px * 0.04f;
            var size = RL.MeasureTextEx(labelFont, l.Text, px, spacing);
            // Alignment 0 starts the text at the point, 0.5 centres it and 1 ends it there;
            // vertically it is always centred.
            var pos = new Vector2(at.X - size.X * l.Alignment, at.Y - size.Y * 0.5f);
            var c = l.Color;
            if (l.Outline)
            {
                var o = new Raylib_cs.Color(20, 16, 12, (int)(alpha * 200));
                // The outline is four diagonal copies drawn before the text, offset by a sixteenth
                // of its height but at least one pixel so small text keeps one.
                float w = MathF.Max(1f, px / 16f);
                RL.DrawTextEx(labelFont, l.Text, pos + new Vector2(w, w), px, spacing, o);
                RL.DrawTextEx(labelFont, l.Text, pos + new Vector2(-w, w), px, spacing, o);
                RL.DrawTextEx(labelFont, l.Text, pos + new Vector2(w, -w), px, spacing, o);
                RL.DrawTextEx(labelFont, l.Text, pos + new Vector2(-w, -w), px, spacing, o);
            }
            RL.DrawTextEx(labelFont, l.Text, pos, px, spacing, GpuMeshes.ToRaylib(c with { A = alpha }));
        }
    }

    /// <summary>Particles and sprites, blended after the opaque scene: one rlgl batch per texture and blend.</summary>
    public int DrawBillboards(RenderWorld world, HCamera camera, in FogState fog)
    {
        // Counts batches, one for each particle system or sprite drawn, not single quads.
        int drawn = 0;
        var eye = camera.Transform.Position;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        float far = camera.FarClip;
        Rlgl.DrawRenderBatchActive();
        // Quads are still tested against the scene's depth but write none, so they cannot cut
        // holes in one another. Nothing is sorted: systems come first, then sprites, each in list
        // order.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Indexed: foreach over the read-only list would box its enumerator every frame.
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0 || ps.IsDestroyed || (camera.CullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
            // Tests the system's own position, so a system is kept or dropped as a whole wherever
            // its particles have drifted.
            if (Vector3.DistanceSquared(ps.Transform.Position, eye) > far * far) continue;
            uint tex = blob.Id;
            if (ps.Texture is { } t && TextureCache.TryGet(t, out var rt, out _)) tex = rt.Id;
            RL.BeginBlendMode(ps.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                var (c, size) = ps.Look(p);
                var at = ps.WorldPosition(p);
                float f = fog.FactorAt(Vector3.Distance(at, eye));
                // Additive light fades out in fog; blended smoke takes the fog's colour.
                if (ps.Additive) c = new Hearth.Color(c.R * f, c.G * f, c.B * f, c.A * f);
                else c = Hearth.Color.Lerp(new Hearth.Color(fog.Color.X, fog.Color.Y, fog.Color.Z, c.A), c, f);
                float h = size * 0.5f;
                // The half size is folded into the sine and cosine, so ax and ay come out as
                // rotated half extents. Spin is in radians: at 0 they lie along right and up, at a
                // quarter turn along up and minus right.
                float cs = MathF.Cos(p.Spin) * h, sn = MathF.Sin(p.Spin) * h;
                var ax = right * cs + up * sn;
                var ay = up * cs - right * sn;
                Rlgl.Color4f(c.R, c.G, c.B, c.A);
                Quad(at, ax, ay, 0, 0, 1, 1);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            RL.EndBlendMode();
            drawn++;
        }
        var sprites = world.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sr = sprites[i];
            if (!sr.IsActiveAndEnabled || sr.Sprite is not { } sprite || sr.IsDestroyed || (camera.CullingMask & (1 << sr.GameObject.Layer)) == 0) continue;
            // Unlike particles, a sprite whose texture is unavailable is skipped rather than drawn
            // with the blob.
            if (!TextureCache.TryGet(sprite.Texture, out var tex, out bool flip)) continue;
            var t = sr.Transform;
            var at = t.Position;
            if (Vector3.DistanceSquared(at, eye) > far * far) continue;
            var scale = t.LossyScale;
            // Half extents in world units: a rect 64 pixels wide at 32 pixels per unit and scale 1
            // gives 1, a sprite 2 units wide.
            float w = sprite.Rect.Width / sr.PixelsPerUnit * 0.5f * scale.X, hgt = sprite.Rect.Height / sr.PixelsPerUnit * 0.5f * scale.Y;
            var ax = (sr.Billboard ? right : t.Right) * w;
            var ay = (sr.Billboard ? up : t.Up) * hgt;
            // At least 1, so an empty texture does not cause a division by zero.
            float tw = MathF.Max(1, sprite.Texture.Width), th = MathF.Max(1, sprite.Texture.Height);
            float u0 = sprite.Rect.X / tw, u1 = (sprite.Rect.X + sprite.Rect.Width) / tw;
            float v0 = sprite.Rect.Y / th, v1 = (sprite.Rect.Y + sprite.Rect.Height) / th;
            // The picture is stored upside down in this case: a range of 0.25 to 0.5 becomes 0.75
            // to 0.5, which reads the same rows the right way up.
            if (flip) (v0, v1) = (1f - v0, 1f - v1);
            var c = sr.Color;
            RL.BeginBlendMode(sr.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            Quad(at, ax, ay, u0, v0, u1, v1);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            RL.EndBlendMode();
            drawn++;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return drawn;
    }

    /// <summary>
    /// Inside the 3D pass: world labels that the scene may hide, as glyph quads facing the camera, tested against
    /// the depth of what is already drawn.
    /// </summary>
    public void DrawWorldLabels(RenderWorld world, HCamera camera)
    {
        var labels = world.Labels;
        if (labels.Count == 0 || camera.Orthographic) return;
        var eye = camera.Transform.Position;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var back = -camera.Transform.Forward;
        float t = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        // The state is changed only when the first label passes the tests. All labels use the one
        // font texture, so they fit in a single Begin and End pair.
        bool begun = false;
        foreach (var l in labels)
        {
            if (!l.IsActiveAndEnabled || !l.Occluded || l.ScreenPosition is not null || l.IsDestroyed || string.IsNullOrEmpty(l.Text)) continue;
            var wp = l.Transform.Position + l.Offset;
            float d = Vector3.Distance(wp, eye);
            // The range uses the straight distance, while the near test uses depth along the view
            // direction, which also rejects labels behind the camera.
            if (d > l.MaxDistance || Vector3.Dot(wp - eye, -back) <= camera.NearClip) continue;
            // Too small to read: skip, as the screen-space path does below 4 pixels.
            if (l.Size * world.ScreenSize.Y / (2f * d * t) < 4f) continue;
            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                RL.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
                Rlgl.SetTexture(labelFont.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                begun = true;
            }
            float alpha = l.Color.A * MathF.Min(1f, (l.MaxDistance - d) / (l.MaxDistance * 0.2f));
            // World units per font pixel: with a base size of 48, a label of size 0.48 gets 0.01.
            float scale = l.Size / labelFont.BaseSize;
            float spacing = labelFont.BaseSize * 0.04f;
            // Measured in font pixels and then scaled to world units; spacing stays in font pixels
            // because Glyphs applies the scale itself.
            var size = RL.MeasureTextEx(labelFont, l.Text, labelFont.BaseSize, spacing) * scale;
            // The top left corner of the text, from which Glyphs runs right and down.
            var origin = wp - right * (size.X * l.Alignment) + up * (size.Y * 0.5f);
            if (l.Outline)
            {
                float w = MathF.Max(l.Size / 16f, 0.01f);
                Rlgl.Color4f(0.08f, 0.06f, 0.05f, alpha * 0.8f);
                foreach (var (ox, oy) in new[] { (w, w), (-w, w), (w, -w), (-w, -w) })
                    Glyphs(l.Text, origin + right * ox + up * oy + back * 0.01f, right, up, scale, spacing);
            }
            // Drawn after the outline copies; as no depth is written, the order alone puts the
            // text on top of them.
            Rlgl.Color4f(l.Color.R, l.Color.G, l.Color.B, alpha);
            Glyphs(l.Text, origin, right, up, scale, spacing);
        }
        // No label passed, so no batch was begun and no state needs restoring.
        if (!begun) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Emits one quad per visible character. The caller must have begun a quad batch with the font
    /// texture bound and the colour set; origin is the text's top left corner, and spacing is in
    /// font pixels.
    /// </summary>
    private void Glyphs(string text, Vector3 origin, Vector3 right, Vector3 up, float scale, float spacing)
    {
        float tw = labelFont.Texture.Width, th = labelFont.Texture.Height;
        float pen = 0f;
        // The quad and its texture rectangle grow by the same padding, so the glyph keeps its size
        // and place while its filtered edges are not cut off.
        float pad = labelFont.GlyphPadding;
        // Runes rather than chars, so a surrogate pair is looked up as one code point.
        foreach (var rune in text.EnumerateRunes())
        {
            int i = RL.GetGlyphIndex(labelFont, rune.Value);
            var rec = labelFont.Recs[i];
            var g = labelFont.Glyphs[i];
            // Blanks need no quad but still move the pen below.
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                // Font offsets count downwards from the top of the line, which is why y is
                // subtracted along up when the corners are placed.
                float x0 = pen + g.OffsetX - pad, y0 = g.OffsetY - pad;
                float w = rec.Width + 2 * pad, h = rec.Height + 2 * pad;
                var a = origin + right * (x0 * scale) - up * (y0 * scale);
                var b = a - up * (h * scale);
                var c = b + right * (w * scale);
                var e = a + right * (w * scale);
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
            }
            // A glyph with no advance of its own moves the pen by its width in the atlas, so the
            // next one does not land on top of it.
            pen += (g.AdvanceX == 0 ? rec.Width : g.AdvanceX) + spacing;
        }
    }

    /// <summary>A quad round <paramref name="c"/>; v0 at the top edge (+ay), v1 at the bottom.</summary>
    private static void Quad(Vector3 c, Vector3 ax, Vector3 ay, float u0, float v0, float u1, float v1)
    {
        // ax and ay are half extents, so the quad spans twice each; the corners run from top left
        // down and round to top right.
        var p0 = c - ax + ay;
        var p1 = c - ax - ay;
        var p2 = c + ax - ay;
        var p3 = c + ax + ay;
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
    }

    /// <summary>
    /// Call while the GL context still exists, before the window closes.
    /// </summary>
    public void Dispose()
    {
        RL.UnloadTexture(blob);
        if (ownFont) RL.UnloadFont(labelFont);
    }
}

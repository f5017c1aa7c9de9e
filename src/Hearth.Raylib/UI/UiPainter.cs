using System.Numerics;
using System.Runtime.CompilerServices;
using Hearth.Raylib.Text;
using Hearth.UI;
using Raylib_cs;
using HColor = Hearth.Color;
using HFont = Hearth.Rendering.Font;
using HImage = Hearth.UI.Image;
using HText = Hearth.UI.Text;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Hearth.Raylib.UI;

/// <summary>
/// Draws the interface over the 3D pass: canvases in sort order, graphics in hierarchy order, masked parts under
/// a scissor rectangle. Images, raw images and the glyphs of an <see cref="IUiGlyphWriter"/> are written into one
/// vertex buffer (<see cref="UiBatch"/>), drawn a run of the same texture and clip at a time; another
/// <see cref="TextDrawer"/> draws through raylib in between. The raylib backend calls <see cref="Paint"/> once per frame
/// after the 3D pass; do not add it as an overlay as well, or translucent parts are drawn twice.
/// </summary>
public static class UiPainter
{
    private static readonly UiMesh mesh = new();
    private static readonly List<Shadow> effects = new();
    private static readonly ConditionalWeakTable<Graphic, Cache> caches = new();

    /// <summary>A graphic's last geometry and what it was built from; rebuilt only when that changes.</summary>
    private sealed class Cache
    {
        public readonly UiMesh Mesh = new();
        public readonly UiMesh Soft = new();
        public ImageKey Image;
        public RawKey Raw;
        public SoftKey SoftShadow;
        public bool HasImage, HasRaw, HasSoft;
    }

    private readonly record struct ImageKey(Rect Rect, Vector2 Pivot, HColor Color, HColor Tint, HColor? Gradient, Hearth.Rendering.Sprite? Sprite,
        ImageType Type, FillMethod Method, int Origin, bool Clockwise, float Amount, bool Aspect, bool Centre, float Radius, float Outline, HColor OutlineColor);

    private readonly record struct RawKey(Rect Rect, HColor Color, Rect Uv, float Radius);

    private readonly record struct SoftKey(Rect Rect, float Radius, float Softness, HColor Color);

    private static UiMesh MeshOf(HImage image)
    {
        var cache = caches.GetOrCreateValue(image);
        var key = new ImageKey(image.RectTransform.Rect, image.RectTransform.Pivot, image.Color, image.Tint, image.GradientBottom, image.ActiveSprite,
            image.Type, image.FillMethod, image.FillOrigin, image.FillClockwise, image.FillAmount, image.PreserveAspect, image.FillCenter,
            image.CornerRadius, image.OutlineWidth, image.OutlineColor);
        if (!cache.HasImage || cache.Image != key)
        {
            image.PopulateMesh(cache.Mesh);
            cache.Image = key;
            cache.HasImage = true;
        }
        return cache.Mesh;
    }

    private static UiMesh MeshOf(RawImage raw)
    {
        var cache = caches.GetOrCreateValue(raw);
        var key = new RawKey(raw.RectTransform.Rect, raw.DrawColor, raw.UvRect, raw.CornerRadius);
        if (!cache.HasRaw || cache.Raw != key)
        {
            raw.PopulateMesh(cache.Mesh);
            cache.Raw = key;
            cache.HasRaw = true;
        }
        return cache.Mesh;
    }

    private static UiMesh SoftShadowOf(HImage image, Rect r, Shadow fx, HColor color)
    {
        var cache = caches.GetOrCreateValue(image);
        var key = new SoftKey(new Rect(r.X + fx.EffectDistance.X, r.Y + fx.EffectDistance.Y, r.Width, r.Height), image.CornerRadius, fx.Softness, color);
        if (!cache.HasSoft || cache.SoftShadow != key)
        {
            cache.Soft.Clear();
            cache.Soft.AddSoftRect(key.Rect, key.Radius, key.Softness, key.Color);
            cache.SoftShadow = key;
            cache.HasSoft = true;
        }
        return cache.Soft;
    }

    /// <summary>
    /// Draws one line of text. Until the font library is installed here, raylib's built-in font stands in; the
    /// library replaces this together with <see cref="Rendering.TextMetrics.Measurer"/> so layout and drawing agree.
    /// </summary>
    public static IUiTextDrawer TextDrawer { get; set; } = new DefaultFontTextDrawer();

    /// <summary>Triangles (two per quad) drawn in the last frame, for diagnostics.</summary>
    public static int LastTriangles { get; private set; }

    /// <summary>Draw calls the interface took in the last frame (one per run of the same texture and clip).</summary>
    public static int LastDraws { get; private set; }

    // While set, painting draws nothing and adds what it would draw to the digest instead.
    private static bool recording;
    private static HashCode digest;

    /// <summary>
    /// A digest of what <see cref="Paint"/> would draw now: every vertex, colour, texture (and its version), line of
    /// text and clip rectangle. Equal digests paint equal pictures, so an unchanged interface need not be drawn again.
    /// </summary>
    public static int Digest(Engine engine)
    {
        digest = new HashCode();
        recording = true;
        try
        {
            Paint(engine);
        }
        finally
        {
            recording = false;
        }
        return digest.ToHashCode();
    }

    public static void Paint(Engine engine)
    {
        var ui = engine.GetSystem<UiSystem>();
        if (ui is null) return;
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        // The engine laid out for the size polled at the frame's start; a window resized since needs another pass.
        if (ui.ScreenSize != new Vector2(w, h)) ui.Layout(new Vector2(w, h));
        if (!recording)
        {
            LastTriangles = 0;
            PrepareHidden(ui);
        }
        Rect? scissor = null;
        bool scissorOn = false;
        if (!recording)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            UiBatch.BeginFrame();
        }
        try
        {
            var drawList = ui.DrawList;
            for (int i = 0; i < drawList.Count; i++)
            {
                var g = drawList[i];
                if (!g.IsActiveAndEnabled || g.Transform is not RectTransform rt) continue;
                var clip = rt.ClipRect;
                if (clip != scissor || (clip is null && scissorOn))
                {
                    if (scissorOn && !recording) UiBatch.SetClip(false, 0, 0, 0, 0);
                    scissorOn = false;
                    scissor = clip;
                    if (recording) digest.Add(clip);
                    if (clip is Rect c)
                    {
                        if (c.Width <= 0 || c.Height <= 0) continue;
                        int x0 = (int)MathF.Floor(c.X), y0 = (int)MathF.Floor(h - c.YMax);
                        int x1 = (int)MathF.Ceiling(c.XMax), y1 = (int)MathF.Ceiling(h - c.Y);
                        if (!recording) UiBatch.SetClip(true, x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                        scissorOn = true;
                    }
                }
                if (clip is Rect cr && (cr.Width <= 0 || cr.Height <= 0)) continue;
                CollectEffects(g);
                switch (g)
                {
                    case HImage image:
                        DrawImage(image, rt, h);
                        break;
                    case RawImage raw:
                        DrawMesh(MeshOf(raw), rt.ScreenMatrix, h, raw.Texture, null, Vector2.Zero);
                        break;
                    case HText text:
                        DrawText(text, rt, h);
                        break;
                }
                if (ui.SelectedSelectable is { } selected && selected.TargetGraphic == g && selected.IsInteractable()) DrawFocusRing(g, rt, h);
                if (ui.FocusedField is { } field && field.TextComponent == g && field.CaretVisible && field.TryGetCaretRect(out var caret))
                {
                    mesh.Clear();
                    var col = field.CaretColor * g.Tint;
                    var paint = new UiMesh.Paint(caret, new Rect(0, 0, 1, 1), col, col);
                    mesh.AddQuad(caret, paint);
                    DrawMesh(mesh, rt.ScreenMatrix, h, null, null, Vector2.Zero);
                }
            }
        }
        finally
        {
            if (!recording)
            {
                UiBatch.SetClip(false, 0, 0, 0, 0);
                UiBatch.Submit();
                LastDraws = UiBatch.Draws;
                Rlgl.EnableBackfaceCulling();
            }
        }
    }

    private static readonly List<Graphic> preparing = new();

    /// <summary>Builds the kept geometry of graphics that will show later, while they are still hidden.</summary>
    private static void PrepareHidden(UiSystem ui)
    {
        ui.TakePrepared(preparing);
        foreach (var g in preparing)
        {
            if (g.IsDestroyed) continue;
            // Hidden, so their effects are not active yet: those switched on count.
            CollectEffects(g, hidden: true);
            switch (g)
            {
                case HImage image:
                    MeshOf(image);
                    foreach (var fx in effects)
                        if (fx is not Outline && image.ActiveSprite is null && image.Type != ImageType.Filled && fx.Softness > 0)
                            SoftShadowOf(image, image.DrawRect(), fx, fx.EffectColor);
                    break;
                case RawImage raw:
                    MeshOf(raw);
                    break;
                case HText text when !string.IsNullOrEmpty(text.Value):
                    text.GetLayout();
                    break;
            }
        }
        preparing.Clear();
        effects.Clear();
    }

    private static void CollectEffects(Graphic g, bool hidden = false)
    {
        effects.Clear();
        foreach (var c in g.GameObject.components)
            if (c is Shadow fx && (hidden ? fx.Enabled : fx.IsActiveAndEnabled)) effects.Add(fx);
    }

    private static void DrawImage(HImage image, RectTransform rt, int screenHeight)
    {
        var m = rt.ScreenMatrix;
        float alpha = image.DrawColor.A;
        foreach (var fx in effects)
        {
            var color = fx.EffectColor.WithAlpha(fx.EffectColor.A * alpha);
            if (fx is not Outline && image.ActiveSprite is null && image.Type != ImageType.Filled && fx.Softness > 0)
            {
                DrawMesh(SoftShadowOf(image, image.DrawRect(), fx, color), m, screenHeight, null, null, Vector2.Zero);
                continue;
            }
            var shape = MeshOf(image);
            for (int o = 0, n = OffsetCount(fx); o < n; o++)
                DrawMesh(shape, m, screenHeight, image.ActiveSprite?.Texture, color, OffsetAt(fx, o));
        }
        DrawMesh(MeshOf(image), m, screenHeight, image.ActiveSprite?.Texture, null, Vector2.Zero);
    }

    /// <summary>A light ring with a dark edge around the selection, readable on light and dark panels alike.</summary>
    private static void DrawFocusRing(Graphic g, RectTransform rt, int screenHeight)
    {
        var r = g is HImage img ? img.DrawRect() : rt.Rect;
        float radius = g is HImage i2 ? i2.CornerRadius : 0;
        var outer = new Rect(r.X - 7, r.Y - 7, r.Width + 14, r.Height + 14);
        var inner = new Rect(r.X - 4, r.Y - 4, r.Width + 8, r.Height + 8);
        mesh.Clear();
        var edge = UiTheme.FocusEdge;
        var light = UiTheme.Focus;
        mesh.AddRoundedRing(outer, radius + 7, 3, new UiMesh.Paint(outer, new Rect(0, 0, 1, 1), edge, edge));
        mesh.AddRoundedRing(inner, radius + 4, 3.5f, new UiMesh.Paint(inner, new Rect(0, 0, 1, 1), light, light));
        DrawMesh(mesh, rt.ScreenMatrix, screenHeight, null, null, Vector2.Zero);
    }

    /// <summary>How many copies an effect draws: one for a shadow, eight round the shape for an outline.</summary>
    private static int OffsetCount(Shadow fx) => fx is Outline ? 8 : 1;

    private static Vector2 OffsetAt(Shadow fx, int i)
    {
        var d = fx.EffectDistance;
        return i switch
        {
            0 => d,
            1 => new Vector2(-d.X, d.Y),
            2 => new Vector2(d.X, -d.Y),
            3 => new Vector2(-d.X, -d.Y),
            4 => new Vector2(d.X, 0),
            5 => new Vector2(-d.X, 0),
            6 => new Vector2(0, d.Y),
            _ => new Vector2(0, -d.Y),
        };
    }

    /// <summary>Draws triangles in rectangle space through the screen matrix; an override colour keeps each vertex's alpha share.</summary>
    private static void DrawMesh(UiMesh m, Matrix3x2 matrix, int screenHeight, Hearth.Rendering.Texture? texture, HColor? overrideColor, Vector2 offset)
    {
        var verts = m.Vertices;
        if (verts.Count == 0 || overrideColor is { A: <= 0f } || !AnyVisible(verts)) return;
        if (recording)
        {
            digest.Add(texture is null ? 0 : RuntimeHelpers.GetHashCode(texture));
            digest.Add(texture?.Version ?? 0);
            digest.Add(matrix);
            digest.Add(screenHeight);
            digest.Add(overrideColor);
            digest.Add(offset);
            for (int i = 0; i < verts.Count; i++) digest.Add(verts[i]);
            return;
        }
        uint textureId = Rlgl.GetTextureIdDefault();
        bool flipY = false;
        if (texture is not null && TextureCache.TryGet(texture, out var tex, out flipY)) textureId = tex.Id;
        int quads = verts.Count / 4;
        var corners = UiBatch.Quads(quads, textureId);
        for (int i = 0; i < quads * 4; i++)
        {
            var v = verts[i];
            var c = overrideColor is HColor oc ? oc.WithAlpha(oc.A * v.Color.A) : v.Color;
            var p = Vector2.Transform(v.Position + offset, matrix);
            ref var corner = ref corners[i];
            corner.Position = new Vector2(p.X, screenHeight - p.Y);
            corner.Uv = new Vector2(v.Uv.X, flipY ? 1f - v.Uv.Y : v.Uv.Y);
            corner.R = Byte(c.R);
            corner.G = Byte(c.G);
            corner.B = Byte(c.B);
            corner.A = Byte(c.A);
        }
        UiBatch.Commit(quads);
        LastTriangles += quads * 2;
    }

    /// <summary>
    /// False when every corner is fully transparent: blending such triangles changes no pixel, yet a software
    /// rasterizer shades every pixel they cover (a hidden full-screen overlay costs a whole-screen pass).
    /// </summary>
    private static bool AnyVisible(IReadOnlyList<UiVertex> verts)
    {
        for (int i = 0; i < verts.Count; i++)
            if (Byte(verts[i].Color.A) > 0) return true;
        return false;
    }

    private static void DrawText(HText text, RectTransform rt, int screenHeight)
    {
        if (string.IsNullOrEmpty(text.Value)) return;
        var layout = text.GetLayout();
        if (layout.Lines.Count == 0) return;
        var m = rt.ScreenMatrix;
        float scale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (scale <= 1e-4f) return;
        float rotation = -MathF.Atan2(m.M12, m.M11) * MathX.Rad2Deg;
        float pixelSize = layout.FontSize * scale;
        var r = rt.Rect;
        var color = text.DrawColor;
        foreach (var fx in effects)
        {
            var c = fx.EffectColor.WithAlpha(fx.EffectColor.A * color.A);
            for (int o = 0, n = OffsetCount(fx); o < n; o++)
                DrawLines(text.Font, layout, r, m, screenHeight, pixelSize, rotation, c, OffsetAt(fx, o));
        }
        DrawLines(text.Font, layout, r, m, screenHeight, pixelSize, rotation, color, Vector2.Zero);
    }

    private static void DrawLines(HFont? font, TextLayout layout, Rect r, Matrix3x2 m, int screenHeight, float pixelSize, float rotation, HColor color, Vector2 offset)
    {
        var rc = ToRaylib(color);
        if (rc.A == 0) return;
        bool upright = MathF.Abs(rotation) < 0.01f;
        var lines = layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Text.Length == 0) continue;
            var local = new Vector2(r.X + line.X, r.YMax - line.Y) + offset;
            var p = Vector2.Transform(local, m);
            var at = new Vector2(p.X, screenHeight - p.Y);
            // Whole pixels keep small glyphs crisp.
            if (upright) at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
            if (recording)
            {
                digest.Add(font is null ? 0 : RuntimeHelpers.GetHashCode(font));
                digest.Add(line.Text);
                digest.Add(at);
                digest.Add(pixelSize);
                digest.Add(rotation);
                digest.Add(rc.R | rc.G << 8 | rc.B << 16 | rc.A << 24);
                continue;
            }
            if (TextDrawer is IUiGlyphWriter writer && writer.Glyphs(font, line.Text, pixelSize, glyphs, out var atlas))
            {
                AddGlyphs(atlas, at, rotation, rc);
                continue;
            }
            UiBatch.BeginRaylib();
            TextDrawer.Draw(font, line.Text, at, pixelSize, rotation, rc);
            UiBatch.EndRaylib();
        }
    }

    private static readonly List<GlyphQuad> glyphs = new();

    /// <summary>The glyphs of one line as the atlas drawer would place them (raylib's textured quad, turned about its top-left corner).</summary>
    private static void AddGlyphs(Texture2D atlas, Vector2 topLeft, float rotation, RColor color)
    {
        if (atlas.Id == 0 || glyphs.Count == 0) return;
        float width = atlas.Width, height = atlas.Height;
        var turn = Matrix3x2.CreateRotation(rotation * MathF.PI / 180f);
        float sin = MathF.Sin(rotation * (MathF.PI / 180f)), cos = MathF.Cos(rotation * (MathF.PI / 180f));
        var corners = UiBatch.Quads(glyphs.Count, atlas.Id);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var quad = glyphs[i];
            var g = quad.Glyph;
            var at = topLeft + (rotation == 0 ? quad.Position : Vector2.Transform(quad.Position, turn));
            float w = g.Width * quad.Scale, h = g.Height * quad.Scale;
            Vector2 tl, bl, br, tr;
            if (rotation == 0)
            {
                tl = at;
                tr = new Vector2(at.X + w, at.Y);
                bl = new Vector2(at.X, at.Y + h);
                br = new Vector2(at.X + w, at.Y + h);
            }
            else
            {
                tl = at;
                tr = new Vector2(at.X + w * cos, at.Y + w * sin);
                bl = new Vector2(at.X - h * sin, at.Y + h * cos);
                br = new Vector2(at.X + w * cos - h * sin, at.Y + w * sin + h * cos);
            }
            float u0 = g.X / width, v0 = g.Y / height, u1 = (g.X + g.Width) / width, v1 = (g.Y + g.Height) / height;
            Glyph(ref corners[i * 4], tl, new Vector2(u0, v0), color);
            Glyph(ref corners[i * 4 + 1], bl, new Vector2(u0, v1), color);
            Glyph(ref corners[i * 4 + 2], br, new Vector2(u1, v1), color);
            Glyph(ref corners[i * 4 + 3], tr, new Vector2(u1, v0), color);
        }
        UiBatch.Commit(glyphs.Count);
        LastTriangles += glyphs.Count * 2;
    }

    private static void Glyph(ref UiBatch.Corner corner, Vector2 position, Vector2 uv, RColor color)
    {
        corner.Position = position;
        corner.Uv = uv;
        corner.R = color.R;
        corner.G = color.G;
        corner.B = color.B;
        corner.A = color.A;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static RColor ToRaylib(HColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
}

/// <summary>A text drawer whose glyphs the painter can write into its own vertex buffer.</summary>
public interface IUiGlyphWriter
{
    /// <summary>The glyphs of one line placed from its top-left corner (y down), and the texture they come from; false when this font draws nothing.</summary>
    bool Glyphs(HFont? font, string text, float pixelSize, List<GlyphQuad> into, out Texture2D texture);
}

/// <summary>Draws one line of text with its top-left corner at a window pixel (y down), rotated clockwise in degrees.</summary>
public interface IUiTextDrawer
{
    void Draw(HFont? font, string text, Vector2 topLeft, float pixelSize, float rotationDegrees, RColor color);
}

/// <summary>raylib's built-in font, with the spacing the backend's default measure assumes (a tenth of the size).</summary>
public sealed class DefaultFontTextDrawer : IUiTextDrawer
{
    public void Draw(HFont? font, string text, Vector2 topLeft, float pixelSize, float rotationDegrees, RColor color)
    {
        float size = MathF.Max(pixelSize, 1f);
        RL.DrawTextPro(RL.GetFontDefault(), text, topLeft, Vector2.Zero, rotationDegrees, size, size / 10f, color);
    }
}

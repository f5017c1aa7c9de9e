using Raylib_cs;
using HRenderTexture = Hearth.Rendering.RenderTexture;
using HTexture = Hearth.Rendering.Texture;
using HTexture2D = Hearth.Rendering.Texture2D;

namespace Hearth.Raylib;

/// <summary>
/// The GPU copies of engine textures. A <see cref="HTexture2D"/> is uploaded again when its version changes; a
/// render texture is a framebuffer whose picture lies bottom-up, so painters flip it when they draw it.
/// </summary>
public static unsafe class TextureCache
{
    private sealed class Entry
    {
        public Raylib_cs.Texture2D Texture;
        public int Version = -1;
        public int Width, Height;
    }

    private static readonly Dictionary<HTexture2D, Entry> textures = new();
    private static readonly Dictionary<HRenderTexture, RenderTexture2D> targets = new();

    /// <summary>The raylib texture for an engine texture, and whether its rows run bottom-up.</summary>
    public static bool TryGet(HTexture texture, out Raylib_cs.Texture2D result, out bool flipY)
    {
        switch (texture)
        {
            case HTexture2D t:
                result = Get(t);
                flipY = false;
                return true;
            case HRenderTexture rt:
                result = GetTarget(rt).Texture;
                flipY = true;
                return true;
        }
        result = default;
        flipY = false;
        return false;
    }

    public static Raylib_cs.Texture2D Get(HTexture2D t)
    {
        if (!textures.TryGetValue(t, out var e))
        {
            e = new Entry();
            textures[t] = e;
        }
        if (e.Version == t.Version) return e.Texture;
        fixed (byte* p = t.Pixels)
        {
            if (e.Texture.Id != 0 && e.Width == t.Width && e.Height == t.Height)
            {
                Raylib_cs.Raylib.UpdateTexture(e.Texture, p);
            }
            else
            {
                if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
                var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
                e.Width = t.Width;
                e.Height = t.Height;
            }
        }
        Raylib_cs.Raylib.SetTextureFilter(e.Texture, t.Filter ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(e.Texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.Version = t.Version;
        return e.Texture;
    }

    public static RenderTexture2D GetTarget(HRenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var target)) return target;
        target = Raylib_cs.Raylib.LoadRenderTexture(Math.Max(1, rt.Width), Math.Max(1, rt.Height));
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        targets[rt] = target;
        return target;
    }

    /// <summary>
    /// Gives a target whose depth buffer was dropped a framebuffer and a depth buffer again, around its colour
    /// texture. Call before drawing into it.
    /// </summary>
    public static RenderTexture2D Ready(HRenderTexture rt)
    {
        var target = GetTarget(rt);
        if (target.Id != 0) return target;
        target.Id = Rlgl.LoadFramebuffer();
        target.Depth.Id = Rlgl.LoadTextureDepth(target.Texture.Width, target.Texture.Height, true);
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        targets[rt] = target;
        return target;
    }

    /// <summary>After drawing: a target that needs depth only while drawn keeps its colour texture alone.</summary>
    public static void Drawn(HRenderTexture rt)
    {
        if (!rt.DepthOnlyWhileDrawing || !targets.TryGetValue(rt, out var target) || target.Id == 0) return;
        // Deleting the framebuffer deletes its depth buffer too; the colour texture stays.
        Rlgl.UnloadFramebuffer(target.Id);
        target.Id = 0;
        target.Depth.Id = 0;
        targets[rt] = target;
    }

    /// <summary>Copies a render texture's picture into a CPU texture, rows from the top.</summary>
    public static void ReadPixels(HRenderTexture source, HTexture2D destination)
    {
        var target = GetTarget(source);
        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        Raylib_cs.Raylib.ImageFlipVertical(ref image);
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = Math.Min(image.Width, destination.Width), h = Math.Min(image.Height, destination.Height);
        var src = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        for (int y = 0; y < h; y++)
            src.Slice(y * image.Width * 4, w * 4).CopyTo(destination.Pixels.AsSpan(y * destination.Width * 4, w * 4));
        Raylib_cs.Raylib.UnloadImage(image);
        destination.Apply();
    }

    /// <summary>Frees what the engine no longer holds (a texture is dropped by <see cref="Release"/>).</summary>
    public static void Release(HTexture texture)
    {
        if (texture is HTexture2D t && textures.Remove(t, out var e) && e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        if (texture is HRenderTexture rt && targets.Remove(rt, out var target)) Unload(target);
    }

    private static void Unload(RenderTexture2D target)
    {
        // raylib frees nothing of a target without a framebuffer.
        if (target.Id == 0) Raylib_cs.Raylib.UnloadTexture(target.Texture);
        else Raylib_cs.Raylib.UnloadRenderTexture(target);
    }

    internal static int Count => textures.Count;
    internal static int TargetCount => targets.Count;
    internal static long TextureBytes => textures.Values.Sum(e => (long)e.Width * e.Height * 4);

    // A colour picture and, while it has one, a depth buffer of four bytes a pixel each.
    internal static long TargetBytes => targets.Values.Sum(t => (long)t.Texture.Width * t.Texture.Height * (t.Id == 0 ? 4 : 8));

    internal static void Clear()
    {
        foreach (var e in textures.Values)
            if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        foreach (var t in targets.Values) Unload(t);
        textures.Clear();
        targets.Clear();
    }

}

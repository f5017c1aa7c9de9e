using System.Reflection;
using Hearth.Rendering;

namespace Vantorin.Content.Wiring;

/// <summary>
/// Paints the interface's icons on a worker ahead of the world's screens, which otherwise paint each one on the
/// main thread as they are built. The pictures are the same either way: each is painted once and kept.
/// </summary>
public static class InterfacePictures
{
    private static readonly Type[] Holders =
    {
        typeof(HudIcons), typeof(MenuIcons), typeof(HudWidgets), typeof(CameraButton), typeof(PhotoAssembly), typeof(CustomizationAssembly),
        typeof(Hearth.UI.UiTheme),
    };

    private static Task? painting;

    /// <summary>Starts painting them (once per run); returns at once.</summary>
    public static Task PaintAhead()
    {
        lock (Holders)
        {
            return painting ??= Task.Run(() =>
            {
                foreach (var holder in Holders)
                {
                    foreach (var p in holder.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    {
                        if (p.PropertyType == typeof(Sprite) && p.GetIndexParameters().Length == 0 && p.GetMethod is { } get)
                        {
                            get.Invoke(null, null);
                        }
                    }
                }
            });
        }
    }
}

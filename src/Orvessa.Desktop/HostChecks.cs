using System.Runtime.InteropServices;

namespace Orvessa.Desktop;

/// <summary>What the host checks before it opens anything, so a missing display is one clear line instead of a crash.</summary>
internal static class HostChecks
{
    /// <summary>Why no window can be opened here, or null when one can (or the system cannot be asked).</summary>
    public static string? MissingDisplay(Func<string, string?> variable)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = variable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"))
                ? "No display: DISPLAY is not set"
                : "No X display: DISPLAY is not set (the window needs X or XWayland)";
        }
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return $"No display: cannot connect to {display}";
            XCloseDisplay(connection);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Without the X library the window library will say for itself what is missing.
        }
        return null;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}

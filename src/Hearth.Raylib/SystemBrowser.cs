using System.Diagnostics;

namespace Hearth.Raylib;

/// <summary>
/// Hands a checked address to the desktop's own opener. The address travels as one argument, never through a
/// shell, so nothing in it can become a command.
/// </summary>
internal static class SystemBrowser
{
    public static void Open(Uri uri)
    {
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!start.UseShellExecute)
        {
            start.ArgumentList.Add(uri.AbsoluteUri);
        }

        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {uri.Host}: {e.Message}");
        }
    }
}

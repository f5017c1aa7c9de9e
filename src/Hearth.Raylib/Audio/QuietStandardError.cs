/*
 * Begin keeps a duplicate of descriptor 2 and puts the null device in its place; Dispose copies
 * the duplicate back, so the two must be paired, as a using block does.
 */
using System.Runtime.InteropServices;

namespace Hearth.Raylib.Audio;

/// <summary>
/// Points the process's standard error at the null device for a moment, for native libraries that print
/// straight to it. Does nothing where that is not possible.
/// </summary>
internal readonly struct QuietStandardError : IDisposable
{
    private const int StandardError = 2;
    /// <summary>
    /// Duplicate of the real standard error, or -1 when nothing was redirected and Dispose has
    /// nothing to undo.
    /// </summary>
    private readonly int saved;

    private QuietStandardError(int saved) => this.saved = saved;

    public static QuietStandardError Begin()
    {
        if (OperatingSystem.IsWindows()) return new QuietStandardError(-1);
        try
        {
            // Text still buffered must go out before the switch, or it would be lost.
            Console.Error.Flush();
            int nothing = Open("/dev/null", 1);
            if (nothing < 0) return new QuietStandardError(-1);
            int saved = Dup(StandardError);
            // The duplicate is checked first, so descriptor 2 is never replaced without a way
            // back.
            if (saved < 0 || Dup2(nothing, StandardError) < 0)
            {
                Close(nothing);
                if (saved >= 0) Close(saved);
                return new QuietStandardError(-1);
            }
            // Descriptor 2 now holds the null device open by itself.
            Close(nothing);
            return new QuietStandardError(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new QuietStandardError(-1);
        }
    }

    public void Dispose()
    {
        if (saved < 0) return;
        Dup2(saved, StandardError);
        // Without this, every use would leak one descriptor.
        Close(saved);
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int from, int to);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}

using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vantorin.Data;

/// <summary>
/// The file operations of the save: a bounded read that opens regular files only, keeping an unreadable file
/// aside under a free name, and the replace-in-one-rename write.
/// </summary>
internal static class SaveFiles
{
    /// <summary>How many numbered names are tried after the plain one when a file is kept aside.</summary>
    public const int MaxKeptCopies = 99;

    /// <summary>
    /// Reads at most <paramref name="limit"/> bytes, whatever the file system says its length is (a link to a
    /// device reports 0). Refuses anything but a regular file without waiting on it: a pipe or a socket would
    /// otherwise hold the start forever.
    /// </summary>
    /// <exception cref="IOException">The file is not regular, cannot be read, or holds more than the limit.</exception>
    public static byte[] ReadBounded(string path, int limit)
    {
        using FileStream stream = OpenForReading(path);
        if (!stream.CanSeek)
        {
            throw new IOException($"{path} is not a regular file.");
        }

        var buffer = new byte[Math.Min(limit + 1L, Math.Max(stream.Length, 0) + 1)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > limit)
                {
                    throw new IOException($"{path} holds more than {limit} bytes.");
                }

                Array.Resize(ref buffer, (int)Math.Min(limit + 1L, buffer.Length * 2L));
            }

            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        return total == buffer.Length ? buffer : buffer[..total];
    }

    private static FileStream OpenForReading(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        }

        // Opening a pipe for reading waits for a writer; without waiting, the open returns at once.
        int nonBlocking = OperatingSystem.IsLinux() ? 0x800 : 0x4;
        int fd = Open(path, nonBlocking);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException($"{path} does not exist.", path),
                13 => new UnauthorizedAccessException($"Access to {path} is denied."),
                _ => new IOException($"{path} could not be opened: {Marshal.GetPInvokeErrorMessage(errno)}."),
            };
        }

        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>
    /// Moves an unreadable file out of the way, to <c>path.damaged</c> or the first free <c>path.damaged.N</c>,
    /// so the next save never writes over it. Returns where it went, or null when it could not be moved.
    /// </summary>
    public static string? KeepAside(string path, string suffix, out string? error)
    {
        error = null;
        for (int n = 0; n <= MaxKeptCopies; n++)
        {
            string target = n == 0 ? path + suffix : $"{path}{suffix}.{n}";
            if (File.Exists(target) || Directory.Exists(target) || IsLink(target))
            {
                continue;
            }

            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                if (e is UnauthorizedAccessException || !File.Exists(path) && !IsLink(path))
                {
                    return null;
                }
            }
        }

        error ??= $"every name up to {path}{suffix}.{MaxKeptCopies} is taken";
        return null;
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Writes to the temporary file, flushes it to the disk and puts it in place in one rename.</summary>
    public static void Replace(string path, string temp, byte[] bytes)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            DeleteQuietly(temp, out _);
            throw;
        }
    }

    public static bool DeleteQuietly(string path, out string? error)
    {
        error = null;
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }
}

using System.Globalization;
using Hearth.Rendering;
using StbImageWriteSharp;

namespace Hearth.Platform;

/// <summary>
/// The user's pictures folder and the game's pictures in it: the XDG pictures directory on Linux, the known
/// Pictures folder on Windows and macOS, each with a folder of the game's own.
/// </summary>
public static class UserPictures
{
    /// <summary>The folder pictures go to, created on first use; <paramref name="app"/> names the game's subfolder.</summary>
    public static string Folder(string app) => Path.Combine(Root(), app);

    /// <summary>Writes a texture as a PNG named after the moment it was taken; returns the full path.</summary>
    public static string SavePng(Texture2D picture, string folder, string name)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name + ".png");
        for (int i = 2; File.Exists(path); i++)
        {
            path = Path.Combine(folder, name + " " + i.ToString(CultureInfo.InvariantCulture) + ".png");
        }

        using (var file = File.Create(path))
        {
            new ImageWriter().WritePng(picture.Pixels, picture.Width, picture.Height, ColorComponents.RedGreenBlueAlpha, file);
        }

        return path;
    }

    /// <summary>A file name for a picture taken at <paramref name="at"/>, safe on every system.</summary>
    public static string NameFor(string app, DateTime at) => app + " " + at.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);

    private static string Root()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            string known = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (!string.IsNullOrEmpty(known))
            {
                return known;
            }
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return XdgPictures(home, Environment.GetEnvironmentVariable("XDG_CONFIG_HOME")) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>XDG_PICTURES_DIR from user-dirs.dirs, with $HOME expanded; null when it is not set there.</summary>
    internal static string? XdgPictures(string home, string? configHome)
    {
        string dirs = Path.Combine(string.IsNullOrEmpty(configHome) ? Path.Combine(home, ".config") : configHome, "user-dirs.dirs");
        if (!File.Exists(dirs))
        {
            return null;
        }

        foreach (string raw in File.ReadLines(dirs))
        {
            string line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
            {
                continue;
            }

            string value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
            value = value.Replace("$HOME", home, StringComparison.Ordinal);
            // Only an absolute folder counts; anything else is a damaged file and the default serves.
            return Path.IsPathRooted(value) && !value.Contains("..", StringComparison.Ordinal) ? value : null;
        }

        return null;
    }
}

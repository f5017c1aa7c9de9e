/*
 * Checks how the user's pictures folder is looked up and how a picture is saved. The first test
 * feeds user-dirs.dirs texts to the lookup through a temporary config folder; the second saves
 * twice under one name and expects two files. Both work on the real disk and delete their folder
 * in a finally block, so a failed assertion still cleans up.
 */
using Hearth.Platform;

namespace Hearth.Tests.Platform;

public class UserPicturesTests
{
    /// <summary>
    /// $HOME becomes the home argument; a relative path, a path with .. in it and a missing
    /// pictures entry give null.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/ana/Bilder")]
    [InlineData("# a comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/photos\"", "/data/photos")]
    [InlineData("XDG_PICTURES_DIR=\"relative/photos\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/../../etc\"", null)]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    public void ThePicturesFolderComesFromTheUsersDirectoriesFile(string contents, string? expected)
    {
        var config = Directory.CreateTempSubdirectory("orvessa-xdg-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), contents);
            Assert.Equal(expected, UserPictures.XdgPictures("/home/ana", config));
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    [Fact]
    public void APictureIsWrittenAsAPngAndNeverOverAnother()
    {
        // Only a name is made here, so SavePng has to create the folder itself.
        var folder = Path.Combine(Path.GetTempPath(), "orvessa-pictures-" + Guid.NewGuid().ToString("N"));
        try
        {
            var picture = new Hearth.Rendering.Texture2D(3, 2);
            picture.SetPixel(1, 1, Color.White);
            string first = UserPictures.SavePng(picture, folder, "shot");
            string second = UserPictures.SavePng(picture, folder, "shot");

            Assert.NotEqual(first, second);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(first)[..4]);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}

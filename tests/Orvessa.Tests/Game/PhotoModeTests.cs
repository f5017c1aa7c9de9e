/*
 * Takes the game through photo mode once: open it, take two pictures, close it. It compares time,
 * interface and cameras before, during and after. Picture sizes are read from the files
 * themselves, so the test covers what was written and not just what the mode reports.
 */
using System.Buffers.Binary;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Orvessa.Tests.Playthrough;
using Vantorin.Game;
using Xunit.Abstractions;

namespace Orvessa.Tests.Game;

public class PhotoModeTests(ITestOutputHelper output)
{
    /// <summary>
    /// Checks the start of the PNG signature, then reads the size from the header chunk. Eight
    /// signature bytes, four of length and four of chunk type put the width at offset 16 and the
    /// height at 20, both big-endian.
    /// </summary>
    private static (int Width, int Height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    [Fact]
    public void PhotoModeHoldsTheWorldHidesTheInterfaceAndWritesBothSizesThenGivesEverythingBack()
    {
        var data = Directory.CreateTempSubdirectory("orvessa-photo-").FullName;
        try
        {
            using var game = new LifePlay(data, output);
            game.ToMenu();
            game.Play();
            var photo = EngineObject.FindObjectOfType<PhotoMode>()!;
            // Keeps the pictures inside the temporary folder, so they go with it.
            photo.folder = Path.Combine(data, "pictures");
            // Held from before opening, because Camera.Main points to the photo camera while the
            // mode is open.
            var gameCamera = Camera.Main!;
            var hud = photo.hidden[0];

            game.Tap(Key.F9);

            Assert.True(photo.IsOpen);
            Assert.Equal(0f, Hearth.Timing.Time.TimeScale);
            Assert.False(hud.ActiveSelf);
            Assert.Same(photo.PhotoCamera, Camera.Main);
            Assert.False(gameCamera.Enabled);

            var shot = photo.Shoot();
            Assert.NotNull(shot);
            // The normal picture must match the screen and the other must be twice that in both
            // directions, so it has four times the pixels.
            var size = Engine.Current.RenderWorld.ScreenSize;
            Assert.Equal(((int)size.X, (int)size.Y), PngSize(shot.Value.Normal));
            Assert.Equal(((int)size.X * 2, (int)size.Y * 2), PngSize(shot.Value.Double));
            Assert.Contains(shot.Value.Normal, photo.pathText!.Value);
            // A second shot in the same second never writes over the first.
            var again = photo.Shoot();
            Assert.NotEqual(shot.Value.Normal, again!.Value.Normal);

            game.Tap(Key.Escape);

            Assert.False(photo.IsOpen);
            Assert.Equal(1f, Hearth.Timing.Time.TimeScale);
            Assert.True(hud.ActiveSelf);
            Assert.True(gameCamera.Enabled);
            Assert.Same(gameCamera, Camera.Main);
            // The Escape press that closes photo mode must not open the pause menu as well.
            Assert.False(EngineObject.FindObjectOfType<PauseState>()!.IsShown);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

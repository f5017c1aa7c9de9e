/*
 * Opens the host's real window in three modes, lets it draw 90 frames, and judges the screenshot
 * it leaves. RequireWindow decides first whether the machine can show a window at all; Analyse
 * then reduces the picture to two numbers that a blank frame would fail.
 */
using Raylib_cs;

namespace Orvessa.Tests.Smoke;

/// <summary>The real window, under Xvfb: it must draw a scene, not a blank or single-colour image.</summary>
public class RenderSmokeTests
{
    private static void RequireWindow()
    {
        bool ci = Environment.GetEnvironmentVariable("CI") == "true";
        if (!DesktopProcess.HasDisplay && DesktopProcess.XvfbRun is null)
        {
            // On CI a skipped test would look like a pass, so a missing display is an error there
            // and a skip elsewhere.
            if (ci) throw new InvalidOperationException("CI must have xvfb-run for the render smoke test");
            Skip.If(true, "no display and no xvfb-run on this machine");
        }
    }

    [SkippableTheory]
    [InlineData("menu")]
    [InlineData("game")]
    [InlineData("gallery")]
    public void WindowDrawsAScene(string mode)
    {
        RequireWindow();
        var dir = Directory.CreateTempSubdirectory("orvessa-smoke-").FullName;
        var shot = Path.Combine(dir, "shot.png");
        var args = new List<string> { "--frames", "90", "--screenshot", shot, "--data-dir", dir, "--seed", "7" };
        if (mode == "gallery") args.Add("--gallery");
        else args.AddRange(new[] { "--scene", mode });
        var (code, output) = DesktopProcess.Run(args, window: true, TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.True(File.Exists(shot), "no screenshot written: " + output);

        var (distinct, dominantShare) = Analyse(shot);
        Assert.True(distinct > 200, $"only {distinct} colours: the frame looks blank");
        Assert.True(dominantShare < 0.6, $"one colour covers {dominantShare:P0} of the frame");
    }

    /// <summary>Counts distinct colours (quantised) and the share of the most common one.</summary>
    private static unsafe (int Distinct, double DominantShare) Analyse(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            // Raylib returns an empty image when loading fails, so this check also keeps a zero
            // pixel count away from the Max and the division below.
            Assert.True(image.Width >= 640 && image.Height >= 360, $"screenshot is {image.Width}x{image.Height}");
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var counts = new Dictionary<int, int>();
                int total = image.Width * image.Height;
                for (int i = 0; i < total; i++)
                {
                    var c = colors[i];
                    // Keeps the top five bits of each channel, so near-equal shades share a key
                    // and slight noise does not inflate the count. (255, 128, 0) becomes 31, 16,
                    // 0, and the key is 31744 + 512 = 32256.
                    int key = (c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3);
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
                return (counts.Count, counts.Values.Max() / (double)total);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/*
 * Runs an Engine for four frames on a RaylibBackend and checks that the font library is the
 * interface's text drawer while it runs and no longer afterwards. The panel, the overlays and the
 * FrameEnded handler are all set up before Run, which then drives them. The picture itself is not
 * compared; only the file's existence is asserted.
 */
using System.Numerics;
using Hearth;
using Hearth.Raylib;
using Hearth.Raylib.Text;
using Hearth.Rendering;
using Vantorin.Localization;

namespace Orvessa.Tests.Localization;

/// <summary>
/// Draws one interface line per language through the real window and writes a screenshot to the file named by
/// ORVESSA_FONT_SCREENSHOT, for a look by eye. Run under a display, for example with xvfb-run -a.
/// </summary>
public class FontWindowTests
{
    [SkippableFact]
    public void ScreenshotOfEveryLanguage()
    {
        var path = Environment.GetEnvironmentVariable("ORVESSA_FONT_SCREENSHOT");
        Skip.If(string.IsNullOrEmpty(path), "set ORVESSA_FONT_SCREENSHOT to a .png path");
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");

        var backend = new RaylibBackend(new RaylibBackendOptions { Width = 1280, Height = 720, Vsync = false, Resizable = false });
        using var engine = new Engine(new EngineOptions(), backend);
        BuildInterfacePanel();
        backend.AddOverlay(Hearth.Raylib.UI.UiPainter.Paint);
        var library = FontLibrary.Install(backend, LocalizationFonts.Requests(l => File.ReadAllText(RepoPaths.Table(l))).Select(FontTests.ToSpec));
        // ToList loads and converts the texts once, before the run, so the overlay does not read
        // the tables again on each frame.
        var lines = KeyCoverageTests.Languages.Select(language =>
        {
            var table = KeyCoverageTests.LoadTable(language);
            // The Hindi font is keyed by Kruti Dev codes, so Hindi text is converted before it is
            // drawn; other languages pass unchanged.
            string Show(string key) => language == "Hindi" ? UnicodeToKrutidev.UnicodeToKrutiDev(table[key]) : table[key];
            return (new Font(FontTests.FontFor(language)), Show("languageN") + "   " + Show("FamilyTutorial"));
        }).ToList();

        backend.AddOverlay(_ =>
        {
            var y = 20f;
            foreach (var (font, text) in lines)
            {
                library.Draw(text, font, new Vector2(20, y), 22, Color.White);
                // Each row moves down by its own font's line height, so taller scripts do not
                // overlap the next row.
                y += library.LineHeight(font, 22) * 1.6f;
            }

            library.Draw(UnicodeToKrutidev.UnicodeToKrutiDev("कीर्ति, क्षत्रिय, ड्रैगन, हूँ, ऑफ, प्रेम, श्री, विद्या, कृपा, स्त्री, धर्मों"),
                new Font(LocalizationFonts.HINDI_FONT), new Vector2(20, y), 40, Color.Yellow);
            // Turned text keeps its glyphs together along the line.
            library.Draw(null, "Turned 20 degrees", new Vector2(1000, 440), 22, 20, new Raylib_cs.Color(120, 220, 255, 255));
        });
        var frames = 0;
        Hearth.Raylib.UI.IUiTextDrawer? drawer = null;
        engine.FrameEnded += () =>
        {
            // Read inside the frame, because after Run the drawer is no longer the library, as the
            // assertions below expect.
            drawer = Hearth.Raylib.UI.UiPainter.TextDrawer;
            // The screenshot is taken on the third frame, so the run must last at least that long
            // or no file appears.
            if (++frames == 3)
            {
                backend.SaveScreenshot(path!);
            }
        };
        engine.Run(4);

        Assert.True(File.Exists(path));
        Assert.Same(library, drawer);
        Assert.IsNotType<FontLibrary>(Hearth.Raylib.UI.UiPainter.TextDrawer);
        // Measuring by font name must give the same width as asking that font's atlas directly.
        Assert.Equal(library.Measure("ab", new Font(LocalizationFonts.RUSSIAN_FONT), 20).X,
            library.Atlases[LocalizationFonts.RUSSIAN_FONT].Measure("ab", 20).X);
    }

    /// <summary>The lower half: the interface toolkit's texts, laid out and painted with the game's fonts, wrapped in a box.</summary>
    private static void BuildInterfacePanel()
    {
        var canvas = Hearth.UI.Canvas.Create("Fonts", referenceResolution: new Vector2(1280, 720));
        var x = 20f;
        foreach (var language in new[] { "German", "Chinese", "Hindi", "Russian" })
        {
            var table = KeyCoverageTests.LoadTable(language);
            var value = table["tutHomeTutor"];
            var text = Hearth.UI.UiFactory.Label(language, canvas.Transform, language == "Hindi" ? UnicodeToKrutidev.UnicodeToKrutiDev(value) : value,
                new Vector2(290, 170), 22, Hearth.UI.TextAnchor.UpperLeft, Color.White, new Font(FontTests.FontFor(language)));
            var rect = (Hearth.UI.RectTransform)text.Transform;
            // Anchors and pivot all sit at the same corner, so AnchoredPosition is the box's
            // distance from that corner of the canvas.
            rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 0));
            rect.Pivot = new Vector2(0, 0);
            rect.AnchoredPosition = new Vector2(x, 20);
            // The 290-wide box plus a gap of 20. The boxes start at 20, 330, 640 and 950, and the
            // last ends at 1240, inside the 1280-wide canvas.
            x += 310;
        }
    }
}

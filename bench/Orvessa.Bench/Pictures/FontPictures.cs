/*
 * Draws the game's texts and flags into one PNG at the given path, for checking fonts,
 * translations and glyphs by eye. Window and Settings open a real window, paint through overlays
 * and save a screenshot from a FrameEnded handler, while Preview and Flags need no window and
 * encode the image themselves. The Pictures helper supplies the language tables, the font for each
 * language and the font plans. Each public method returns a picture count of 1, or 0 where a
 * screenshot is not found at the path afterwards.
 */
using System.Numerics;
using Hearth;
using Hearth.Raylib;
using Hearth.Raylib.Text;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Localization;
using Vantorin.Settings;

namespace Orvessa.Bench.Pictures;

/// <summary>Pictures of the game's texts: every language through the window, the settings panel, the glyph atlases, the flags.</summary>
internal static class FontPictures
{
    /// <summary>One interface line per language through the real window, then toolkit labels wrapped in boxes.</summary>
    public static int Window(string path, string[] args)
    {
        var backend = new RaylibBackend(new RaylibBackendOptions { Width = 1280, Height = 720, Vsync = false, Resizable = false });
        using var engine = new Engine(new EngineOptions(), backend);
        BuildInterfacePanel();
        backend.AddOverlay(Hearth.Raylib.UI.UiPainter.Paint);
        var library = FontLibrary.Install(backend, Pictures.FontPlans());
        // ToList runs the query here, so the language tables are loaded once and not again in the
        // overlay on every frame.
        var lines = Pictures.Languages.Select(language =>
        {
            var table = Pictures.LoadTable(language);
            return (new Font(Pictures.FontFor(language)), Pictures.Show(language, table["languageN"]) + "   " + Pictures.Show(language, table["FamilyTutorial"]));
        }).ToList();

        backend.AddOverlay(_ =>
        {
            var y = 20f;
            foreach (var (font, text) in lines)
            {
                library.Draw(text, font, new Vector2(20, y), 22, Color.White);
                // The step follows each font's own line height, so scripts with taller glyphs do
                // not run into the next line.
                y += library.LineHeight(font, 22) * 1.6f;
            }

            // The Hindi font takes text in the Kruti Dev encoding, not Unicode, so the string is
            // converted first. The words mix conjuncts, reph and vowel signs, which the conversion
            // has to join or reorder, and are drawn at 40 to show the details.
            library.Draw(UnicodeToKrutidev.UnicodeToKrutiDev("कीर्ति, क्षत्रिय, ड्रैगन, हूँ, ऑफ, प्रेम, श्री, विद्या, कृपा, स्त्री, धर्मों"),
                new Font(LocalizationFonts.HINDI_FONT), new Vector2(20, y), 40, Color.Yellow);
            // Turned text keeps its glyphs together along the line.
            library.Draw(null, "Turned 20 degrees", new Vector2(1000, 440), 22, 20, new Raylib_cs.Color(120, 220, 255, 255));
        });
        var frames = 0;
        engine.FrameEnded += () =>
        {
            // Saves once, at the end of the third frame, which leaves two frames for layout and
            // drawing to settle; the run of 4 frames must stay longer than this number.
            if (++frames == 3)
            {
                backend.SaveScreenshot(path);
            }
        };
        engine.Run(4);
        return File.Exists(path) ? 1 : 0;
    }

    /// <summary>The settings panel in one language (<c>--language</c>, Hindi unless told).</summary>
    public static int Settings(string path, string[] args)
    {
        var backend = new RaylibBackend(new RaylibBackendOptions { Width = 1280, Height = 720, Vsync = false, Resizable = false });
        using var engine = new Engine(new EngineOptions { ResourceRoots = new[] { Pictures.Resources } }, backend);
        // Stored before the boot scene adds LocalizationService, so the choice is already there
        // when the service starts.
        engine.Preferences.SetString(LocalizationService.PREFERENCE_KEY, RenderDemo.ArgValue(args, "--language") ?? "Hindi");
        FontLibrary.Install(backend, Pictures.FontPlans());
        backend.AddOverlay(Hearth.Raylib.UI.UiPainter.Paint);
        engine.Scenes.Register("boot", 0, _ =>
        {
            // Added ahead of the panel, so the service exists while SettingsPanel.Build creates
            // the texts.
            new GameObject("Localization").AddComponent<LocalizationService>();
            SettingsPanel.Build(Canvas.Create("Menu", referenceResolution: new Vector2(1280, 720)).Transform);
        });
        engine.Scenes.LoadImmediate("boot");
        var frames = 0;
        engine.FrameEnded += () =>
        {
            if (++frames == 3)
            {
                backend.SaveScreenshot(path);
            }
        };
        engine.Run(4);
        return File.Exists(path) ? 1 : 0;
    }

    /// <summary>Two lines per language straight from the glyph atlases (no window); <c>--words</c> adds Hindi words, <c>--font-size</c> sets the size.</summary>
    public static int Preview(string path, string[] args)
    {
        // Keyed by plan name, so FontFor must return the name of one of the plans for each
        // language; otherwise the lookups below throw.
        var atlases = Pictures.FontPlans().ToDictionary(s => s.Name, s => GlyphAtlasBuilder.Build(s));
        var lines = Pictures.Languages.SelectMany(language =>
        {
            var table = Pictures.LoadTable(language);
            var atlas = atlases[Pictures.FontFor(language)];
            return new[]
            {
                (atlas, Pictures.Show(language, table["languageN"]) + ": " + Pictures.Show(language, table["findNextNPC"])),
                (atlas, Pictures.Show(language, table["quest_13_desc"])),
            };
        }).ToList();
        var hindi = atlases[LocalizationFonts.HINDI_FONT];
        // Without --words the empty string splits into no entries, and no extra lines are added.
        foreach (var word in (RenderDemo.ArgValue(args, "--words") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            lines.Add((hindi, UnicodeToKrutidev.UnicodeToKrutiDev(word)));
        }

        // A missing or unreadable --font-size fails to parse and falls back to 30.
        float size = float.TryParse(RenderDemo.ArgValue(args, "--font-size"), out var s) ? s : 30;
        File.WriteAllBytes(path, AtlasPreview.RenderPng(lines, size));
        return 1;
    }

    /// <summary>The eight painted language flags on one sheet.</summary>
    public static int Flags(string path, string[] args)
    {
        using var engine = new Engine(new EngineOptions { ResourceRoots = new[] { Pictures.Resources } }, new HeadlessBackend());
        LocalizationService? service = null;
        // The callback fills service when LoadImmediate runs the scene, so service is null until
        // then; the tick that follows gives it one frame before its first use.
        engine.Scenes.Register("boot", 0, _ => service = new GameObject("Localization").AddComponent<LocalizationService>());
        engine.Scenes.LoadImmediate("boot");
        engine.Tick(1f / 60f);
        var flags = new List<Sprite>();
        foreach (var language in LocalizationService.LanguageSequence)
        {
            // GetFlagByLocalization takes no language and answers for the current one, so each
            // language is made current just before its flag is fetched.
            service!.Localization = language;
            flags.Add(service.GetFlagByLocalization()!);
        }

        int w = LanguageFlags.WIDTH, h = LanguageFlags.HEIGHT;
        // Room for four columns and two rows with 10 pixels around each flag: five gaps across
        // make 50, three down make 30. A ninth flag would fall below the sheet.
        using var sheet = new SkiaSharp.SKBitmap(w * 4 + 50, h * 2 + 30);
        using var canvas = new SkiaSharp.SKCanvas(sheet);
        canvas.Clear(SkiaSharp.SKColors.Gray);
        for (var i = 0; i < flags.Count; i++)
        {
            var texture = (Texture2D)flags[i].Texture;
            using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(w, h, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
            // Copies the whole Pixels array into memory sized for WIDTH × HEIGHT at 4 bytes a
            // pixel, so the flag textures must have exactly that size and RGBA layout.
            System.Runtime.InteropServices.Marshal.Copy(texture.Pixels, 0, bitmap.GetPixels(), texture.Pixels.Length);
            // Fills row by row: flag 5 goes to column 1, row 1, at x = 10 + (w + 10) and y = 10 +
            // (h + 10).
            canvas.DrawBitmap(bitmap, 10 + i % 4 * (w + 10), 10 + i / 4 * (h + 10));
        }

        using var png = sheet.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, png.ToArray());
        return 1;
    }

    /// <summary>The lower half: the interface toolkit's texts, laid out and painted with the game's fonts, wrapped in a box.</summary>
    private static void BuildInterfacePanel()
    {
        var canvas = Canvas.Create("Fonts", referenceResolution: new Vector2(1280, 720));
        var x = 20f;
        foreach (var language in new[] { "German", "Chinese", "Hindi", "Russian" })
        {
            var value = Pictures.LoadTable(language)["tutHomeTutor"];
            var text = UiFactory.Label(language, canvas.Transform, Pictures.Show(language, value),
                new Vector2(290, 170), 22, TextAnchor.UpperLeft, Color.White, new Font(Pictures.FontFor(language)));
            var rect = (RectTransform)text.Transform;
            // With anchors and pivot both at the lower left, AnchoredPosition counts from the
            // canvas's bottom left corner to the box's own. The four boxes start at x = 20, 330,
            // 640 and 950, and the last ends at 1240 of 1280.
            rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 0));
            rect.Pivot = new Vector2(0, 0);
            rect.AnchoredPosition = new Vector2(x, 20);
            x += 310;
        }
    }
}

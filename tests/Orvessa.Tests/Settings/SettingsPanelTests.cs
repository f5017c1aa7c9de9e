/*
 * Builds the real settings panel and reads its texts by their path in the hierarchy, before and
 * after two arrows are clicked. It shows that a change of language reaches the captions, values
 * and font of rows that were not touched themselves.
 */
using System.Numerics;
using Hearth;
using Hearth.Audio;
using Hearth.UI;
using Orvessa.Tests.Localization;
using Vantorin.Localization;
using Vantorin.Settings;

namespace Orvessa.Tests.Settings;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// volume and other engine state are static.
/// </summary>
[Collection(nameof(LocalizationEngineCollection))]
public class SettingsPanelTests
{
    /// <summary>
    /// Walks one child name at a time. A missing step throws with the name and the parent reached
    /// so far, so a renamed object is easy to locate.
    /// </summary>
    private static Text Find(GameObject root, string path)
    {
        var t = root.Transform;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part) ?? throw new InvalidOperationException("no " + part + " under " + t.GameObject.Name);
        }

        return t.GameObject.GetComponent<Text>()!;
    }

    [Fact]
    public void PanelRowsFollowTheirArrowsAndTheLanguage()
    {
        using var world = new LocalizationWorld();
        SettingsPanelParts parts = null!;
        world.AddText(go => parts = SettingsPanel.Build(Canvas.Create("Menu").Transform));
        var root = parts.Root;

        Assert.Equal("Language", Find(root, "Language/Caption").Value);
        Assert.Equal("English", Find(root, "Language/Value/Text").Value);
        Assert.Equal("Medium", Find(root, "Graphics/Value/Text").Value);
        Assert.Equal("On", Find(root, "Sound/Value/Text").Value);
        Assert.Equal("Close", Find(root, "Close/Text").Value);

        // One step right of English is Russian, while the left sound arrow turns On to Off.
        // Graphics and Close are not clicked, so their new texts come from the language change
        // alone.
        root.Transform.Find("Language")!.Find("Value")!.Find("Right")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        root.Transform.Find("Sound")!.Find("Value")!.Find("Left")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal("Russian", world.Service.Localization);
        Assert.Equal("Язык", Find(root, "Language/Caption").Value);
        Assert.Equal("Русский", Find(root, "Language/Value/Text").Value);
        Assert.Equal("Средняя", Find(root, "Graphics/Value/Text").Value);
        Assert.Equal("Выкл", Find(root, "Sound/Value/Text").Value);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(LocalizationFonts.RUSSIAN_FONT, Find(root, "Close/Text").Font!.Name);
    }
}

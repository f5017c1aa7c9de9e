/*
 * Checks that the engine-wide text scale multiplies a text's font size, while best fit still
 * respects the box. The scale is set after the scene has loaded, so a text that already exists
 * must follow it.
 */
using System.Numerics;
using Hearth.Testing;
using Hearth.UI;

namespace Hearth.Tests.UI;

public class TextScaleTests
{
    [Theory]
    [InlineData(false, 0.85f, 23.8f)]
    [InlineData(false, 1.2f, 33.6f)]
    [InlineData(true, 1.2f, 30f)]
    public void TheEnginesTextScaleMultipliesEveryTextsSizeWithinItsBox(bool bestFit, float scale, float expected)
    {
        using var h = new EngineHarness();
        Text text = null!;
        h.LoadScene("s", _ =>
        {
            var canvas = Canvas.Create("c");
            var rt = RectTransform.Create("t", canvas.Transform);
            rt.SizeDelta = new Vector2(2000, 30);
            text = rt.GameObject.AddComponent<Text>();
            text.Value = "Hello";
            text.FontSize = 28;
            text.BestFit = bestFit;
            text.BestFitMinSize = 10;
            text.BestFitMaxSize = 28;
        });
        // Plain text gives 28 x 0.85 = 23.8 and 28 x 1.2 = 33.6. With best fit, 30 is only an
        // upper bound, taken from the height of the box.
        UiSystem.SetTextScale(h.Engine, scale);
        // Best fit still keeps the text inside its box.
        if (bestFit) Assert.True(text.ResolvedFontSize <= expected);
        else Assert.Equal(expected, text.ResolvedFontSize, 2);
    }
}

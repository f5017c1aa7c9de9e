using Hearth.UI;
using Vantorin.Data;

namespace Vantorin.Content.Assembly;

/// <summary>The coin counter's text as the money display writes it.</summary>
public sealed class HudMoneyText(Text text) : ITextDisplay
{
    public string Text
    {
        get => text.Value;
        set => text.Value = value;
    }
}

using Hearth;
using Hearth.UI;
using Vantorin.Game;

namespace Vantorin.Menu;

/// <summary>
/// A tab that shows lines of the player's own record (name, level, skill points, breed…), read again every time it
/// opens. The family and customization tabs show this until their own screens are plugged in.
/// </summary>
public sealed class PlayerRecordTab : Script, ICharacterMenuTab
{
    public GameObject? panel;

    private readonly List<(Text Value, Func<string> Read)> lines = new();

    public bool IsOpen => panel is { ActiveInHierarchy: true };

    public void AddLine(Text value, Func<string> read) => lines.Add((value, read));

    public void Open()
    {
        panel?.SetActive(true);
        Refresh();
    }

    public void Close() => panel?.SetActive(false);

    public void Refresh()
    {
        foreach (var (value, read) in lines)
        {
            UiTexts.Show(value, read());
        }
    }
}

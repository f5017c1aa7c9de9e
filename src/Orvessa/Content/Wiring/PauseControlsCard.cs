using Hearth;
using Hearth.Input;
using Vantorin.Game;

namespace Vantorin.Content.Wiring;

/// <summary>
/// The pause card's list of controls: built from the input map's bindings whenever the card opens, and rebuilt
/// only when they changed since (a rebinding).
/// </summary>
public sealed class PauseControlsCard : Script
{
    /// <summary>Adds one row's widgets under the list.</summary>
    public Action<Transform, ControlRow>? AddRow;

    private string shown = "";

    public IReadOnlyList<ControlRow> Rows { get; private set; } = [];

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (AddRow is null) return;
        var rows = ControlsList.Rows(VirtualInput.Map);
        string signature = string.Join(";", rows.Select(r => r.LabelKey + ":" + string.Join(",", r.Caps)));
        if (signature == shown) return;
        shown = signature;
        Rows = rows;
        foreach (var child in Transform.Children.ToArray()) Destroy(child.GameObject);
        foreach (var row in rows) AddRow(Transform, row);
    }
}

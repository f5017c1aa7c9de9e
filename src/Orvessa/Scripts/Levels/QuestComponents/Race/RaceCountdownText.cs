using Hearth;
using Hearth.UI;

namespace Vantorin.Game;

/// <summary>Marks the interface's big countdown text, so races built from templates can find it.</summary>
public sealed class RaceCountdownText : Script
{
    public Text? text;

    /// <summary>The scene's countdown text (inactive until a race starts), or none.</summary>
    public static Text? Current => FindObjectOfType<RaceCountdownText>(includeInactive: true)?.text;
}

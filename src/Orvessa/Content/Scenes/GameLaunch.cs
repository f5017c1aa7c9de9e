namespace Vantorin.Content.Scenes;

/// <summary>How the host asks the game to start.</summary>
public sealed record GameLaunch
{
    /// <summary>Show the model and widget gallery instead of the game.</summary>
    public bool Gallery { get; init; }

    /// <summary>Delete the save and the preferences before anything reads them.</summary>
    public bool ClearSave { get; init; }

    /// <summary>The scene the first scene goes on to; the main menu unless automation asks for another.</summary>
    public string? StartScene { get; init; }

    /// <summary>The coin count to start with instead of the saved one (trying out the shops by hand).</summary>
    public int? Coins { get; init; }

    /// <summary>A village by name: the game scene puts the player at its edge instead of at home (automation, pictures).</summary>
    public string? StartAt { get; init; }
}

using Vantorin.Game;
using Vantorin.Localization;

namespace Vantorin.Data.Levels;

/// <summary>
/// One quest ("level") of the catalogue. Each kind decides which session events it follows and when it is won;
/// only <see cref="startedTimes"/> is saved.
/// </summary>
public abstract class Level
{
    public string sceneName = "";
    public string description = "";
    public int startedTimes;
    public int reward;
    public int xpReward;

    /// <summary>Names of the object templates created when the quest starts.</summary>
    public string[] levelTemplates = [];

    public event Action? InfoChanged;

    public virtual bool RefreshGameInfo => true;

    public abstract void Listen(GameState state);

    public abstract void Unlisten();

    public abstract string GetLevelInfo();

    public virtual string GetLoseMessage() => "";

    public void LevelInfoChanged() => InfoChanged?.Invoke();

    /// <summary>The current language's text for a key; without the text service (tools, tests) the key itself.</summary>
    protected static string T(string key) => LocalizationService.Instance?.GetTextByKey(key) ?? key;
}

using Vantorin.Game;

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

    /// <summary>
    /// Turns a text key into the current language's text. The localization service installs itself here;
    /// until it does, keys are shown as they are.
    /// </summary>
    public static Func<string, string> Localize { get; set; } = key => key;

    public virtual bool RefreshGameInfo => true;

    public abstract void Listen(GameState state);

    public abstract void Unlisten();

    public abstract string GetLevelInfo();

    public virtual string GetLoseMessage() => "";

    public void LevelInfoChanged() => InfoChanged?.Invoke();

    protected static string T(string key) => Localize(key);
}

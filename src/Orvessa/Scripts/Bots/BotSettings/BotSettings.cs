using Hearth;
using Vantorin.Localization;

namespace Vantorin.Game;

/// <summary>What every creature or building of one kind shares: its name, worth, toughness and voice.</summary>
public class BotSettings
{
    public static readonly Color DefaultNameColor = new(0.8863f, 0.6275f, 0.4745f, 1f);

    protected string botName = "";
    public DamagablePriority priority;
    public int baseXp;
    public float baseMaxHealth;
    protected string[] soundOnGetHit = [];
    protected string[] soundOnDestroyed = [];
    private Color nameColor = DefaultNameColor;

    /// <summary>Authored values that the game only reads through the accessors below.</summary>
    internal string AuthoredName { init => botName = value; }

    internal string[] AuthoredSoundOnGetHit { init => soundOnGetHit = value; }

    internal string[] AuthoredSoundOnDestroyed { init => soundOnDestroyed = value; }

    internal Color AuthoredNameColor { init => nameColor = value; }

    public Color NameColor => nameColor;

    public string GetName() => botName;

    public string GetLocalizedName() => LocalizationService.Instance?.GetTextByKey(botName) ?? botName;

    /// <summary>One of the hit sounds, or none when the list is empty.</summary>
    public string? GetSoundHit() => Pick(soundOnGetHit);

    public string? GetSoundDestroyed() => Pick(soundOnDestroyed);

    public int GetXp(int level) => baseXp + (int)MathF.Floor(level * 0.2f * baseXp);

    protected static string? Pick(string[] names) => names.Length == 0 ? null : names[Rng.Range(0, names.Length)];
}

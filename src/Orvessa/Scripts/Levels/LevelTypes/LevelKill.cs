using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>Kill creatures, any or those whose reported name contains <see cref="specialName"/>.</summary>
public sealed class LevelKill : CountingLevel
{
    public int needKills;
    public int kills;
    public bool needToKillSpecialName;
    public string specialName = "";
    public string specialNameLocalizationName = "";
    public string killedText = "killed";

    protected override int Count { get => kills; set => kills = value; }
    protected override int Need => needKills;
    protected override string Label => T(specialNameLocalizationName) + ". " + T(killedText);

    protected override void Subscribe(GameState session) => session.BotKill += OnKill;
    protected override void Unsubscribe(GameState session) => session.BotKill -= OnKill;

    // Every kill refreshes the line, counted or not.
    private void OnKill(string nameKilled) =>
        Add(!needToKillSpecialName || nameKilled.Contains(specialName, StringComparison.Ordinal) ? 1 : 0);
}

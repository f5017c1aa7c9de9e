using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>Kill creatures, any or those whose reported name contains <see cref="specialName"/>.</summary>
public sealed class LevelKill : Level
{
    public int needKills;
    public int kills;
    public bool needToKillSpecialName;
    public string specialName = "";
    public string specialNameLocalizationName = "";
    public string killedText = "killed";
    public GameState? state;

    public override void Listen(GameState state)
    {
        this.state = state;
        kills = 0;
        state.BotKill += OnKill;
    }

    public override void Unlisten()
    {
        if (state is not null)
        {
            state.BotKill -= OnKill;
        }
    }

    public override string GetLevelInfo() => T(specialNameLocalizationName) + ". " + T(killedText) + ": " + kills + "/" + needKills;

    private void OnKill(string nameKilled)
    {
        if (!needToKillSpecialName || nameKilled.Contains(specialName, StringComparison.Ordinal))
        {
            kills++;
        }

        LevelInfoChanged();
        if (kills >= needKills)
        {
            state?.LevelFinished();
        }
    }
}

using Hearth;

namespace Vantorin.Game;

/// <summary>
/// The beacon mini-game: light every beacon under this object. It ends the quest itself, with a win once the last
/// beacon burns; the quest's progress line is the level's own.
/// </summary>
public class QuestBeaconGame : Script
{
    public int lit;

    public int Count => GetComponentsInChildren<QuestBeacon>(includeInactive: true).Length;

    public void BeaconLit()
    {
        lit++;
        if (lit >= Count)
        {
            GameState.Instance?.LevelFinished();
        }
    }

    protected override void OnEnable() => lit = 0;
}

/*
 * Adds a countdown to LevelCollectItems: Listen starts it, and either Unlisten or reaching the
 * target stops it.
 */
using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>Collect items before the countdown ends.</summary>
public sealed class LevelCollectItemsTime : LevelCollectItems
{
    public float time;
    public string loseMessage = "";

    public override void Listen(GameState state)
    {
        base.Listen(state);
        state.StartTimer(time, false);
    }

    public override void Unlisten()
    {
        base.Unlisten();
        state?.StopTimer();
    }

    public override string GetLoseMessage() => T(loseMessage);

    protected override void Reached()
    {
        // Stopped before the base reports the win, so the countdown is not running during
        // LevelFinished.
        state?.StopTimer();
        base.Reached();
    }
}

/*
 * Finishes the level on the first PointReached event from the session, which Listen keeps so that
 * Unlisten can detach the handler from the same object.
 */
using Vantorin.Game;

namespace Vantorin.Data.Levels;

public sealed class LevelReachPoint : Level
{
    public string shortDescriptionLocalizationKey = "";
    public GameState? state;

    public override void Listen(GameState state)
    {
        this.state = state;
        state.PointReached += OnPoint;
    }

    public override void Unlisten()
    {
        if (state is not null)
        {
            state.PointReached -= OnPoint;
        }
    }

    public override string GetLevelInfo() => T(shortDescriptionLocalizationKey);

    private void OnPoint() => state?.LevelFinished();
}

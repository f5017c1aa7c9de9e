using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>
/// A quest that counts one session event up to a target: while it runs it follows the event, refreshes its line on
/// every count and is won when the count reaches the target; it starts from zero each time it is listened to.
/// </summary>
public abstract class CountingLevel : Level
{
    public GameState? state;

    /// <summary>The count so far (each kind keeps it in its own authored field).</summary>
    protected abstract int Count { get; set; }

    protected abstract int Need { get; }

    /// <summary>What the quest line says before "count/need".</summary>
    protected abstract string Label { get; }

    protected abstract void Subscribe(GameState session);

    protected abstract void Unsubscribe(GameState session);

    public override void Listen(GameState state)
    {
        this.state = state;
        Count = 0;
        Subscribe(state);
    }

    public override void Unlisten()
    {
        if (state is not null)
        {
            Unsubscribe(state);
        }
    }

    public override string GetLevelInfo() => Label + ": " + Count + "/" + Need;

    /// <summary>Adds <paramref name="amount"/> (0 for an event that does not count but still refreshes).</summary>
    protected void Add(int amount) => Set(Count + amount);

    /// <summary>Sets the count to a value the session reports.</summary>
    protected void Set(int count)
    {
        Count = count;
        LevelInfoChanged();
        if (count >= Need)
        {
            Reached();
        }
    }

    /// <summary>The target is reached: the quest is won.</summary>
    protected virtual void Reached() => state?.LevelFinished();
}

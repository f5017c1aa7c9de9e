namespace Hearth.UI;

/// <summary>
/// A list of listeners. Listeners accumulate; <see cref="RemoveListener"/> removes every registration of that same
/// delegate (delegate equality: the same method on the same target) and leaves the rest. Invoking calls a snapshot,
/// so a listener that adds or removes listeners changes the next call, not this one; a listener that throws is
/// reported and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.RemoveAll(l => l.Equals(listener));

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Removes every listener, then adds this one.</summary>
    public void SetListener(Action listener)
    {
        listeners.Clear();
        AddListener(listener);
    }

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray()) UiErrors.Run(l);
    }
}

/// <summary>A list of listeners that take a value; same rules as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.RemoveAll(l => l.Equals(listener));

    public void RemoveAllListeners() => listeners.Clear();

    public void SetListener(Action<T> listener)
    {
        listeners.Clear();
        AddListener(listener);
    }

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray()) UiErrors.Run(() => l(value));
    }
}

internal static class UiErrors
{
    /// <summary>Runs interface callbacks the way script callbacks run: a failure is logged (rethrown in tests).</summary>
    public static void Run(Action action, Component? owner = null)
    {
        var engine = Engine.CurrentOrNull;
        if (owner is Script script && engine is not null)
        {
            engine.Guard(script, action);
            return;
        }
        try
        {
            action();
        }
        catch (Exception e) when (engine is null || !engine.Options.RethrowScriptExceptions)
        {
            Log.Error($"Interface callback{(owner is null ? "" : $" on {owner}")}: {e}");
        }
    }

    /// <summary>As <see cref="Run(Action, Component?)"/>, for a static callback and its argument: nothing to capture.</summary>
    public static void Run<T, TArg>(T target, TArg arg, Action<T, TArg> call, Component? owner)
    {
        var engine = Engine.CurrentOrNull;
        try
        {
            call(target, arg);
        }
        catch (Exception e) when (owner is Script && engine is not null)
        {
            engine.ReportScriptException((Script)owner, e);
        }
        catch (Exception e) when (engine is null || !engine.Options.RethrowScriptExceptions)
        {
            Log.Error($"Interface callback{(owner is null ? "" : $" on {owner}")}: {e}");
        }
    }
}

namespace Vantorin.Utils;

/// <summary>
/// For properties that announce every assignment, even of the value they already hold (the interface redraws on
/// each one, and some screens rely on that to refresh).
/// </summary>
public static class ChangeEvents
{
    /// <summary>Stores <paramref name="value"/> in <paramref name="field"/>, then raises <paramref name="changed"/>.</summary>
    public static void Assign<T>(ref T field, T value, Action? changed)
    {
        field = value;
        changed?.Invoke();
    }
}

namespace Vantorin.Utils.Pool;

/// <summary>Raised by the object pool after it has logged what went wrong.</summary>
public sealed class ObjectPoolException : Exception
{
    public ObjectPoolException()
    {
    }

    public ObjectPoolException(string message)
        : base(message)
    {
    }

    public ObjectPoolException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

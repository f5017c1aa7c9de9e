namespace Vantorin.Data;

/// <summary>An authored data file that is missing, malformed or breaks a rule; the message names file and field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string problem)
        : base($"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
    }

    public string File { get; }
    public string Field { get; }
}

using System.Collections;

namespace Vantorin.Utils;

/// <summary>Cycles through the values of an enumeration without end, in ascending order of value.</summary>
public sealed class EnumGenerator<T> : IEnumerable<T>
    where T : struct, Enum
{
    private readonly T[] enumValues;
    private int enumEnumerator = -1;

    public EnumGenerator()
    {
        enumValues = Enum.GetValues<T>();
        Array.Sort(enumValues);
    }

    /// <summary>The next value: the first after the last, and so on.</summary>
    public T GetNext()
    {
        if (enumValues.Length == 0)
        {
            throw new InvalidOperationException($"{typeof(T).Name} has no values to cycle through.");
        }

        enumEnumerator++;
        if (enumEnumerator >= enumValues.Length)
        {
            enumEnumerator = 0;
        }

        return enumValues[enumEnumerator];
    }

    public IEnumerable<T> GetEnumValues() => enumValues;

    /// <summary>Enumerates every value from the first, independently of <see cref="GetNext"/>.</summary>
    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)enumValues).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

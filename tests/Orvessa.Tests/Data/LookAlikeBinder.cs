/*
 * Lets the binary formatter write and read the game's class names while it works with the
 * LookAlike types. When writing, BindToName removes the prefix and replaces the test assembly's
 * name with the game library's; when reading, BindToType goes the other way.
 */
using System.Reflection;
using System.Runtime.Serialization;
using Vantorin.Data.Nrbf;

namespace Orvessa.Tests.Data;

/// <summary>Maps the look-alike classes to the game's class names and library, in both directions.</summary>
internal sealed class LookAlikeBinder : SerializationBinder
{
    private const string PREFIX = "LookAlike.";
    private static readonly Assembly testAssembly = typeof(LookAlike.Vantorin.Data.ISavable).Assembly;

    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        string full = serializedType.FullName!;
        // LookAlike.Vantorin.Data.MoneySaveData becomes Vantorin.Data.MoneySaveData. In a list the
        // same replacement also reaches the element type inside the brackets.
        typeName = ToGame(full);
        // Null leaves the assembly name to the formatter. That covers the generic lists, which
        // belong to the runtime library even when their elements are look-alikes.
        assemblyName = serializedType.Assembly == testAssembly ? SaveFileCodec.LIBRARY_NAME : null;
    }

    public override Type? BindToType(string assemblyName, string typeName)
    {
        // The two lists are matched by their normalized names first, since those do not begin with
        // "Vantorin." and would otherwise be looked up as ordinary runtime types. A name that
        // cannot be found throws instead of returning null.
        string normalized = SaveSchema.Normalize(typeName);
        return normalized switch
        {
            SaveSchema.SavableList => typeof(List<LookAlike.Vantorin.Data.ISavable>),
            SaveSchema.CharacterList => typeof(List<LookAlike.Vantorin.Skills.SkillData.CharacterSkills>),
            _ when normalized.StartsWith("Vantorin.", StringComparison.Ordinal) => testAssembly.GetType(PREFIX + normalized, throwOnError: true),
            _ => Type.GetType(typeName + ", " + assemblyName, throwOnError: true),
        };
    }

    /// <summary>A look-alike type name as the game writes it, generic arguments included.</summary>
    public static string ToGame(string name) =>
        name.Replace(PREFIX, "", StringComparison.Ordinal)
            .Replace(testAssembly.FullName!, SaveFileCodec.LIBRARY_NAME, StringComparison.Ordinal);
}

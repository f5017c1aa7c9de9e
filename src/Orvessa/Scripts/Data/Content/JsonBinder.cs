/*
 * Turns a parsed JSON element into an instance of a requested type by recursion. Bind handles
 * numbers, booleans, strings, enums and arrays itself and hands other types to BindObject, which
 * calls Bind again for the value of each property. The path grows with each step down, as in
 * animal[2].price, so the exception can name the exact spot. The first problem throws and ends the
 * whole bind, so a partly filled object is never returned.
 */
using System.Reflection;
using System.Text.Json;

namespace Vantorin.Data;

/// <summary>
/// Fills the game's own data classes from authored JSON by their public field names, reporting every problem
/// with the file and the path of the field. Only types of this game are ever created: a polymorphic entry names
/// its kind, which must be a concrete subclass of the declared base type in the game's assembly.
/// </summary>
internal sealed class JsonBinder
{
    private readonly string file;

    public JsonBinder(string file)
    {
        this.file = file;
    }

    public ContentException Error(string path, string problem) => new(file, path, problem);

    public T Bind<T>(JsonElement element, string path) => (T)Bind(element, typeof(T), path);

    public object Bind(JsonElement element, Type type, string path)
    {
        if (type == typeof(int))
        {
            // TryGetInt32 returns false for a fraction or a value outside the int range, so 2.5
            // and 3000000000 both end in this error instead of being rounded or wrapped.
            return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int i) ? i : throw Error(path, "expected a whole number");
        }

        if (type == typeof(float))
        {
            return element.ValueKind == JsonValueKind.Number ? element.GetSingle() : throw Error(path, "expected a number");
        }

        if (type == typeof(bool))
        {
            return element.ValueKind is JsonValueKind.True or JsonValueKind.False ? element.GetBoolean() : throw Error(path, "expected true or false");
        }

        if (type == typeof(string))
        {
            return element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Error(path, "expected a string");
        }

        if (type.IsEnum)
        {
            // TryParse accepts digits as well as names, so IsDefined is needed to turn away a
            // number without a member: for HomeData.ImprovementType, "9" parses but is refused.
            if (element.ValueKind == JsonValueKind.String && Enum.TryParse(type, element.GetString(), ignoreCase: false, out object? value) && Enum.IsDefined(type, value!))
            {
                return value!;
            }

            throw Error(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
        }

        if (type.IsArray)
        {
            if (element.ValueKind != JsonValueKind.Array)
            {
                throw Error(path, "expected a list");
            }

            Type elementType = type.GetElementType()!;
            var array = Array.CreateInstance(elementType, element.GetArrayLength());
            int index = 0;
            foreach (JsonElement item in element.EnumerateArray())
            {
                array.SetValue(Bind(item, elementType, $"{path}[{index}]"), index);
                index++;
            }

            return array;
        }

        return BindObject(element, type, path);
    }

    private object BindObject(JsonElement element, Type type, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Error(path, "expected an object");
        }

        Type concrete = type;
        // An abstract type cannot be instantiated, so the JSON must name the subclass to create.
        if (type.IsAbstract)
        {
            if (!element.TryGetProperty("kind", out JsonElement kind) || kind.ValueKind != JsonValueKind.String)
            {
                throw Error(path + ".kind", $"missing: which kind of {type.Name} this is");
            }

            concrete = FindKind(type, kind.GetString()!) ?? throw Error(path + ".kind", $"unknown kind '{kind.GetString()}' of {type.Name}");
        }

        if (typeof(Hearth.EngineObject).IsAssignableFrom(concrete) || concrete.Assembly != typeof(JsonBinder).Assembly
            || concrete.GetConstructor(Type.EmptyTypes) is null)
        {
            throw Error(path, $"{concrete.Name} is not authored data");
        }

        // The constructor runs before any field is set, so a field the JSON leaves out keeps its
        // initializer value: an Animal without skins gets an empty array, not null.
        object result = Activator.CreateInstance(concrete)!;
        foreach (JsonProperty property in element.EnumerateObject())
        {
            // The kind was consumed above and is not a field; with a concrete declared type it is
            // looked up like any other name.
            if (type.IsAbstract && property.Name == "kind")
            {
                continue;
            }

            FieldInfo? field = concrete.GetField(property.Name, BindingFlags.Public | BindingFlags.Instance);
            // The lookup is case-sensitive and finds public instance fields only, so a misspelt
            // name fails here instead of being ignored.
            if (field is null || field.IsInitOnly)
            {
                throw Error(Join(path, property.Name), $"unknown field of {concrete.Name}");
            }

            field.SetValue(result, Bind(property.Value, field.FieldType, Join(path, property.Name)));
        }

        return result;
    }

    /// <summary>
    /// The root has an empty path, so its fields get no leading dot: "price" at the root,
    /// "animal[0].price" below it.
    /// </summary>
    private static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    private static Type? FindKind(Type baseType, string name) =>
        baseType.Assembly.GetTypes().FirstOrDefault(t => t.Name == name && !t.IsAbstract && t.IsSubclassOf(baseType)
            && t.GetConstructor(Type.EmptyTypes) is not null);
}

/*
 * Builds a namespace graph of one assembly by reflection: using namespace, then used namespace,
 * then a sentence naming one example. Of walks the types and passes each type found in a
 * declaration to its local Use, which drops references to other assemblies and to the same
 * namespace. BodyReferences adds the types named inside method bodies by stepping through the raw
 * IL, and Unwrap first reduces each reference to plain types, so arrays and generic arguments
 * count too.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Hearth.Tests.Architecture;

/// <summary>
/// Which namespaces of an assembly use which others: through base types, interfaces, fields, signatures and the
/// types, methods and fields that method bodies name. Nested and compiler-made types count as their outer type's.
/// </summary>
internal static class TypeDependencies
{
    /// <summary>
    /// DeclaredOnly credits an inherited member to the type that declares it, not to the namespace
    /// of each subclass.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, the same form BodyReferences computes from the
    /// bytes; two-byte opcodes therefore have negative keys.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>For every namespace of the assembly, the other namespaces of the same assembly it uses, with one example each.</summary>
    public static Dictionary<string, Dictionary<string, string>> Of(Assembly assembly)
    {
        var graph = new Dictionary<string, Dictionary<string, string>>();
        foreach (var type in assembly.GetTypes())
        {
            var from = type.Namespace ?? "";
            // The entry is made even if nothing is used, so each namespace with a type appears as
            // a key.
            if (!graph.TryGetValue(from, out var uses)) graph[from] = uses = new Dictionary<string, string>();
            // TryAdd keeps the first example found for a namespace; later ones are ignored.
            void Use(Type? t, string where)
            {
                foreach (var used in Unwrap(t))
                    if (used.Assembly == assembly && (used.Namespace ?? "") is var ns && ns != from) uses.TryAdd(ns, $"{type.FullName} {where} {used.FullName}");
            }

            Use(type.BaseType, "derives from");
            foreach (var i in type.GetInterfaces()) Use(i, "implements");
            foreach (var f in type.GetFields(All)) Use(f.FieldType, "holds");
            foreach (var p in type.GetProperties(All)) Use(p.PropertyType, "has");
            // GetMethods leaves out constructors, so they are appended; without them, types used
            // only in constructors or static initialisers would be missed.
            foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (m is MethodInfo mi) Use(mi.ReturnType, "returns");
                foreach (var p in m.GetParameters()) Use(p.ParameterType, "takes");
                foreach (var t in BodyReferences(m)) Use(t, "uses");
            }
        }
        return graph;
    }

    /// <summary>
    /// Yields the plain types inside a type: Dictionary&lt;string, Foo[]&gt; gives
    /// Dictionary&lt;,&gt;, string and Foo. Null and bare generic parameters give nothing.
    /// </summary>
    private static IEnumerable<Type> Unwrap(Type? t)
    {
        if (t is null || t.IsGenericParameter) yield break;
        if (t.HasElementType)
        {
            foreach (var e in Unwrap(t.GetElementType())) yield return e;
            yield break;
        }
        yield return t.IsGenericType ? t.GetGenericTypeDefinition() : t;
        if (t.IsGenericType)
            foreach (var a in t.GetGenericArguments())
                foreach (var e in Unwrap(a)) yield return e;
    }

    private static IEnumerable<Type> BodyReferences(MethodBase method)
    {
        // Abstract and extern methods have no IL body and contribute nothing.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var module = method.Module;
        // Tokens inside generic code may refer to type parameters, which ResolveMember can only
        // resolve when given the arguments of the surrounding type and method.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            // The prefix 0xFE marks a two-byte opcode: bytes FE 01 become 0xFE01, cast to short to
            // match the table's keys.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    MemberInfo? member = null;
                    // A token that can't be resolved is skipped, but the position still moves on
                    // by four below, so decoding stays in step.
                    try
                    {
                        member = module.ResolveMember(token, typeArgs, methodArgs);
                    }
                    catch (ArgumentException)
                    {
                    }
                    // A called method counts through its declaring type only; a field also adds
                    // its own type.
                    if (member is Type t) yield return t;
                    else if (member?.DeclaringType is { } owner) yield return owner;
                    if (member is FieldInfo f) yield return f.FieldType;
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then that many four-byte targets: three
                    // targets take 4 + 12 = 16 bytes.
                    i += 4 + BitConverter.ToInt32(il, i) * 4;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                // The remaining operand kinds, such as long branches, 32-bit integers, strings and
                // short floats, take four bytes. A wrong size here would make operand bytes read
                // as opcodes.
                default:
                    i += 4;
                    break;
            }
        }
    }
}

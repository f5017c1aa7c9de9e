using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vantorin.Content.Scenes;

/// <summary>
/// Compiles the game's and the engine's code on a worker while the menu is up, so the world's first frame (every component's
/// creation, first activation, update and drawing at once) does not wait for the compiler. Ahead-of-time
/// compiled builds find most of it done already. Generic code is left to its first call.
/// </summary>
internal static class CodeWarmup
{
    private static Task? warming;

    /// <summary>Starts on the game's, the engine's and the backend's assemblies (those loaded by now); once per run.</summary>
    public static Task Start()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name is { } n && (n.StartsWith("Hearth", StringComparison.Ordinal) || n.StartsWith("Orvessa", StringComparison.Ordinal) || n == "Raylib-cs"))
            .ToArray();
        lock (typeof(CodeWarmup))
        {
            return warming ??= Task.Run(() =>
            {
                foreach (var assembly in assemblies)
                {
                    foreach (var type in assembly.GetTypes())
                    {
                        if (type.ContainsGenericParameters) continue;
                        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        {
                            if (m.IsAbstract || m.ContainsGenericParameters) continue;
                            try
                            {
                                RuntimeHelpers.PrepareMethod(m.MethodHandle);
                            }
                            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException)
                            {
                                // Not compiled ahead; its first call compiles it as before.
                            }
                        }
                    }
                }
            });
        }
    }
}

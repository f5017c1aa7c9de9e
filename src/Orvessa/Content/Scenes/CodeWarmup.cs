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
    private static readonly object gate = new();
    private static Task? warming;

    /// <summary>Starts on the game's, the engine's and the backend's assemblies (those loaded by now); once per run.</summary>
    public static Task Start()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name is "Hearth" or "Hearth.Raylib" or "Orvessa" or "Raylib-cs")
            .ToArray();
        lock (gate)
        {
            return warming ??= Task.Run(() =>
            {
                foreach (var assembly in assemblies)
                {
                    Type[] types;
                    try
                    {
                        types = assembly.GetTypes();
                    }
                    catch (ReflectionTypeLoadException e)
                    {
                        types = e.Types.Where(t => t is not null).ToArray()!;
                    }

                    foreach (var type in types)
                    {
                        if (type.ContainsGenericParameters) continue;
                        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        {
                            if (m.IsAbstract || m.ContainsGenericParameters) continue;
                            try
                            {
                                RuntimeHelpers.PrepareMethod(m.MethodHandle);
                            }
                            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException
                                or TypeLoadException or MissingMemberException or IOException)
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

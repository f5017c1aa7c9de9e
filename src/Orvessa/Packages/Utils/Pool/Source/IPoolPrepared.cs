using Hearth;
using Hearth.Animation;
using Hearth.Rendering;

namespace Vantorin.Utils.Pool;

/// <summary>A script of a pooled copy that makes at load what its first hand-out would otherwise make in play.</summary>
public interface IPoolPrepared
{
    /// <summary>Called once on the parked, inactive copy, right after the pool made it.</summary>
    void PrepareInPool();
}

/// <summary>
/// Readies a parked copy at load, so that handing it out allocates nothing: its scripts' own preparations, its
/// animators' rigs and event receivers, its merged models' levels of detail (else made when first seen from afar),
/// its scripts' static tables and, at the next frame drawn, its materials' shader variants.
/// </summary>
public static class PoolPreparation
{
    private static readonly HashSet<Type> staticsReady = new();

    public static void Prepare(GameObject instance)
    {
        foreach (var component in instance.GetComponentsInChildren<Component>(includeInactive: true))
        {
            for (var type = component.GetType(); type is not null && type != typeof(object) && staticsReady.Add(type); type = type.BaseType)
            {
                ReadyType(type);
                foreach (var face in type.GetInterfaces())
                {
                    if (staticsReady.Add(face)) ReadyType(face);
                }
            }
        }

        foreach (var prepared in instance.GetComponentsInChildren<IPoolPrepared>(includeInactive: true))
        {
            prepared.PrepareInPool();
        }

        foreach (var skin in instance.GetComponentsInChildren<RigidSkin>(includeInactive: true))
        {
            skin.MakeLevels();
        }

        foreach (var animator in instance.GetComponentsInChildren<Animator>(includeInactive: true))
        {
            _ = animator.Rig;
            animator.PrepareEvents();
        }

        Engine.Current.RenderWorld.Prepare(instance.Transform);
    }

    /// <summary>
    /// What a kind's first hand-out or event would make of its type: its statics (waits, colours, tables) and the
    /// equality comparer of the lists it joins and leaves (a spawner's, the animators', the food offers').
    /// </summary>
    private static void ReadyType(Type type)
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        if (!type.ContainsGenericParameters)
        {
            _ = typeof(EqualityComparer<>).MakeGenericType(type).GetProperty(nameof(EqualityComparer<object>.Default))!.GetValue(null);
        }
    }
}

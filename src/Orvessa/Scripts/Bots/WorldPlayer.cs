using Hearth;
using Hearth.Locomotion;

namespace Vantorin.Game;

/// <summary>
/// The player as the world's inhabitants see it: the target a handed-out animal goes for, the model the spawners
/// measure their ring from, and the locomotion animal that plays the eating action. The scene sets it when the
/// player is created; a destroyed player reads as none.
/// </summary>
public static class WorldPlayer
{
    private static IDamagable? target;
    private static Transform? model;
    private static AnimalController? animal;

    public static IDamagable? Target => target is EngineObject e && !e.IsAlive() ? null : target;

    public static Transform? Model => model.IsAlive() ? model : null;

    public static AnimalController? Animal => animal.IsAlive() ? animal : null;

    public static void Set(IDamagable? target, Transform? model, AnimalController? animal = null)
    {
        WorldPlayer.target = target;
        WorldPlayer.model = model;
        WorldPlayer.animal = animal ?? model?.GameObject.GetComponentInChildren<AnimalController>();
    }

    public static void Clear() => Set(null, null);
}

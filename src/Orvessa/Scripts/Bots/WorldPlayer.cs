using Hearth;
using Hearth.Locomotion;

namespace Vantorin.Game;

/// <summary>
/// The player as the world's inhabitants see it: the target a handed-out animal goes for, the model the spawners
/// measure their ring from, and the locomotion animal that plays the eating action. Read live from the session
/// (<see cref="GameState.player"/> and <see cref="GameState.playerInfo"/>), so a model swap is followed; a scene
/// without the player's components (a test stand-in) sets them with <see cref="Set"/>. A destroyed one reads as none.
/// </summary>
public static class WorldPlayer
{
    private static IDamagable? target;
    private static Transform? model;
    private static AnimalController? animal;
    // An override belongs to the engine that set it; a later engine (a new run or test) starts from the session again.
    private static Engine? owner;

    private static bool OverrideLive => owner is not null && owner == Engine.CurrentOrNull;

    public static IDamagable? Target
    {
        get
        {
            if (OverrideLive && target is not null && (target is not EngineObject e || e.IsAlive()))
            {
                return target;
            }

            var stats = GameState.Instance?.player;
            return stats.IsAlive() ? stats : null;
        }
    }

    public static Transform? Model
    {
        get
        {
            if (OverrideLive && model.IsAlive())
            {
                return model;
            }

            var info = GameState.Instance?.playerInfo;
            var live = info.IsAlive() ? info!.ModelTransform : null;
            return live.IsAlive() ? live : info.IsAlive() ? info!.Transform : null;
        }
    }

    public static AnimalController? Animal
    {
        get
        {
            if (OverrideLive && animal.IsAlive())
            {
                return animal;
            }

            var info = GameState.Instance?.playerInfo;
            return info.IsAlive() && info!.animal.IsAlive() ? info.animal : null;
        }
    }

    /// <summary>Overrides what the session says; pass none to follow the session again.</summary>
    public static void Set(IDamagable? target, Transform? model, AnimalController? animal = null)
    {
        owner = Engine.CurrentOrNull;
        WorldPlayer.target = target;
        WorldPlayer.model = model;
        WorldPlayer.animal = animal ?? model?.GameObject.GetComponentInChildren<AnimalController>();
    }

    public static void Clear() => Set(null, null);
}

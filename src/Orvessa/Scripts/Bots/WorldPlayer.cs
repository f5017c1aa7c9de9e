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

    public static IDamagable? Target
    {
        get
        {
            if (target is not null && (target is not EngineObject e || e.IsAlive()))
            {
                return target;
            }

            var stats = GameState.instance?.player;
            return stats.IsAlive() ? stats : null;
        }
    }

    public static Transform? Model
    {
        get
        {
            if (model.IsAlive())
            {
                return model;
            }

            var info = GameState.instance?.playerInfo;
            var live = info.IsAlive() ? info!.ModelTransform : null;
            return live.IsAlive() ? live : info.IsAlive() ? info!.Transform : null;
        }
    }

    public static AnimalController? Animal
    {
        get
        {
            if (animal.IsAlive())
            {
                return animal;
            }

            var info = GameState.instance?.playerInfo;
            return info.IsAlive() && info!.animal.IsAlive() ? info.animal : null;
        }
    }

    /// <summary>Overrides what the session says; pass none to follow the session again.</summary>
    public static void Set(IDamagable? target, Transform? model, AnimalController? animal = null)
    {
        WorldPlayer.target = target;
        WorldPlayer.model = model;
        WorldPlayer.animal = animal ?? model?.GameObject.GetComponentInChildren<AnimalController>();
    }

    public static void Clear() => Set(null, null);
}

using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Simulation;
using Hearth.Timing;
using Vantorin.Sound;
using Vantorin.Utils.Pool;

namespace Vantorin.Game;

/// <summary>
/// Something on a race track that hurts the dragon running into it: a red number, the damage, a burst from the pool
/// (given back by the pool itself, so it returns even when the race is gone first). It arms again after 4 s, or
/// vanishes for good when <see cref="destroyAfterEntering"/> is set.
/// </summary>
public class RaceObstacle : Script, IDamagable
{
    public const string PLAYER_TAG = "Player";
    public const string HIT_SOUND = "boom2";
    public const float EFFECT_SECONDS = 5f;
    public const float REARM_SECONDS = 4f;

    private static readonly Color PopupColor = new(1f, 0f, 0f, 1f);
    private static readonly WaitSeconds rearmWait = new(REARM_SECONDS);

    public Renderer[] renderer = [];
    public bool destroyAfterEntering;
    public float damage = 1f;
    public string fxName = "";
    public PopupController? popup;
    public string DAMAGE_STR = "";
    public bool destroyed;
    public int layerPlayerInteraction = -1;

    private readonly Action rearm;

    public RaceObstacle() => rearm = () => destroyed = false;

    public Vector3 Position => Transform.Position;

    public bool IsDead => true;

    public void GetHit(IDamagable damager, float damage)
    {
    }

    public DamagablePriority GetPriority() => DamagablePriority.Low;

    protected override void Start()
    {
        DAMAGE_STR = damage.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
        popup ??= PopupController.Instance;
        layerPlayerInteraction = Layers.NameToLayer("Animal");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (destroyed || other.IsTrigger || other.GameObject.Layer != layerPlayerInteraction
            || other.GetComponentInParent<CharacterStats>() is null)
        {
            return;
        }

        var target = other.GetComponentInParent<IDamagable>();
        if (target is null)
        {
            return;
        }

        (popup ?? PopupController.Instance)?.Show(target.Position, DAMAGE_STR, PopupColor, 2f, 0f);
        target.GetHit(this, damage);
        if (!string.IsNullOrEmpty(fxName) && ObjectPoolManager.Current is { } pool
            && pool.Acquire(fxName, Transform.Position, Quaternion.Identity) is { } fx)
        {
            pool.Release(fx, EFFECT_SECONDS);
            SoundController.Instance?.Play(HIT_SOUND, 1f, 1f);
        }

        destroyed = true;
        if (destroyAfterEntering)
        {
            foreach (var r in renderer)
            {
                if (r.IsAlive())
                {
                    r.Enabled = false;
                }
            }
        }
        else
        {
            After(rearmWait, rearm);
        }
    }
}

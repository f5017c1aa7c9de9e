using System.Numerics;
using Hearth;
using Hearth.Timing;
using Vantorin.Sound;
using Vantorin.Utils.Pool;

namespace Vantorin.Game;

/// <summary>
/// A fighter that behaves like the aggressive animal but shoots: its attack takes a projectile from the pool at
/// its muzzle and launches it at the player's body.
/// </summary>
public class WarriorRangeBot : AnimalBot
{
    private static readonly WaitSeconds attackSoundWait = new(ATTACK_SOUND_DELAY);

    public Transform? startProjectileTransform;
    public string projectilePoolName = "Arrow";
    public float delay;
    // Made with the copy at load, so its first shot allocates nothing.
    private readonly WaitSeconds delayCrWait = new(0f);
    private readonly Action playShotSound, delayedShot;

    public WarriorRangeBot()
    {
        playShotSound = PlayShotSound;
        delayedShot = DelayedShot;
    }

    /// <summary>Projectiles released so far (the benchmark and tests read it).</summary>
    public int Shots { get; private set; }

    protected override void Attack(float damage)
    {
        var target = enemy;
        if (target is not null)
        {
            Transform.LookAt(target.Position);
            Transform.Rotation = MathX.Euler(0, Transform.EulerAngles.Y, 0);
        }

        if (delay != 0f)
        {
            pendingDamage = damage;
            delayCrWait.Seconds = delay;
            After(delayCrWait, delayedShot);
        }
        else
        {
            StartAttack(damage);
        }
    }

    /// <summary>Releases one projectile now; none when the pool has nothing to give.</summary>
    public void StartAttack(float damage)
    {
        After(attackSoundWait, playShotSound);
        var pool = ObjectPoolManager.Current;
        var muzzle = startProjectileTransform ?? Transform;
        var obj = pool?.TryAcquire(projectilePoolName, muzzle.Position, muzzle.Rotation);
        if (obj is null)
        {
            Log.Warning($"{GameObject.Name}: the pool gave no '{projectilePoolName}', the shot is skipped");
            return;
        }

        var projectile = obj.GetComponent<Projectile>();
        if (projectile is null)
        {
            Log.Warning($"{GameObject.Name}: '{projectilePoolName}' carries no projectile");
            pool!.Release(obj);
            return;
        }

        Shots++;
        projectile.SetPlayerTarget(this, damage);
    }

    private float pendingDamage;

    private void DelayedShot() => StartAttack(pendingDamage);

    // From the bow, so a caption can say the arrow came from behind.
    private void PlayShotSound()
    {
        if (botSettings.GetSoundAttack() is { } sound) SoundController.Instance?.PlayAt(sound, Transform.Position, Rng.Range(0.8f, 1.2f), Rng.Range(0.8f, 1.2f));
    }
}

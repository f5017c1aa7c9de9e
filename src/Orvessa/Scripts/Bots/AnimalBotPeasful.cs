namespace Vantorin.Game;

/// <summary>
/// An animal that grazes in peace until it is hit, and from then on fights back exactly like the aggressive
/// animal; each new life starts peaceful again.
/// </summary>
public class AnimalBotPeasful : AnimalBot
{
    public new const float ATTACK_COOLDOWN = 2f;

    private bool currentAgressiveness;

    public bool Aggressive => currentAgressiveness;

    protected override bool Hostile => currentAgressiveness;

    protected override void OnHit() => currentAgressiveness = true;

    protected override void Start()
    {
        base.Start();
        var timer = GetComponent<Vantorin.Utils.Timer>();
        if (timer is not null)
        {
            timer.Cooldown = ATTACK_COOLDOWN;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        currentAgressiveness = false;
    }
}

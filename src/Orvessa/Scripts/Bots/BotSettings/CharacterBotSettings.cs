namespace Vantorin.Game;

/// <summary>Settings of one kind of creature: its pace, bite and the distances at which it acts.</summary>
public class CharacterBotSettings : BotSettings
{
    private string[] soundOnAttack = [];
    private float speed;
    public float baseDamage;
    public float attackRangeDist;
    public float pursueRangeDist;
    public int waterMask;
    public int groundMask;

    internal string[] AuthoredSoundOnAttack { init => soundOnAttack = value; }

    internal float AuthoredSpeed { init => speed = value; }

    public float Speed => speed;

    public string? GetSoundAttack() => Pick(soundOnAttack);
}

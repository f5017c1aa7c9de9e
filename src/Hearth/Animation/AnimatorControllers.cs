namespace Hearth.Animation;

/// <summary>How a standard creature controller reads its parameters.</summary>
public sealed record CreatureControllerOptions
{
    /// <summary>"Speed" at or below this (in magnitude) stands idle.</summary>
    public float MoveAbove { get; init; } = 0.1f;

    public float TrotAbove { get; init; } = 1.25f;
    public float RunAbove { get; init; } = 1.75f;

    /// <summary>"Death" as a trigger (bots die once) rather than a bool (the player and family can revive).</summary>
    public bool DeathIsTrigger { get; init; }

    /// <summary>Footstep events named "PlaySound" on the ground gaits.</summary>
    public bool FootstepEvents { get; init; } = true;
}

/// <summary>
/// The standard controllers. One state machine serves every body plan: the procedural clips adapt to the rig.
/// Parameters: int "Rnd", "RandAttack", "Action" (2 = eating); float "Speed" (1 walk, 1.5 trot, 2 run for the
/// character controller; the agent's speed for bots), "Turn", "AnimSpeed" (the gait's animation factor, default 1),
/// "VerticalSpeed", "Lean" and "Bank" (degrees the body pitches and rolls in flight); bool "Dead", "Attacking", "Running", "Jumping", "Swim", "Fly", "Glide", "Grounded" (default
/// true), "Death" (bool or trigger); triggers "Attack", "GetHit", "Run", "Jump", "SwimStart", "FlyTrigger".
/// </summary>
public static class AnimatorControllers
{
    public const int EatAction = 2;

    private static readonly Lazy<AnimatorController> sharedCharacter = new(Character);
    private static readonly Lazy<AnimatorController> sharedBot = new(() => Bot());

    /// <summary>One character controller for every model (definitions are only read while running); do not edit it.</summary>
    public static AnimatorController SharedCharacter => sharedCharacter.Value;

    /// <summary>One bot controller for every bot and human; do not edit it.</summary>
    public static AnimatorController SharedBot => sharedBot.Value;

    /// <summary>For the player, family members and anything the locomotion controller drives.</summary>
    public static AnimatorController Character() => Creature("Character", new CreatureControllerOptions());

    /// <summary>For bots and humans: "Speed" is metres per second, "Death" a trigger.</summary>
    public static AnimatorController Bot(float runAbove = 2.2f) => Creature("Bot", new CreatureControllerOptions
    {
        TrotAbove = runAbove * 0.75f,
        RunAbove = runAbove,
        DeathIsTrigger = true,
    });

    public static AnimatorController Creature(string name, CreatureControllerOptions o)
    {
        var c = new AnimatorController(name)
            .Int("Rnd").Int("RandAttack").Int("Action")
            .Float("Speed").Float("Turn").Float("AnimSpeed", 1f).Float("VerticalSpeed").Float("Lean").Float("Bank")
            .Bool("Dead").Bool("Attacking").Bool("Running").Bool("Jumping").Bool("Swim").Bool("Fly").Bool("Glide")
            .Bool("Grounded", true)
            .AddParameter("Death", o.DeathIsTrigger ? AnimatorParameterType.Trigger : AnimatorParameterType.Bool)
            .Trigger("Attack").Trigger("GetHit").Trigger("Run").Trigger("Jump").Trigger("SwimStart").Trigger("FlyTrigger");

        AnimatorState State(string n, ClipKind k, string tag)
        {
            var s = c.AddState(n, ProceduralClip.Of(k));
            s.Tag = tag;
            return s;
        }

        var idle = State("Idle", ClipKind.Idle, "Ground");
        var walk = State("Walk", ClipKind.Walk, "Ground");
        var walkBack = State("WalkBack", ClipKind.Walk, "Ground");
        walkBack.Speed = -0.8f;
        var trot = State("Trot", ClipKind.Trot, "Ground");
        var run = State("Run", ClipKind.Run, "Ground");
        var jump = State("Jump", ClipKind.Jump, "Air");
        var fall = State("Fall", ClipKind.Fall, "Air");
        var fly = State("Fly", ClipKind.Fly, "Air");
        var glide = State("Glide", ClipKind.Glide, "Air");
        var swim = State("Swim", ClipKind.Swim, "Water");
        var attack = State("Attack", ClipKind.Attack, "Action");
        var eat = State("Eat", ClipKind.Eat, "Action");
        var hit = State("Hit", ClipKind.Hit, "Action");
        var death = State("Death", ClipKind.Death, "Death");
        foreach (var s in new[] { walk, walkBack, trot, run, fly, swim }) s.SpeedParameter = "AnimSpeed";
        if (o.FootstepEvents)
            foreach (var s in new[] { walk, trot, run }) s.WithEvent(0f, "PlaySound").WithEvent(0.5f, "PlaySound");
        c.DefaultState = idle;

        var alive = new[] { Condition.IfNot("Dead"), Condition.IfNot("Death") };
        Condition[] Alive(params Condition[] more) => [.. more, .. alive];

        c.FromAny(death, Condition.If("Dead")).Fade(0.2f);
        c.FromAny(death, Condition.If("Death")).Fade(0.2f);
        if (!o.DeathIsTrigger) death.To(idle, alive).Fade(0.3f);
        c.FromAny(hit, Alive(Condition.If("GetHit"))).Fade(0.05f);
        c.FromAny(attack, Alive(Condition.If("Attack"))).Fade(0.08f);
        c.FromAny(fly, Alive(Condition.If("FlyTrigger"))).Fade(0.2f).AllowSelf();
        c.FromAny(fly, Alive(Condition.If("Fly"), Condition.IfNot("Glide"))).Fade(0.3f);
        c.FromAny(glide, Alive(Condition.If("Fly"), Condition.If("Glide"))).Fade(0.4f);
        c.FromAny(swim, Alive(Condition.If("Swim"), Condition.IfNot("Fly"))).Fade(0.25f);
        c.FromAny(jump, Alive(Condition.If("Jump"))).Fade(0.05f);

        foreach (var air in new[] { fly, glide })
        {
            air.To(fall, Condition.IfNot("Fly"), Condition.IfNot("Grounded")).Fade(0.3f);
            air.To(idle, Condition.IfNot("Fly"), Condition.If("Grounded")).Fade(0.3f);
        }
        jump.To(fall, Condition.IfNot("Grounded")).After(1f).Fade(0.15f);
        jump.To(idle, Condition.If("Grounded")).After(1f).Fade(0.15f);
        fall.To(idle, Condition.If("Grounded")).Fade(0.1f);
        swim.To(idle, Condition.IfNot("Swim")).Fade(0.25f);
        attack.To(idle).After(1f).Fade(0.1f);
        hit.To(idle).After(1f).Fade(0.1f);
        eat.To(idle, Condition.NotEqual("Action", EatAction)).Fade(0.2f);

        // Ground gaits by "Speed": each band reachable from every other ground state.
        var bands = new (AnimatorState State, Condition[] When)[]
        {
            (run, [Condition.Greater("Speed", o.RunAbove)]),
            (trot, [Condition.Greater("Speed", o.TrotAbove), Condition.Less("Speed", o.RunAbove)]),
            (walk, [Condition.Greater("Speed", o.MoveAbove), Condition.Less("Speed", o.TrotAbove)]),
            (walkBack, [Condition.Less("Speed", -o.MoveAbove)]),
            (idle, [Condition.Less("Speed", o.MoveAbove), Condition.Greater("Speed", -o.MoveAbove)]),
        };
        foreach (var (from, _) in bands)
        {
            from.To(fall, Condition.IfNot("Grounded")).Fade(0.2f);
            from.To(eat, Condition.Equal("Action", EatAction)).Fade(0.2f);
            foreach (var (to, when) in bands)
                if (to != from) from.To(to, when).Fade(0.2f);
        }
        return c;
    }
}

using System.Numerics;

namespace Hearth.Animation;

public enum ClipKind { Idle, Walk, Trot, Run, Jump, Fall, Fly, Glide, Swim, Attack, Eat, Hit, Death }

/// <summary>
/// Motions computed from sines and a few key angles instead of keyframes: they pose whichever contract parts the
/// rig has, shaped by its kind (a dragon folds its wings on the ground and beats them in flight, a person swings
/// arms against legs). A few parameters, when the controller has them, colour the motion: "Turn" bends neck and
/// tail and banks the glide, "Lean" and "Bank" pitch and roll the body in flight, "Rnd" and "RandAttack" pick
/// variants.
/// </summary>
public sealed class ProceduralClip : IAnimationClip
{
    private static readonly Dictionary<ClipKind, ProceduralClip> shared = new();

    public ProceduralClip(ClipKind kind, float? length = null)
    {
        Kind = kind;
        Length = length ?? DefaultLength(kind);
        Loop = kind is not (ClipKind.Jump or ClipKind.Attack or ClipKind.Hit or ClipKind.Death);
        Name = kind.ToString();
    }

    /// <summary>One shared instance per kind (clips hold no state).</summary>
    public static ProceduralClip Of(ClipKind kind)
    {
        lock (shared)
        {
            if (!shared.TryGetValue(kind, out var c)) shared[kind] = c = new ProceduralClip(kind);
            return c;
        }
    }

    public string Name { get; }
    public ClipKind Kind { get; }
    public float Length { get; }
    public bool Loop { get; }

    private static readonly int turnHash = Animator.StringToHash("Turn");
    private static readonly int rndHash = Animator.StringToHash("Rnd");
    private static readonly int randAttackHash = Animator.StringToHash("RandAttack");
    private static readonly int leanHash = Animator.StringToHash("Lean");
    private static readonly int bankHash = Animator.StringToHash("Bank");

    public static float DefaultLength(ClipKind kind) => kind switch
    {
        ClipKind.Idle => 3f,
        ClipKind.Walk => 1f,
        ClipKind.Trot => 0.7f,
        ClipKind.Run => 0.55f,
        ClipKind.Jump => 0.6f,
        ClipKind.Fall => 1f,
        ClipKind.Fly => 1f,
        ClipKind.Glide => 2f,
        ClipKind.Swim => 1.4f,
        ClipKind.Attack => 0.6f,
        ClipKind.Eat => 1.2f,
        ClipKind.Hit => 0.4f,
        ClipKind.Death => 1.2f,
        _ => 1f,
    };

    public void Sample(Pose pose, float time, Animator animator)
    {
        var rig = pose.Rig;
        var m = new Motion(pose, rig, time / Length, animator.GetFloat(turnHash),
            animator.GetInteger(rndHash) + animator.GetInteger(randAttackHash), rig.Size,
            animator.GetFloat(leanHash), animator.GetFloat(bankHash));
        switch (Kind)
        {
            case ClipKind.Idle: Idle(m); break;
            case ClipKind.Walk: Gait(m, 24f, 0.025f, GaitPattern.Walk); break;
            case ClipKind.Trot: Gait(m, 32f, 0.04f, GaitPattern.Trot); break;
            case ClipKind.Run: Gait(m, 45f, 0.07f, GaitPattern.Gallop); break;
            case ClipKind.Jump: Jump(m); break;
            case ClipKind.Fall: Fall(m); break;
            case ClipKind.Fly: Fly(m); break;
            case ClipKind.Glide: Glide(m); break;
            case ClipKind.Swim: Swim(m); break;
            case ClipKind.Attack: Attack(m); break;
            case ClipKind.Eat: Eat(m); break;
            case ClipKind.Hit: Hit(m); break;
            case ClipKind.Death: Death(m); break;
        }
    }

    private readonly record struct Motion(Pose Pose, Rig Rig, float Phase, float Turn, int Variant, float Size, float Lean = 0f, float Bank = 0f)
    {
        public RigKind Kind => Rig.Kind;
        public bool Flier => Kind is RigKind.Dragon or RigKind.Bird;

        /// <summary>A sine of <paramref name="cycles"/> per clip cycle, shifted by <paramref name="offset"/> cycles.</summary>
        public float Wave(float cycles = 1f, float offset = 0f) => MathF.Sin(2f * MathF.PI * (Phase * cycles + offset));
    }

    private enum GaitPattern { Walk, Trot, Gallop }

    // ---- shared pieces --------------------------------------------------------------------------------------

    private static void Bob(Motion m, float amount, float cycles = 2f, float offset = 0f) =>
        m.Pose.Move(RigParts.Body, new Vector3(0f, amount * m.Size * m.Wave(cycles, offset), 0f));

    private static void Tail(Motion m, float swayDegrees, float liftDegrees, float cycles = 1f)
    {
        for (int i = 1; i <= m.Rig.TailLength; i++)
        {
            // Each segment lags the one before it, so the sway travels down the tail.
            float sway = swayDegrees * m.Wave(cycles, -0.12f * i) - m.Turn * 8f;
            m.Pose.Rotate(RigParts.Tail(i), -liftDegrees / m.Rig.TailLength, sway);
        }
    }

    private static void NeckAndHead(Motion m, float neckPitch, float headPitch, float yaw = 0f)
    {
        yaw += m.Turn * 12f;
        if (m.Rig.Has(RigParts.Neck2))
        {
            m.Pose.Rotate(RigParts.Neck, neckPitch * 0.5f, yaw * 0.5f);
            m.Pose.Rotate(RigParts.Neck2, neckPitch * 0.5f, yaw * 0.5f);
        }
        else if (m.Rig.Has(RigParts.Neck))
        {
            m.Pose.Rotate(RigParts.Neck, neckPitch, yaw);
        }
        else
        {
            // No neck: the head takes the whole bend.
            m.Pose.Rotate(RigParts.Head, neckPitch + headPitch, yaw * 1.4f);
            return;
        }
        m.Pose.Rotate(RigParts.Head, headPitch, yaw * 0.4f);
    }

    private static void Jaw(Motion m, float openDegrees) => m.Pose.Rotate(RigParts.Jaw, MathF.Max(0f, openDegrees));

    /// <summary>Both wings at once, mirrored: sweep moves the tips back, lift raises them, fold bends the outer segment.</summary>
    private static void Wings(Motion m, float sweep, float lift, float outerSweep, float outerLift)
    {
        m.Pose.Rotate(RigParts.WingR, 0f, sweep, lift);
        m.Pose.Rotate(RigParts.WingL, 0f, -sweep, -lift);
        m.Pose.Rotate(RigParts.WingR2, 0f, outerSweep, outerLift);
        m.Pose.Rotate(RigParts.WingL2, 0f, -outerSweep, -outerLift);
    }

    private static void WingsFolded(Motion m, float breathe = 0f)
    {
        if (m.Kind == RigKind.Bird)
        {
            Wings(m, 80f, 5f + breathe, 60f, 0f);
            return;
        }
        // The arms run back along the spine and the membranes hang down over the flanks: seen from behind the
        // wings lie along the body instead of standing over it like a roof.
        float hang = -72f - breathe;
        m.Pose.Rotate(RigParts.WingR, hang, 84f);
        m.Pose.Rotate(RigParts.WingL, hang, -84f);
        m.Pose.Rotate(RigParts.WingR2, 0f, 18f);
        m.Pose.Rotate(RigParts.WingL2, 0f, -18f);
    }

    /// <summary>How far a dragon on the ground carries its neck raised (degrees), so the head stands above the back.</summary>
    private static float NeckCarriage(Motion m) => m.Kind == RigKind.Dragon ? -16f : 0f;

    /// <summary>A leg swinging about its hip; positive is backward. The shin folds while the foot travels forward.</summary>
    private static void Leg(Motion m, string upper, string lower, float swing, float lift, bool kneeForward)
    {
        m.Pose.Rotate(upper, swing);
        float bend = MathF.Max(0f, lift);
        m.Pose.Rotate(lower, kneeForward ? -bend : bend);
    }

    private static void FourLegs(Motion m, float amplitude, float fl, float fr, float bl, float br)
    {
        void One(string upper, string lower, float offset, bool front)
        {
            float swing = amplitude * m.Wave(1f, offset);
            float lift = amplitude * 1.2f * m.Wave(1f, offset + 0.25f);
            Leg(m, upper, lower, swing, lift, kneeForward: !front);
        }
        One(RigParts.LegFL, RigParts.ShinFL, fl, true);
        One(RigParts.LegFR, RigParts.ShinFR, fr, true);
        One(RigParts.LegBL, RigParts.ShinBL, bl, false);
        One(RigParts.LegBR, RigParts.ShinBR, br, false);
    }

    private static void TwoLegs(Motion m, float amplitude, float kneeBend)
    {
        float l = m.Wave(), r = m.Wave(1f, 0.5f);
        Leg(m, RigParts.LegL, RigParts.ShinL, amplitude * l, kneeBend * MathF.Max(0f, m.Wave(1f, 0.25f)), kneeForward: false);
        Leg(m, RigParts.LegR, RigParts.ShinR, amplitude * r, kneeBend * MathF.Max(0f, m.Wave(1f, 0.75f)), kneeForward: false);
    }

    private static void Arms(Motion m, float amplitude, float elbow)
    {
        // Arms swing against the legs.
        m.Pose.Rotate(RigParts.ArmL, -amplitude * m.Wave());
        m.Pose.Rotate(RigParts.ArmR, -amplitude * m.Wave(1f, 0.5f));
        m.Pose.Rotate(RigParts.ForearmL, -elbow);
        m.Pose.Rotate(RigParts.ForearmR, -elbow);
    }

    /// <summary>Legs drawn in: front legs folded up under the chest, hind legs stretched back (negative lets them dangle).</summary>
    private static void LegsTucked(Motion m, float amount)
    {
        m.Pose.Rotate(RigParts.LegFL, -amount);
        m.Pose.Rotate(RigParts.LegFR, -amount);
        m.Pose.Rotate(RigParts.ShinFL, amount * 1.8f);
        m.Pose.Rotate(RigParts.ShinFR, amount * 1.8f);
        m.Pose.Rotate(RigParts.LegBL, amount);
        m.Pose.Rotate(RigParts.LegBR, amount);
        m.Pose.Rotate(RigParts.ShinBL, amount * 0.5f);
        m.Pose.Rotate(RigParts.ShinBR, amount * 0.5f);
        m.Pose.Rotate(RigParts.LegL, amount);
        m.Pose.Rotate(RigParts.LegR, amount);
        m.Pose.Rotate(RigParts.ShinL, amount * 0.5f);
        m.Pose.Rotate(RigParts.ShinR, amount * 0.5f);
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>0 → 1 → 0 over the clip, peaking at <paramref name="peak"/>.</summary>
    private static float Pulse(float t, float peak)
    {
        t = MathX.Clamp01(t);
        return t < peak ? Ease(t / peak) : Ease(1f - (t - peak) / (1f - peak));
    }

    // ---- motions --------------------------------------------------------------------------------------------

    private static void Idle(Motion m)
    {
        float breathe = m.Wave();
        Bob(m, 0.008f, 1f);
        m.Pose.Rotate(RigParts.Spine, breathe * 1.5f);
        // Idle variants look around in different directions.
        float look = (m.Variant % 5 - 2) * 10f * MathF.Max(0f, m.Wave(0.5f, 0.1f));
        NeckAndHead(m, NeckCarriage(m) - 2f * breathe, -0.6f * NeckCarriage(m) + 1f * breathe, look);
        Tail(m, 6f, 4f);
        if (m.Flier) WingsFolded(m, 2f * breathe);
        m.Pose.Rotate(RigParts.ArmL, 0f, 0f, -3f - breathe);
        m.Pose.Rotate(RigParts.ArmR, 0f, 0f, 3f + breathe);
    }

    private static void Gait(Motion m, float amplitude, float bob, GaitPattern pattern)
    {
        switch (m.Kind)
        {
            case RigKind.Person:
                TwoLegs(m, amplitude, amplitude * 1.3f);
                Arms(m, amplitude * 0.9f, 10f + amplitude * 0.4f);
                m.Pose.Rotate(RigParts.Spine, pattern == GaitPattern.Gallop ? 10f : 3f, 4f * m.Wave());
                Bob(m, bob);
                NeckAndHead(m, 0f, -2f * m.Wave(2f));
                return;
            case RigKind.Bird:
                TwoLegs(m, amplitude, amplitude);
                WingsFolded(m);
                Bob(m, bob);
                // A walking bird nods its head with each step.
                NeckAndHead(m, 6f * m.Wave(2f), -4f * m.Wave(2f));
                Tail(m, 4f, 0f, 2f);
                return;
        }

        switch (pattern)
        {
            case GaitPattern.Walk: FourLegs(m, amplitude, 0f, 0.5f, 0.75f, 0.25f); break;
            case GaitPattern.Trot: FourLegs(m, amplitude, 0f, 0.5f, 0.5f, 0f); break;
            default:
                FourLegs(m, amplitude, 0f, 0.08f, 0.55f, 0.63f);
                // A gallop rocks the body nose-down and up once per stride.
                m.Pose.Rotate(RigParts.Body, 6f * m.Wave(1f, 0.15f));
                break;
        }
        Bob(m, bob);
        float carriage = pattern == GaitPattern.Gallop ? 0.4f * NeckCarriage(m) : NeckCarriage(m);
        NeckAndHead(m, carriage + 4f * m.Wave(2f, 0.1f) + (pattern == GaitPattern.Gallop ? 8f : 0f), -0.6f * carriage - 3f * m.Wave(2f, 0.1f));
        Tail(m, pattern == GaitPattern.Walk ? 10f : 6f, pattern == GaitPattern.Gallop ? 10f : 2f);
        if (m.Flier) WingsFolded(m, 4f * m.Wave(2f));
    }

    private static void Jump(Motion m)
    {
        float t = m.Phase;
        float crouch = t < 0.2f ? Ease(t / 0.2f) : 1f - Ease(MathX.Clamp01((t - 0.2f) / 0.2f));
        float tuck = Ease(MathX.Clamp01((t - 0.2f) / 0.4f));
        m.Pose.Move(RigParts.Body, new Vector3(0f, -0.15f * m.Size * crouch, 0f));
        m.Pose.Rotate(RigParts.Body, -8f * tuck);
        LegsTucked(m, 35f * tuck);
        NeckAndHead(m, -15f * tuck, 8f * tuck);
        Tail(m, 2f, 20f * tuck);
        if (m.Flier) Wings(m, 30f - 20f * tuck, 30f * tuck, 20f, 0f);
        m.Pose.Rotate(RigParts.ArmL, -60f * tuck, 0f, -20f * tuck);
        m.Pose.Rotate(RigParts.ArmR, -60f * tuck, 0f, 20f * tuck);
    }

    private static void Fall(Motion m)
    {
        float flutter = m.Wave(3f);
        LegsTucked(m, -10f);
        NeckAndHead(m, -10f, 5f);
        Tail(m, 5f, -10f, 2f);
        if (m.Flier) Wings(m, 15f, 20f + 6f * flutter, 10f, 5f * flutter);
        m.Pose.Rotate(RigParts.ArmL, -30f, 0f, -60f + 8f * flutter);
        m.Pose.Rotate(RigParts.ArmR, -30f, 0f, 60f - 8f * flutter);
    }

    private static void Fly(Motion m)
    {
        // One beat per cycle: a strong downstroke, the outer wing trailing the inner one.
        float beat = m.Wave();
        float outer = m.Wave(1f, -0.12f);
        float amplitude = m.Kind == RigKind.Bird ? 55f : 45f;
        Wings(m, 5f, amplitude * beat, -5f, amplitude * 0.6f * outer);
        // The body rises on the downstroke.
        Bob(m, 0.05f, 1f, 0.5f);
        m.Pose.Rotate(RigParts.Body, m.Lean, 0f, m.Bank - m.Turn * 10f);
        LegsTucked(m, 55f);
        NeckAndHead(m, -5f * beat, 5f * beat);
        Tail(m, 4f, -5f, 1f);
        m.Pose.Rotate(RigParts.ArmL, 0f, 0f, -80f + 10f * beat);
        m.Pose.Rotate(RigParts.ArmR, 0f, 0f, 80f - 10f * beat);
    }

    private static void Glide(Motion m)
    {
        float drift = m.Wave();
        // Wings held high (a shallow V), flexing a little in the air; the tail steers.
        Wings(m, 0f, 8f + 3f * drift, -3f, 4f + 2f * m.Wave(1f, -0.2f));
        m.Pose.Rotate(RigParts.Body, m.Lean, 0f, m.Bank - m.Turn * 15f);
        LegsTucked(m, 60f);
        NeckAndHead(m, -3f, 2f);
        Tail(m, 2f, -3f);
    }

    private static void Swim(Motion m)
    {
        switch (m.Kind)
        {
            case RigKind.Person:
                m.Pose.Rotate(RigParts.ArmL, -90f - 60f * m.Wave(), 0f, -20f);
                m.Pose.Rotate(RigParts.ArmR, -90f - 60f * m.Wave(1f, 0.5f), 0f, 20f);
                TwoLegs(m, 20f, 20f);
                m.Pose.Rotate(RigParts.Body, 60f);
                NeckAndHead(m, -40f, -10f);
                return;
            default:
                // Paddling: a slow trot with long strokes, neck raised clear of the water.
                FourLegs(m, 40f, 0f, 0.5f, 0.5f, 0f);
                TwoLegs(m, 35f, 30f);
                NeckAndHead(m, -18f, 10f);
                Tail(m, 18f, -4f);
                Bob(m, 0.02f, 1f);
                if (m.Flier) WingsFolded(m, 3f * m.Wave());
                return;
        }
    }

    private static void Attack(Motion m)
    {
        float t = m.Phase;
        float lunge = Pulse(t, 0.4f);
        // The jaw snaps open on the way in and shut at the strike.
        float jaw = t < 0.35f ? Ease(t / 0.35f) : 1f - Ease(MathX.Clamp01((t - 0.35f) / 0.15f));
        if (m.Kind == RigKind.Person)
        {
            var arm = m.Variant % 2 == 0 ? RigParts.ArmR : RigParts.ArmL;
            float windUp = t < 0.3f ? Ease(t / 0.3f) : 1f - Ease(MathX.Clamp01((t - 0.3f) / 0.25f)) * 2f;
            m.Pose.Rotate(arm, -120f * MathF.Max(0f, windUp) + 40f * MathF.Max(0f, -windUp));
            m.Pose.Rotate(RigParts.Spine, 10f * lunge, 15f * lunge * (arm == RigParts.ArmR ? 1f : -1f));
            Jaw(m, 10f * jaw);
            return;
        }
        float side = (m.Variant % 3 - 1) * 12f;
        m.Pose.Move(RigParts.Body, new Vector3(0f, -0.05f * m.Size * lunge, 0.1f * m.Size * lunge));
        NeckAndHead(m, 25f * lunge - 10f * jaw, -15f * jaw, side * lunge);
        Jaw(m, 35f * jaw);
        m.Pose.Rotate(RigParts.LegFL, -15f * lunge);
        m.Pose.Rotate(RigParts.LegFR, -15f * lunge);
        Tail(m, 3f, 10f * lunge);
        if (m.Flier) Wings(m, 50f - 30f * lunge, 30f * lunge, 40f, 0f);
    }

    private static void Eat(Motion m)
    {
        float chew = MathF.Max(0f, m.Wave(3f));
        if (m.Kind == RigKind.Person)
        {
            m.Pose.Rotate(RigParts.ArmR, -70f, 0f, 0f);
            m.Pose.Rotate(RigParts.ForearmR, -80f - 10f * chew);
            Jaw(m, 12f * chew);
            return;
        }
        // Head down to the food, chewing.
        NeckAndHead(m, 50f, 15f + 5f * chew);
        Jaw(m, 20f * chew);
        m.Pose.Rotate(RigParts.LegFL, -8f);
        m.Pose.Rotate(RigParts.LegFR, -8f);
        Tail(m, 6f, 0f);
        if (m.Flier) WingsFolded(m);
    }

    private static void Hit(Motion m)
    {
        float recoil = Pulse(m.Phase, 0.25f);
        float shake = MathF.Sin(m.Phase * MathF.PI * 6f) * (1f - m.Phase);
        m.Pose.Move(RigParts.Body, new Vector3(0f, 0f, -0.08f * m.Size * recoil));
        m.Pose.Rotate(RigParts.Body, -10f * recoil, 0f, 4f * shake);
        NeckAndHead(m, -20f * recoil, -10f * recoil, 15f * shake);
        Jaw(m, 15f * recoil);
        Tail(m, 10f * shake, 15f * recoil);
        if (m.Flier) Wings(m, 40f, 40f * recoil, 30f, 0f);
        m.Pose.Rotate(RigParts.Spine, -15f * recoil);
    }

    private static void Death(Motion m)
    {
        // Holds its last frame: lying on the side, limbs slack.
        float t = Ease(MathX.Clamp01(m.Phase));
        if (m.Kind == RigKind.Person)
        {
            m.Pose.Rotate(RigParts.Body, -80f * t);
            m.Pose.Move(RigParts.Body, new Vector3(0f, -0.8f * m.Size * t, -0.3f * m.Size * t));
            m.Pose.Rotate(RigParts.ArmL, -40f * t, 0f, -50f * t);
            m.Pose.Rotate(RigParts.ArmR, -40f * t, 0f, 50f * t);
            NeckAndHead(m, 0f, -20f * t);
            return;
        }
        m.Pose.Rotate(RigParts.Body, 0f, 0f, 85f * t);
        m.Pose.Move(RigParts.Body, new Vector3(0f, -0.7f * m.Size * t, 0f));
        LegsTucked(m, -20f * t);
        NeckAndHead(m, 25f * t, 20f * t, 10f * t);
        Jaw(m, 20f * t);
        Tail(m, 0f, -15f * t);
        // Wings fall folded along the body rather than through the ground.
        if (m.Flier) Wings(m, 75f * t, 20f * t, 70f * t, -15f * t);
    }
}

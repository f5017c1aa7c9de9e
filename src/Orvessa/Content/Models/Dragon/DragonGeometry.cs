/*
 * Generates the meshes and joint positions of a dragon from a breed and a form. The constructor
 * multiplies the two into final lengths, the joint properties place the parts from those lengths,
 * and the part methods write into the caller's MeshBuilder. Those methods end their tubes on the
 * same joint vectors, so neighbouring parts meet. Weights, indexed by the DragonShapes constants,
 * move vertices but not joints. Each public part method starts with Prep, so parts can be built in
 * any order, while private helpers such as Crest, Dorsal and TailEnd rely on the caller having
 * done so.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering.Procedural;
using static Vantorin.Content.Models.Dragon.DragonShapes;
using Cell = Vantorin.Content.Models.Dragon.DragonSkins.Cell;

namespace Vantorin.Content.Models.Dragon;

/// <summary>
/// The dragon's parts as functions of the 28 shape weights (0..1). Each part is built in its own space with the
/// origin at its joint; the rest pose stands on the ground at y = 0, facing +Z, wings spread.
/// Every function must emit the same faces whatever the weights (blend shapes are baked by difference).
/// </summary>
internal sealed class DragonGeometry
{
    /// <summary>
    /// Texture U covered by one metre of tube, shared by the parts so that the skin pattern keeps
    /// one scale.
    /// </summary>
    private const float UPerMetre = 0.45f;
    private readonly DragonBreed breed;
    private readonly DragonForm form;

    /// <summary>
    /// Resolves the breed's lengths against the form once. An adult Common gets G = 0.62, L = 2.4
    /// and H = 1.1 + 0.1 = 1.2.
    /// </summary>
    public DragonGeometry(DragonBreed breed, DragonForm form)
    {
        this.breed = breed;
        this.form = form;
        G = breed.Girth * form.Girth;
        L = breed.BodyLength * form.Body;
        LegLen = breed.LegLength * form.Limbs;
        H = LegLen + 0.1f;
        NeckLen = breed.NeckLength * form.Neck;
        HeadLen = breed.HeadLength * form.Head;
        HeadW = breed.HeadWidth * form.Head;
        TailLen = breed.TailLength * form.Tail;
        Span = breed.WingSpan * form.Wings;
        Chord = breed.WingChord * form.Wings;
        float rise = breed.NeckRise * MathX.Deg2Rad;
        NeckDir = new Vector3(0, MathF.Sin(rise), MathF.Cos(rise));
    }

    public float G { get; }
    public float L { get; }
    public float H { get; }
    public float LegLen { get; }
    public float NeckLen { get; }
    public float HeadLen { get; }
    public float HeadW { get; }
    public float TailLen { get; }
    public float Span { get; }
    public float Chord { get; }
    public Vector3 NeckDir { get; }

    // Joint positions, each in its parent's space.
    public Vector3 HipsPos => new(0, H, 0);
    /// <summary>
    /// Matches the centre of the last ring in Body, 0.2 G up and 0.8 L forward.
    /// </summary>
    public Vector3 NeckPos => new(0, 0.2f * G, 0.8f * L);
    public Vector3 HeadPos => NeckPoint(1f);
    /// <summary>
    /// The 0.02 HeadLen offset plus the 0.2 HeadLen used in Jaw equals the 0.22 HeadLen where Head
    /// starts its snout, so the two line up.
    /// </summary>
    public Vector3 JawPos => new(0, -0.42f * HeadW, 0.02f * HeadLen);
    /// <summary>
    /// The rearmost body ring, so the tail continues from the end of the torso.
    /// </summary>
    public Vector3 TailPos => new(0, 0, -0.2f * L);
    /// <summary>
    /// One of three equal tail segments: a third of the length back, dropping by 6% of that.
    /// </summary>
    public Vector3 TailSegment => new(0, -0.06f * TailLen / 3f, -TailLen / 3f);
    /// <summary>
    /// For the paired joints, s is the side: -1 or 1, mirroring X.
    /// </summary>
    public Vector3 ShoulderPos(float s) => new(s * 0.62f * G, -0.2f * G, 0.6f * L);
    public Vector3 HipPos(float s) => new(s * 0.6f * G, -0.12f * G, 0.02f * L);
    public Vector3 WingPos(float s) => new(s * 0.32f * G, 0.72f * G, 0.58f * L);
    /// <summary>
    /// Height of wrist and ankle above the ground, which leaves room for the foot.
    /// </summary>
    private const float FootH = 0.1f;
    /// <summary>
    /// Vertical distance from shoulder to wrist. The 0.2 G must match ShoulderPos, as the 0.12 G in
    /// LegDrop must match HipPos, or the feet leave the ground. Adult Common: 1.2 - 0.124 - 0.1 =
    /// 0.976.
    /// </summary>
    private float ArmDrop => H - 0.2f * G - FootH;
    private float LegDrop => H - 0.12f * G - FootH;
    /// <summary>
    /// Elbow and wrist take 0.48 and 0.52 of the drop, which add to 1, and their Z offsets cancel,
    /// so the wrist ends straight below the shoulder with the elbow bent back.
    /// </summary>
    public Vector3 ElbowPos => new(0, -0.48f * ArmDrop, -0.12f * breed.ArmLength * form.Limbs);
    public Vector3 WristPos => new(0, -0.52f * ArmDrop, 0.12f * breed.ArmLength * form.Limbs);
    /// <summary>
    /// The knee bends forward and the ankle back; their 0.45 and 0.55 shares again add up to the
    /// full drop.
    /// </summary>
    public Vector3 KneePos => new(0, -0.45f * LegDrop, 0.2f * LegLen);
    public Vector3 AnklePos => new(0, -0.55f * LegDrop, -0.22f * LegLen);
    /// <summary>
    /// Upper wing, forearm and first finger take 0.28, 0.26 and 0.46 of Span, so Span is about the
    /// length of one stretched wing, not tip to tip.
    /// </summary>
    public Vector3 WingElbow(float s) => Vector3.Normalize(new Vector3(s, 0.12f, 0.1f)) * 0.28f * Span;
    public Vector3 WingWrist(float s) => Vector3.Normalize(new Vector3(s, 0.04f, 0.18f)) * 0.26f * Span;
    public Vector3 MouthPos => new(0, -0.15f * HeadW, 0.22f * HeadLen + HeadLen * 0.95f);

    /// <summary>
    /// Neck centre line for t from 0 to 1. The squared terms bend it upward towards the head: for
    /// an adult Common, t = 1 gives about (0, 1.03, 1.03), against (0, 0.87, 0.97) on the straight
    /// line.
    /// </summary>
    private Vector3 NeckPoint(float t) => NeckDir * (NeckLen * t) + new Vector3(0, 0.12f * NeckLen * t * t, 0.05f * NeckLen * t * t);

    /// <summary>
    /// Scales a breed's spike height by sex and age. Heights that come from weights are added
    /// outside this call, so they are not reduced for babies.
    /// </summary>
    private float Spike(float baseHeight) => baseHeight * form.Spikes;

    private static Vector2 C(Cell c) => DragonSkins.CellUv(c);

    /// <summary>
    /// Sets colour, jitter and UV to a known state, since the builder may carry settings over from
    /// an earlier part.
    /// </summary>
    private static void Prep(MeshBuilder b)
    {
        b.Color = Color.White;
        b.Jitter = 0.1f;
        b.Uv = C(Cell.Back);
    }

    /// <summary>
    /// Builds the torso from seven rings, hips to chest, and sets seven dorsal spikes on it.
    /// Weights scale radii and spike heights without changing any count.
    /// </summary>
    public void Body(MeshBuilder b, float[] w)
    {
        Prep(b);
        float[] t = { 0f, 0.12f, 0.3f, 0.5f, 0.68f, 0.85f, 1f };
        float[] rx = { 0.55f, 0.82f, 0.95f, 1f, 0.95f, 0.82f, 0.6f };
        float[] rt = { 0.5f, 0.75f, 0.85f, 0.88f, 0.9f, 0.8f, 0.62f };
        float[] rb = { 0.5f, 0.8f, 0.98f, 1.05f, 0.95f, 0.8f, 0.55f };
        float[] y = { 0f, 0f, 0f, 0.02f, 0.06f, 0.12f, 0.2f };
        var rings = new Ring[t.Length];
        for (int i = 0; i < t.Length; i++)
        {
            float x = rx[i], top = rt[i], bot = rb[i];
            // The two middle rings are the belly. Full BellyFat gives 1.18 times the width and 1.5
            // times the depth below; the top radius stays, so the back line does not move.
            if (i is 2 or 3)
            {
                x *= 1 + 0.18f * w[BellyFat] - 0.1f * w[BellyThin];
                bot *= 1 + 0.5f * w[BellyFat] - 0.38f * w[BellyThin];
            }
            // The next two rings are the chest. Here the top shrinks too, and the spikes follow
            // because they are placed from the finished rings.
            if (i is 4 or 5)
            {
                x *= 1 - 0.3f * w[ChestThin];
                bot *= 1 - 0.28f * w[ChestThin];
                top *= 1 - 0.1f * w[ChestThin];
            }
            rings[i] = new Ring(new Vector3(0, y[i] * G, -0.2f * L + t[i] * L), x * G, top * G, bot * G);
        }
        b.Tube(rings, 8, uv: new TubeUv(0, UPerMetre));
        var spikes = new List<(Vector3, Vector3, float)>();
        for (int i = 0; i < 7; i++)
        {
            float f = 0.08f + i * 0.14f;
            var p = Sample(rings, f);
            // Bases sit at 97% of the top radius, slightly sunk in the skin. The breed's part of
            // the height is greatest at f = 0.5 and falls to 87% at the first and last spike.
            spikes.Add((p.Center + new Vector3(0, p.RadiusTop * 0.97f, 0), Vector3.UnitY, Spike(breed.SpineHeight) * (1f - 0.3f * MathF.Abs(f - 0.5f)) + 0.35f * w[BodySpikes]));
        }
        Dorsal(b, spikes, breed.Spines, 0.09f * G / 0.55f);
    }

    /// <summary>
    /// Five rings along NeckPoint, narrowing from 1.3 to 0.8 of the neck girth. The square root
    /// softens the form's effect: a baby's 1.08 widens the neck by about 4%.
    /// </summary>
    public void Neck(MeshBuilder b, float[] w)
    {
        Prep(b);
        float k = 1 - 0.35f * w[NeckThin] + 0.5f * w[NeckThick];
        float ng = breed.NeckGirth * MathF.Sqrt(form.Girth) * k;
        var rings = new Ring[5];
        for (int i = 0; i < 5; i++)
        {
            float f = i / 4f;
            float r = ng * (1.3f - 0.5f * f);
            rings[i] = new Ring(NeckPoint(f), r, r, r * 1.08f);
        }
        b.Tube(rings, 7, uv: new TubeUv(1.3f, UPerMetre));
        var spikes = new List<(Vector3, Vector3, float)>();
        for (int i = 0; i < 4; i++)
        {
            float f = 0.12f + i * 0.24f;
            var p = Sample(rings, f);
            // Crossing the local direction with X gives the normal in the neck's own plane, so
            // spikes stand off the skin of the curved neck instead of pointing straight up.
            var up = Vector3.Normalize(Vector3.Cross(Vector3.Normalize(NeckPoint(f + 0.05f) - NeckPoint(f)), Vector3.UnitX));
            spikes.Add((p.Center + up * p.RadiusTop * 0.95f, up, Spike(breed.SpineHeight * 0.8f) + 0.25f * w[NeckSpikes]));
        }
        // Plates and sails carry on from the body; the other styles become plain spikes on the
        // neck.
        Dorsal(b, spikes, breed.Spines == SpineStyle.Plates ? SpineStyle.Plates : breed.Spines == SpineStyle.Sail ? SpineStyle.Sail : SpineStyle.Spikes, 0.06f);
    }

    /// <summary>
    /// Turns the three head weights into sizes used by both Head and Jaw, so the two keep matching.
    /// Head1 makes a long narrow snout (length * 1.4, width * 0.78), Head2 a wide head with heavy
    /// brows, and Head3 a short, tall one with a broad nose.
    /// </summary>
    private (float len, float width, float height, float brow, float nose) HeadDims(float[] w)
    {
        float s1 = w[Head1], s2 = w[Head2], s3 = w[Head3];
        return (HeadLen * (1 + 0.4f * s1 - 0.35f * s3 - 0.05f * s2),
            HeadW * (1 - 0.22f * s1 + 0.35f * s2 + 0.05f * s3),
            1 + 0.3f * s3 + 0.15f * s2 - 0.1f * s1,
            0.12f * s2,
            1 + 0.5f * s3);
    }

    /// <summary>
    /// Tube from the back of the skull to the snout tip. W follows the weights and sets widths,
    /// while hw is the unweighted size. The bottom radii use hw alone, so the underside keeps its
    /// depth above the jaw.
    /// </summary>
    public void Head(MeshBuilder b, float[] w)
    {
        Prep(b);
        var (snout, W, hf, brow, nose) = HeadDims(w);
        float hw = HeadW;
        float z0 = 0.22f * HeadLen;
        var rings = new[]
        {
            new Ring(new Vector3(0, 0, -0.12f * HeadLen), 0.7f * W, 0.7f * hw * hf, 0.5f * hw),
            new Ring(new Vector3(0, 0, 0.05f * HeadLen), W, hw * hf, 0.62f * hw),
            new Ring(new Vector3(0, 0, z0), 0.9f * W, (0.85f + brow) * hw * hf, 0.5f * hw),
            new Ring(new Vector3(0, -0.06f * hw, z0 + 0.45f * snout), 0.62f * W, 0.52f * hw * hf, 0.4f * hw),
            new Ring(new Vector3(0, -0.1f * hw, z0 + 0.8f * snout), 0.5f * W * nose, 0.42f * hw * hf, 0.32f * hw),
            new Ring(new Vector3(0, -0.14f * hw, z0 + snout), 0.26f * W * nose, 0.2f * hw * hf, 0.16f * hw),
        };
        b.Tube(rings, 8, uv: new TubeUv(2.6f, UPerMetre));
        // Eyes, brows and nostrils follow the shape.
        for (int s = -1; s <= 1; s += 2)
        {
            b.Uv = C(Cell.Eye);
            // Placed from W, hf and z0 so that the eye stays on the surface as the head changes.
            // The division by 0.3 scales sizes given for a 0.3 m wide head.
            b.Spike(new Vector3(s * 0.8f * W, 0.35f * hw * hf, z0 - 0.02f), new Vector3(s, 0.4f, 0.3f), 0.075f * hw / 0.3f, 0.05f * hw / 0.3f, 4);
            b.Uv = C(Cell.Accent);
            b.Spike(new Vector3(s * 0.62f * W, (0.72f + brow) * hw * hf, z0 + 0.02f), new Vector3(s * 0.5f, 1f, 0.2f), 0.07f * hw / 0.3f, 0.08f * hw / 0.3f * (1 + 2 * brow), 3, new Vector3(0, 0, -0.6f));
            b.Uv = C(Cell.Claw);
            b.Spike(new Vector3(s * 0.16f * W * nose, 0.02f * hw, z0 + 0.93f * snout), new Vector3(s * 0.3f, 1f, 0.6f), 0.04f * hw / 0.3f, 0.04f * hw / 0.3f * nose, 3);
        }
        Crest(b, hw, hf);
    }

    /// <summary>
    /// Adds the breed's ornament behind or on top of the skull. Its size k follows head width and
    /// the form's spike factor: 1.2 for an adult Common, about 0.59 for a baby.
    /// </summary>
    private void Crest(MeshBuilder b, float hw, float hf)
    {
        b.Uv = C(Cell.Accent);
        float k = hw / 0.3f * form.Spikes;
        var back = new Vector3(0, 0.3f * hw, -0.1f * HeadLen);
        switch (breed.Crest)
        {
            case CrestStyle.Frill:
                {
                    var tips = new Vector3[5];
                    for (int i = 0; i < 5; i++)
                    {
                        // Five ribs fan out at -70, -35, 0, 35 and 70 degrees from vertical.
                        float a = (-70f + i * 35f) * MathX.Deg2Rad;
                        var dir = new Vector3(MathF.Sin(a) * 1.1f, MathF.Cos(a) * 0.9f, -0.7f);
                        tips[i] = back + Vector3.Normalize(dir) * 0.45f * k;
                        b.Spike(back + Vector3.Normalize(dir) * 0.12f, dir, 0.04f * k, 0.36f * k, 3);
                    }
                    // Each gap between ribs takes two triangles meeting at a midpoint pulled 8%
                    // back towards the root, which gives the frill a scalloped edge. This loop
                    // makes the first half and the next one the second.
                    for (int i = 0; i < 4; i++) b.TwoSided(back, tips[i], Vector3.Lerp(tips[i], tips[i + 1], 0.5f) * 0.92f + back * 0.08f);
                    for (int i = 0; i < 4; i++) b.TwoSided(back, Vector3.Lerp(tips[i], tips[i + 1], 0.5f) * 0.92f + back * 0.08f, tips[i + 1]);
                    break;
                }
            case CrestStyle.Mane:
                for (int i = 0; i < 5; i++)
                {
                    // Runs from the forehead to the nape, each spike lower and shorter than the
                    // one before.
                    float f = i / 4f;
                    var p = new Vector3(0, (0.9f - 0.6f * f) * hw * hf, (0.12f - 0.3f * f) * HeadLen);
                    b.Spike(p, new Vector3(0, 1, -1.2f), 0.05f * k, (0.32f - 0.1f * f) * k, 3);
                }
                break;
            case CrestStyle.Fins:
                for (int s = -1; s <= 1; s += 2)
                {
                    var root = new Vector3(s * 0.55f * hw, 0.25f * hw, -0.05f * HeadLen);
                    b.TwoSided(root, root + new Vector3(s * 0.35f * k, 0.2f * k, -0.35f * k), root + new Vector3(0, -0.1f * k, -0.25f * k));
                    b.TwoSided(root, root + new Vector3(s * 0.2f * k, 0.32f * k, -0.2f * k), root + new Vector3(s * 0.35f * k, 0.2f * k, -0.35f * k));
                }
                break;
            case CrestStyle.Plume:
                for (int i = -1; i <= 1; i++)
                {
                    var p = new Vector3(i * 0.12f * hw, 0.85f * hw * hf, -0.02f * HeadLen);
                    b.Spike(p, new Vector3(i * 0.3f, 1f, -0.9f), 0.05f * k, (0.55f - MathF.Abs(i) * 0.15f) * k, 4);
                }
                break;
            // CrestStyle.None lands here and still gets one short spike on each side.
            default:
                for (int s = -1; s <= 1; s += 2)
                    b.Spike(new Vector3(s * 0.5f * hw, 0.5f * hw, -0.08f * HeadLen), new Vector3(s, 0.6f, -0.8f), 0.05f * k, 0.14f * k, 3);
                break;
        }
    }

    /// <summary>
    /// Lower jaw, built around its own hinge. It takes length, width and nose from HeadDims and
    /// stops at 96% of the snout, just short of the upper tip.
    /// </summary>
    public void Jaw(MeshBuilder b, float[] w)
    {
        Prep(b);
        var (snout, W, _, _, nose) = HeadDims(w);
        float hw = HeadW;
        float z0 = 0.2f * HeadLen;
        var rings = new[]
        {
            new Ring(new Vector3(0, 0, -0.04f * HeadLen), 0.58f * W, 0.12f * hw, 0.3f * hw),
            new Ring(new Vector3(0, -0.02f * hw, z0 + 0.4f * snout), 0.5f * W, 0.1f * hw, 0.24f * hw),
            new Ring(new Vector3(0, -0.02f * hw, z0 + 0.8f * snout), 0.4f * W * nose, 0.08f * hw, 0.16f * hw),
            new Ring(new Vector3(0, 0, z0 + 0.96f * snout), 0.18f * W * nose, 0.05f * hw, 0.08f * hw),
        };
        b.Tube(rings, 6, uv: new TubeUv(3.0f, UPerMetre));
        b.Uv = C(Cell.Teeth);
        for (int s = -1; s <= 1; s += 2)
        for (int i = 0; i < 3; i++)
        {
            float f = 0.3f + i * 0.28f;
            b.Spike(new Vector3(s * 0.4f * W * (1 - 0.4f * f), 0.08f * hw, z0 + f * snout * 0.95f), Vector3.UnitY, 0.025f * hw / 0.3f, 0.07f * hw / 0.3f, 3);
        }
    }

    /// <summary>
    /// Horns1 lengthens the horns by up to 60%. Horns2 thickens them, curls them more and spreads
    /// them sideways, each through its own factor below.
    /// </summary>
    public void Horns(MeshBuilder b, float[] w)
    {
        Prep(b);
        b.Uv = C(Cell.Horn);
        float len = breed.HornLength * form.Horns * (1 + 0.6f * w[Horns1]);
        float r = (0.045f + 0.05f * breed.HornLength) * MathF.Sqrt(form.Horns) * (1 + 0.5f * w[Horns2]);
        float curl = 1 + 0.5f * w[Horns2];
        float spread = 0.25f * w[Horns2];
        float hw = HeadW;
        for (int s = -1; s <= 1; s += 2)
        {
            switch (breed.Horns)
            {
                case HornStyle.SweptBack:
                    Horn(b, new Vector3(s * 0.35f * hw, 0.6f * hw, -0.02f), new Vector3(s * (0.3f + spread), 0.5f, -1f), len, r, new Vector3(-1, 0, 0), 35f * curl);
                    break;
                case HornStyle.Ram:
                    // The bend is 0 and the curl comes from the twist, 210 degrees at rest and 315
                    // at full Horns2.
                    Horn(b, new Vector3(s * 0.55f * hw, 0.5f * hw, 0), new Vector3(s * (0.7f + spread), 0.5f, -0.6f), len * 1.3f, r * 1.3f, new Vector3(s * 0.2f, 0, 1), 0, 210f * curl * s);
                    break;
                case HornStyle.Upright:
                    Horn(b, new Vector3(s * 0.3f * hw, 0.75f * hw, 0.05f), new Vector3(s * (0.15f + spread), 1f, -0.25f), len, r, new Vector3(-1, 0, 0), 25f * curl);
                    break;
                case HornStyle.Crown:
                    // Three horns on each side at 20, 50 and 80 degrees from vertical, with
                    // lengths of 0.85, 0.7 and 0.55 of len.
                    for (int i = 0; i < 3; i++)
                    {
                        float a = (20f + i * 30f) * MathX.Deg2Rad;
                        var dir = new Vector3(s * MathF.Sin(a) * (1 + spread), MathF.Cos(a) * 0.8f, -0.8f);
                        Horn(b, new Vector3(s * MathF.Sin(a) * 0.6f * hw, (0.4f + 0.3f * MathF.Cos(a)) * hw, -0.06f), dir, len * (0.85f - 0.15f * i), r * 0.75f, new Vector3(-1, 0, 0), 20f * curl);
                    }
                    break;
                case HornStyle.Branched:
                    {
                        var basePos = new Vector3(s * 0.3f * hw, 0.7f * hw, -0.02f);
                        var dir = new Vector3(s * (0.35f + spread), 1f, -0.6f);
                        Horn(b, basePos, dir, len, r, new Vector3(-1, 0, 0), 30f * curl);
                        // The side tine starts 45% along the horn's initial straight direction. It
                        // points forward and bends about the opposite axis to the main horn.
                        var mid = basePos + Vector3.Normalize(dir) * len * 0.45f;
                        Horn(b, mid, new Vector3(s * 0.4f, 0.5f, 0.8f), len * 0.45f, r * 0.6f, new Vector3(1, 0, 0), 20f * curl);
                        break;
                    }
            }
        }
    }

    /// <summary>A tapering horn of four rings bending about an axis (degrees over its length); a twist curls it.</summary>
    private static void Horn(MeshBuilder b, Vector3 root, Vector3 dir, float length, float radius, Vector3 bendAxis, float bendDegrees, float twistDegrees = 0)
    {
        const int segs = 4;
        var rings = new Ring[segs + 1];
        var d = Vector3.Normalize(dir);
        var p = root;
        var axis = Vector3.Normalize(bendAxis);
        for (int i = 0; i <= segs; i++)
        {
            float f = i / (float)segs;
            // The last ring has radius 0 and forms the tip, which is why the tube below has no end
            // cap.
            rings[i] = i == segs ? new Ring(p, 0) : new Ring(p, radius * (1 - 0.8f * f));
            p += d * (length / segs);
            // The turn is applied after each step, so the first segment keeps dir and the fourth
            // has turned three quarters of the total: 26.25 of 35 degrees.
            var q = Quaternion.CreateFromAxisAngle(axis, bendDegrees / segs * MathX.Deg2Rad);
            // A non-zero twist replaces the bend and ignores bendAxis. Its axis is recomputed from
            // the current direction, and the small Z term keeps Normalize from getting a zero
            // vector when the horn points straight up.
            if (twistDegrees != 0) q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(d, Vector3.UnitY) + new Vector3(0, 0, 0.001f)), twistDegrees / segs * MathX.Deg2Rad);
            d = Vector3.Normalize(Vector3.Transform(d, q));
        }
        b.Tube(rings, 5, capStart: true, capEnd: false);
    }

    /// <summary>
    /// Builds one of three tail segments, 0 at the body and 2 at the tip, each in its own joint
    /// space. The last one also gets the breed's tail end.
    /// </summary>
    public void Tail(MeshBuilder b, float[] w, int segment)
    {
        Prep(b);
        float thin = 1 - 0.45f * w[TailThin];
        float tg = breed.TailGirth * form.Girth * thin;
        var seg = TailSegment;
        var rings = new Ring[3];
        for (int i = 0; i < 3; i++)
        {
            float local = i / 2f;
            // Position along the whole tail, 0 to 1. Segment 0 ends and segment 1 begins at 1/3,
            // so both get the same radius there and the joint shows no step.
            float tau = (segment + local) / 3f;
            float r = tg * (1 - 0.82f * tau);
            rings[i] = new Ring(seg * local, r, r, r * 0.95f);
        }
        // The starting U moves on by one segment's length each time, so the pattern runs through
        // the joints: 0, -0.45 and -0.9 for a 3 m tail.
        b.Tube(rings, 6, capStart: segment == 0, capEnd: segment < 2, uv: new TubeUv(-segment * TailLen / 3f * UPerMetre, -UPerMetre));
        var spikes = new List<(Vector3, Vector3, float)>();
        for (int i = 0; i < 2; i++)
        {
            float local = 0.25f + i * 0.5f;
            var p = Sample(rings, local);
            float tau = (segment + local) / 3f;
            spikes.Add((p.Center + new Vector3(0, p.RadiusTop * 0.95f, 0), Vector3.UnitY, Spike(breed.SpineHeight) * (1 - 0.6f * tau)));
        }
        Dorsal(b, spikes, breed.Spines == SpineStyle.Sail ? SpineStyle.Sail : breed.Spines, 0.05f);
        if (segment == 2) TailEnd(b, seg, rings[2].RadiusX);
    }

    /// <summary>
    /// Adds the breed's tip at the end of the last segment; r is the tail radius there, used by
    /// Blade.
    /// </summary>
    private void TailEnd(MeshBuilder b, Vector3 end, float r)
    {
        b.Uv = C(Cell.Accent);
        // The constant 0.4 keeps a visible tip on the young: k is 1 for an adult Common and 0.6 *
        // 0.35 + 0.4 = 0.61 for a baby.
        float k = breed.TailGirth / 0.34f * form.Spikes * 0.6f + 0.4f;
        switch (breed.Tip)
        {
            case TailTip.Spade:
                {
                    var a = end + new Vector3(0, 0, 0.05f);
                    var tip = end + new Vector3(0, -0.02f, -0.55f * k);
                    var l = end + new Vector3(-0.28f * k, 0, -0.12f * k);
                    var rr = end + new Vector3(0.28f * k, 0, -0.12f * k);
                    var notch = end + new Vector3(0, 0, -0.05f * k);
                    b.TwoSided(a, l, tip);
                    b.TwoSided(a, tip, rr);
                    // A flat triangle across the back of the blade, just behind the joint, joining
                    // its two side corners.
                    b.TwoSided(notch, l, rr);
                    break;
                }
            case TailTip.Club:
                b.Uv = C(Cell.Horn);
                b.Lump(end + new Vector3(0, 0, -0.18f * k), new Vector3(0.26f, 0.22f, 0.3f) * k, 5, 0.15f, 3, 6);
                for (int i = 0; i < 4; i++)
                {
                    // Four spikes a quarter turn apart, rotated by 0.4 radians so that none lies
                    // exactly on an axis.
                    float a = i * MathF.PI / 2 + 0.4f;
                    var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), -0.3f);
                    b.Spike(end + new Vector3(0, 0, -0.18f * k) + dir * 0.2f * k, dir, 0.06f * k, 0.2f * k, 3);
                }
                break;
            case TailTip.Blade:
                b.Spike(end, new Vector3(0, 0.2f, -1f), r + 0.04f, 0.6f * k, 4);
                b.Spike(end + new Vector3(0, r, 0.05f), new Vector3(0, 1f, -0.6f), 0.05f, 0.35f * k, 3);
                for (int s = -1; s <= 1; s += 2) b.Spike(end + new Vector3(s * r, 0, 0.05f), new Vector3(s, 0.1f, -0.7f), 0.05f, 0.3f * k, 3);
                break;
            case TailTip.Fin:
                b.TwoSided(end + new Vector3(0, 0, 0.4f * k), end + new Vector3(0, 0.45f * k, -0.35f * k), end + new Vector3(0, 0, -0.3f * k));
                b.TwoSided(end + new Vector3(0, 0, 0.3f * k), end + new Vector3(0, 0, -0.3f * k), end + new Vector3(0, -0.35f * k, -0.3f * k));
                break;
            case TailTip.Tuft:
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5;
                    var dir = new Vector3(MathF.Cos(a) * 0.4f, MathF.Sin(a) * 0.4f, -1f);
                    b.Spike(end, dir, 0.07f * k, 0.45f * k, 3);
                }
                break;
        }
    }

    /// <summary>
    /// Resting height of the limb spikes, on legs as well as arms. For most breeds it is 0, yet the
    /// spikes are still emitted flat, because the faces must exist for the ArmsSpikes and
    /// LegsSpikes weights to raise them.
    /// </summary>
    private float ArmSpikeBase => breed.Spines == SpineStyle.DoubleRow ? 0.1f : 0f;

    public void UpperArm(MeshBuilder b, float[] w, float s)
    {
        Prep(b);
        // Thin and thick add up in one factor: 0.6 at full ArmsThin, 1.6 at full ArmsThick, 1.2
        // with both. Forearm, Thigh and Shin use the same form.
        float r = breed.LimbGirth * form.Girth * 1.25f * (1 - 0.4f * w[ArmsThin] + 0.6f * w[ArmsThick]);
        var e = ElbowPos;
        // The first ring sits 0.08 above the joint, inside the body, to cover the shoulder. The
        // tube runs almost straight down, so a sideways upHint gives its rings a stable
        // orientation.
        b.Tube(new[] { new Ring(new Vector3(0, 0.08f, 0), r * 1.25f), new Ring(e * 0.5f, r), new Ring(e, r * 0.8f) }, 6, upHint: new Vector3(s, 0, 0), uv: new TubeUv(0.2f, UPerMetre));
        b.Uv = C(Cell.Accent);
        b.Spike(e * 0.55f + new Vector3(s * r * 0.95f, 0, 0), new Vector3(s, 0.3f, -0.6f), 0.045f, Spike(ArmSpikeBase) + 0.22f * w[ArmsSpikes], 3);
    }

    public void Forearm(MeshBuilder b, float[] w, float s)
    {
        Prep(b);
        float r = breed.LimbGirth * form.Girth * (1 - 0.4f * w[ForearmsThin] + 0.6f * w[ForearmsThick]);
        var wr = WristPos;
        b.Tube(new[] { new Ring(Vector3.Zero, r * 0.9f), new Ring(wr * 0.5f, r * 0.95f), new Ring(wr, r * 0.65f) }, 6, upHint: new Vector3(s, 0, 0), uv: new TubeUv(0.6f, UPerMetre));
        b.Uv = C(Cell.Accent);
        for (int i = 0; i < 2; i++)
            b.Spike(wr * (0.2f + 0.4f * i) + new Vector3(0, 0, -r * 0.9f), new Vector3(0, 0.4f, -1f), 0.04f, Spike(ArmSpikeBase) + 0.18f * w[ArmsSpikes], 3);
    }

    /// <summary>
    /// Serves any limb, scaled by size and unaffected by weights. The origin is the wrist or ankle,
    /// so the ground is FootH below it and the pad and claws are placed as fractions of that.
    /// </summary>
    public void Foot(MeshBuilder b, float s, float size)
    {
        Prep(b);
        float r = breed.LimbGirth * form.Girth * size;
        b.Uv = C(Cell.Back);
        b.Lump(new Vector3(0, -FootH * 0.55f, 0.06f), new Vector3(r * 1.1f, FootH * 0.6f, r * 1.5f), 3, 0.08f, 3, 6);
        b.Uv = C(Cell.Claw);
        for (int i = -1; i <= 1; i++)
            b.Spike(new Vector3(i * r * 0.6f, -FootH * 0.75f, 0.06f + r * 1.35f), new Vector3(i * 0.2f, -0.25f, 1f), 0.03f, 0.1f * size, 3);
    }

    /// <summary>
    /// Wider than the shin by 1.6, but narrowing to 0.62 at the knee: 1.6 * 0.62 = 0.99 of the limb
    /// girth, close to the shin's 0.95 there.
    /// </summary>
    public void Thigh(MeshBuilder b, float[] w, float s)
    {
        Prep(b);
        float r = breed.LimbGirth * form.Girth * 1.6f * (1 - 0.4f * w[ThighsThin] + 0.6f * w[ThighsThick]);
        var k = KneePos;
        b.Tube(new[] { new Ring(new Vector3(0, 0.1f, -0.05f), r * 1.3f, r * 1.3f, r * 1.1f), new Ring(k * 0.45f, r), new Ring(k, r * 0.62f) }, 6, upHint: new Vector3(s, 0, 0), uv: new TubeUv(0.1f, UPerMetre));
        b.Uv = C(Cell.Accent);
        b.Spike(k * 0.35f + new Vector3(s * r * 0.95f, 0, 0), new Vector3(s, 0.3f, -0.7f), 0.05f, Spike(ArmSpikeBase) + 0.24f * w[LegsSpikes], 3);
    }

    public void Shin(MeshBuilder b, float[] w, float s)
    {
        Prep(b);
        float r = breed.LimbGirth * form.Girth * (1 - 0.4f * w[LegsThin] + 0.6f * w[LegsThick]);
        var a = AnklePos;
        b.Tube(new[] { new Ring(Vector3.Zero, r * 0.95f), new Ring(a * 0.5f, r * 0.85f), new Ring(a, r * 0.6f) }, 6, upHint: new Vector3(s, 0, 0), uv: new TubeUv(0.5f, UPerMetre));
        b.Uv = C(Cell.Accent);
        for (int i = 0; i < 2; i++)
            b.Spike(a * (0.25f + 0.4f * i) + new Vector3(0, 0, -r * 0.85f), new Vector3(0, 0.3f, -1f), 0.04f, Spike(ArmSpikeBase) + 0.2f * w[LegsSpikes], 3);
    }

    /// <summary>
    /// The square root makes bones thin more slowly than the wing shrinks: 1.10 for an adult
    /// Common's 3.9 m and 0.82 for a baby's 2.145 m.
    /// </summary>
    private float BoneScale => MathF.Sqrt(Span / 3.2f);

    public void Wing(MeshBuilder b, float[] w, float s)
    {
        Prep(b);
        float r = 0.06f * BoneScale * (1 - 0.55f * w[WingThinBone]);
        var e = WingElbow(s);
        b.Uv = C(Cell.Back);
        b.Tube(new[] { new Ring(Vector3.Zero, r * 1.5f), new Ring(e * 0.5f, r), new Ring(e, r * 1.15f) }, 5);
        b.Uv = C(Cell.Membrane);
        // The outer rear corner, 0.05 down and Chord back from the elbow, is the inner rear corner
        // in WingForearm. Change both together or the membrane splits at the joint.
        b.TwoSidedQuad(new Vector3(0, -0.05f, -0.05f), e, e + new Vector3(0, -0.05f, -Chord), new Vector3(0, -0.15f, -Chord * 1.05f));
    }

    public void WingForearm(MeshBuilder b, float[] w, float s)
    {
        Prep(b);
        float r = 0.06f * BoneScale;
        var wr = WingWrist(s);
        b.Uv = C(Cell.Back);
        // Offsets the two forearm bones to either side of the joint line, one leading and one
        // trailing; each has its own thinning weight.
        var lead = new Vector3(0, 0.01f, 0.04f);
        b.Tube(new[] { new Ring(lead, r * (1 - 0.7f * w[WingThinForearm1])), new Ring(wr + lead, r * 0.8f * (1 - 0.7f * w[WingThinForearm1])) }, 5);
        b.Tube(new[] { new Ring(-lead, r * 0.8f * (1 - 0.7f * w[WingThinForearm2])), new Ring(wr - lead, r * 0.6f * (1 - 0.7f * w[WingThinForearm2])) }, 5);
        b.Uv = C(Cell.Membrane);
        // Narrows to 0.9 Chord at the wrist, the same point that WingHand uses as trail.
        b.TwoSidedQuad(Vector3.Zero, wr, wr + new Vector3(0, -0.05f, -Chord * 0.9f), new Vector3(0, -0.05f, -Chord));
    }

    public void WingHand(MeshBuilder b, float[] w, float s)
    {
        Prep(b);
        int n = breed.Fingers;
        // Start and end angle of the finger fan in degrees, where 0 points outward and positive is
        // forward, then the depth of the edge scallop and the finger length factor. Bat uses the
        // last arm.
        var (from, to, scallop, lenK) = breed.Wings switch
        {
            WingShape.Broad => (25f, -95f, 0.12f, 0.95f),
            WingShape.Narrow => (8f, -45f, 0.15f, 1.15f),
            WingShape.Ragged => (15f, -80f, -0.08f, 1f),
            WingShape.Fin => (35f, -115f, 0.1f, 0.7f),
            _ => (15f, -78f, 0.25f, 1f),
        };
        float fr = 0.03f * BoneScale;
        var tips = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // A single finger takes the first angle, which avoids dividing by zero. Common's three
            // fingers stand at 15, -31.5 and -78 degrees.
            float f = n == 1 ? 0 : i / (float)(n - 1);
            float a = (from + (to - from) * f) * MathX.Deg2Rad;
            var dir = new Vector3(s * MathF.Cos(a), -0.08f - 0.1f * f, MathF.Sin(a));
            // The last finger is 30% shorter than the first: 1.79 m down to 1.26 m for an adult
            // Common. WingFingers lengthens them all by up to 35%, and the membrane follows
            // because it is built from the tips.
            float len = 0.46f * Span * lenK * (1 - 0.3f * f) * (1 + 0.35f * w[WingFingers]);
            tips[i] = Vector3.Normalize(dir) * len;
            b.Uv = C(Cell.Back);
            b.Tube(new[] { new Ring(Vector3.Zero, fr), new Ring(tips[i] * 0.5f, fr * 0.8f), new Ring(tips[i], 0) }, 4, capEnd: false);
        }
        b.Uv = C(Cell.Claw);
        b.Spike(Vector3.Zero, new Vector3(s * 0.3f, 0.2f, 1f), 0.03f, 0.14f * BoneScale, 3);
        b.Uv = C(Cell.Membrane);
        var trail = new Vector3(0, -0.05f, -Chord * 0.9f);
        // Ending the edge at trail adds a last panel that closes the gap between the final finger
        // and the forearm membrane.
        var edge = new List<Vector3>(tips) { trail };
        for (int i = 0; i + 1 < edge.Count; i++)
        {
            // Pulls the middle of each panel's edge towards the wrist, by 25% for Bat. Ragged's
            // negative value pushes it 8% outward instead.
            var mid = Vector3.Lerp(edge[i], edge[i + 1], 0.5f) * (1 - scallop);
            b.TwoSided(Vector3.Zero, edge[i], mid);
            b.TwoSided(Vector3.Zero, mid, edge[i + 1]);
        }
    }

    /// <summary>Spines along a back line: each entry is a base point, its up direction and the spike height.</summary>
    private void Dorsal(MeshBuilder b, List<(Vector3 Pos, Vector3 Up, float Height)> spikes, SpineStyle style, float radius)
    {
        b.Uv = C(Cell.Accent);
        var lean = new Vector3(0, 0, -0.5f);
        foreach (var (pos, up, h) in spikes)
        {
            switch (style)
            {
                case SpineStyle.Plates:
                    // Scales first and then moves, so the plate is thinned in X and stretched in Z
                    // about its own base; that is why the spike is built at the origin.
                    b.Push(Matrix4x4.CreateScale(0.35f, 1, 1.6f) * Matrix4x4.CreateTranslation(pos));
                    b.Spike(Vector3.Zero, up, radius * 1.6f, h * 1.1f, 4, lean);
                    b.Pop();
                    break;
                case SpineStyle.Bumps:
                    b.Spike(pos, up, radius * 1.5f, h * 0.6f, 5);
                    break;
                case SpineStyle.DoubleRow:
                    b.Spike(pos + new Vector3(-radius * 1.3f, -radius * 0.3f, 0), up + new Vector3(-0.3f, 0, 0), radius, h, 3, lean);
                    b.Spike(pos + new Vector3(radius * 1.3f, -radius * 0.3f, 0), up + new Vector3(0.3f, 0, 0), radius, h, 3, lean);
                    break;
                // Spikes and Sail both come here; a sail gets its membrane afterwards.
                default:
                    b.Spike(pos, up, radius, h, 3, lean);
                    break;
            }
        }
        if (style == SpineStyle.Sail)
        {
            b.Uv = C(Cell.Membrane);
            // Joins neighbouring spikes at 90% of their height, so entries must be in order along
            // the back. The sail stays within one part: six panels on the body, three on the neck
            // and one on each tail segment.
            for (int i = 0; i + 1 < spikes.Count; i++)
            {
                var (p0, u0, h0) = spikes[i];
                var (p1, u1, h1) = spikes[i + 1];
                b.TwoSidedQuad(p0, p0 + u0 * h0 * 0.9f + lean * h0 * 0.9f, p1 + u1 * h1 * 0.9f + lean * h1 * 0.9f, p1);
            }
        }
    }

    /// <summary>
    /// Interpolates a ring at fraction f of the ring count, not of the length, so uneven spacing
    /// shifts the result: on the body f = 0.08 lies in the first gap, at about 6% of its length.
    /// </summary>
    private static Ring Sample(Ring[] rings, float f)
    {
        float x = f * (rings.Length - 1);
        // Clamping to the second-last ring lets f = 1 use the final pair with t = 1. At least two
        // rings are needed, since Math.Clamp throws when its upper bound is below 0.
        int i = Math.Clamp((int)MathF.Floor(x), 0, rings.Length - 2);
        float t = x - i;
        var a = rings[i];
        var c = rings[i + 1];
        return new Ring(Vector3.Lerp(a.Center, c.Center, t), a.RadiusX + (c.RadiusX - a.RadiusX) * t,
            a.RadiusTop + (c.RadiusTop - a.RadiusTop) * t, a.RadiusBottom + (c.RadiusBottom - a.RadiusBottom) * t);
    }
}

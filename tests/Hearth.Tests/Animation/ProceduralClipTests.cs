/*
 * Checks that models are recognised as rigs by their part names and that procedural clips pose
 * those rigs sensibly. Some tests sample a clip straight into a Pose, which gives exact control of
 * the clip time. Others run the character controller through Posed and read the part transforms
 * after some frames, so states and fades take part as well. Angles are in degrees.
 */
using System.Numerics;
using Hearth.Animation;
using Hearth.Testing;

namespace Hearth.Tests.Animation;

public class ProceduralClipTests
{
    /// <summary>
    /// The model is complete before the Animator is added, and the controller is set within the
    /// same scene load.
    /// </summary>
    private static Animator Posed(EngineHarness h, RigKind kind)
    {
        Animator a = null!;
        h.LoadScene("s", _ =>
        {
            var model = TestRigs.Build(kind);
            a = model.AddComponent<Animator>();
            a.Controller = AnimatorControllers.Character();
        });
        return a;
    }

    /// <summary>
    /// How far a part is turned from its unrotated rest, whatever the axis.
    /// </summary>
    private static float Angle(Transform t) => MathX.Angle(t.LocalRotation, Quaternion.Identity);

    [Theory]
    [InlineData(RigKind.Dragon)]
    [InlineData(RigKind.Quadruped)]
    [InlineData(RigKind.Bird)]
    [InlineData(RigKind.Person)]
    public void RigKindIsRecognisedFromPartNames(RigKind kind)
    {
        using var h = new EngineHarness();
        var a = Posed(h, kind);
        Assert.Equal(kind, a.Rig!.Kind);
        Assert.Equal(1f, a.Rig.Size, 3);
    }

    /// <summary>
    /// Each mapping pair reads part=name in the model. The same name can fill different roles:
    /// UpperArm.L is the front left leg of a dragon but the left arm of a person.
    /// </summary>
    [Theory]
    [InlineData("Hips,Neck,Head,Jaw,Tail1,Tail2,UpperArm.L,Forearm.L,UpperArm.R,Thigh.L,Shin.L,Thigh.R,Wing.L,WingForearm.L,Wing.R",
        RigKind.Dragon, "LegFL=UpperArm.L,ShinFL=Forearm.L,LegBR=Thigh.R,ShinBL=Shin.L,WingL2=WingForearm.L,Body=Hips")]
    [InlineData("Hips,Chest,Head,UpperArm.L,Forearm.L,UpperArm.R,Thigh.L,Shin.L,Thigh.R",
        RigKind.Person, "ArmL=UpperArm.L,ForearmL=Forearm.L,LegL=Thigh.L,ShinL=Shin.L,Spine=Chest,Body=Hips")]
    [InlineData("Body,Head,Tail,FrontLeg.L,FrontLeg.R,BackLeg.L,BackLeg.R",
        RigKind.Quadruped, "LegFL=FrontLeg.L,LegBR=BackLeg.R,Tail1=Tail")]
    public void AlternativePartNamesAreUnderstood(string names, RigKind kind, string mapping)
    {
        using var h = new EngineHarness();
        var root = new GameObject("Model");
        // The parts hang side by side under the root, so recognition here rests on names and not
        // on the hierarchy.
        foreach (var n in names.Split(','))
            new GameObject(n).Transform.SetParent(root.Transform);
        var rig = Rig.Build(root.Transform);
        Assert.Equal(kind, rig.Kind);
        foreach (var pair in mapping.Split(','))
        {
            var (part, alias) = (pair.Split('=')[0], pair.Split('=')[1]);
            Assert.Equal(alias, rig.Part(part)?.GameObject.Name);
        }
    }

    [Fact]
    public void EveryClipPosesEveryRigWithFiniteValues()
    {
        using var h = new EngineHarness();
        foreach (var kind in new[] { RigKind.Dragon, RigKind.Quadruped, RigKind.Bird, RigKind.Person })
        {
            var rig = Rig.Build(TestRigs.Build(kind).Transform);
            // Sample needs an animator to read from; this one has neither a model nor a
            // controller.
            var animator = new GameObject("A").AddComponent<Animator>();
            var pose = new Pose(rig);
            foreach (var clipKind in Enum.GetValues<ClipKind>())
            {
                var clip = ProceduralClip.Of(clipKind);
                float moved = 0f;
                // Steps of a seventh sample the clip from start to end. The clip must have a
                // positive length, or t would never advance.
                for (float t = 0f; t <= clip.Length; t += clip.Length / 7f)
                {
                    // Clears the last sample, so the angles measured below belong to this time
                    // alone.
                    pose.Clear();
                    clip.Sample(pose, t, animator);
                    for (int i = 0; i < rig.Count; i++)
                    {
                        var q = pose.Rotations[i];
                        // One NaN or infinite component makes the whole sum non-finite, so a
                        // single check covers four values.
                        Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W) && float.IsFinite(pose.Positions[i].Length()), $"{kind} {clipKind}");
                        moved += MathX.Angle(q, Quaternion.Identity);
                    }
                }
                // The angles are summed over parts and samples; a clip that ignored this rig kind
                // would stay near 0.
                Assert.True(moved > 1f, $"{clipKind} leaves a {kind} still");
            }
        }
    }

    [Fact]
    public void TrotMovesDiagonalLegsTogetherAndSidesApart()
    {
        using var h = new EngineHarness();
        var rig = Rig.Build(TestRigs.Build(RigKind.Quadruped).Transform);
        var pose = new Pose(rig);
        var animator = new GameObject("A").AddComponent<Animator>();
        ProceduralClip.Of(ClipKind.Trot).Sample(pose, 0.7f * 0.25f, animator);
        // Brings angles above 180 back to signed ones, 340 becoming -20, so that opposite swings
        // compare as negatives.
        float Swing(string part) => MathX.ToEuler(pose.Rotations[rig.IndexOf(part)]) is var e && e.X > 180 ? e.X - 360 : e.X;
        Assert.Equal(Swing(RigParts.LegFL), Swing(RigParts.LegBR), 2);
        Assert.Equal(-Swing(RigParts.LegFL), Swing(RigParts.LegFR), 2);
        // Legs at rest would pass both comparisons above with zeros, so a real swing is required.
        Assert.True(MathF.Abs(Swing(RigParts.LegFL)) > 20f);
    }

    [Fact]
    public void FlyingBeatsBothWingsInMirrorAndTheBeatTravels()
    {
        using var h = new EngineHarness();
        var a = Posed(h, RigKind.Dragon);
        a.SetBool("Fly", true);
        var wingL = a.Rig!.Part(RigParts.WingL)!;
        var wingR = a.Rig.Part(RigParts.WingR)!;
        var heights = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            h.Frame();
            // During the fade the pose is still mixed with Idle, so those frames are left out.
            if (a.IsInTransition) continue;
            // A point one unit out along each wing, mirrored in X; equal heights mean the wings
            // beat together.
            var tipR = wingR.TransformPoint(Vector3.UnitX);
            var tipL = wingL.TransformPoint(-Vector3.UnitX);
            Assert.Equal(tipR.Y, tipL.Y, 3);
            heights.Add(tipR.Y);
        }
        Assert.Equal("Fly", a.CurrentStateName);
        Assert.True(heights.Max() - heights.Min() > 0.8f, "wings should beat through a wide arc");
    }

    [Fact]
    public void FlightLeanAndBankRollTheBody()
    {
        using var h = new EngineHarness();
        var a = Posed(h, RigKind.Dragon);
        a.SetBool("Fly", true);
        a.SetFloat("Bank", -30f);
        a.SetFloat("Lean", -20f);
        // Time for the fade into Fly to finish, so that the full lean and bank show.
        h.Seconds(0.6f);
        var e = MathX.ToEuler(a.Rig!.Part(RigParts.Body)!.LocalRotation);
        // Euler angles read back from 0 to 360: a bank of -30 shows as 330 about Z and a lean of
        // -20 as 340 about X.
        Assert.Equal(330f, e.Z, 0);
        Assert.Equal(340f, e.X, 0);
    }

    [Fact]
    public void BiteOpensTheJawThenShutsIt()
    {
        using var h = new EngineHarness();
        var a = Posed(h, RigKind.Dragon);
        var jaw = a.Rig!.Part(RigParts.Jaw)!;
        h.Frames(3);
        // The jaw must start closed, or the opening measured below would prove nothing.
        Assert.True(Angle(jaw) < 1f);
        a.SetTrigger("Attack");
        float widest = 0f;
        for (int i = 0; i < 20; i++)
        {
            h.Frame();
            // Keeps the widest angle, so the test does not depend on the exact frame of the peak.
            widest = MathF.Max(widest, Angle(jaw));
        }
        Assert.True(widest > 25f, $"jaw opened {widest}°");
        h.Seconds(1f);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.True(Angle(jaw) < 1f);
    }

    [Fact]
    public void DeathHoldsItsLastPose()
    {
        using var h = new EngineHarness();
        var a = Posed(h, RigKind.Quadruped);
        a.SetBool("Dead", true);
        h.Seconds(2f);
        var body = a.Rig!.Part(RigParts.Body)!;
        var lying = body.LocalRotation;
        h.Seconds(1f);
        // Nothing may move in a further second: a clip that looped or drifted would change the
        // rotation.
        Assert.Equal(lying, body.LocalRotation);
        // Rules out a body that held still only because it never fell.
        Assert.True(MathX.Angle(lying, Quaternion.Identity) > 60f);
    }

    [Fact]
    public void ModelWithOnlySomePartsStillAnimates()
    {
        using var h = new EngineHarness();
        Animator a = null!;
        Transform neck = null!;
        h.LoadScene("s", _ =>
        {
            // Only Body and Neck exist, so the walk must skip the absent legs and head and still
            // move the neck.
            var root = new GameObject("Blob");
            var body = new GameObject(RigParts.Body).Transform;
            body.SetParent(root.Transform);
            neck = new GameObject(RigParts.Neck).Transform;
            neck.SetParent(body);
            a = root.AddComponent<Animator>();
            a.Controller = AnimatorControllers.Character();
        });
        a.SetFloat("Speed", 1f);
        h.Seconds(0.5f);
        // Speed alone takes the character controller from Idle to Walk.
        Assert.Equal("Walk", a.CurrentStateName);
        Assert.True(Angle(neck) > 0.1f);
    }
}

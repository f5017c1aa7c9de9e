/*
 * Assembles a GameObject tree for a rig kind, with each part placed relative to its parent. All
 * kinds share a body one unit above the root. A person then gets spine, arms and two legs and
 * returns early; the others get a neck, head, jaw and four-link tail before legs and wings are
 * chosen by kind. Part returns the transform it creates, so its result can serve as the parent of
 * the next part.
 */
using System.Numerics;
using Hearth.Animation;

namespace Hearth.Tests.Animation;

/// <summary>Bare hierarchies named by the rig contract (no meshes), for posing tests.</summary>
internal static class TestRigs
{
    public static GameObject Build(RigKind kind)
    {
        var root = new GameObject(kind + "Model");
        Transform Part(string name, Transform parent, float x, float y, float z)
        {
            var t = new GameObject(name).Transform;
            t.SetParent(parent, worldPositionStays: false);
            t.LocalPosition = new Vector3(x, y, z);
            return t;
        }

        var body = Part(RigParts.Body, root.Transform, 0, 1, 0);
        if (kind == RigKind.Person)
        {
            // Offsets add up along the chain: body 1 + spine 0.3 + neck 0.4 + head 0.1 puts the
            // head 1.8 above the root.
            var spine = Part(RigParts.Spine, body, 0, 0.3f, 0);
            var neck = Part(RigParts.Neck, spine, 0, 0.4f, 0);
            var head = Part(RigParts.Head, neck, 0, 0.1f, 0);
            Part(RigParts.Jaw, head, 0, -0.05f, 0.1f);
            var armL = Part(RigParts.ArmL, spine, -0.25f, 0.35f, 0);
            var armR = Part(RigParts.ArmR, spine, 0.25f, 0.35f, 0);
            Part(RigParts.ForearmL, armL, 0, -0.3f, 0);
            Part(RigParts.ForearmR, armR, 0, -0.3f, 0);
            var legL = Part(RigParts.LegL, body, -0.1f, 0, 0);
            var legR = Part(RigParts.LegR, body, 0.1f, 0, 0);
            Part(RigParts.ShinL, legL, 0, -0.5f, 0);
            Part(RigParts.ShinR, legR, 0, -0.5f, 0);
            return root;
        }

        var n = Part(RigParts.Neck, body, 0, 0.2f, 0.5f);
        var h = Part(RigParts.Head, n, 0, 0.3f, 0.2f);
        Part(RigParts.Jaw, h, 0, -0.05f, 0.1f);
        var tail = body;
        // Reassigning tail hangs each link from the one before, so the last sits 0.5 + 3 × 0.3 =
        // 1.4 behind the body.
        for (int i = 1; i <= 4; i++) tail = Part(RigParts.Tail(i), tail, 0, 0, i == 1 ? -0.5f : -0.3f);
        if (kind == RigKind.Bird)
        {
            var legL = Part(RigParts.LegL, body, -0.1f, -0.1f, 0);
            var legR = Part(RigParts.LegR, body, 0.1f, -0.1f, 0);
            Part(RigParts.ShinL, legL, 0, -0.3f, 0);
            Part(RigParts.ShinR, legR, 0, -0.3f, 0);
        }
        else
        {
            // The inner Part call runs first and makes the leg, which becomes the shin's parent.
            foreach (var (leg, shin, x, z) in new[]
                     {
                         (RigParts.LegFL, RigParts.ShinFL, -0.3f, 0.4f), (RigParts.LegFR, RigParts.ShinFR, 0.3f, 0.4f),
                         (RigParts.LegBL, RigParts.ShinBL, -0.3f, -0.4f), (RigParts.LegBR, RigParts.ShinBR, 0.3f, -0.4f),
                     })
                Part(shin, Part(leg, body, x, -0.1f, z), 0, -0.45f, 0);
        }
        if (kind is RigKind.Dragon or RigKind.Bird)
        {
            // The outer wing segment hangs from the inner one, 0.3 + 0.8 = 1.1 sideways from the
            // body.
            Part(RigParts.WingL2, Part(RigParts.WingL, body, -0.3f, 0.2f, 0), -0.8f, 0, 0);
            Part(RigParts.WingR2, Part(RigParts.WingR, body, 0.3f, 0.2f, 0), 0.8f, 0, 0);
        }
        return root;
    }
}

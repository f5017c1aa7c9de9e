/*
 * Sets up the scene that the locomotion tests share and keeps hold of its parts so that tests can
 * read and change them. Build is the way in: the scene callback makes the objects and fills the
 * fields, and one frame then runs before the world is returned. The fields marked null! have no
 * value until that callback has run. Tests vary the ground, water, start position and input
 * through the parameters of Build.
 */
using System.Numerics;
using Hearth.Animation;
using Hearth.Locomotion;
using Hearth.Simulation;
using Hearth.Terrain;
using Hearth.Testing;

namespace Hearth.Tests.Locomotion;

/// <summary>
/// A 200 m square of ground (height 1 unless shaped), optionally water with its surface at 0, and a dragon:
/// body, capsule, controller, input, model with animator, bite volume and fireball effect.
/// </summary>
internal sealed class LocomotionWorld
{
    public const float WaterLevel = 0f;
    public Heightfield Field = null!;
    public GameObject Dragon = null!;
    public Rigidbody Body = null!;
    public AnimalController Animal = null!;
    /// <summary>
    /// Null when the addInput callback returns null, as in tests where the AI control steers the
    /// dragon.
    /// </summary>
    public AnimalInput? Input;
    public Animator Animator = null!;
    public Transform Model = null!;
    public AttackVolume Bite = null!;
    public FireballEffect Fireball = null!;
    public GameObject Carrier = null!;

    /// <param name="height">Ground height at (x, z); flat 0 by default.</param>
    public static LocomotionWorld Build(EngineHarness h, Func<float, float, float>? height = null, bool water = false,
        Vector3? start = null, Func<GameObject, AnimalInput?>? addInput = null)
    {
        var w = new LocomotionWorld();
        h.LoadScene("world", _ =>
        {
            var ground = new GameObject("Terrain");
            // 201 points at 1 m spacing span 200 m, starting at -100 on both axes. The loop below
            // subtracts 100 for the same reason, so that height receives world coordinates: index
            // 105 is 5 m.
            w.Field = new Heightfield(201, 201, 1f, new Vector2(-100, -100));
            for (int z = 0; z < 201; z++)
                for (int x = 0; x < 201; x++)
                    w.Field.SetHeight(x, z, height?.Invoke(x - 100, z - 100) ?? 1f);
            ground.AddComponent<HeightfieldCollider>().Field = w.Field;
            if (water) new GameObject("Lake").AddComponent<WaterBody>().Level = WaterLevel;

            w.Carrier = new GameObject("Player");
            w.Dragon = new GameObject("Dragon");
            w.Dragon.Transform.SetParent(w.Carrier.Transform);
            w.Dragon.Layer = 8;
            // The default lies 5 cm above the flat ground. A custom height function usually needs
            // its own start to match.
            w.Dragon.Transform.Position = start ?? new Vector3(0, 1.05f, 0);
            w.Body = w.Dragon.AddComponent<Rigidbody>();
            var capsule = w.Dragon.AddComponent<CapsuleCollider>();
            // A centre at 1 with a height of 2 puts the capsule's lowest point at the transform's
            // origin, so Position is the height of the feet.
            capsule.Center = new Vector3(0, 1, 0);
            capsule.Radius = 0.5f;
            capsule.Height = 2f;

            var model = TestRigsForLocomotion.Dragon();
            // False keeps the local placement, so the model goes along to wherever the dragon was
            // put instead of staying at the world origin.
            model.Transform.SetParent(w.Dragon.Transform, false);
            w.Model = model.Transform;
            w.Animator = model.AddComponent<Animator>();
            w.Animator.Controller = AnimatorControllers.Character();

            var bite = new GameObject("Bite");
            bite.Transform.SetParent(model.Transform, false);
            bite.Transform.LocalPosition = new Vector3(0, 1, 1.5f);
            var trigger = bite.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 0.8f;
            w.Bite = bite.AddComponent<AttackVolume>();

            var mouth = new GameObject("Mouth");
            mouth.Transform.SetParent(model.Transform, false);
            mouth.Transform.LocalPosition = new Vector3(0, 1.5f, 1f);
            w.Fireball = mouth.AddComponent<FireballEffect>();

            // The controller follows the body, model, bite and mouth, and the input follows the
            // controller, so each finds the parts it works with already in place.
            w.Animal = w.Dragon.AddComponent<AnimalController>();
            w.Input = addInput is null ? w.Dragon.AddComponent<AnimalInput>() : addInput(w.Dragon);
        });
        // Lets the components start up, so tests receive a world that is already running.
        h.Frame();
        return w;
    }

    /// <summary>
    /// Leaves out the vertical part, so falling or climbing does not count as speed.
    /// </summary>
    public float Speed => new Vector2(Body.Velocity.X, Body.Velocity.Z).Length();
    public Vector3 Position => Dragon.Transform.Position;
}

internal static class TestRigsForLocomotion
{
    public static GameObject Dragon() => Hearth.Tests.Animation.TestRigs.Build(RigKind.Dragon);
}

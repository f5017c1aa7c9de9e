/*
 * Supplies the colliders and the trigger recorder that the physics tests share. The builders
 * create an object, pose it, add a collider and set its shape through properties; Ball adds a
 * Rigidbody on top of Sphere, so the other builders give static scenery. They act on the running
 * engine, so a test opens its EngineHarness before calling them.
 */
using System.Numerics;
using Hearth.Simulation;
using Hearth.Terrain;
using Hearth.Testing;

namespace Hearth.Tests.Simulation;

/// <summary>Builds hand-placed colliders in a fresh headless engine.</summary>
internal static class PhysicsFixture
{
    public static GameObject Box(Vector3 position, Vector3 size, int layer = 0, bool trigger = false, string name = "box", Quaternion? rotation = null)
    {
        var go = new GameObject(name) { Layer = layer };
        // The rotation is nullable because Quaternion.Identity is not a compile-time constant, and
        // default(Quaternion) is all zeros, not a valid rotation.
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    public static GameObject Sphere(Vector3 position, float radius, int layer = 0, bool trigger = false, string name = "sphere")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return go;
    }

    public static GameObject Capsule(Vector3 position, float radius, float height, int direction = 1, string name = "capsule")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        // Height is the full length including both round caps: radius 0.5 and height 4 leave a
        // straight core of 3.
        c.Height = height;
        // The axis the capsule lies along: 1, the default, stands it upright and 0 lays it along
        // X.
        c.Direction = direction;
        return go;
    }

    /// <summary>A ball with a dynamic (or kinematic) body.</summary>
    public static GameObject Ball(Vector3 position, float radius = 0.5f, bool kinematic = false, bool trigger = false, string name = "ball")
    {
        var go = Sphere(position, radius, trigger: trigger, name: name);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return go;
    }

    /// <summary>A tilted plane heightfield: height = baseHeight + slope × x over [-50, 50]².</summary>
    public static GameObject Ground(float baseHeight = 0f, float slope = 0f, float cell = 2f)
    {
        // 51 samples make 50 cells, so the default cell of 2 spans 100 m. The corner stays at
        // (-50, -50), so a cell of 1 would cover only -50 to 0.
        var field = new Heightfield(51, 51, cell, new Vector2(-50, -50));
        for (int z = 0; z < 51; z++)
            for (int x = 0; x < 51; x++)
                field.SetHeight(x, z, baseHeight + slope * (-50 + x * cell));
        var go = new GameObject("ground");
        go.AddComponent<HeightfieldCollider>().Field = field;
        return go;
    }
}

/// <summary>Records trigger callbacks as "enter:name" / "exit:name".</summary>
internal sealed class TriggerLog : Script
{
    /// <summary>
    /// Kept in the order the callbacks arrive, so a test can check sequence and repeats as well as
    /// presence.
    /// </summary>
    public readonly List<string> Events = new();

    /// <summary>
    /// Logs the name of the other object, not of the one that carries this script.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.GameObject.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.GameObject.Name);
}

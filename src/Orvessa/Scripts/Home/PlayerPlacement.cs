using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Hearth.Simulation;
using Vantorin.Game;

namespace Vantorin.Home;

/// <summary>Moves the player dragon somewhere else at once: its body, its navigation agent if any, and its speed.</summary>
public static class PlayerPlacement
{
    public static void Put(CharacterComponentInfo info, Vector3 position, Quaternion rotation)
    {
        info.Agent?.Warp(position);
        var carrier = info.Transform;
        if (carrier.GameObject.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.Position = position;
            body.Rotation = rotation;
        }

        carrier.SetPositionAndRotation(position, rotation);
    }
}

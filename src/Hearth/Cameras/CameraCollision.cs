using System.Numerics;
using Hearth.Simulation;

namespace Hearth.Cameras;

/// <summary>
/// Keeps a camera from passing through the world: a sphere swept from the pivot toward where the camera wants to
/// be stops it in front of whatever is in the way, and the camera never sits below the terrain surface. It moves
/// in at once (so nothing is ever seen from inside) and back out smoothly.
/// </summary>
public sealed class CameraCollision
{
    /// <summary>Radius of the swept sphere: roughly the near plane's half-size plus a margin.</summary>
    public float Radius { get; set; } = 0.3f;

    /// <summary>The camera never comes closer to the pivot than this.</summary>
    public float MinDistance { get; set; } = 0.6f;

    /// <summary>Height kept above the terrain surface.</summary>
    public float GroundClearance { get; set; } = 0.5f;

    public float ReturnTime { get; set; } = 0.4f;

    /// <summary>Layers that block the camera; the followed creature's own layer is best left out.</summary>
    public int Mask { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>
    /// Layers whose trigger volumes block the view too (tree crowns: nothing walks into them, yet a camera inside
    /// one sees only leaves). A volume that already holds the pivot is looked out of, not stopped at.
    /// </summary>
    public int TriggerMask { get; set; }

    public bool Enabled { get; set; } = true;

    private float distance = -1f;
    private float velocity;
    // Room for every layer under a busy spot, so the first look down through a roof or a tree grows nothing.
    private readonly List<RaycastHit> downHits = new(16);

    /// <summary>Distance the camera stands from the pivot after the last <see cref="Place"/>.</summary>
    public float CurrentDistance => distance;

    /// <summary>True when something shortened the camera's distance in the last <see cref="Place"/>.</summary>
    public bool Obstructed { get; private set; }

    /// <summary>Puts <paramref name="camera"/> (a child of <paramref name="pivot"/>) along its wanted local offset.</summary>
    public void Place(Transform pivot, Transform camera, Vector3 wantedLocal, float dt)
    {
        float wanted = wantedLocal.Length();
        if (wanted < 1e-4f)
        {
            camera.LocalPosition = wantedLocal;
            return;
        }
        var origin = pivot.Position;
        var wantedWorld = pivot.TransformPoint(wantedLocal);
        var direction = wantedWorld - origin;
        float worldLength = direction.Length();
        float scale = worldLength / wanted;
        float target = wanted;
        Obstructed = false;
        if (Enabled && worldLength > 1e-4f)
        {
            direction /= worldLength;
            float blocked = float.PositiveInfinity;
            if (Physics.SphereCast(origin, Radius, direction, out var hit, worldLength, Mask, QueryTriggers.Ignore)) blocked = hit.Distance;
            if (TriggerMask != 0 && Physics.SphereCast(origin, Radius, direction, out var soft, worldLength, TriggerMask, QueryTriggers.Collide))
                blocked = MathF.Min(blocked, soft.Distance);
            if (blocked <= worldLength)
            {
                target = MathF.Max(MathF.Min(MinDistance, wanted), blocked / scale);
                Obstructed = true;
            }
        }

        // In at once, so the view never shows the inside of a hill; out again gently.
        if (distance < 0f || dt <= 0f || target <= distance)
        {
            distance = target;
            velocity = 0f;
        }
        else
        {
            distance = MathF.Min(MathX.SmoothDamp(distance, target, ref velocity, ReturnTime, dt), target);
        }

        camera.LocalPosition = wantedLocal / wanted * distance;
        if (Enabled) KeepAboveTerrain(camera);
    }

    private void KeepAboveTerrain(Transform camera)
    {
        var position = camera.Position;
        float ground = TerrainHeight(position);
        if (float.IsNegativeInfinity(ground)) return;
        if (position.Y < ground + GroundClearance) camera.Position = new Vector3(position.X, ground + GroundClearance, position.Z);
    }

    /// <summary>Height of the terrain surface over or under <paramref name="at"/>, or −∞ where there is none.</summary>
    public float TerrainHeight(Vector3 at)
    {
        const float probe = 500f;
        Physics.World.RaycastAll(at + Vector3.UnitY * probe, -Vector3.UnitY, downHits, probe + GroundClearance + 50f, Physics.AllLayers, QueryTriggers.Ignore);
        float ground = float.NegativeInfinity;
        // Only the terrain counts here: a tree under the camera must not lift it over the canopy.
        foreach (var hit in downHits)
            if (hit.Collider is HeightfieldCollider) ground = MathF.Max(ground, hit.Point.Y);
        return ground;
    }

    /// <summary>Forgets the smoothing (after a teleport or a preset change).</summary>
    public void Snap() => distance = -1f;
}

using System.Numerics;
using Hearth;
using Hearth.Locomotion;
using Hearth.Navigation;
using Hearth.Simulation;
using Vantorin.Game;

namespace Orvessa.Bench;

/// <summary>
/// Steers the player's dragon round a race as a player would: the player's own controls stand aside, and the dragon
/// runs at full speed along the walkable way to the checkpoint due next (round trees and rocks).
/// </summary>
internal sealed class RacePilot : IDisposable
{
    private readonly AnimalControllerComponentInfo info;
    private readonly AnimalInput controls;
    private readonly AnimalAiControl pilot;
    private readonly NavMeshPath path = new();
    private readonly List<Collider> nearby = new();
    private readonly RaceQuest race;
    private int frame;

    /// <summary>Take wing and fly the track low over the checkpoints (faster than running, as a player finds out).</summary>
    public bool fly;

    public RacePilot(AnimalControllerComponentInfo info, RaceQuest race)
    {
        this.info = info;
        this.race = race;
        controls = info.GetComponent<AnimalInput>()!;
        controls.Enabled = false;
        pilot = info.GameObject.AddComponent<AnimalAiControl>();
        pilot.RunDistance = 0f;
        pilot.StoppingDistance = 0.2f;
        pilot.SlowDistance = 0.5f;
        // Land legs are laid out straight and clear, so the way is the straight line.
        pilot.SteerPoint = null;
    }

    private Vector3 lastCheck;

    /// <summary>Call once a frame.</summary>
    public void Steer()
    {
        // Caught on a bank or a bump: jump, as a player would.
        if (frame % 30 == 0)
        {
            var now = info.Transform.Position;
            if (Vector3.Distance(now, lastCheck) < 1f && info.animal is { } animal) animal.Jump();
            lastCheck = now;
        }

        int due = Math.Min(race.currentPlayerPointIndex, race.points.Length - 1);
        var target = race.points[due].Transform;
        if (fly && info.animal is { } wings)
        {
            if (!wings.IsFlying) wings.TakeOff();
            float height = info.Transform.Position.Y - target.Position.Y;
            wings.SetInput(AnimalInputs.Jump, height < 2.5f);
            wings.SetInput(AnimalInputs.Down, height > 5f);
        }

        if (pilot.Target != target || frame++ % 15 == 0)
        {
            pilot.Target = target;
            NavMesh.CalculatePath(info.Transform.Position, target.Position, NavMesh.AllAreas, path);
            // A creature in the way is bitten down, as a player would.
            nearby.Clear();
            Physics.OverlapSphere(info.Transform.Position + Vector3.UnitY, 6f, nearby);
            foreach (var c in nearby)
            {
                if (c.GetComponentInParent<AnimalBot>() is { IsDead: false } bot && GameState.Instance?.player is { } stats) bot.GetHit(stats, 1e6f);
            }
        }
    }

    private Vector3? Corner()
    {
        var at = info.Transform.Position;
        foreach (var c in path.Corners)
        {
            if (Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(at.X, at.Z)) > 1.5f) return c;
        }

        return null;
    }

    public void Dispose()
    {
        EngineObject.Destroy(pilot);
        controls.Enabled = true;
    }
}

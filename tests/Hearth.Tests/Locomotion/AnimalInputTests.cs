/*
 * Checks how key rows become commands for the animal, and how the AI control steers it to a target
 * when no key input exists. RecordingInput logs its hook calls and can change the commands; the
 * static Build puts it on the dragon through the addInput callback of LocomotionWorld.Build. That
 * call already runs one frame, so the log may hold entries before a test presses anything. The
 * last class pairs the AI control with a navigation agent that moves the animal round a wall.
 */
using System.Numerics;
using Hearth.Input;
using Hearth.Locomotion;
using Hearth.Testing;
using Hearth.Timing;

namespace Hearth.Tests.Locomotion;

public class AnimalInputTests
{
    /// <summary>Records what the hooks see and can rewrite the commands, the way the game's stick shaping does.</summary>
    private sealed class RecordingInput : AnimalInput
    {
        /// <summary>
        /// Keeps the calls in order, so tests can check what came first, what came last and how
        /// many frames reached the hook.
        /// </summary>
        public readonly List<string> Calls = new();
        public Func<float, float, (float, float)>? Shape;
        public bool BlockSprint;
        public bool AnimalFoundAtInit;

        protected override void OnInitialized()
        {
            Calls.Add("init");
            AnimalFoundAtInit = HasCharacter;
            Assert.NotNull(FindRow(AnimalInputs.Shift));
        }

        protected override void ShapeInput(ref float h, ref float v)
        {
            // The rows have been read and passed on already: the hook can see and override them.
            Calls.Add($"shape {h} {v} shift={Animal!.GetInput(AnimalInputs.Shift)}");
            // Runs after the entry above is logged, so the log shows the row as it was read, even
            // when the sprint is then blocked.
            if (BlockSprint) Animal.SetInput(AnimalInputs.Shift, false);
            // The results go back through the ref parameters, so whatever Shape returns replaces
            // the axes for the caller.
            if (Shape is not null) (h, v) = Shape(h, v);
        }
    }

    private static (LocomotionWorld, RecordingInput) Build(EngineHarness h)
    {
        // The callback fills this in while LocomotionWorld.Build is running, so it is set by the
        // time the tuple is returned.
        RecordingInput input = null!;
        var w = LocomotionWorld.Build(h, addInput: go => input = go.AddComponent<RecordingInput>());
        return (w, input);
    }

    [Fact]
    public void InitialisesOnceAtFirstActivationWithTheAnimalFound()
    {
        using var h = new EngineHarness();
        var (_, input) = Build(h);
        h.Frames(3);
        // Matches entries equal to "init" and ignores the shape entries, so extra frames do not
        // disturb the count.
        Assert.Single(input.Calls, "init");
        Assert.True(input.AnimalFoundAtInit);
        Assert.Equal("init", input.Calls[0]);
    }

    [Fact]
    public void ShapingSeesRawAxesAndWhatItReturnsMovesTheAnimal()
    {
        using var h = new EngineHarness();
        var (w, input) = Build(h);
        // Reverse the stick: forward on the keys must carry the animal backward.
        input.Shape = (hh, vv) => (hh, -vv);
        h.Hold(Key.W);
        h.Hold(Key.LeftShift);
        h.Frame();
        // The hook logged the raw axis, 1, although Shape then turned it into -1; Vertical below
        // holds the shaped value.
        Assert.Equal("shape 0 1 shift=True", input.Calls[^1]);
        h.Seconds(1f);
        Assert.True(w.Position.Z < -0.5f, $"z {w.Position.Z}");
        Assert.Equal(-1f, input.Vertical);
    }

    [Fact]
    public void TheHookCanOverrideTheSprintRow()
    {
        using var h = new EngineHarness();
        var (w, input) = Build(h);
        input.BlockSprint = true;
        h.Hold(Key.W);
        h.Hold(Key.LeftShift);
        h.Seconds(1.5f);
        Assert.Equal(4f, w.Speed, 1);
        // Shift was never released. The speed rises from 4 to 6 without a new press, so the row is
        // read afresh after the block is lifted.
        input.BlockSprint = false;
        h.Seconds(1.5f);
        Assert.Equal(6f, w.Speed, 1);
    }

    [Fact]
    public void NothingHappensWhileTheTimeScaleIsZero()
    {
        using var h = new EngineHarness();
        var (w, input) = Build(h);
        // Gives a baseline with the hook already running, so that the comparison below counts just
        // the paused frames.
        h.Frame();
        int before = input.Calls.Count;
        Time.TimeScale = 0f;
        h.Hold(Key.W);
        h.Frames(10);
        Assert.Equal(before, input.Calls.Count);
        Time.TimeScale = 1f;
        h.Frame();
        // Exactly one more call: the ten paused frames are not made up for afterwards.
        Assert.Equal(before + 1, input.Calls.Count);
    }

    [Fact]
    public void DisabledInputLetsTheAnimalComeToRest()
    {
        using var h = new EngineHarness();
        var (w, input) = Build(h);
        h.Hold(Key.W);
        h.Seconds(1f);
        Assert.True(w.Speed > 3f);
        // W remains held, so the animal must not keep running on the last command it received.
        // Enabling the input again picks the key up without a fresh press.
        input.Enabled = false;
        h.Seconds(1f);
        Assert.True(w.Speed < 0.1f);
        input.Enabled = true;
        h.Seconds(1f);
        Assert.True(w.Speed > 3f);
    }

    [Fact]
    public void InactiveRowIsNotPassedOn()
    {
        using var h = new EngineHarness();
        var (w, input) = Build(h);
        input.FindRow(AnimalInputs.Jump)!.Active = false;
        h.Tap(Key.Space);
        h.Frames(5);
        Assert.False(w.Animal.IsJumping);
    }

    [Fact]
    public void RowReadsItsKeyWhenNoButtonIsGiven()
    {
        using var h = new EngineHarness();
        var row = new InputRow { Name = "Roar", Key = Key.R };
        // An untouched key must read false first; otherwise a row that is stuck on true would pass
        // the checks below.
        h.Frame();
        Assert.False(row.GetInput());
        h.Hold(Key.R);
        h.Frame();
        Assert.True(row.GetInput());
        Assert.True(row.Value);
    }

    [Fact]
    public void AiControlBringsTheAnimalToItsTarget()
    {
        using var h = new EngineHarness();
        // Returning null leaves the dragon without an AnimalInput, so no key rows compete with the
        // AI control's commands.
        var w = LocomotionWorld.Build(h, addInput: _ => null);
        var target = new GameObject("Checkpoint").Transform;
        // The target is √(20² + 25²) ≈ 32 m away, so 15 s allow for an average of just over 2 m/s.
        target.Position = new Vector3(-20, 1, -25);
        var ai = w.Dragon.AddComponent<AnimalAiControl>();
        ai.Target = target;
        h.Seconds(15f);
        Assert.True(ai.HasArrived);
        // Measured on the ground plane, since the target's height differs from the dragon's; the
        // extra 0.5 m allows for drift after arrival.
        Assert.True(Vector2.Distance(new Vector2(w.Position.X, w.Position.Z), new Vector2(-20, -25)) <= ai.StoppingDistance + 0.5f);
        h.Seconds(1f);
        Assert.True(w.Speed < 0.2f);
    }
}

public class AnimalAiWithAgentTests
{
    [Fact]
    public void AgentCarriesTheAnimalRoundAWallWhileItAnimatesTheWalk()
    {
        using var h = new EngineHarness();
        Hearth.Navigation.NavMeshAgent agent = null!;
        var w = LocomotionWorld.Build(h, start: new Vector3(-10, 1.05f, 0), addInput: go =>
        {
            // Added during the build, so the agent is already on the dragon when AnimalAiControl
            // is added further down.
            agent = go.AddComponent<Hearth.Navigation.NavMeshAgent>();
            agent.Acceleration = 20f;
            return null;
        });
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 2.5f, 0);
        var box = wall.AddComponent<Hearth.Simulation.BoxCollider>();
        box.Size = new Vector3(2, 3, 40);
        // The mesh is built after the agent was created, so the agent has to find its place on it
        // within the two frames run below.
        Hearth.Navigation.NavMesh.Build(new Hearth.Navigation.NavMeshBuildSettings(), new Hearth.Navigation.NavMeshSource[]
        {
            Hearth.Navigation.NavMeshSource.Ground(w.Field), Hearth.Navigation.NavMeshSource.Obstacle(box),
        });
        var target = new GameObject("Checkpoint").Transform;
        target.Position = new Vector3(10, 1, 0);
        var ai = w.Dragon.AddComponent<AnimalAiControl>();
        ai.Target = target;
        h.Frames(2);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(w.Animal.DrivenExternally);
        // With an agent at work the body is kinematic, so the agent and not the physics moves the
        // dragon. Disabling the AI control hands the body back at once, as the last line checks
        // without running a frame.
        Assert.True(w.Body.IsKinematic);

        var states = new HashSet<string>();
        for (int i = 0; i < 60 * 20 && !ai.HasArrived; i++)
        {
            h.Frame();
            states.Add(w.Animator.CurrentStateName);
            var p = w.Position;
            // The wall reaches 1 m in x and 20 m in z from its centre. The extra 0.4 m is a little
            // less than the capsule's radius of 0.5, which leaves 0.1 m of tolerance.
            Assert.False(MathF.Abs(p.X) < 1.4f && MathF.Abs(p.Z) < 20.4f, $"the animal went through the wall at {p}");
        }
        Assert.True(ai.HasArrived);
        Assert.Contains("Trot", states);
        h.Seconds(1f);
        Assert.Equal("Idle", w.Animator.CurrentStateName);
        ai.Enabled = false;
        Assert.False(w.Body.IsKinematic);
    }
}

using Hearth;
using Hearth.Testing;
using Vantorin.Content.Scenes.World;
using Vantorin.Game;

namespace Orvessa.Tests.World;

/// <summary>The shipped world built once in a headless engine, shared by a test class.</summary>
public sealed class WorldFixture : IDisposable
{
    public EngineHarness H { get; } = new();
    public WorldContext World { get; private set; } = null!;

    public WorldFixture()
    {
        H.LoadScene("game", _ =>
        {
            GameLayers.Define();
            World = WorldBuilder.Build(WorldBuilder.LoadPlan());
        });
        H.Frames(2);
    }

    /// <summary>Makes this fixture's engine current on the calling thread (navigation queries use it).</summary>
    public WorldContext Use()
    {
        H.Engine.MakeCurrent();
        return World;
    }

    public void Dispose() => H.Dispose();
}

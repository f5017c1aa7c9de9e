using Hearth.Navigation;
using Hearth.Testing;
using Vantorin.Content.Scenes.World;
using Vantorin.Game;

namespace Orvessa.Tests.World;

public sealed class WorldCacheTests
{
    [Fact]
    public void LoadingTheWorldAgainReusesItsLandSceneryAndNavigation()
    {
        using var h = new EngineHarness();
        WorldContext? world = null;
        void Build(Hearth.Scenes.Scene _)
        {
            GameLayers.Define();
            world = WorldBuilder.Build(WorldBuilder.LoadPlan());
        }
        h.LoadScene("game", Build, 1);
        var first = world!;
        int generations = WorldBuilder.Generations, bakes = WorldBuilder.Bakes;

        h.LoadScene("menu", _ => { }, 2);
        h.LoadScene("game", Build);
        var second = world!;

        Assert.NotSame(first, second);
        Assert.Same(first.Land, second.Land);
        Assert.Same(first.Navigation, second.Navigation);
        Assert.Same(second.Navigation, NavMesh.Data);
        Assert.Equal(generations, WorldBuilder.Generations);
        Assert.Equal(bakes, WorldBuilder.Bakes);
        // The scene's own objects are new: buildings are destructible per visit.
        Assert.NotSame(first.VillageParts[0].Buildings[0], second.VillageParts[0].Buildings[0]);
        Assert.True(first.VillageParts[0].Buildings[0].IsDestroyed);
    }

    [Fact]
    public void ADifferentLayoutIsBuiltOnItsOwn()
    {
        using var h = new EngineHarness();
        var plan = WorldBuilder.LoadPlan();
        var json = System.Text.Json.Nodes.JsonNode.Parse(plan.Source)!.AsObject();
        json["seed"] = 7;
        var other = WorldPlan.FromJson(json.ToJsonString());
        WorldContext? a = null, b = null;
        h.LoadScene("a", buildIndex: 1, build: _ => { GameLayers.Define(); a = WorldBuilder.Build(plan); });
        h.LoadScene("b", buildIndex: 2, build: _ => { GameLayers.Define(); b = WorldBuilder.Build(other); });
        Assert.NotSame(a!.Land, b!.Land);
        float diff = 0;
        for (int x = -300; x <= 300; x += 50)
            for (int z = -300; z <= 300; z += 50)
                diff += MathF.Abs(a.Terrain.HeightAt(x, z) - b.Terrain.HeightAt(x, z));
        Assert.True(diff > 10f, $"the two seeds differ by {diff} m in all");
    }
}

/*
 * Checks the layout JSON found beside the test binaries and how WorldPlan reports bad input. The
 * rejection cases start from that shipped file and swap one top-level field, so they depend on the
 * rest of it being valid.
 */
using System.Text.Json.Nodes;
using Vantorin.Content.Scenes.World;

namespace Orvessa.Tests.World;

public sealed class WorldLayoutTests
{
    private static string ShippedJson() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, WorldBuilder.LayoutFile));

    [Fact]
    public void ShippedLayoutLoadsWithVillagesHomeRiversAndRoads()
    {
        var plan = WorldBuilder.LoadPlan();
        Assert.Equal(3, plan.Layout.Flats.Count);
        Assert.All(plan.Layout.Flats, f => Assert.False(string.IsNullOrEmpty(f.Name)));
        Assert.NotEmpty(plan.Rivers);
        // Every village and the home is joined to the road network.
        var joined = plan.Roads.SelectMany(r => r).ToHashSet();
        // Road ends are indices into Flats, with -1 standing for the home.
        Assert.Contains(-1, joined);
        for (int i = 0; i < plan.Layout.Flats.Count; i++) Assert.Contains(i, joined);
    }

    /// <summary>
    /// Each row gives the field to replace, its new JSON and the path the error must name. In the
    /// last row the centres are 40 apart but the radii sum to 60, so the second flat is blamed.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        { "home", """{ "x": 900, "z": 0 }""", "home" },
        { "home", """{ "x": 0, "z": 0, "height": -3 }""", "home.height" },
        { "roads", "[[0, 7]]", "roads[0]" },
        { "roads", "[[1, 1]]", "roads[0]" },
        { "rivers", """[{ "points": [[0, 0]] }]""", "rivers[0].points" },
        { "rivers", """[{ "points": [[0, 0], [10, 10]], "width": 0 }]""", "rivers[0].width" },
        { "roadWidth", "0", "roadWidth" },
        { "flats", """[{ "name": "A", "x": 0, "z": 0, "radius": 30 }, { "name": "B", "x": 40, "z": 0, "radius": 30 }]""", "flats[1]" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void BadValuesAreRefusedNamingTheField(string field, string value, string named)
    {
        var json = JsonNode.Parse(ShippedJson())!.AsObject();
        json[field] = JsonNode.Parse(value);
        var e = Assert.Throws<FormatException>(() => WorldPlan.FromJson(json.ToJsonString(), "test layout"));
        // The quotes make the match exact: 'home' is not satisfied by 'home.height'.
        Assert.Contains($"'{named}'", e.Message);
        Assert.Contains("test layout", e.Message);
    }

    [Fact]
    public void MalformedFileIsAFormatError()
    {
        // This parses as JSON, but home is an array instead of an object.
        Assert.Throws<FormatException>(() => WorldPlan.FromJson("{ \"home\": [1, 2] }"));
    }
}

using System.Text.Json;
using Hearth.Terrain;

namespace Vantorin.Content.Scenes.World;

/// <summary>
/// The parts of the layout file the terrain generator does not know: the dragon's home, rivers and the roads
/// between villages. They sit in the same file beside the generator's fields.
/// </summary>
public sealed class WorldPlan
{
    public required WorldLayout Layout { get; init; }
    public LayoutHome Home { get; init; } = new();
    public List<LayoutRiver> Rivers { get; init; } = new();

    /// <summary>Pairs of village indices joined by a road; -1 stands for the dragon's home.</summary>
    public List<int[]> Roads { get; init; } = new();

    public float RoadWidth { get; init; } = 5f;

    /// <summary>The file's text, which keys the build cache.</summary>
    public string Source { get; init; } = "";

    private sealed class Extras
    {
        public LayoutHome? Home { get; set; }
        public List<LayoutRiver>? Rivers { get; set; }
        public List<int[]>? Roads { get; set; }
        public float? RoadWidth { get; set; }
    }

    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads and checks a layout; a wrong value throws <see cref="FormatException"/> naming the field.</summary>
    public static WorldPlan FromJson(string json, string source = "layout")
    {
        var layout = WorldLayout.FromJson(json, source);
        Extras? extras;
        try
        {
            extras = JsonSerializer.Deserialize<Extras>(json, options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: {e.Message}", e);
        }
        var plan = new WorldPlan
        {
            Layout = layout,
            Home = extras?.Home ?? new LayoutHome(),
            Rivers = extras?.Rivers ?? new(),
            Roads = extras?.Roads ?? new(),
            RoadWidth = extras?.RoadWidth ?? 5f,
            Source = json,
        };
        plan.Validate(source);
        return plan;
    }

    private void Validate(string source)
    {
        void Fail(string field, string why) => throw new FormatException($"{source}: '{field}' {why}");
        for (int i = 0; i < Layout.Flats.Count; i++)
            for (int j = i + 1; j < Layout.Flats.Count; j++)
            {
                var a = Layout.Flats[i];
                var b = Layout.Flats[j];
                float d = MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
                if (d < a.Radius + b.Radius + a.Blend + b.Blend) Fail($"flats[{j}]", $"overlaps '{a.Name}'");
            }
        float land = Layout.Size * 0.5f - Layout.SeaBorder;
        if (MathF.Abs(Home.X) > land || MathF.Abs(Home.Z) > land) Fail("home", "must lie inside the coast");
        if (!(Home.Radius > 0)) Fail("home.radius", "must be positive");
        if (Home.Height <= Layout.WaterHeight) Fail("home.height", "must be above the water");
        if (!(RoadWidth > 0) || RoadWidth > 20) Fail("roadWidth", "must be between 0 and 20");
        for (int i = 0; i < Rivers.Count; i++)
        {
            if (Rivers[i].Points.Count < 2) Fail($"rivers[{i}].points", "needs at least two points");
            if (Rivers[i].Points.Any(p => p.Length != 2)) Fail($"rivers[{i}].points", "are [x, z] pairs");
            if (!(Rivers[i].Width > 0)) Fail($"rivers[{i}].width", "must be positive");
        }
        for (int i = 0; i < Roads.Count; i++)
        {
            var r = Roads[i];
            if (r.Length != 2 || r.Any(v => v < -1 || v >= Layout.Flats.Count) || r[0] == r[1])
                Fail($"roads[{i}]", $"must join two different sites (village 0..{Layout.Flats.Count - 1}, or -1 for the home)");
        }
    }
}

/// <summary>The dragon's home: a levelled hilltop with a nest and a cave mouth.</summary>
public sealed class LayoutHome
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Radius { get; set; } = 14f;
    public float Height { get; set; } = 20f;

    /// <summary>Which way the cave mouth looks, degrees about Y.</summary>
    public float Facing { get; set; }
}

/// <summary>A river at the water's level, carved along a line of points from a lake or highland to the sea.</summary>
public sealed class LayoutRiver
{
    public List<float[]> Points { get; set; } = new();
    public float Width { get; set; } = 10f;
    public float Depth { get; set; } = 2.5f;

    /// <summary>Width of the banks sloping up to the land.</summary>
    public float Bank { get; set; } = 14f;
}

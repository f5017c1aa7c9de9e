namespace Hearth.Tests.Architecture;

/// <summary>The engine's folders depend one way; Core, which every folder uses and which runs the frame, aside.</summary>
public class FolderDependencyTests
{
    /// <summary>A facility is a top folder: Hearth.Rendering.Procedural belongs to Hearth.Rendering.</summary>
    private static string Facility(string ns) => string.Join('.', ns.Split('.').Take(2));

    [Fact]
    public void NoTwoEngineFacilitiesUseEachOther()
    {
        var graph = new Dictionary<string, Dictionary<string, string>>();
        foreach (var (from, uses) in TypeDependencies.Of(typeof(Engine).Assembly))
        {
            if (!graph.TryGetValue(Facility(from), out var merged)) graph[Facility(from)] = merged = new Dictionary<string, string>();
            foreach (var (to, example) in uses)
                if (Facility(to) != Facility(from)) merged.TryAdd(Facility(to), example);
        }

        var cycles = new List<string>();
        foreach (var (from, uses) in graph)
            foreach (var (to, example) in uses)
                if (from != "Hearth" && to != "Hearth" && string.CompareOrdinal(from, to) < 0
                    && graph.TryGetValue(to, out var back) && back.TryGetValue(from, out var backExample))
                    cycles.Add($"{from} <-> {to}: {example}; {backExample}");
        Assert.Empty(cycles);
    }
}

/*
 * Guards one direction of dependency in the game: code outside Vantorin.Content must not use
 * anything inside it. One test walks the type graph of the compiled assembly, the other scans the
 * source text of two folders, and both gather offenders into a list so that a failure prints them.
 */
using System.Text.RegularExpressions;
using Hearth.Tests.Architecture;
using Orvessa.Tests.Localization;

namespace Orvessa.Tests.Architecture;

public class LayerDependencyTests
{
    [Fact]
    public void ScriptsAndPackagesNeverUseTheContentThatWiresThem()
    {
        var graph = TypeDependencies.Of(typeof(Vantorin.Game.GameState).Assembly);
        var reaches = graph
            .Where(g => !g.Key.StartsWith("Vantorin.Content", StringComparison.Ordinal))
            .SelectMany(g => g.Value.Where(u => u.Key.StartsWith("Vantorin.Content", StringComparison.Ordinal)).Select(u => u.Value))
            .ToList();
        Assert.Empty(reaches);
    }

    [Fact]
    public void ScriptsAndPackagesNameNothingOfContentEvenConstants()
    {
        // Constants are copied into the compiled code, so only the source shows a use of one.
        var name = new Regex(@"\bVantorin\.Content\b|(?<![\w.])Content\.[A-Z]\w*\.");
        var game = Path.Combine(RepoPaths.Root, "src", "Orvessa");
        // The scan goes line by line: a line that begins with // is skipped, but a name in a
        // trailing comment still counts.
        var offenders = new[] { "Scripts", "Packages" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(game, folder), "*.cs", SearchOption.AllDirectories))
            .SelectMany(file => File.ReadLines(file).Select((line, i) => (file, line, i)))
            .Where(x => !x.line.TrimStart().StartsWith("//", StringComparison.Ordinal) && name.IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(game, x.file)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.Empty(offenders);
    }
}

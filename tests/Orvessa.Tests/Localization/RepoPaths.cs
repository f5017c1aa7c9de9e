/*
 * Climbs from the test output folder to the first folder holding Orvessa.slnx and builds the table
 * paths from there, so tests read the tables in the source tree.
 */
namespace Orvessa.Tests.Localization;

internal static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Tables => Path.Combine(Root, "src", "Orvessa", "Resources", "Localization");

    public static string Table(string language) => Path.Combine(Tables, language + ".txt");

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Parent is null above the drive's root, which ends the climb and leads to the exception.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Orvessa.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("Repository root not found above " + AppContext.BaseDirectory);
    }
}

/*
 * Finds text and prefabs by path. LoadText asks the loaders registered in code first, then
 * searches the root folders; prefabs come from registration alone. Nothing loaded is cached here,
 * so each LoadText call runs the loader or reads the file again.
 */
namespace Hearth.Platform;

/// <summary>Text resources and object templates by path, such as "Localization/English".</summary>
public sealed class ResourceStore
{
    private static readonly string[] textExtensions = { "", ".txt", ".csv", ".json" };
    private readonly List<string> roots;
    private readonly Dictionary<string, Func<string?>> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Prefab> prefabs = new(StringComparer.Ordinal);

    public ResourceStore(IEnumerable<string> roots) => this.roots = roots.ToList();

    public void AddRoot(string folder)
    {
        if (!roots.Contains(folder)) roots.Add(folder);
    }

    public void RegisterText(string path, Func<string?> load) => texts[path] = load;
    public void RegisterPrefab(string path, Prefab prefab) => prefabs[path] = prefab;

    /// <summary>The text at that path, or null. Paths are relative, with '/' separators, and may not leave the roots.</summary>
    public string? LoadText(string path)
    {
        // A registered path hides files even when its loader returns null, and it skips the path
        // check below.
        if (texts.TryGetValue(path, out var load)) return load();
        if (!IsSafeRelative(path)) return null;
        // Roots form the outer loop, so an earlier root wins whatever the extension: its
        // English.json comes before a later root's English.txt. The empty extension is tried
        // first, for paths that already carry one.
        foreach (var root in roots)
            foreach (var ext in textExtensions)
            {
                var file = Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar) + ext);
                if (File.Exists(file)) return File.ReadAllText(file);
            }
        return null;
    }

    public Prefab? LoadPrefab(string path) => prefabs.TryGetValue(path, out var p) ? p : null;

    internal static bool IsSafeRelative(string path)
    {
        // Path.Combine discards the root when its second argument is rooted, so such paths are
        // refused here.
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\') || path.Contains(':')) return false;
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..") return false;
        return true;
    }
}

public static class Resources
{
    private static ResourceStore Store => Engine.Current.Resources;

    public static string? LoadText(string path) => Store.LoadText(path);
    public static Prefab? LoadPrefab(string path) => Store.LoadPrefab(path);
    public static void RegisterText(string path, Func<string?> load) => Store.RegisterText(path, load);
    public static void RegisterPrefab(string path, Prefab prefab) => Store.RegisterPrefab(path, prefab);
}

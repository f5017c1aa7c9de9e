/*
 * Keeps settings in memory and saves them as one JSON object with an "ints" and a "strings"
 * section. Open reads the file once; after that, gets and sets touch only the two dictionaries,
 * and a change raises a dirty flag that FlushIfDirty turns into a write. The static Preferences
 * class forwards its calls to the current engine's store.
 */
using System.Text.Json;

namespace Hearth.Platform;

/// <summary>
/// Int and string values by key, kept in one JSON file written atomically (a temporary file, then a rename).
/// A damaged file gives an empty store and one log line.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>
    /// Null means a store in memory only: Load and Flush then do no file work.
    /// </summary>
    private readonly string? path;
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, string> strings = new();
    private bool dirty;
    /// <summary>
    /// The failure already logged since the last good write; while it is set, further failures
    /// update LastFailure but are not logged.
    /// </summary>
    private string? reportedFailure;

    public PreferenceStore(string? path) => this.path = path;

    /// <summary>
    /// Use this to get saved values; the constructor alone reads nothing, and a later Flush would
    /// replace the file with only what was set since.
    /// </summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(path);
        store.Load();
        return store;
    }

    public string? FilePath => path;

    private void Load()
    {
        if (path is null || !File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            // A missing section is accepted and leaves its dictionary empty.
            if (root.TryGetProperty("ints", out var i))
                foreach (var p in i.EnumerateObject()) ints[p.Name] = p.Value.GetInt32();
            if (root.TryGetProperty("strings", out var s))
                foreach (var p in s.EnumerateObject()) strings[p.Name] = p.Value.GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            // Parsing may fail halfway, for example on a number too large for an int, so the
            // entries already read are dropped rather than kept as a partial set.
            ints.Clear();
            strings.Clear();
            Log.Warning($"Preferences at '{path}' could not be read ({e.GetType().Name}); starting with none");
        }
    }

    /// <summary>
    /// A key stored as a string counts as absent here and gives the default; nothing is converted.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // Setting a key takes it away from the other type, so after SetString("a", "x") and
        // SetInt("a", 1), GetString("a") returns its default.
        strings.Remove(key);
        ints[key] = value;
        dirty = true;
    }

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        strings[key] = value ?? "";
        dirty = true;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        // The single | runs both removals; || would skip the second once the first succeeded.
        // Deleting an unknown key leaves the store unchanged and causes no write.
        if (ints.Remove(key) | strings.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        dirty = true;
    }

    internal void FlushIfDirty()
    {
        if (dirty) Flush();
    }

    /// <summary>Why the last write failed, or null when it worked.</summary>
    public string? LastFailure { get; private set; }

    /// <summary>
    /// Writes the file now. A failure is logged once (until a write works again) and tried again only at the
    /// next change, never every frame; no temporary file is left behind.
    /// </summary>
    public void Flush()
    {
        // Cleared before the attempt, so a failed write leaves the flag down and FlushIfDirty does
        // not retry until another change.
        dirty = false;
        if (path is null) return;
        var tmp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Both usings must end before the move, since disposing the writer flushes its buffer
            // and disposing the stream closes the file.
            using (var stream = File.Create(tmp))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteStartObject("ints");
                foreach (var (k, v) in ints) writer.WriteNumber(k, v);
                writer.WriteEndObject();
                writer.WriteStartObject("strings");
                foreach (var (k, v) in strings) writer.WriteString(k, v);
                writer.WriteEndObject();
                writer.WriteEndObject();
            }
            // The old file stays in place until the new one is complete, so a failure while
            // writing leaves the earlier settings readable.
            File.Move(tmp, path, overwrite: true);
            LastFailure = reportedFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(tmp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The folder refuses everything; there is nothing more to do about the leftover.
            }
            LastFailure = $"Preferences could not be written to '{path}': {e.Message}";
            if (reportedFailure is null)
            {
                reportedFailure = LastFailure;
                Log.Error(LastFailure);
            }
        }
    }
}

/// <summary>The preference store of the running game.</summary>
public static class Preferences
{
    private static PreferenceStore Store => Engine.Current.Preferences;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Flush() => Store.Flush();
}

/*
 * Exercises the preference store on real files in fresh temporary folders: a round trip through
 * disk, writes that cannot succeed and files that cannot be understood. Tests that count log lines
 * put a memory sink in the static Log.Sink before opening the store or engine, so messages from
 * opening count too. A last table checks which resource paths are accepted as relative.
 */
using Hearth.Platform;

namespace Hearth.Tests.Platform;

public class PreferenceTests
{
    [Fact]
    public void ValuesSurviveAReopenAndTheWriteLeavesNoTemporaryFile()
    {
        var dir = Directory.CreateTempSubdirectory("prefs-").FullName;
        var path = Path.Combine(dir, "prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("indQual", 3);
        store.SetString("localization", "Hindi");
        store.Flush();

        // A second store on the same path has to take its values from disk, so this tests the
        // flush and not the first store's memory.
        var again = PreferenceStore.Open(path);
        Assert.Equal(3, again.GetInt("indQual"));
        Assert.Equal("Hindi", again.GetString("localization"));
        Assert.True(again.HasKey("indQual"));
        Assert.False(File.Exists(path + ".tmp"));

        again.DeleteAll();
        Assert.False(again.HasKey("indQual"));
        Assert.Equal(7, again.GetInt("indQual", 7));
    }

    /// <summary>A folder that refuses the file costs one log line, not one a frame, and leaves no temporary file.</summary>
    [Theory]
    [InlineData("preferences path is a folder")]
    [InlineData("temporary path is a folder")]
    public void AFailedWriteIsTriedOncePerChangeAndLoggedOnce(string obstacle)
    {
        var dir = Directory.CreateTempSubdirectory("prefs-").FullName;
        var path = Path.Combine(dir, "prefs.json");
        // A folder sitting under a file's name makes the write fail, either at the final path or
        // at the temporary one.
        Directory.CreateDirectory(obstacle.StartsWith("preferences", StringComparison.Ordinal) ? path : path + ".tmp");
        var sink = new MemoryLogSink();
        Log.Sink = sink;
        using var engine = new Engine(new EngineOptions { PreferencesPath = path }, new Hearth.HeadlessBackend());

        engine.Preferences.SetInt("volume", 3);
        engine.TickFrames(100);
        engine.Preferences.SetInt("volume", 4);
        engine.TickFrames(100);

        // Two changes over 200 frames give one error: the second failure is not logged again.
        Assert.Equal(1, sink.Count(LogLevel.Error));
        Assert.NotNull(engine.Preferences.LastFailure);
        if (obstacle.StartsWith("preferences", StringComparison.Ordinal))
        {
            Assert.False(File.Exists(path + ".tmp"));
        }
    }

    /// <summary>
    /// One text is not JSON, one holds a string where an integer belongs, and one has an array at
    /// its root.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("[1,2,3]")]
    public void ADamagedFileGivesAnEmptyStoreAndOneLogLine(string content)
    {
        var dir = Directory.CreateTempSubdirectory("prefs-").FullName;
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, content);
        var sink = new MemoryLogSink();
        Log.Sink = sink;
        var store = PreferenceStore.Open(path);
        Assert.False(store.HasKey("a"));
        Assert.Single(sink.Lines);
    }

    /// <summary>
    /// The fourth path starts inside the root but goes one folder down and two up, which ends above
    /// it.
    /// </summary>
    [Theory]
    [InlineData("Localization/English", true)]
    [InlineData("../secret", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("Localization/../../x", false)]
    [InlineData("C:\\x", false)]
    public void ResourcePathsCannotLeaveTheirRoots(string path, bool safe) => Assert.Equal(safe, ResourceStore.IsSafeRelative(path));
}

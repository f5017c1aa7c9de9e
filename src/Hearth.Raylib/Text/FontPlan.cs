namespace Hearth.Raylib.Text;

/// <summary>A Devanagari (or other) cluster drawn at one code point of a legacy-encoded font.</summary>
/// <param name="Text">The Unicode text to shape.</param>
/// <param name="Base">
/// For a sign that attaches to a letter: a letter to shape it with. Only the glyphs the sign adds are kept, placed
/// where they fall after that letter (or at the pen for a sign drawn before it). Null for a stand-alone cluster.
/// <paramref name="Text"/> then holds '\u25CC' where the letter goes.
/// </param>
public sealed record GlyphCluster(string Text, string? Base = null)
{
    public const char BasePlaceholder = '\u25CC';
}

/// <summary>What one font of the game must hold.</summary>
/// <param name="Name">The name games and painters use for it.</param>
/// <param name="Families">Font families tried in order for each code point; the system fallback comes after them.</param>
/// <param name="CodePoints">Every code point the font must draw.</param>
/// <param name="Clusters">Code points drawn as a shaped cluster instead of their own character.</param>
/// <param name="ClusterFamilies">Families for the clusters, tried in order.</param>
public sealed record FontPlan(
    string Name,
    IReadOnlyList<string> Families,
    IReadOnlyCollection<int> CodePoints,
    IReadOnlyDictionary<int, GlyphCluster>? Clusters = null,
    IReadOnlyList<string>? ClusterFamilies = null)
{
    public static readonly IReadOnlyList<string> LatinFamilies =
        new[] { "Noto Sans", "DejaVu Sans", "Segoe UI", "Arial", "Helvetica Neue", "Helvetica", "Liberation Sans" };

    public static readonly IReadOnlyList<string> ChineseFamilies =
        new[] { "Noto Sans CJK SC", "Noto Sans SC", "Source Han Sans SC", "Microsoft YaHei", "PingFang SC", "WenQuanYi Micro Hei", "SimHei" };

    public static readonly IReadOnlyList<string> DevanagariFamilies =
        new[] { "Noto Sans Devanagari", "Nirmala UI", "Kohinoor Devanagari", "Devanagari Sangam MN", "Lohit Devanagari", "Mangal", "FreeSans" };

    /// <summary>
    /// A font for a script: "latin" (Latin and Cyrillic), "latin+chinese", or "krutidev" (clusters shaped from a
    /// Devanagari font, everything else from the Latin families).
    /// </summary>
    public static FontPlan ForScript(string name, string script, IReadOnlyCollection<int> codePoints, IReadOnlyDictionary<int, GlyphCluster>? clusters = null)
    {
        var families = script switch
        {
            "latin+chinese" => LatinFamilies.Concat(ChineseFamilies).ToArray(),
            "krutidev" => LatinFamilies.Concat(DevanagariFamilies).ToArray(),
            _ => LatinFamilies,
        };
        return new FontPlan(name, families, codePoints, clusters, clusters == null ? null : DevanagariFamilies);
    }
}

using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;
using Hearth.Timing;
using Hearth.UI;

namespace Vantorin.Content.Scenes.Gallery;

public sealed record GalleryEntry(string Name, Func<GameObject> Build);

public sealed class GalleryPage(string title)
{
    public string Title { get; } = title;
    public List<GalleryEntry> Entries { get; } = new();

    /// <summary>An interface panel shown over the stage while the page is open.</summary>
    public Func<GameObject>? Panel { get; init; }
}

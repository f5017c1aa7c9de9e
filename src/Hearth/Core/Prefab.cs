using System.Numerics;

namespace Hearth;

/// <summary>
/// An object template: a named factory that builds a fresh hierarchy, plus the metadata an editor would have stored
/// with it (layer, tag, pose). Copies are named after the template with "(Clone)".
/// </summary>
public sealed class Prefab
{
    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    /// <summary>Builds the hierarchy. Called inside a construction scope, so creation handlers see the fields it sets.</summary>
    public Func<GameObject> Build { get; }

    /// <summary>The template's own layer; applied to the copy's root when set.</summary>
    public int? Layer { get; init; }

    /// <summary>The template's own tag; applied to the copy's root when set.</summary>
    public string? Tag { get; init; }

    /// <summary>The pose stored with the template; a copy made without a pose is placed here.</summary>
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    public override string ToString() => $"Prefab '{Name}'";
}

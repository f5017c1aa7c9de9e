using System.Numerics;

namespace Hearth.Rendering;

/// <summary>
/// Text shown in the world (names, damage pop-ups, signs): drawn at its object's position facing the viewer, sized
/// in world units so it shrinks with distance, hidden behind the camera and beyond <see cref="MaxDistance"/>.
/// With <see cref="ScreenPosition"/> set it is a fixed caption instead, in window pixels from the top left.
/// </summary>
public sealed class TextLabel : Behaviour
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public Font? Font { get; set; }

    /// <summary>Height of a line in world units (or pixels for a screen caption).</summary>
    public float Size { get; set; } = 0.5f;

    public Vector3 Offset { get; set; }
    public float MaxDistance { get; set; } = 60f;
    public bool Outline { get; set; } = true;
    public Vector2? ScreenPosition { get; set; }

    /// <summary>Hidden where the scene is in front of it (a name behind a house); off keeps it always on top.</summary>
    public bool Occluded { get; set; } = true;

    /// <summary>0 left, 0.5 centre, 1 right of the anchor point.</summary>
    public float Alignment { get; set; } = 0.5f;

    protected override void OnEnable() => GameObject.engine.RenderWorld.Add(this);
    protected override void OnDisable() => GameObject.engine.RenderWorld.Remove(this);
}

/// <summary>A soft dark disc on the ground under a creature, so it reads as standing there even without shadow maps.</summary>
public sealed class BlobShadow : Behaviour
{
    public float Radius { get; set; } = 1f;
    public float Strength { get; set; } = 0.55f;

    /// <summary>True when the renderer belongs to an object (or a child of one) that has a blob shadow.</summary>
    public static bool Covers(Renderer r) => r.GameObject.GetComponentInParent<BlobShadow>() is not null;

    protected override void OnEnable() => GameObject.engine.RenderWorld.Add(this);
    protected override void OnDisable() => GameObject.engine.RenderWorld.Remove(this);
}

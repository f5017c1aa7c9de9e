/*
 * Carries a light's settings as plain data and registers the light with its engine's render world
 * for as long as the component is enabled.
 */
using System.Numerics;

namespace Hearth.Rendering;

public enum LightKind { Directional, Point }

public sealed class Light : Behaviour
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public bool Shadows { get; set; } = true;

    protected override void OnEnable() => GameObject.engine.RenderWorld.AddLight(this);
    /// <summary>
    /// Undoes the add in OnEnable; without it a disabled light would stay registered.
    /// </summary>
    protected override void OnDisable() => GameObject.engine.RenderWorld.RemoveLight(this);
}

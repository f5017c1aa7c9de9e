namespace Hearth.UI;

/// <summary>
/// Something drawn on a canvas. <see cref="Color"/> is the base colour (tweens animate it); the selectable that
/// drives this graphic multiplies in its state tint, so a tweened colour and a hover tint combine.
/// Graphics draw in hierarchy order (later siblings on top) and, when <see cref="RaycastTarget"/> is set, block the
/// pointer even when fully transparent.
/// </summary>
public abstract class Graphic : Behaviour, Tweening.IColorTweenable
{
    internal Color tint = Color.White;

    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The state tint of the selectable driving this graphic (white when none).</summary>
    public Color Tint => tint;

    /// <summary>The colour the painter uses: <see cref="Color"/> times the tint.</summary>
    public Color DrawColor => Color * tint;

    public RectTransform RectTransform => this.RectTransform();

    public Canvas? Canvas => (Transform as RectTransform)?.canvas;

    /// <summary>Layout is recomputed every frame, so this only exists for callers that expect it.</summary>
    public void SetAllDirty() { }

    protected override void OnEnable()
    {
        // A graphic on a plain transform is never laid out or drawn; say so once instead of staying invisible.
        if (Transform is not UI.RectTransform && !warnedPlain)
        {
            warnedPlain = true;
            Log.Warning($"{this} is not on an interface object (create it with RectTransform.Create): it will not be drawn");
        }
    }

    private bool warnedPlain;
}

/// <summary>Where text, or a layout group's children, sit inside their rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

internal static class Anchors
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    public static float Vertical(TextAnchor a) => (int)a / 3 * 0.5f;
}

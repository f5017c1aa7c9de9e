/*
 * Places a HUD marker over the quest arrow's current target each frame, in LateUpdate. Without a
 * live target, marker, canvas or camera it hides the marker and stops there. Otherwise it projects
 * the target into canvas units, clamps it to the margin if needed, then updates the pointer and
 * the distance text.
 */
using System.Globalization;
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.UI;

namespace Vantorin.Game;

/// <summary>
/// The HUD's mark of the quest arrow's target: over the target while it is on screen, pinned to the screen's edge
/// in its direction when it is not, with the distance in metres.
/// </summary>
public class QuestTargetMarker : Script
{
    public const float EDGE_MARGIN = 70f;

    public QuestArrow? arrow;
    public Camera? gameCamera;
    public Canvas? canvas;
    public RectTransform? marker;
    public RectTransform? pointer;
    public Text? distanceText;
    public Func<Transform?>? player;

    /// <summary>
    /// Last distance written, so the text is rebuilt only when the rounded metres change; -1
    /// matches no real distance and forces the first write.
    /// </summary>
    private int shownMetres = -1;

    public bool OnEdge { get; private set; }

    protected override void LateUpdate()
    {
        var target = arrow?.CurrentTarget;
        if (marker is null || canvas is null || target is null || arrow!.CurrentArrowTarget is not { } live || !live.IsActive
            || (gameCamera ??= Camera.Main) is not { } cam)
        {
            if (marker is { } hidden && hidden.GameObject.ActiveSelf)
            {
                hidden.GameObject.SetActive(false);
            }

            return;
        }

        if (!marker.GameObject.ActiveSelf)
        {
            marker.GameObject.SetActive(true);
        }

        float scale = MathF.Max(0.01f, canvas.ScaleFactor);
        // Pixels are divided by the canvas scale, so size, margin and anchored position share one
        // unit.
        var size = new Vector2(cam.PixelWidth, cam.PixelHeight) / scale;
        var screen = cam.WorldToScreenPoint(target.Position + new Vector3(0, 1.2f, 0));
        var at = new Vector2(screen.X, screen.Y) / scale;
        var centre = size * 0.5f;
        bool behind = screen.Z <= 0f;
        if (behind)
        {
            // A point behind the camera projects mirrored through the centre, so it is mirrored
            // back to point the right way.
            at = centre - (at - centre);
        }

        var min = new Vector2(EDGE_MARGIN);
        var max = size - new Vector2(EDGE_MARGIN);
        OnEdge = behind || at.X < min.X || at.Y < min.Y || at.X > max.X || at.Y > max.Y;
        if (OnEdge)
        {
            var dir = at - centre;
            // A target almost exactly at the centre has no usable direction and would break the
            // normalising below, so it points down.
            if (dir.LengthSquared() < 1e-4f)
            {
                dir = new Vector2(0, -1);
            }

            var half = centre - min;
            // Takes the smaller stretch, so the side met first stops the marker. With size 1920 x
            // 1080, half is (890, 470); dir (1780, 470) gives 0.5 and 1, so k is 0.5 and the
            // offset (890, 235).
            float k = MathF.Min(MathF.Abs(half.X / (dir.X == 0 ? 1e-4f : dir.X)), MathF.Abs(half.Y / (dir.Y == 0 ? 1e-4f : dir.Y)));
            at = centre + dir * k;
            if (pointer is not null)
            {
                pointer.GameObject.SetActive(true);
                pointer.AnchoredPosition = Vector2.Normalize(dir) * 46f;
            }
        }
        else if (pointer is not null && pointer.GameObject.ActiveSelf)
        {
            pointer.GameObject.SetActive(false);
        }

        marker.AnchoredPosition = at;
        if (distanceText is not null && player?.Invoke() is { } from)
        {
            int metres = (int)MathF.Round(Vector3.Distance(from.Position, target.Position));
            if (metres != shownMetres)
            {
                shownMetres = metres;
                distanceText.Value = metres.ToString(CultureInfo.InvariantCulture) + " m";
            }
        }
    }
}

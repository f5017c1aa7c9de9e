using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Timing;
using Hearth.UI;

namespace Vantorin.Game;

/// <summary>A text in the world that stands still for a moment, then rises and fades, on game time.</summary>
public class Popup : Script
{
    public float speed = 1.2f;
    public GameObject? popup;
    public Text? worldText;
    public Transform? mainCameraTransform;
    public PopupController? controller;
    public Camera? showToCamera;

    private Sequence? fading;

    public void Show(PopupController controller, Vector3 position, string text, Color color, float time, float freezeTime, Camera? cam)
    {
        this.controller = controller;
        showToCamera = cam ?? controller.GameCamera;
        Begin(position, text, color, time, freezeTime);
    }

    protected void Begin(Vector3 position, string text, Color color, float time, float freezeTime)
    {
        var root = popup ?? GameObject;
        root.SetActive(true);
        root.Transform.Position = position;
        if (worldText is not null)
        {
            worldText.Value = text;
            worldText.Color = color;
            worldText.Font = UiTexts.FontFor(text);
        }

        StopSequence(fading);
        fading = StartSequence(Fade(time, freezeTime));
    }

    protected override void OnEnable()
    {
        worldText ??= GameObject.GetComponentInChildren<Text>(includeInactive: true);
        if (worldText is not null && UiTexts.CurrentFont is { } font)
        {
            worldText.Font = font;
        }
    }

    protected virtual void SetAlpha(float alpha)
    {
        if (worldText is not null)
        {
            worldText.Color = worldText.Color.WithAlpha(alpha);
        }
    }

    private IEnumerator Fade(float time, float freezeTime)
    {
        float t = 0;
        var root = (popup ?? GameObject).Transform;
        // The pass that runs at once belongs to the frame the popup was shown in: it has not lived any of it yet.
        bool shownThisFrame = true;
        while (true)
        {
            if (t >= time + freezeTime)
            {
                fading = null;
                if (controller is not null)
                {
                    controller.Release(root.GameObject);
                }
                else
                {
                    root.GameObject.SetActive(false);
                }

                yield break;
            }

            if (FaceCamera is { } cam)
            {
                root.Rotation = cam.Transform.Rotation;
            }

            float dt = shownThisFrame || Time.TimeScale <= 0 ? 0f : Time.DeltaTime;
            shownThisFrame = false;
            t += dt;
            if (t > freezeTime)
            {
                root.Position += root.Up * (speed * dt);
                float k = time > 0 ? t / time : 1f;
                SetAlpha(k < 0 ? 1f : 1f - MathF.Min(k, 1f));
            }

            yield return null;
        }
    }

    protected virtual Camera? FaceCamera => showToCamera.IsAlive() ? showToCamera : controller?.GameCamera;
}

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

    // The fade runs in Update rather than as a sequence: popups come with every bite, and this keeps them free.
    private bool fading;
    private float fadeTime, fadeFreeze, fadeElapsed;
    private bool shownThisFrame;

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

        fading = true;
        fadeTime = time;
        fadeFreeze = freezeTime;
        fadeElapsed = 0f;
        // The pass that runs at once belongs to the frame the popup was shown in: it has not lived any of it yet.
        shownThisFrame = true;
        StepFade();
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

    protected override void Update()
    {
        if (fading) StepFade();
    }

    protected override void OnDisable() => fading = false;

    private void StepFade()
    {
        var root = (popup ?? GameObject).Transform;
        if (fadeElapsed >= fadeTime + fadeFreeze)
        {
            fading = false;
            if (controller is not null)
            {
                controller.Release(root.GameObject);
            }
            else
            {
                root.GameObject.SetActive(false);
            }

            return;
        }

        if (FaceCamera is { } cam)
        {
            root.Rotation = cam.Transform.Rotation;
        }

        float dt = shownThisFrame || Time.TimeScale <= 0 ? 0f : Time.DeltaTime;
        shownThisFrame = false;
        fadeElapsed += dt;
        if (fadeElapsed > fadeFreeze)
        {
            root.Position += root.Up * (speed * dt);
            float k = fadeTime > 0 ? fadeElapsed / fadeTime : 1f;
            SetAlpha(k < 0 ? 1f : 1f - MathF.Min(k, 1f));
        }
    }

    protected virtual Camera? FaceCamera => showToCamera.IsAlive() ? showToCamera : controller?.GameCamera;
}

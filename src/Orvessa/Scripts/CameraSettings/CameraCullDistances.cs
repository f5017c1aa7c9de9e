/*
 * Picks between two sets of distances by whether the quality index is the very low one, then hands
 * per-layer cull distances to the Camera on this object and far clip distances to the
 * CameraUnderwater component.
 */
using Hearth;
using Hearth.Rendering;
using Vantorin.Settings;

namespace Vantorin.CameraControl;

/// <summary>Sets the game camera's view distances once at start from the graphics quality.</summary>
public sealed class CameraCullDistances : Script
{
    public CameraUnderwater? cameraUnderWater;
    public float[] distances = new float[32];
    public float normalCameraDistance = 250f;
    public float normalUnderwaterCameraDistance = 120f;
    public float[] veryLowSettingsdistances = new float[32];
    public float veryLowCameraDistance = 170f;
    public float veryLowUnderwaterCameraDistance = 110f;

    protected override void Start() => SetupCamera();

    /// <summary>
    /// Quality is read on each call, so a change made after Start takes effect here only when this
    /// runs again.
    /// </summary>
    public void SetupCamera()
    {
        var cam = GetComponent<Camera>();
        bool veryLow = SettingsPreferences.QualityIndex == SettingsPreferences.VERY_LOW_QUALITY;
        // The clone keeps the camera from sharing the array held in these fields.
        if (cam is not null) cam.LayerCullDistances = (float[])(veryLow ? veryLowSettingsdistances : distances).Clone();
        if (cameraUnderWater is null) return;
        cameraUnderWater.farClipDistanceStandart = veryLow ? veryLowCameraDistance : normalCameraDistance;
        cameraUnderWater.farClipDistanceUnderwater = veryLow ? veryLowUnderwaterCameraDistance : normalUnderwaterCameraDistance;
    }
}

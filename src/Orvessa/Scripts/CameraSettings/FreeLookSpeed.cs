using Hearth;
using Hearth.Cameras;
using Vantorin.Settings;

namespace Vantorin.CameraControl;

/// <summary>Keeps the free-look camera's mouse speed at the player's setting, changed in the settings at any time.</summary>
public sealed class FreeLookSpeed : Script
{
    public FreeLookCamera? freeCam;

    protected override void Awake() => freeCam ??= GetComponent<FreeLookCamera>();

    protected override void LateUpdate()
    {
        if (freeCam is null) return;
        freeCam.DegreesPerPixel = SettingsPreferences.LookDegreesPerPixel;
        freeCam.InvertY = ComfortPreferences.InvertY;
    }
}

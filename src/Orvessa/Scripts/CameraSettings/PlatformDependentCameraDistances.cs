using Hearth;
using Hearth.Rendering;

namespace Vantorin.CameraControl;

/// <summary>Gives its camera the platform's far clip distance at start.</summary>
public sealed class PlatformDependentCameraDistances : Script
{
    public float mobileDistance = 120f;
    public float webDistance = 250f;

    protected override void Start()
    {
        if (GetComponent<Camera>() is { } cam) cam.FarClip = mobileDistance;
    }
}

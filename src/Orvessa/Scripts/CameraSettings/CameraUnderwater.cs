using Hearth;
using Hearth.Rendering;
using Vantorin.Game;

namespace Vantorin.CameraControl;

/// <summary>
/// The game camera's underwater look: below the water surface the view closes in under a blue fog; above it the
/// scene's own fog and view distance come back. Checked every fourth frame.
/// </summary>
public sealed class CameraUnderwater : Script
{
    public float farClipDistanceUnderwater = 120f;
    public float farClipDistanceStandart = 250f;
    public Camera? cam;
    public Transform? camTr;

    /// <summary>The water surface height; the scene's water volume when not set.</summary>
    public float? waterLevel;

    public int skipFrame;

    public Color underwaterFogColor = new(0.10f, 0.30f, 0.42f);
    public float underwaterFogStart = 1f;
    public float underwaterFogEnd = 28f;

    private (bool On, Color Color, float Start, float End) sceneFog;
    private bool underwater;

    public bool IsUnderwater => underwater;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        camTr = Transform;
        EnableUnderwaterEffetct(false);
    }

    protected override void Update()
    {
        if (++skipFrame % 4 != 0 || camTr is null) return;
        float level = waterLevel ?? EnterWaterIInput.WaterLevel;
        EnableUnderwaterEffetct(camTr.Position.Y < level);
    }

    public void EnableUnderwaterEffetct(bool enable)
    {
        if (enable && !underwater)
        {
            sceneFog = (RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd);
            RenderSettings.Fog = true;
            RenderSettings.FogColor = underwaterFogColor;
            RenderSettings.FogStart = underwaterFogStart;
            RenderSettings.FogEnd = underwaterFogEnd;
        }
        else if (!enable && underwater)
        {
            // The world has its own distance fog; above water that is what comes back, untouched otherwise.
            (RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd) = sceneFog;
        }
        underwater = enable;
        if (cam is not null) cam.FarClip = enable ? farClipDistanceUnderwater : farClipDistanceStandart;
    }

    // A camera removed under water must not leave the world in its fog.
    protected override void OnDisable()
    {
        if (underwater) EnableUnderwaterEffetct(false);
    }
}

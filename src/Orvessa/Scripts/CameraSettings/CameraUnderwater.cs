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
        sceneFog = (RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd);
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
        underwater = enable;
        if (enable)
        {
            RenderSettings.Fog = true;
            RenderSettings.FogColor = underwaterFogColor;
            RenderSettings.FogStart = underwaterFogStart;
            RenderSettings.FogEnd = underwaterFogEnd;
        }
        else
        {
            // The world has its own distance fog; above water that is what comes back.
            (RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd) = sceneFog;
        }
        if (cam is not null) cam.FarClip = enable ? farClipDistanceUnderwater : farClipDistanceStandart;
    }
}

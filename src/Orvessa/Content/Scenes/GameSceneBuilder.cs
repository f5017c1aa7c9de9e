using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Vantorin.Content.Scenes.World;

namespace Vantorin.Content.Scenes;

/// <summary>The open world "game": land, water, villages, sun and sky, then the session and its inhabitants.</summary>
internal static class GameSceneBuilder
{
    public static WorldContext Build()
    {
        GameLayers.Define();
        var world = WorldBuilder.Build(WorldBuilder.LoadLayout());

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(48, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.Color = new Color(1f, 0.96f, 0.88f);
        RenderSettings.Fog = true;
        RenderSettings.FogStart = 100f;
        RenderSettings.FogEnd = 430f;

        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FarClip = 450f;
        camera.LayerCullDistances[GameLayers.Vegetation] = 200f;
        camera.LayerCullDistances[GameLayers.Prop] = 120f;
        var orbit = cam.AddComponent<OrbitShowcase>();
        var v = world.Villages.Count > 0 ? world.Villages[0] : null;
        orbit.Center = v is null ? world.PlayerStart : new Vector3(v.X, world.Terrain.HeightAt(v.X, v.Z), v.Z);
        return world;
    }
}

/// <summary>Circles a point of the world slowly, so a screen with no player still shows the land from several sides.</summary>
internal sealed class OrbitShowcase : Script
{
    public Vector3 Center;
    public float Radius = 95f;
    public float Height = 42f;
    private float angle = 0.9f;

    protected override void LateUpdate()
    {
        angle += Hearth.Timing.Time.UnscaledDeltaTime * 0.04f;
        Transform.Position = Center + new Vector3(MathF.Sin(angle) * Radius, Height, MathF.Cos(angle) * Radius);
        Transform.LookAt(Center + new Vector3(0, 4, 0));
    }
}

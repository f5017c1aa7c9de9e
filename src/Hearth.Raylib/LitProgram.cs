using System.Numerics;
using Hearth.Rendering;
using Raylib_cs;
using HColor = Hearth.Color;
using HMaterial = Hearth.Rendering.Material;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib;

/// <summary>Our lit shader with its uniform locations and one raylib material whose colour and texture change per draw.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    public readonly RShader Shader;
    public RMaterial Material;
    private readonly int sunDirLoc, sunColorLoc, ambSkyLoc, ambGroundLoc, camPosLoc, fogColorLoc, fogParamsLoc;
    private readonly int emissionLoc, surfaceLoc, shadowParamsLoc, lightVpLoc;
    private Vector4 lastEmission = new(float.NaN), lastSurface = new(float.NaN);
    private Vector4 shadowParams, fogParams, lastFog, lastShadow;
    private uint shadowTexture;

    public LitProgram(bool instanced)
    {
        string vs = instanced ? Shaders.LitVertex.Replace("#version 330", "#version 330\n#define INSTANCED") : Shaders.LitVertex;
        Shader = RL.LoadShaderFromMemory(vs, Shaders.LitFragment);
        if (instanced)
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
        sunDirLoc = RL.GetShaderLocation(Shader, "sunDir");
        sunColorLoc = RL.GetShaderLocation(Shader, "sunColor");
        ambSkyLoc = RL.GetShaderLocation(Shader, "ambSky");
        ambGroundLoc = RL.GetShaderLocation(Shader, "ambGround");
        camPosLoc = RL.GetShaderLocation(Shader, "camPos");
        fogColorLoc = RL.GetShaderLocation(Shader, "fogColor");
        fogParamsLoc = RL.GetShaderLocation(Shader, "fogParams");
        emissionLoc = RL.GetShaderLocation(Shader, "emission");
        surfaceLoc = RL.GetShaderLocation(Shader, "surface");
        shadowParamsLoc = RL.GetShaderLocation(Shader, "shadowParams");
        lightVpLoc = RL.GetShaderLocation(Shader, "lightVp");
    }

    public void SetFrame(Vector3 sunDir, HColor sunColor, Vector3 eye, in FogState fog)
    {
        RL.SetShaderValue(Shader, sunDirLoc, sunDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, sunColorLoc, new Vector3(sunColor.R, sunColor.G, sunColor.B), ShaderUniformDataType.Vec3);
        var s = RenderSettings.AmbientSky;
        var g = RenderSettings.AmbientGround;
        RL.SetShaderValue(Shader, ambSkyLoc, new Vector3(s.R, s.G, s.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, ambGroundLoc, new Vector3(g.R, g.G, g.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, camPosLoc, eye, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, fogColorLoc, fog.Color, ShaderUniformDataType.Vec4);
        fogParams = fog.Params;
        lastFog = new Vector4(float.NaN);
        lastEmission = new Vector4(float.NaN);
        lastSurface = new Vector4(float.NaN);
        lastShadow = new Vector4(float.NaN);
    }

    /// <summary>Shadow map on (texture, light view-projection in engine space, texel size) or off.</summary>
    public void SetShadows(uint texture, Matrix4x4 lightViewProjection, float bias, float texel)
    {
        shadowTexture = texture;
        shadowParams = new Vector4(texture == 0 ? 0f : 1f, bias, texel, 0f);
        lastShadow = new Vector4(float.NaN);
        RL.SetShaderValueMatrix(Shader, lightVpLoc, Matrix4x4.Transpose(lightViewProjection));
    }

    public void SetMaterial(HMaterial m, bool receiveShadows)
    {
        ref var albedo = ref Material.Maps[(int)MaterialMapIndex.Albedo];
        albedo.Color = GpuMeshes.ToRaylib(m.Color);
        albedo.Texture = m.MainTexture is { } t && TextureCache.TryGet(t, out var tex, out _)
            ? tex
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var e = m.Emission;
        var emission = new Vector4(e.R, e.G, e.B, m.Glossiness);
        if (emission != lastEmission)
        {
            RL.SetShaderValue(Shader, emissionLoc, emission, ShaderUniformDataType.Vec4);
            lastEmission = emission;
        }
        var surface = new Vector4(m.FlatShading ? 1f : 0f, m.Unlit ? 1f : 0f, m.AlphaCutoff, m.DoubleSided ? 1f : 0f);
        if (surface != lastSurface)
        {
            RL.SetShaderValue(Shader, surfaceLoc, surface, ShaderUniformDataType.Vec4);
            lastSurface = surface;
        }
        bool shadowsOn = shadowTexture != 0 && receiveShadows && !m.Unlit;
        var sp = shadowParams with { X = shadowsOn ? 1f : 0f };
        if (sp != lastShadow)
        {
            RL.SetShaderValue(Shader, shadowParamsLoc, sp, ShaderUniformDataType.Vec4);
            lastShadow = sp;
        }
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D { Id = shadowTexture != 0 ? shadowTexture : Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        var fp = m.ReceivesFog ? fogParams : fogParams with { X = 0f };
        if (fp != lastFog)
        {
            RL.SetShaderValue(Shader, fogParamsLoc, fp, ShaderUniformDataType.Vec4);
            lastFog = fp;
        }
    }

    public void Dispose() => RL.UnloadShader(Shader);
}

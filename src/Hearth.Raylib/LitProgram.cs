using System.Numerics;
using Hearth.Rendering;
using Raylib_cs;
using HColor = Hearth.Color;
using HMaterial = Hearth.Rendering.Material;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;
using RL = Raylib_cs.Raylib;
using Texture2D = Raylib_cs.Texture2D;

namespace Hearth.Raylib;

[Flags]
internal enum LitFeatures
{
    None = 0,
    Instanced = 1,
    Shadows = 2,
    Gloss = 4,
    Faceted = 8,
    Unlit = 16,
    AlphaTest = 32,
    DoubleSided = 64,
    Textured = 128,
    VertexLit = 256,
}

/// <summary>One compiled variant of our lit shader, its uniform locations, and a raylib material whose colour and texture change per draw.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    public readonly RShader Shader;
    public RMaterial Material;
    public readonly LitFeatures Features;

    /// <summary>The camera pass whose frame uniforms this program holds.</summary>
    public int PassStamp = -1;

    private readonly int sunDirLoc, sunColorLoc, ambSkyLoc, ambGroundLoc, camPosLoc, fogColorLoc, fogParamsLoc;
    private readonly int emissionLoc, surfaceLoc, shadowParamsLoc, lightVpLoc;
    private Vector4 lastEmission = new(float.NaN), lastSurface = new(float.NaN);

    public LitProgram(LitFeatures features, int fogMode)
    {
        Features = features;
        var defines = "#version 330\n" + $"#define FOG_MODE {fogMode}\n";
        foreach (LitFeatures f in Enum.GetValues<LitFeatures>())
        {
            if (f == LitFeatures.None || !features.HasFlag(f)) continue;
            defines += f switch
            {
                LitFeatures.Instanced => "#define INSTANCED\n",
                LitFeatures.Shadows => "#define SHADOWS\n",
                LitFeatures.Gloss => "#define GLOSS\n",
                LitFeatures.Faceted => "#define FACETED\n",
                LitFeatures.Unlit => "#define UNLIT\n",
                LitFeatures.AlphaTest => "#define ALPHA_TEST\n",
                LitFeatures.DoubleSided => "#define DOUBLE_SIDED\n",
                LitFeatures.Textured => "#define TEXTURED\n",
                LitFeatures.VertexLit => "#define VERTEX_LIT\n",
                _ => "",
            };
        }
        // Where the driver has it, four shadow taps become one gather.
        var fragmentPrefix = features.HasFlag(LitFeatures.Shadows) ? defines + "#extension GL_ARB_texture_gather : enable\n" : defines;
        Shader = RL.LoadShaderFromMemory(defines + Shaders.LitVertex, fragmentPrefix + Shaders.LitFragment);
        if (features.HasFlag(LitFeatures.Instanced))
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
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

    public static LitFeatures FeaturesOf(HMaterial m, bool receiveShadows, bool shadowMapOn)
    {
        // Most of the world is vertex colour only: no texture, no per-pixel fetch.
        var f = m.MainTexture is null ? LitFeatures.None : LitFeatures.Textured;
        if (m.Unlit) return f | LitFeatures.Unlit | (m.AlphaCutoff > 0f ? LitFeatures.AlphaTest : 0);
        if (shadowMapOn && receiveShadows) f |= LitFeatures.Shadows;
        if (m.Glossiness > 0f) f |= LitFeatures.Gloss;
        if (m.FlatShading) f |= LitFeatures.Faceted;
        if (m.AlphaCutoff > 0f) f |= LitFeatures.AlphaTest;
        if (m.DoubleSided) f |= LitFeatures.DoubleSided;
        // A highlight, a per-pixel face or a back side seen from behind needs the normal per pixel.
        if ((f & (LitFeatures.Gloss | LitFeatures.Faceted | LitFeatures.DoubleSided)) == 0) f |= LitFeatures.VertexLit;
        return f;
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
        RL.SetShaderValue(Shader, fogParamsLoc, fog.Params, ShaderUniformDataType.Vec4);
        lastEmission = new Vector4(float.NaN);
        lastSurface = new Vector4(float.NaN);
    }

    /// <summary>The shadow map: its texture, the light's view-projection in engine space and the depth bias.</summary>
    public void SetShadows(uint texture, Matrix4x4 lightViewProjection, float bias)
    {
        if (!Features.HasFlag(LitFeatures.Shadows)) return;
        RL.SetShaderValue(Shader, shadowParamsLoc, new Vector4(1f, bias, 0f, 0f), ShaderUniformDataType.Vec4);
        RL.SetShaderValueMatrix(Shader, lightVpLoc, Matrix4x4.Transpose(lightViewProjection));
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D { Id = texture, Width = 1, Height = 1, Mipmaps = 1 };
    }

    public void SetMaterial(HMaterial m)
    {
        ref var albedo = ref Material.Maps[(int)MaterialMapIndex.Albedo];
        albedo.Color = GpuMeshes.ToRaylib(m.Color);
        // A program that never samples a texture gets none bound: raylib binds and unbinds every map it is given, per draw.
        albedo.Texture = !Features.HasFlag(LitFeatures.Textured) ? default
            : m.MainTexture is { } t && TextureCache.TryGet(t, out var tex, out _)
            ? tex
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var e = m.Emission;
        var emission = new Vector4(e.R, e.G, e.B, m.Glossiness);
        if (emission != lastEmission)
        {
            RL.SetShaderValue(Shader, emissionLoc, emission, ShaderUniformDataType.Vec4);
            lastEmission = emission;
        }
        var surface = new Vector4(0f, 0f, m.AlphaCutoff, 0f);
        if (surface != lastSurface)
        {
            RL.SetShaderValue(Shader, surfaceLoc, surface, ShaderUniformDataType.Vec4);
            lastSurface = surface;
        }
    }

    public void Dispose() => RL.UnloadShader(Shader);
}

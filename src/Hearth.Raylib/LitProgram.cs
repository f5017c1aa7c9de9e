using System.Numerics;
using Hearth.Rendering;
using Raylib_cs;
using HColor = Hearth.Color;
using HMaterial = Hearth.Rendering.Material;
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

/// <summary>
/// One compiled variant of our lit shader and its uniform locations. Its uniforms are set with the program bound
/// (see <see cref="SceneRenderer"/>), each only when it changes.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    public readonly RShader Shader;
    public readonly LitFeatures Features;

    /// <summary>The camera pass whose frame uniforms this program holds.</summary>
    public int PassStamp = -1;

    private readonly int sunDirLoc, sunColorLoc, ambSkyLoc, ambGroundLoc, camPosLoc, fogColorLoc, fogParamsLoc;
    private readonly int emissionLoc, surfaceLoc, shadowParamsLoc, lightVpLoc, viewLoc, projectionLoc, colorLoc;
    public readonly int MvpLoc, ModelLoc, NormalLoc;
    private Vector4 lastEmission = new(float.NaN), lastSurface = new(float.NaN), lastColor = new(float.NaN);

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
        MvpLoc = RL.GetShaderLocation(Shader, "mvp");
        ModelLoc = RL.GetShaderLocation(Shader, "matModel");
        NormalLoc = RL.GetShaderLocation(Shader, "matNormal");
        viewLoc = RL.GetShaderLocation(Shader, "matView");
        projectionLoc = RL.GetShaderLocation(Shader, "matProjection");
        colorLoc = RL.GetShaderLocation(Shader, "colDiffuse");
        // The shadow map stays bound on unit 1 for a whole camera pass.
        int shadowSampler = RL.GetShaderLocation(Shader, "texture1");
        if (shadowSampler >= 0)
        {
            int unit = 1;
            Rlgl.EnableShader(Shader.Id);
            Rlgl.SetUniform(shadowSampler, &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.DisableShader();
        }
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

    /// <summary>A camera pass's uniforms; the program must be bound.</summary>
    public void SetFrame(Vector3 sunDir, HColor sunColor, Vector3 eye, in FogState fog, in Matrix4x4 view, in Matrix4x4 projection)
    {
        Set(sunDirLoc, sunDir);
        Set(sunColorLoc, new Vector3(sunColor.R, sunColor.G, sunColor.B));
        var s = RenderSettings.AmbientSky;
        var g = RenderSettings.AmbientGround;
        Set(ambSkyLoc, new Vector3(s.R, s.G, s.B));
        Set(ambGroundLoc, new Vector3(g.R, g.G, g.B));
        Set(camPosLoc, eye);
        Set(fogColorLoc, fog.Color);
        Set(fogParamsLoc, fog.Params);
        if (viewLoc >= 0) Rlgl.SetUniformMatrix(viewLoc, Matrix4x4.Transpose(view));
        if (projectionLoc >= 0) Rlgl.SetUniformMatrix(projectionLoc, Matrix4x4.Transpose(projection));
        lastEmission = new Vector4(float.NaN);
        lastSurface = new Vector4(float.NaN);
        lastColor = new Vector4(float.NaN);
    }

    /// <summary>The light's view-projection in engine space and the depth bias; the program must be bound.</summary>
    public void SetShadows(Matrix4x4 lightViewProjection, float bias)
    {
        if (!Features.HasFlag(LitFeatures.Shadows)) return;
        Set(shadowParamsLoc, new Vector4(1f, bias, 0f, 0f));
        if (lightVpLoc >= 0) Rlgl.SetUniformMatrix(lightVpLoc, Matrix4x4.Transpose(lightViewProjection));
    }

    /// <summary>
    /// A material's uniforms, those that changed; the program must be bound. Returns the texture to bind on unit 0
    /// (0 for a program that samples none).
    /// </summary>
    public uint SetMaterial(HMaterial m)
    {
        var c = GpuMeshes.ToRaylib(m.Color);
        var color = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        if (color != lastColor)
        {
            Set(colorLoc, color);
            lastColor = color;
        }
        var e = m.Emission;
        var emission = new Vector4(e.R, e.G, e.B, m.Glossiness);
        if (emission != lastEmission)
        {
            Set(emissionLoc, emission);
            lastEmission = emission;
        }
        var surface = new Vector4(0f, 0f, m.AlphaCutoff, 0f);
        if (surface != lastSurface)
        {
            Set(surfaceLoc, surface);
            lastSurface = surface;
        }
        if (!Features.HasFlag(LitFeatures.Textured)) return 0;
        return m.MainTexture is { } t && TextureCache.TryGet(t, out var tex, out _) ? tex.Id : Rlgl.GetTextureIdDefault();
    }

    private static void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Dispose() => RL.UnloadShader(Shader);
}

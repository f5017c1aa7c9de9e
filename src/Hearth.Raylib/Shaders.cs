namespace Hearth.Raylib;

/// <summary>Our GLSL 330 programs. Positions, normals and the sun are in engine (left-handed) world space.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #if defined(VERTEX_LIT) && !defined(TEXTURED)
        #define PACKED
        #endif
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 12) in mat4 instanceTransform; // far above the mesh attributes (see GpuMeshes.AfterInstanced)
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        #ifdef PACKED
        // The whole colour from the corners: what the sun adds (scaled by the shadow) and the rest. A software
        // rasterizer sets up every value passed on, per triangle, so fewer are cheaper.
        uniform vec4 colDiffuse;
        uniform vec3 sunColor;
        uniform vec4 fogColor;
        uniform vec4 emission;
        out vec4 fragLit; // the colour without the sun's shadowed share (rgb) and the alpha
        #ifdef SHADOWS
        out vec3 fragSunLit; // what the sun adds where the map says lit
        #endif
        #else
        out vec4 fragColor;
        #endif
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        #ifdef VERTEX_LIT
        uniform vec3 sunDir;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 camPos;
        uniform vec4 fogParams;
        #ifndef PACKED
        out vec3 fragAmbient;
        out float fragSun;
        out float fragFog;
        #endif
        #ifdef SHADOWS
        uniform mat4 lightVp;
        uniform vec4 shadowParams;
        #ifdef PACKED
        out vec3 fragShadow; // the point in the shadow map (xy) and its biased depth (z)
        #else
        out vec4 fragShadow; // the point in the shadow map (xy), its biased depth (z) and the fade toward the map's edge (w)
        #endif
        #endif
        #else
        out vec3 fragPos;
        out vec3 fragNormal;
        #endif
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec3 n = mat3(model) * vertexNormal;
        #else
            mat4 model = matModel;
            vec3 n = mat3(matNormal) * vertexNormal;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
        #ifndef PACKED
            fragColor = vertexColor;
        #endif
        #ifdef TEXTURED
            fragUv = vertexTexCoord;
        #endif
        #ifdef VERTEX_LIT
            // Faces carry one normal each, so light worked out at the corners is the face's own light.
            vec3 nn = normalize(n);
            vec3 ambient = mix(ambGround, ambSky, nn.y * 0.5 + 0.5);
            float sun = max(dot(nn, -sunDir), 0.0);
            float d = length(world.xyz - camPos);
        #if FOG_MODE == 1
            float fog = clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
        #elif FOG_MODE == 2
            float fog = exp(-fogParams.w * d);
        #elif FOG_MODE == 3
            float fd = fogParams.w * d;
            float fog = exp(-fd * fd);
        #else
            float fog = 1.0;
        #endif
        #ifdef PACKED
            vec4 base = colDiffuse * vertexColor;
            vec3 rest = base.rgb * ambient + emission.rgb;
            vec3 sunShare = base.rgb * sunColor * sun;
        #if FOG_MODE != 0
            rest = mix(fogColor.rgb, rest, fog);
            sunShare *= fog;
        #endif
        #else
            fragAmbient = ambient;
            fragSun = sun;
            fragFog = fog;
        #endif
        #ifdef SHADOWS
            // The sun's projection is orthographic, so the map point is exact when interpolated.
            vec4 ls = lightVp * world;
            vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
            float bias = shadowParams.y * (1.0 + 2.0 * (1.0 - abs(dot(nn, sunDir))));
            // The fade toward the map's edge changes slowly, so the corners' values will do.
            vec2 edge = abs(p.xy - 0.5) * 2.0;
            float fade = smoothstep(0.8, 1.0, max(max(edge.x, edge.y), p.z));
        #ifdef PACKED
            // Toward the map's edge the sun's share fades from the lookup's to all of it.
            fragShadow = vec3(p.xy, p.z - bias);
            fragLit = vec4(rest + sunShare * fade, base.a);
            fragSunLit = sunShare * (1.0 - fade);
        #else
            fragShadow = vec4(p.xy, p.z - bias, fade);
        #endif
        #elif defined(PACKED)
            fragLit = vec4(rest + sunShare, base.a);
        #endif
        #else
            fragPos = world.xyz;
            fragNormal = n;
        #endif
        #ifdef INSTANCED
            gl_Position = matProjection * matView * world;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// The lit surface. Features are compiled in by defines, never chosen by branches: a software rasterizer runs
    /// both sides of a branch for every pixel, so each material draws with the smallest program that fits it.
    /// FOG_MODE 0 off, 1 linear, 2 exponential, 3 exponential squared. VERTEX_LIT takes light and fog from the
    /// corners (surfaces with a normal per face, no highlight); otherwise they are worked out per pixel.
    /// </summary>
    public const string LitFragment = """
        #if defined(VERTEX_LIT) && !defined(TEXTURED)
        #define PACKED
        #endif
        #ifdef PACKED
        in vec4 fragLit;
        #ifdef SHADOWS
        in vec3 fragSunLit;
        #endif
        #else
        in vec4 fragColor;
        #endif
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 sunColor;
        uniform vec4 fogColor;
        uniform vec4 emission;
        uniform vec4 surface;
        #ifdef VERTEX_LIT
        #ifdef PACKED
        #ifdef SHADOWS
        in vec3 fragShadow;
        #endif
        #else
        in vec3 fragAmbient;
        in float fragSun;
        in float fragFog;
        #ifdef SHADOWS
        in vec4 fragShadow;
        #endif
        #endif
        #else
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec3 sunDir;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 camPos;
        uniform vec4 fogParams;
        #ifdef SHADOWS
        uniform mat4 lightVp;
        uniform vec4 shadowParams;
        #endif
        #endif
        #ifdef SHADOWS
        uniform sampler2D texture1; // the shadow map, on unit 1 for the whole camera pass
        #endif
        out vec4 finalColor;

        #ifdef SHADOWS
        // Lit share of the 2×2 texels round p.xy whose stored depth is not nearer the sun than z.
        float shadowLookup(vec2 p, float z)
        {
        #ifdef GL_ARB_texture_gather
            // The 2×2 texels round the point in one fetch.
            float lit = dot(step(vec4(z), textureGather(texture1, p.xy)), vec4(0.25));
        #else
            vec2 texel = vec2(1.0 / float(textureSize(texture1, 0).x) * 0.5);
            float lit = (z > texture(texture1, p + vec2(-texel.x, -texel.y)).r ? 0.0 : 0.25)
                      + (z > texture(texture1, p + vec2(texel.x, -texel.y)).r ? 0.0 : 0.25)
                      + (z > texture(texture1, p + vec2(-texel.x, texel.y)).r ? 0.0 : 0.25)
                      + (z > texture(texture1, p + vec2(texel.x, texel.y)).r ? 0.0 : 0.25);
        #endif
            return lit;
        }

        #ifndef VERTEX_LIT
        // p: the point in the map; bias: how far it may lie behind the stored depth and still be lit.
        float shadowAt(vec3 p, float bias)
        {
            float lit = shadowLookup(p.xy, p.z - bias);
            // Fade out toward the edge of the shadowed area, and beyond it.
            vec2 edge = abs(p.xy - 0.5) * 2.0;
            float fade = smoothstep(0.8, 1.0, max(max(edge.x, edge.y), p.z));
            return mix(lit, 1.0, fade);
        }
        #endif
        #endif

        void main()
        {
        #ifdef PACKED
        #ifdef ALPHA_TEST
            if (fragLit.a < surface.z) discard;
        #endif
        #ifdef SHADOWS
            finalColor = vec4(fragLit.rgb + fragSunLit * shadowLookup(fragShadow.xy, fragShadow.z), fragLit.a);
        #else
            finalColor = fragLit;
        #endif
        #else
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
        #ifdef ALPHA_TEST
            if (base.a < surface.z) discard;
        #endif
        #ifdef UNLIT
            vec3 color = base.rgb;
        #elif defined(VERTEX_LIT)
        #ifdef SHADOWS
            float sh = mix(shadowLookup(fragShadow.xy, fragShadow.z), 1.0, fragShadow.w);
        #else
            float sh = 1.0;
        #endif
            vec3 color = base.rgb * (fragAmbient + sunColor * (fragSun * sh));
        #else
        #ifdef FACETED
            vec3 n = normalize(cross(dFdx(fragPos), dFdy(fragPos)));
            n = dot(n, camPos - fragPos) < 0.0 ? -n : n;
        #else
            vec3 n = normalize(fragNormal);
        #ifdef DOUBLE_SIDED
            n = gl_FrontFacing ? n : -n;
        #endif
        #endif
            float ndl = max(dot(n, -sunDir), 0.0);
        #ifdef SHADOWS
            vec4 ls = lightVp * vec4(fragPos, 1.0);
            float sh = shadowAt(ls.xyz / ls.w * 0.5 + 0.5, shadowParams.y * (1.0 + 2.0 * (1.0 - abs(dot(n, sunDir)))));
        #else
            float sh = 1.0;
        #endif
            vec3 ambient = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
            vec3 color = base.rgb * (ambient + sunColor * (ndl * sh));
        #ifdef GLOSS
            vec3 v = normalize(camPos - fragPos);
            vec3 h = normalize(v - sunDir);
            color += sunColor * pow(max(dot(n, h), 0.0), 8.0 + emission.w * 56.0) * emission.w * 0.5 * sh;
        #endif
        #endif
            color += emission.rgb;
        #ifdef VERTEX_LIT
        #if FOG_MODE != 0
            color = mix(fogColor.rgb, color, fragFog);
        #endif
        #elif FOG_MODE == 1
            float f = clamp((fogParams.z - length(fragPos - camPos)) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
            color = mix(fogColor.rgb, color, f);
        #elif FOG_MODE == 2
            float f = exp(-fogParams.w * length(fragPos - camPos));
            color = mix(fogColor.rgb, color, f);
        #elif FOG_MODE == 3
            float fd = fogParams.w * length(fragPos - camPos);
            color = mix(fogColor.rgb, color, exp(-fd * fd));
        #endif
            finalColor = vec4(color, base.a);
        #endif
        }
        """;

    /// <summary>
    /// The sky dome: a gradient from the horizon to the top and a glow round the sun, fogged as the far distance
    /// is. Worked out at the dome's corners (its rings crowd at the horizon, where the colours turn quickly), so a
    /// sky pixel costs nothing but its colour; the sun's disc is drawn on its own (<see cref="SunVertex"/>).
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 fogColor;
        uniform vec2 skyFog;
        out vec3 skyColor;
        void main()
        {
            vec3 d = normalize(vertexPosition);
            float h = d.y;
            vec3 c = h >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.55)) : mix(skyHorizon, skyGround, clamp(-h * 4.0, 0.0, 1.0));
            float s = max(dot(d, -sunDir), 0.0);
            c += sunColor * (pow(s, 12.0) * 0.18);
            // Light fog only hazes the horizon; thick fog (under water) hides the whole sky.
            float haze = skyFog.y > 0.5 ? skyFog.x : skyFog.x * (1.0 - smoothstep(0.0, 0.3, h));
            skyColor = mix(c, fogColor.rgb, haze);
            // On the far plane: drawn after the scene, only where nothing else is.
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColor, 1.0);
        }
        """;

    /// <summary>The sun's disc: a small square round the sun's direction on the far plane, added onto the sky.</summary>
    public const string SunVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        out vec3 dir;
        void main()
        {
            vec3 f = -sunDir;
            vec3 r = normalize(cross(f, abs(f.y) > 0.99 ? vec3(1.0, 0.0, 0.0) : vec3(0.0, 1.0, 0.0)));
            vec3 u = cross(r, f);
            dir = f + (r * vertexPosition.x + u * vertexPosition.y) * 0.12;
            vec4 p = mvp * vec4(dir, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    public const string SunFragment = """
        #version 330
        in vec3 dir;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec2 skyFog;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(dir);
            float s = max(dot(d, -sunDir), 0.0);
            float haze = skyFog.y > 0.5 ? skyFog.x : skyFog.x * (1.0 - smoothstep(0.0, 0.3, d.y));
            finalColor = vec4(sunColor * (pow(s, 600.0) * 1.2 * (1.0 - haze)), 1.0);
        }
        """;
}

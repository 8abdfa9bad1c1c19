namespace Marksman.Engine.Raylib;

/// <summary>The GLSL 330 programs the window draws the world with.</summary>
static class ShaderSources
{
    public const int MaxPointLights = 8;

    /// <summary>
    /// Vertex-coloured meshes, compiled per <see cref="LitVariant"/> so a pixel runs only the
    /// light and fog the scene uses: no loop over absent lights, no branch on a mode. The software
    /// renderer sets up and interpolates every value passed to the pixels, triangle by triangle,
    /// so each variant passes only what it reads: the colour (with the draw's own), the fog's
    /// share worked out per vertex, the light map's place or the normal, and the world position
    /// only where point lights need it.
    /// </summary>
    public static string LitVertex(LitVariant v) => Defines(v) + """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        #if NORMAL
        in vec3 vertexNormal;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        #endif
        #if LIGHTMAP
        in vec2 vertexTexCoord2;
        uniform vec4 lightmapST;
        out vec2 fragLightmapUv;
        #endif
        #if WORLD_POSITION
        uniform mat4 matModel;
        #endif
        #if POINT_LIGHTS > 0
        out vec3 fragPosition;
        #endif
        #if FOG > 0
        uniform vec3 viewPos;
        uniform float fogDensity;
        uniform float fogStart;
        uniform float fogEnd;
        out float fragVisible;
        #endif
        void main()
        {
            fragColor = vertexColor * colDiffuse;
        #if WORLD_POSITION
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
        #endif
        #if NORMAL
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
        #if LIGHTMAP
            fragLightmapUv = vertexTexCoord2 * lightmapST.xy + lightmapST.zw;
        #endif
        #if POINT_LIGHTS > 0
            fragPosition = world;
        #endif
        #if FOG == 1
            float d = distance(viewPos, world);
            fragVisible = clamp(fogEnd > fogStart ? (fogEnd - d) / (fogEnd - fogStart) : (d >= fogEnd ? 0.0 : 1.0), 0.0, 1.0);
        #elif FOG == 2
            fragVisible = exp(-fogDensity * distance(viewPos, world));
        #elif FOG == 3
            float k = fogDensity * distance(viewPos, world);
            fragVisible = exp(-k * k);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static string LitFragment(LitVariant v) => Defines(v) + """
        in vec4 fragColor;
        #if NORMAL
        in vec3 fragNormal;
        #endif
        #if LIGHTMAP
        in vec2 fragLightmapUv;
        uniform sampler2D texture0;
        #else
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        #if TRILIGHT
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        #else
        uniform vec3 ambientFlat;
        #endif
        #endif
        #if POINT_LIGHTS > 0
        in vec3 fragPosition;
        uniform vec4 pointPosRange[POINT_LIGHTS];
        uniform vec3 pointColor[POINT_LIGHTS];
        #endif
        #if FOG > 0
        in float fragVisible;
        uniform vec3 fogColor;
        #endif
        out vec4 finalColor;

        void main()
        {
            vec3 color = fragColor.rgb;
        #if LIT
        #if NORMAL
            vec3 n = normalize(fragNormal);
        #endif
        #if LIGHTMAP
            // Baked sun, shadows and sky light, stored at half scale so a texel can be up to twice white.
            vec3 light = texture(texture0, fragLightmapUv).rgb * 2.0;
        #else
        #if TRILIGHT
            vec3 ambient = mix(ambientEquator, n.y >= 0.0 ? ambientSky : ambientGround, abs(n.y));
        #else
            vec3 ambient = ambientFlat;
        #endif
            vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
        #endif
        #if POINT_LIGHTS > 0
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 toLight = pointPosRange[i].xyz - fragPosition;
                float d = length(toLight);
                float fade = clamp(1.0 - d / max(pointPosRange[i].w, 0.001), 0.0, 1.0);
                light += pointColor[i] * max(dot(n, toLight / max(d, 0.0001)), 0.0) * fade * fade;
            }
        #endif
            color *= light;
        #endif
        #if FOG > 0
            color = mix(fogColor, color, fragVisible);
        #endif
            finalColor = vec4(color, fragColor.a);
        }
        """;

    static string Defines(LitVariant v)
    {
        // Baked light needs the normal only for point lights; plain colour never does.
        bool normal = v.Lit && (!v.Lightmapped || v.PointLights > 0);
        bool world = v.Fog > 0 || v.PointLights > 0;
        return $"#version 330\n#define LIT {(v.Lit ? 1 : 0)}\n#define FOG {v.Fog}\n#define TRILIGHT {(v.Trilight ? 1 : 0)}\n" +
            $"#define POINT_LIGHTS {v.PointLights}\n#define LIGHTMAP {(v.Lightmapped ? 1 : 0)}\n" +
            $"#define NORMAL {(normal ? 1 : 0)}\n#define WORLD_POSITION {(world ? 1 : 0)}\n";
    }

    /// <summary>The hull of an outline: the mesh pushed out along its normals by a width in pixels.</summary>
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec2 viewportSize;
        uniform float outlineWidth;
        void main()
        {
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec4 tip = mvp * vec4(vertexPosition + vertexNormal * 0.01, 1.0);
            vec2 dir = (tip.xy / tip.w - clip.xy / clip.w) * viewportSize;
            if (dot(dir, dir) > 1e-12 && clip.w > 0.0 && tip.w > 0.0)
                clip.xy += normalize(dir) * outlineWidth * 2.0 / viewportSize * clip.w;
            gl_Position = clip;
        }
        """;

    public const string OutlineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    /// <summary>
    /// The sky: a gradient by the height of the view ray, a sun glow, fog at the horizon. It is a
    /// grid over the screen: the gradient and the haze change slowly across it and are worked out
    /// at its corners (unprojected there), so a pixel pays only for the glow: one normalize and a
    /// few multiplies. The sky is a third of the screen or more.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 invViewProjection;
        uniform vec3 viewPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform float fogOn;
        uniform vec3 fogColor;
        out vec3 viewRay;
        out vec3 skyColor;
        out float glowShare;
        void main()
        {
            vec4 farPoint = invViewProjection * vec4(vertexPosition.xy, 1.0, 1.0);
            viewRay = farPoint.xyz / farPoint.w - viewPos;
            float h = normalize(viewRay).y;
            vec3 color = h >= 0.0 ? mix(skyHorizon, skyTop, pow(h, 0.55)) : mix(skyHorizon, skyGround, pow(min(-h * 4.0, 1.0), 0.7));
            float haze = 1.0 - min(abs(h) * 3.0, 1.0);
            // The haze covers the glow too: mix(c + glow, fog, k) = mix(c, fog, k) + glow * (1 - k).
            float k = fogOn * haze * haze * haze;
            skyColor = mix(color, fogColor, k);
            glowShare = 1.0 - k;
            gl_Position = vec4(vertexPosition.xy, vertexPosition.z, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 viewRay;
        in vec3 skyColor;
        in float glowShare;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(viewRay);
            // The glow: s^24 and s^600 (= (s^24)^25) by squaring.
            float s = max(dot(dir, -sunDir), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s24 = s8 * s8 * s8;
            float t2 = s24 * s24, t4 = t2 * t2, t8 = t4 * t4, t16 = t8 * t8;
            finalColor = vec4(skyColor + sunColor * (t16 * t8 * s24 * 1.2 + s24 * 0.18) * glowShare, 1.0);
        }
        """;
}

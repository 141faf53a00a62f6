namespace Engine;

/// <summary>
/// The GLSL (OpenGL 3.3) of the built-in shaders, in raylib's right-handed frame. The engine's vertex stage hands
/// every fragment stage, built in or of a shader asset, its world position, normal, texture coordinate and vertex
/// colour. Uniforms are named as the shader properties they carry ("_Color", "_MainTex", ...), so a shader asset
/// reads material properties and globals by their names. Every stage has MAX_LOCAL_LIGHTS defined, the length of
/// the point and spot light arrays ("_LocalLightPosition", "_LocalLightColor", "_LocalLightSpot", "_LocalLightCount").
/// </summary>
internal static class RaylibShaders
{
    public const string version = "#version 330\n";

    public const string engineVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The engine's surface light, which the built-in shaders use and a shader asset's pass takes with "lighting": the
    /// fragment's world position ("fragPosition", declared here, so the stage does not declare it), the lighting uniforms,
    /// and the functions <c>lit(albedo, normal)</c> (ambient, the sun with its shadow and the top-down light map, point and
    /// spot lights, the sky's reflection at grazing angles) and <c>fogged(color)</c>.
    /// </summary>
    public const string lighting = """
        in vec3 fragPosition;
        uniform vec3 _AmbientSky;
        uniform vec3 _AmbientEquator;
        uniform vec3 _AmbientGround;
        uniform vec3 _SunDirection;
        uniform vec3 _SunColor;
        uniform sampler2D _ShadowMap;
        uniform mat4 _LightViewProjection;
        uniform float _ShadowStrength;
        uniform vec3 _WorldSpaceCameraPos;
        uniform int _FogMode;
        uniform vec3 _FogColor;
        uniform vec3 _FogParams;
        uniform float _ReflectionIntensity;
        uniform vec3 _ReflectionColor;
        uniform int _LocalLightCount;
        uniform vec4 _LocalLightPosition[MAX_LOCAL_LIGHTS];
        uniform vec4 _LocalLightColor[MAX_LOCAL_LIGHTS];
        uniform vec4 _LocalLightSpot[MAX_LOCAL_LIGHTS];
        uniform sampler2D _TopDownLightmap;
        uniform vec4 _TopDownLightmapCenter;
        uniform vec4 _TopDownLightmapBounds;

        // A map's baked top-down light map: its red channel is the share of direct light reaching the ground below.
        // Outside the baked area, or with no map published (zero bounds), the sun is not dimmed.
        float topDownLight()
        {
            if (_TopDownLightmapBounds.x <= 0.0 || _TopDownLightmapBounds.z <= 0.0) return 1.0;
            // The drawing frame mirrors z; the map is baked in the game's frame.
            vec2 p = vec2(fragPosition.x, -fragPosition.z);
            vec2 uv = (p - _TopDownLightmapCenter.xz) / _TopDownLightmapBounds.xz + 0.5;
            if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) return 1.0;
            return texture(_TopDownLightmap, uv).r;
        }

        // Point and spot lights: Lambert light fading as (1 - (d / range)^2)^2 to nothing at the range, a spot's
        // cone with a soft edge over the outer fifth of its cosine.
        vec3 localLights(vec3 normal)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < MAX_LOCAL_LIGHTS; i++)
            {
                if (i >= _LocalLightCount) break;
                vec3 toLight = _LocalLightPosition[i].xyz - fragPosition;
                float d = length(toLight);
                float x = d / _LocalLightPosition[i].w;
                float fade = clamp(1.0 - x * x, 0.0, 1.0);
                vec3 l = toLight / max(d, 0.0001);
                float cone = 1.0;
                float outer = _LocalLightSpot[i].w;
                if (outer > -1.5) cone = smoothstep(outer, mix(outer, 1.0, 0.2), dot(-l, _LocalLightSpot[i].xyz));
                sum += _LocalLightColor[i].rgb * (max(dot(normal, l), 0.0) * fade * fade * cone);
            }
            return sum;
        }

        float sunVisibility(vec3 normal)
        {
            if (_ShadowStrength <= 0.0) return 1.0;
            vec4 p = _LightViewProjection * vec4(fragPosition, 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            if (c.x < 0.0 || c.x > 1.0 || c.y < 0.0 || c.y > 1.0 || c.z > 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(normal, -_SunDirection)), 0.001);
            vec2 texel = 1.0 / vec2(textureSize(_ShadowMap, 0));
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += c.z - bias > texture(_ShadowMap, c.xy + vec2(x, y) * texel).r ? 0.0 : 1.0;
            return mix(1.0, lit / 9.0, _ShadowStrength);
        }

        // The surface's colour lit: the sun and the sky light at most to the surface's own colour; a point or spot
        // light adds over that, so that a flash or a fire still shows on a sunlit surface. The normal faces the eye.
        vec3 lit(vec3 albedo, vec3 normal)
        {
            float up = normal.y;
            vec3 ambient = up >= 0.0 ? mix(_AmbientEquator, _AmbientSky, up) : mix(_AmbientEquator, _AmbientGround, -up);
            float diffuse = max(dot(normal, -_SunDirection), 0.0) * sunVisibility(normal) * topDownLight();
            vec3 toEye = normalize(_WorldSpaceCameraPos - fragPosition);
            float fresnel = pow(1.0 - max(dot(normal, toEye), 0.0), 5.0);
            return albedo * (min(ambient + _SunColor * diffuse, vec3(1.0)) + localLights(normal)) + _ReflectionColor * (_ReflectionIntensity * 0.25 * fresnel);
        }

        vec3 fogged(vec3 color)
        {
            if (_FogMode == 0) return color;
            float d = length(_WorldSpaceCameraPos - fragPosition);
            float f = _FogMode == 1 ? (_FogParams.z - d) / max(_FogParams.z - _FogParams.y, 0.0001)
                : _FogMode == 2 ? exp(-_FogParams.x * d) : exp(-(_FogParams.x * d) * (_FogParams.x * d));
            return mix(_FogColor, color, clamp(f, 0.0, 1.0));
        }

        """;

    /// <summary>Standard (with LIT defined), unlit, alpha and additive: they differ in defines and render state. Compiled after <see cref="lighting"/>.</summary>
    public const string builtinFragment = """
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform vec4 _EmissionColor;
        out vec4 finalColor;

        void main()
        {
            vec4 baseColor = _Color * texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor;
        #ifdef PLACEHOLDER
            baseColor = vec4(1.0, 0.0, 1.0, 1.0);
        #endif
            vec3 color = baseColor.rgb;
        #ifdef LIT
            vec3 normal = normalize(fragNormal);
            if (!gl_FrontFacing) normal = -normal;
            color = lit(baseColor.rgb, normal) + _EmissionColor.rgb;
        #endif
            finalColor = vec4(fogged(color), baseColor.a);
        }
        """;

    /// <summary>The sky: a gradient from "_GroundColor" below through "_HorizonColor" to "_SkyTint" above, or "_MainTex" as a panorama.</summary>
    public const string skyFragment = """
        in vec3 fragPosition;
        uniform vec3 _WorldSpaceCameraPos;
        uniform vec4 _SkyTint;
        uniform vec4 _HorizonColor;
        uniform vec4 _GroundColor;
        uniform float _Exposure;
        uniform sampler2D _MainTex;
        uniform int _HasMainTex;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(fragPosition - _WorldSpaceCameraPos);
            vec3 color;
            if (_HasMainTex != 0)
            {
                // Mirror z back to the game's frame, so that the panorama's middle lies along its forward.
                float u = atan(d.x, -d.z) / 6.2831853 + 0.5;
                float v = asin(clamp(d.y, -1.0, 1.0)) / 3.1415927 + 0.5;
                color = texture(_MainTex, vec2(u, v)).rgb;
            }
            else
            {
                color = d.y >= 0.0 ? mix(_HorizonColor.rgb, _SkyTint.rgb, pow(d.y, 0.5)) : mix(_HorizonColor.rgb, _GroundColor.rgb, pow(-d.y, 0.5));
            }
            finalColor = vec4(color * _Exposure, 1.0);
        }
        """;

    /// <summary>The shadow map pass: depth only.</summary>
    public const string depthVertex = """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string depthFragment = """
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}

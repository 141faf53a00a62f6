{
  "name": "Skyrend/Water",
  "keywords": [
    "PLANAR_REFLECTION",
    "WATER_QUALITY_LOW"
  ],
  "passes": [
    {
      "vertex": "in vec3 vertexPosition;\nin vec2 vertexTexCoord;\nin vec3 vertexNormal;\nin vec4 vertexColor;\nuniform mat4 mvp;\nuniform mat4 matModel;\nout vec3 fragPosition;\nout vec4 screenPosition;\nvoid main()\n{\n    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));\n    gl_Position = mvp * vec4(vertexPosition, 1.0);\n    // Where the point lands on the screen: the mirrored picture of the reflection is read there.\n    screenPosition = gl_Position;\n}\n",
      "fragment": "in vec3 fragPosition;\nin vec4 screenPosition;\nuniform vec4 _Color;\nuniform vec3 _AmbientSky;\nuniform vec3 _SunDirection;\nuniform vec3 _SunColor;\nuniform vec3 _WorldSpaceCameraPos;\nuniform int _FogMode;\nuniform vec3 _FogColor;\nuniform vec3 _FogParams;\nuniform vec3 _ReflectionColor;\nuniform sampler2D _HydroReflectTex;\nuniform float _ReflectionStrength;\nuniform float _RippleStrength;\nout vec4 finalColor;\nvoid main()\n{\n    vec3 toEye = normalize(_WorldSpaceCameraPos - fragPosition);\n    // Seen flat the water mirrors almost everything, seen from above it shows its own colour.\n    float fresnel = 0.2 + 0.8 * pow(1.0 - max(toEye.y, 0.0), 4.0);\n    vec3 sunLit = min(_AmbientSky + _SunColor * max(-_SunDirection.y, 0.0), vec3(1.0));\n    vec3 color = _Color.rgb * sunLit;\n    vec3 mirrored = _ReflectionColor;\n#if defined(PLANAR_REFLECTION)\n    vec2 uv = screenPosition.xy / screenPosition.w * 0.5 + 0.5;\n#if !defined(WATER_QUALITY_LOW)\n    // A slow swell bends the mirrored picture a little; the low quality keeps the mirror flat.\n    uv += _RippleStrength * vec2(sin(fragPosition.x * 0.05 + fragPosition.z * 0.031), cos(fragPosition.z * 0.047 - fragPosition.x * 0.023));\n#endif\n    vec4 reflected = texture(_HydroReflectTex, uv);\n    // What the reflection did not cover (transparent black) stays the sky's colour.\n    mirrored = mix(_ReflectionColor, reflected.rgb, clamp(reflected.a, 0.0, 1.0));\n#endif\n    color = mix(color, mirrored, fresnel * _ReflectionStrength);\n    if (_FogMode != 0)\n    {\n        float d = length(_WorldSpaceCameraPos - fragPosition);\n        float f = _FogMode == 1 ? (_FogParams.z - d) / max(_FogParams.z - _FogParams.y, 0.0001)\n                : _FogMode == 2 ? exp(-_FogParams.x * d) : exp(-pow(_FogParams.x * d, 2.0));\n        color = mix(_FogColor, color, clamp(f, 0.0, 1.0));\n    }\n    finalColor = vec4(color, 1.0);\n}\n"
    }
  ]
}

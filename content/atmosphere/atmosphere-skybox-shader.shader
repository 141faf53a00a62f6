{
  "name": "Atmosphere/Skybox",
  "queue": 1000,
  "passes": [
    {
      "zWrite": false,
      "cull": "Off",
      "fragment": "#version 330\nin vec3 fragPosition;\nuniform vec3 _WorldSpaceCameraPos;\nuniform vec4 _SunLightColor;\nuniform float _Atmosphere_Exposure;\nuniform float _Atmosphere_Density;\nuniform vec4 _SimpleLighting_Direction;\nuniform vec4 _Atmosphere_SunTint;\nuniform vec4 _Atmosphere_FogColor;\nout vec4 finalColor;\nvoid main()\n{\n    // The drawing frame mirrors z; turn the view direction back into the game's frame.\n    vec3 d = normalize(fragPosition - _WorldSpaceCameraPos);\n    d.z = -d.z;\n    vec3 toSun = normalize(_SimpleLighting_Direction.xyz + vec3(0.0, 1e-4, 0.0));\n    float up = clamp(d.y, -1.0, 1.0);\n    // Thicker air scatters more of the horizon's pale light up into the sky.\n    float horizonWeight = pow(1.0 - max(up, 0.0), 2.0 + 2.0 / max(_Atmosphere_Density, 0.05));\n    vec3 zenith = vec3(0.16, 0.36, 0.72);\n    vec3 horizon = vec3(0.72, 0.82, 0.92);\n    vec3 ground = vec3(0.42, 0.47, 0.52);\n    vec3 sky = up >= 0.0 ? mix(zenith, horizon, horizonWeight) : mix(horizon, ground, pow(-up, 0.4));\n    float sunAmount = max(dot(d, toSun), 0.0);\n    vec3 glow = _SunLightColor.rgb * _Atmosphere_SunTint.rgb * (0.25 * pow(sunAmount, 8.0) + 0.6 * pow(sunAmount, 64.0));\n    vec3 color = (sky + glow) * _Atmosphere_Exposure;\n    color = mix(color, _Atmosphere_FogColor.rgb, _Atmosphere_FogColor.a * horizonWeight);\n    finalColor = vec4(color, 1.0);\n}\n"
    }
  ]
}

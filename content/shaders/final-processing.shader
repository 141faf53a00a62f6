{
  "name": "Skyrend/FinalProcessing",
  "keywords": [
    "HUD_GLOW"
  ],
  "passes": [
    {
      "zWrite": false,
      "cull": "Off",
      "zTest": "Always",
      "fragment": "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D _MainTex;\nuniform sampler2D _SceneTexture;\nuniform float shadowIntensity;\nuniform float interpolateAmount;\nuniform float addAmount;\nout vec4 finalColor;\nvoid main()\n{\n    // The HUD's picture (drawn over transparent black) laid over the scene texture.\n    vec4 hud = texture(_MainTex, fragTexCoord);\n    vec3 scene = texture(_SceneTexture, fragTexCoord).rgb;\n    float a = clamp(hud.a, 0.0, 1.0);\n    vec3 under = scene * (1.0 - a * clamp(shadowIntensity, 0.0, 1.0));\n    vec3 color = mix(under, hud.rgb, a * clamp(interpolateAmount, 0.0, 1.0)) + hud.rgb * a * addAmount;\n    finalColor = vec4(color, 1.0);\n}\n"
    }
  ]
}

{
  "name": "Skyrend/SceneProcessingOpaque",
  "keywords": [
    "DEBUG_VISION_ON",
    "HEIGHT_FOG_ON"
  ],
  "passes": [
    {
      "zWrite": false,
      "cull": "Off",
      "zTest": "Always",
      "fragment": "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D _MainTex;\nuniform sampler2D _CameraDepthTexture;\nuniform sampler2D _SkyboxRenderTexture;\nout vec4 finalColor;\nvoid main()\n{\n    vec4 c = texture(_MainTex, fragTexCoord);\n    // Where nothing opaque was drawn the sky camera's picture shows through.\n    if (texture(_CameraDepthTexture, fragTexCoord).r >= 0.99999) c = texture(_SkyboxRenderTexture, fragTexCoord);\n#ifdef DEBUG_VISION_ON\n    // Detailed target colours: a touch more contrast so that markers read against the scene.\n    c.rgb = clamp((c.rgb - 0.5) * 1.1 + 0.5, 0.0, 1.0);\n#endif\n    finalColor = vec4(c.rgb, 1.0);\n}\n"
    }
  ]
}

{
  "name": "Skyrend/SkyBehindOpaque",
  "passes": [
    {
      "zWrite": false,
      "cull": "Off",
      "zTest": "Always",
      "fragment": "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D _CameraDepthTexture;\nuniform sampler2D _SkyboxRenderTexture;\nout vec4 finalColor;\nvoid main()\n{\n    // Drawn over the scene's own picture: only where nothing opaque was drawn does the sky camera's picture go.\n    if (texture(_CameraDepthTexture, fragTexCoord).r < 0.99999) discard;\n    finalColor = vec4(texture(_SkyboxRenderTexture, fragTexCoord).rgb, 1.0);\n}\n"
    }
  ]
}

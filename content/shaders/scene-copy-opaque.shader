{
  "name": "Skyrend/SceneCopyOpaque",
  "passes": [
    {
      "zWrite": false,
      "cull": "Off",
      "zTest": "Always",
      "fragment": "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D _MainTex;\nout vec4 finalColor;\nvoid main()\n{\n    // The scene texture alone, opaque: what the final composite gives where the HUD's picture is clear everywhere.\n    finalColor = vec4(texture(_MainTex, fragTexCoord).rgb, 1.0);\n}\n"
    }
  ]
}

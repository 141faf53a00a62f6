{
  "name": "Skyrend/MinimapBackground",
  "queue": 3000,
  "passes": [
    {
      "blend": "Alpha",
      "zWrite": false,
      "cull": "Off",
      "fragment": "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D _MainTex;\nuniform vec4 _Color;\nuniform float _MinimapFullScreenTransition;\nout vec4 finalColor;\nvoid main()\n{\n    // The map picture, a little darker in the corner minimap than full screen, so the icons over it stand out.\n    vec4 map = texture(_MainTex, fragTexCoord) * fragColor * _Color;\n    finalColor = vec4(map.rgb * mix(0.8, 1.0, clamp(_MinimapFullScreenTransition, 0.0, 1.0)), map.a);\n}\n"
    }
  ]
}

{
  "name": "Skyrend/DownSample",
  "passes": [
    {
      "zWrite": false,
      "cull": "Off",
      "zTest": "Always",
      "fragment": "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D _MainTex;\nuniform float _BlurAmount;\nout vec4 finalColor;\nvoid main()\n{\n    // Four bilinear taps half a texel (widened by the blur) off the centre: a box filter of the larger source.\n    vec2 o = (0.5 + _BlurAmount) / vec2(textureSize(_MainTex, 0));\n    finalColor = 0.25 * (texture(_MainTex, fragTexCoord + vec2(-o.x, -o.y)) + texture(_MainTex, fragTexCoord + vec2(o.x, -o.y))\n        + texture(_MainTex, fragTexCoord + vec2(-o.x, o.y)) + texture(_MainTex, fragTexCoord + vec2(o.x, o.y)));\n}\n"
    },
    {
      "zWrite": false,
      "cull": "Off",
      "zTest": "Always",
      "fragment": "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D _MainTex;\nuniform float _BlurAmount;\nout vec4 finalColor;\nvoid main()\n{\n    // A tent of the smaller source: the centre and its four neighbours, so the way back up stays smooth.\n    vec2 o = (0.5 + _BlurAmount) / vec2(textureSize(_MainTex, 0));\n    vec4 c = texture(_MainTex, fragTexCoord) * 0.5;\n    c += 0.125 * (texture(_MainTex, fragTexCoord + vec2(o.x, 0.0)) + texture(_MainTex, fragTexCoord - vec2(o.x, 0.0))\n        + texture(_MainTex, fragTexCoord + vec2(0.0, o.y)) + texture(_MainTex, fragTexCoord - vec2(0.0, o.y)));\n    finalColor = c;\n}\n"
    }
  ]
}

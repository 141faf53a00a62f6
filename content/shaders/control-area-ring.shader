{
  "name": "Skyrend/ControlAreaRing",
  "queue": 3000,
  "passes": [
    {
      "blend": "Alpha",
      "zWrite": false,
      "cull": "Off",
      "fragment": "#version 330\nin vec2 fragTexCoord;\nin vec3 fragNormal;\nuniform vec4 _Color;\nout vec4 finalColor;\nvoid main()\n{\n    // Only the wall: the cylinder's end caps would fill the whole control area from above.\n    if (abs(normalize(fragNormal).y) > 0.5) discard;\n    // A band brightest at half height that fades out towards its top and bottom edges.\n    float band = 1.0 - abs(fragTexCoord.y * 2.0 - 1.0);\n    finalColor = vec4(_Color.rgb, _Color.a * 0.35 * band);\n}\n"
    }
  ]
}

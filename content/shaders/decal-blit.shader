{
  "name": "DecalBlit",
  "passes": [
    {
      "zWrite": false,
      "cull": "Off",
      "zTest": "Always",
      "fragment": "in vec2 fragTexCoord;\nuniform sampler2D _MainTex;\nuniform vec4 _DecalColor1;\nuniform vec4 _DecalColor2;\nuniform float _DecalApplyColor;\nuniform vec4 _DecalProps;\nout vec4 finalColor;\nvoid main()\n{\n    // The quarter of the atlas is the slot's region: the decal placed, spun and coloured as the skin draws it in\n    // preview. The bake hands the offsets doubled; halved here, the baked decal sits where the preview put it.\n    vec4 props = vec4(_DecalProps.xy * 0.5, _DecalProps.zw);\n    float a = radians(props.w);\n    vec2 d = mat2(cos(a), -sin(a), sin(a), cos(a)) * ((fragTexCoord - 0.5 - props.xy) / max(props.z, 0.0001)) + 0.5;\n    if (d.x < 0.0 || d.x > 1.0 || d.y < 0.0 || d.y > 1.0)\n    {\n        finalColor = vec4(0.0);\n        return;\n    }\n    vec4 t = texture(_MainTex, d);\n    float brightness = dot(t.rgb, vec3(0.299, 0.587, 0.114));\n    vec3 rgb = mix(t.rgb, brightness * _DecalColor1.rgb, clamp(_DecalApplyColor, 0.0, 1.0)) * _DecalColor2.rgb;\n    finalColor = vec4(rgb, t.a * _DecalColor2.a);\n}\n"
    }
  ]
}

{
  "name": "RenderTest/KeywordTint",
  "keywords": ["TINT_BLUE"],
  "passes": [
    {
      "fragment": "#version 330\nin vec2 fragTexCoord;\nuniform float _Brightness;\nout vec4 finalColor;\nvoid main()\n{\n#ifdef TINT_BLUE\n    finalColor = vec4(0.0, 0.0, _Brightness, 1.0);\n#else\n    finalColor = vec4(_Brightness, _Brightness, 0.0, 1.0);\n#endif\n}\n"
    }
  ]
}

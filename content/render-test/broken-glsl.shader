{
  "name": "RenderTest/BrokenGlsl",
  "passes": [
    { "fragment": "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = this is not GLSL; }\n" }
  ]
}

{
  "name": "Skyrend/ArrowModelZWrite",
  "queue": 3000,
  "passes": [
    {
      "blend": "Alpha",
      "zWrite": true,
      "cull": "Back",
      "fragment": "#version 330\nout vec4 finalColor;\nvoid main()\n{\n    // Depth only: the arrow's visible pass, drawn right after, then hides the arrow's own far side.\n    finalColor = vec4(0.0);\n}\n"
    }
  ]
}

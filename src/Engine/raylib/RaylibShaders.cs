namespace Engine;

/// <summary>The GLSL of the lit colour shader (OpenGL 3.3): one directional light plus ambient, vertex colours times the material colour.</summary>
internal static class RaylibShaders
{
    public const string litVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string litFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            vec3 lit = min(ambientColor + lightColor * diffuse, vec3(1.0));
            vec4 baseColor = colDiffuse * fragColor;
            finalColor = vec4(baseColor.rgb * lit, baseColor.a);
        }
        """;
}

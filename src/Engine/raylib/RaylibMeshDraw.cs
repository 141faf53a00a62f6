using Raylib_cs;
using RShader = Raylib_cs.Shader;

namespace Engine;

/// <summary>
/// Draws a mesh as raylib's own mesh drawing does (the same standard uniforms from the same matrices, raylib's white
/// texture on unit 0 for its "texture0"), but leaves the program, the vertex array and unit 0 bound afterwards:
/// raylib's drawing switches to no program after every mesh, which made the next draw of the same program revalidate
/// the whole pipeline on a software renderer. <see cref="end"/> unbinds them once the meshes of a pass are drawn.
/// </summary>
internal static unsafe class RaylibMeshDraw
{
    static readonly Vector4 white = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// One mesh through <paramref name="shader"/> with <paramref name="transform"/> as raylib takes it (column vectors),
    /// in the view and projection raylib holds now.
    /// </summary>
    public static void draw(Raylib_cs.Mesh mesh, RShader shader, in Matrix4x4 transform)
    {
        setUniforms(shader, transform);
        DrawnGeometry.add(DrawnGeometryKind.mesh, mesh.VertexCount, mesh.TriangleCount);
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>
    /// <paramref name="indexCount"/> indices from <paramref name="firstIndex"/> on of a vertex array with 16-bit
    /// indices (a batch of meshes), as <see cref="draw"/> draws a mesh.
    /// </summary>
    public static void drawElements(uint vertexArray, int firstIndex, int indexCount, int vertexCount, RShader shader, in Matrix4x4 transform)
    {
        setUniforms(shader, transform);
        DrawnGeometry.add(DrawnGeometryKind.meshBatch, vertexCount, indexCount / 3);
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
    }

    static void setUniforms(RShader shader, in Matrix4x4 transform)
    {
        int* locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        setVector(locs[(int)ShaderLocationIndex.ColorDiffuse], white);
        setVector(locs[(int)ShaderLocationIndex.ColorSpecular], white);
        // raylib's matrices arrive as column-vector matrices: its product of a then b is b × a here.
        Matrix4x4 view = Rlgl.GetMatrixModelview(), projection = Rlgl.GetMatrixProjection();
        setMatrix(locs[(int)ShaderLocationIndex.MatrixView], view);
        setMatrix(locs[(int)ShaderLocationIndex.MatrixProjection], projection);
        setMatrix(locs[(int)ShaderLocationIndex.MatrixModel], transform);
        Matrix4x4 model = Rlgl.GetMatrixTransform() * transform;
        int normalLoc = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (normalLoc != -1)
        {
            Matrix4x4.Invert(model, out Matrix4x4 inverse);
            Rlgl.SetUniformMatrix(normalLoc, Matrix4x4.Transpose(inverse));
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        int unit = 0;
        int samplerLoc = locs[(int)ShaderLocationIndex.MapAlbedo];
        if (samplerLoc != -1) Rlgl.SetUniform(samplerLoc, &unit, (int)ShaderUniformDataType.Int, 1);
        setMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], projection * view * model);
    }

    /// <summary>After the last mesh of a pass: no vertex array, no texture on unit 0, no program, as raylib leaves them.</summary>
    public static void end()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    static void setVector(int loc, Vector4 value)
    {
        if (loc != -1) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    static void setMatrix(int loc, in Matrix4x4 value)
    {
        if (loc != -1) Rlgl.SetUniformMatrix(loc, value);
    }
}

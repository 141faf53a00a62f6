/*
 * Checks the built-in unit meshes and a mesh's own rules for its triangles. The theory runs once
 * for each PrimitiveType value, so a new kind is tested without a change here. Both tests rest on
 * one winding: the cross product of the two edges leaving a triangle's first corner points out of
 * its front.
 */
namespace Engine.Tests.render;

public class PrimitivesTests
{
    public static TheoryData<PrimitiveType> kinds => new(Enum.GetValues<PrimitiveType>());

    [Theory]
    [MemberData(nameof(kinds))]
    public void FacesWindClockwiseOutwardAndFitTheUnitCube(PrimitiveType type)
    {
        Mesh mesh = Primitives.unitMesh(type);
        Assert.True(mesh.triangles.Length >= 6 && mesh.triangles.Length % 3 == 0);
        Assert.Equal(mesh.vertexCount, mesh.normals!.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv!.Length);
        int[] t = mesh.triangles;
        Vector3[] v = mesh.vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Vector3 center = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The plane is flat: an offset from its centre lies within it and would give a dot
            // product of 0, so up is used.
            Vector3 outward = type == PrimitiveType.Plane ? Vectors.up : center - mesh.bounds.center;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{type} triangle {i / 3} faces inwards");
        }

        Vector3 size = mesh.bounds.size;
        AssertVector.Near(type == PrimitiveType.Plane ? new Vector3(1, 0, 1) : Vector3.One, size, 1e-3f);
    }

    [Fact]
    public void MeshRejectsBadTrianglesAndRecalculates()
    {
        var mesh = new Mesh { vertices = [Vector3.Zero, Vectors.up, Vectors.right] };
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1]);
        // With three vertices the highest index is 2.
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1, 3]);
        int version = mesh.version;
        mesh.triangles = [0, 1, 2];
        Assert.True(mesh.version > version);
        mesh.RecalculateNormals();
        // Up x right is (0, 1, 0) x (1, 0, 0) = (0, 0, -1).
        AssertVector.Near(Vectors.back, mesh.normals![0]);
        AssertVector.Near(new Vector3(0.5f, 0.5f, 0f), mesh.bounds.center);
    }
}

using System.Numerics;
using Engine;

namespace App;

/// <summary>What the built-in scenes are made of: a main camera clearing to a sky colour, a sun, a ground plane and coloured primitives.</summary>
static class SceneParts
{
    public static readonly Color skyColor = new(0.45f, 0.62f, 0.85f);

    public static void mainCamera(string name, float farClipPlane, Vector3 position, Quaternion rotation)
    {
        var cameraObject = new GameObject(name) { tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = skyColor;
        camera.farClipPlane = farClipPlane;
        cameraObject.transform.SetPositionAndRotation(position, rotation);
    }

    public static void sun(float intensity, Quaternion rotation)
    {
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = intensity;
        sun.transform.rotation = rotation;
    }

    /// <summary>A ground plane of <paramref name="scale"/> times the plane's own size.</summary>
    public static void ground(Color color, float scale)
    {
        GameObject ground = Primitives.createObject(PrimitiveType.Plane, "Ground", color);
        ground.transform.localScale = new Vector3(scale, 1f, scale);
    }

    public static GameObject place(PrimitiveType type, string name, Color color, Vector3 position, float size)
    {
        GameObject go = Primitives.createObject(type, name, color);
        go.transform.localPosition = position;
        go.transform.localScale = new Vector3(size);
        return go;
    }

    /// <summary>A quad facing the camera (its front towards -Z), centred on its origin, texture coordinate (0, 0) at its bottom left.</summary>
    public static Mesh quad(float width, float height)
    {
        float w = width / 2f, h = height / 2f;
        var mesh = new Mesh { name = "quad" };
        mesh.vertices = [new(-w, -h, 0f), new(-w, h, 0f), new(w, h, 0f), new(w, -h, 0f)];
        mesh.normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        mesh.uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    /// <summary>A quad of two sub-meshes facing -Z: its left half and its right half, texture coordinates across the whole.</summary>
    public static Mesh halves(float width, float height)
    {
        float w = width / 2f, h = height / 2f;
        var mesh = new Mesh { name = "halves" };
        mesh.vertices = [new(-w, -h, 0f), new(-w, h, 0f), new(0f, h, 0f), new(0f, -h, 0f), new(w, h, 0f), new(w, -h, 0f)];
        mesh.normals = [.. Enumerable.Repeat(-Vector3.UnitZ, 6)];
        mesh.uv = [new(0f, 0f), new(0f, 1f), new(0.5f, 1f), new(0.5f, 0f), new(1f, 1f), new(1f, 0f)];
        mesh.subMeshCount = 2;
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        mesh.SetTriangles([3, 2, 4, 3, 4, 5], 1);
        return mesh;
    }

    /// <summary>An object drawing a mesh with one material per sub-mesh.</summary>
    public static MeshRenderer placeMesh(string name, Mesh mesh, Vector3 position, params Material[] materials)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = materials;
        return renderer;
    }
}

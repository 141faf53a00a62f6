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

    public static void place(PrimitiveType type, string name, Color color, Vector3 position, float size)
    {
        GameObject go = Primitives.createObject(type, name, color);
        go.transform.localPosition = position;
        go.transform.localScale = new Vector3(size);
    }
}

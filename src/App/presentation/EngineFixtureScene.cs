using System.Numerics;
using Engine;

namespace App;

/// <summary>
/// The engine's own fixture: what it draws for the presentation, side by side in front of one camera under the sun.
/// </summary>
public static class EngineFixtureScene
{
    public static void build(Scene scene)
    {
        var cameraObject = new GameObject("Camera") { tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.45f, 0.62f, 0.85f);
        camera.farClipPlane = 2000f;
        cameraObject.transform.SetPositionAndRotation(new Vector3(0f, 4f, -10f), Rotations.Euler(15f, 0f, 0f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1f;
        sun.transform.rotation = Rotations.Euler(50f, -30f, 0f);

        GameObject ground = Primitives.createObject(PrimitiveType.Plane, "Ground", new Color(0.4f, 0.45f, 0.35f));
        ground.transform.localScale = new Vector3(30f, 1f, 30f);

        place(PrimitiveType.Box, "Lit Box", new Color(0.8f, 0.2f, 0.2f), new Vector3(-3f, 1f, 0f));
        place(PrimitiveType.Sphere, "Lit Sphere", new Color(0.2f, 0.7f, 0.3f), new Vector3(0f, 1f, 0f));
        place(PrimitiveType.Cylinder, "Lit Cylinder", new Color(0.2f, 0.3f, 0.8f), new Vector3(3f, 1f, 0f));
    }

    static void place(PrimitiveType type, string name, Color color, Vector3 position)
    {
        GameObject go = Primitives.createObject(type, name, color);
        go.transform.localPosition = position;
        go.transform.localScale = new Vector3(1.5f);
    }
}

using System.Numerics;
using Engine;

namespace App;

/// <summary>
/// The launch scene's contents until the runtime driver builds them: a camera, a light and a few coloured
/// primitives laid out so a screenshot shows the axes (red box left, blue cylinder right, yellow cone far
/// and pointing up).
/// </summary>
public static class DemoScene
{
    public static void build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.45f, 0.62f, 0.85f);
        camera.farClipPlane = 20000f;
        cameraObject.transform.SetPositionAndRotation(new Vector3(0f, 3f, -9f), Rotations.Euler(12f, 0f, 0f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 0.9f;
        sun.transform.rotation = Rotations.Euler(50f, 30f, 0f);

        GameObject ground = Primitives.createObject(PrimitiveType.Plane, "Ground", new Color(0.35f, 0.42f, 0.3f));
        ground.transform.localScale = new Vector3(40f, 1f, 40f);

        place(PrimitiveType.Box, "Red Box", Color.red, new Vector3(-3f, 0.75f, 0f), 1.5f);
        place(PrimitiveType.Sphere, "Green Sphere", Color.green, new Vector3(0f, 1f, 0f), 2f);
        place(PrimitiveType.Cylinder, "Blue Cylinder", Color.blue, new Vector3(3f, 1f, 0f), 2f);
        place(PrimitiveType.Cone, "Yellow Cone", Color.yellow, new Vector3(0f, 1.5f, 6f), 3f);

        new GameObject("Title").AddComponent<TitleText>();
    }

    static void place(PrimitiveType type, string name, Color color, Vector3 position, float size)
    {
        GameObject go = Primitives.createObject(type, name, color);
        go.transform.localPosition = position;
        go.transform.localScale = new Vector3(size);
    }

    sealed class TitleText : Behaviour
    {
        protected override void OnGUI() => DebugText.draw("Skyrend", new Vector2(12f, 10f), 24, Color.white);
    }
}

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
        SceneParts.mainCamera("Main Camera", 20000f, new Vector3(0f, 3f, -9f), Rotations.Euler(12f, 0f, 0f));
        SceneParts.sun(0.9f, Rotations.Euler(50f, 30f, 0f));
        SceneParts.ground(new Color(0.35f, 0.42f, 0.3f), 40f);

        SceneParts.place(PrimitiveType.Box, "Red Box", Color.red, new Vector3(-3f, 0.75f, 0f), 1.5f);
        SceneParts.place(PrimitiveType.Sphere, "Green Sphere", Color.green, new Vector3(0f, 1f, 0f), 2f);
        SceneParts.place(PrimitiveType.Cylinder, "Blue Cylinder", Color.blue, new Vector3(3f, 1f, 0f), 2f);
        SceneParts.place(PrimitiveType.Cone, "Yellow Cone", Color.yellow, new Vector3(0f, 1.5f, 6f), 3f);

        new GameObject("Title").AddComponent<TitleText>();
    }

    sealed class TitleText : Behaviour
    {
        protected override void OnGUI() => DebugText.draw("Skyrend", new Vector2(12f, 10f), 24, Color.white);
    }
}

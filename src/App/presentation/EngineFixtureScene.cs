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
        SceneParts.mainCamera("Camera", 2000f, new Vector3(0f, 4f, -10f), Rotations.Euler(15f, 0f, 0f));
        SceneParts.sun(1f, Rotations.Euler(50f, -30f, 0f));
        SceneParts.ground(new Color(0.4f, 0.45f, 0.35f), 30f);

        SceneParts.place(PrimitiveType.Box, "Lit Box", new Color(0.8f, 0.2f, 0.2f), new Vector3(-3f, 1f, 0f), 1.5f);
        SceneParts.place(PrimitiveType.Sphere, "Lit Sphere", new Color(0.2f, 0.7f, 0.3f), new Vector3(0f, 1f, 0f), 1.5f);
        SceneParts.place(PrimitiveType.Cylinder, "Lit Cylinder", new Color(0.2f, 0.3f, 0.8f), new Vector3(3f, 1f, 0f), 1.5f);
    }
}

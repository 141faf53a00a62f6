using System.Numerics;
using Engine;

namespace App;

/// <summary>
/// The engine's own fixture: what it draws for the presentation, side by side in front of one camera under the sun
/// and the sky box. From left to right: a box with a chequered texture, a quad of two sub-meshes with a material
/// each, a glowing sphere that the camera's bloom spreads, a blue transparent pane in front of a lit box, and a box
/// casting its shadow on the ground. Above them a monitor shows what a second camera, looking down on the row,
/// drew into a render texture, tinted by a blit of its image hook; a point light warms the ground in front;
/// particles rise on the left and a trail circles on the right.
/// </summary>
public static class EngineFixtureScene
{
    /// <summary>The layer of the monitor: the main camera draws it, the camera it shows does not (it would film itself).</summary>
    public const int monitorLayer = 30;

    public static void build(Scene scene)
    {
        SceneParts.mainCamera("Camera", 2000f, new Vector3(0f, 4f, -10f), Rotations.Euler(15f, 0f, 0f));
        Camera camera = Camera.main!;
        camera.clearFlags = CameraClearFlags.Skybox;
        var sky = new Material(Shader.Find("Skybox/Procedural")) { name = "sky" };
        sky.SetColor("_SkyTint", new Color(0.2f, 0.4f, 0.9f));
        sky.SetColor("_HorizonColor", new Color(0.85f, 0.85f, 0.8f));
        sky.SetColor("_GroundColor", new Color(0.35f, 0.3f, 0.25f));
        RenderSettings.skybox = sky;
        bloom(camera);

        SceneParts.sun(1f, Rotations.Euler(50f, -30f, 0f));
        SceneParts.ground(new Color(0.4f, 0.45f, 0.35f), 30f);

        var chequered = new Material(Color.white) { name = "chequered", mainTexture = chequer() };
        GameObject texturedBox = Primitives.createObject(PrimitiveType.Box, "Textured Box", Color.white);
        texturedBox.GetComponent<MeshRenderer>()!.sharedMaterial = chequered;
        texturedBox.transform.SetPositionAndRotation(new Vector3(-4.5f, 0.75f, 0.5f), Rotations.Euler(0f, 30f, 0f));
        texturedBox.transform.localScale = new Vector3(1.5f);

        SceneParts.placeMesh("Two Materials", SceneParts.halves(2f, 2f), new Vector3(-2.2f, 1f, 0f),
            new Material(new Color(0.9f, 0.75f, 0.1f)) { name = "yellow half" }, new Material(new Color(0.55f, 0.2f, 0.75f)) { name = "purple half" });

        var glow = new Material(new Color(1f, 0.6f, 0.3f)) { name = "glow" };
        glow.SetColor("_EmissionColor", new Color(3f, 1.6f, 0.6f));
        SceneParts.place(PrimitiveType.Sphere, "Glowing Sphere", Color.white, new Vector3(0f, 1f, 0f), 1.5f).GetComponent<MeshRenderer>()!.sharedMaterial = glow;

        SceneParts.place(PrimitiveType.Box, "Lit Box", new Color(0.8f, 0.2f, 0.2f), new Vector3(2.2f, 0.75f, 0.5f), 1.5f);
        SceneParts.placeMesh("Transparent Pane", SceneParts.quad(1.6f, 1.6f), new Vector3(1.8f, 1f, -1f),
            new Material(Shader.Find("Unlit/Transparent")) { color = new Color(0.2f, 0.5f, 1f, 0.5f) });

        SceneParts.place(PrimitiveType.Cylinder, "Shadow Caster", new Color(0.2f, 0.3f, 0.8f), new Vector3(4.8f, 1.5f, 0.5f), 1f)
            .transform.localScale = new Vector3(0.6f, 3f, 0.6f);

        var warm = new GameObject("Warm Light");
        Light point = warm.AddComponent<Light>();
        (point.type, point.color, point.range, point.intensity) = (LightType.Point, new Color(1f, 0.55f, 0.2f), 2.5f, 1.5f);
        warm.transform.position = new Vector3(-1f, 0.4f, -2.5f);

        monitor();
        particles();
        var trail = new GameObject("Trail");
        trail.AddComponent<Circling>();
        TrailRenderer renderer = trail.AddComponent<TrailRenderer>();
        (renderer.time, renderer.startWidth, renderer.endWidth, renderer.minVertexDistance) = (0.4f, 0.15f, 0f, 0.05f);
        (renderer.startColor, renderer.endColor) = (new Color(0.3f, 1f, 0.9f), new Color(0.3f, 1f, 0.9f, 0f));
    }

    /// <summary>A global volume with bloom for the camera's post-processing layer; only the glowing sphere is bright enough.</summary>
    static void bloom(Camera camera)
    {
        camera.gameObject.AddComponent<PostProcessLayer>();
        var profile = new PostProcessProfile { name = "fixture bloom" };
        Bloom settings = profile.AddSettings<Bloom>();
        settings.intensity.Override(2f);
        settings.threshold.Override(1.1f);
        PostProcessVolume volume = new GameObject("Post-processing").AddComponent<PostProcessVolume>();
        (volume.isGlobal, volume.profile) = (true, profile);
    }

    static Texture2D chequer()
    {
        var texture = new Texture2D(8, 8) { name = "chequer", filterMode = FilterMode.Point };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                texture.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.15f, 0.15f, 0.2f));
        texture.Apply();
        return texture;
    }

    /// <summary>A camera above the row filming it into a render texture, and the monitor that shows the texture.</summary>
    static void monitor()
    {
        var feed = new RenderTexture(256, 128, 24) { name = "feed" };
        var cameraObject = new GameObject("Feed Camera");
        Camera feedCamera = cameraObject.AddComponent<Camera>();
        (feedCamera.targetTexture, feedCamera.depth, feedCamera.cullingMask) = (feed, -1f, ~(1 << monitorLayer));
        (feedCamera.clearFlags, feedCamera.backgroundColor, feedCamera.fieldOfView) = (CameraClearFlags.SolidColor, new Color(0.1f, 0.1f, 0.15f), 50f);
        cameraObject.transform.SetPositionAndRotation(new Vector3(0f, 5f, -6f), Rotations.Euler(30f, 0f, 0f));
        cameraObject.AddComponent<Tint>();

        MeshRenderer screen = SceneParts.placeMesh("Monitor", SceneParts.quad(4f, 2f), new Vector3(0f, 4.6f, 4f),
            new Material(Shader.Find("Unlit/Texture")) { name = "monitor", mainTexture = feed });
        screen.gameObject.layer = monitorLayer;
    }

    static void particles()
    {
        ParticleSystem system = new GameObject("Sparks").AddComponent<ParticleSystem>();
        system.transform.SetPositionAndRotation(new Vector3(-3.4f, 0.1f, -1.5f), Rotations.Euler(-90f, 0f, 0f));
        system.main.maxParticles = 100;
        system.main.startLifetime = new MinMaxCurve(1.2f, 1.6f);
        system.main.startSpeed = new MinMaxCurve(1.5f, 2.5f);
        system.main.startSize = new MinMaxCurve(0.12f, 0.2f);
        system.main.startColor = new MinMaxGradient(new Color(1f, 0.8f, 0.2f), new Color(1f, 0.35f, 0.1f));
        system.main.simulationSpace = ParticleSystemSimulationSpace.World;
        system.emission.rateOverTime = new MinMaxCurve(40f);
        (system.shape.angle, system.shape.radius) = (15f, 0.2f);
    }

    /// <summary>The feed camera's image hook: its picture goes to the texture through a blit that tints it green.</summary>
    sealed class Tint : Behaviour
    {
        readonly Material tint = new(Shader.Find("Hidden/Blit")) { name = "green tint", color = new Color(0.7f, 1f, 0.7f) };

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, tint);
    }

    /// <summary>Moves its object round a circle at a steady speed, so that its trail draws an arc.</summary>
    sealed class Circling : Behaviour
    {
        protected override void Update()
        {
            float angle = Time.time * 3f;
            transform.position = new Vector3(4.2f + MathF.Cos(angle) * 0.9f, 3.4f + MathF.Sin(angle) * 0.9f, -1f);
        }
    }
}

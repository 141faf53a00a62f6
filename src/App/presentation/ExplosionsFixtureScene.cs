using System.Numerics;
using Engine;
using Skyrend;

namespace App;

/// <summary>
/// The "explosions" fixture: the shipped map seen from low over the sea toward the north island, a falcon flying
/// in front of the camera, and three missile explosions as the client shows them (the shipped globals' effects, each
/// placed, sized, turned and layered as the client spawns it): one in the air, one on the island's slope with its dirt
/// impact, and one on the sea, which shows only its splash. They spawn <see cref="spawnTime"/> seconds in, so a test's
/// 30th frame (0.5 s) shows them 0.3 s after they spawned.
/// </summary>
public static class ExplosionsFixtureScene
{
    public const float spawnTime = 0.2f;

    /// <summary>The shipped globals asset (the Lua app's engine globals path), read here without the app.</summary>
    public const string globalsPath = "gameplay/engineGlobalSettingsPath.asset";

    public const float explosionRadius = 20f;
    public static readonly Vector3 cameraPosition = new(0f, 60f, 900f);
    public static readonly Vector3 cameraTarget = new(0f, 70f, 1150f);
    public static readonly Vector3 aircraftPosition = new(22f, 52f, 970f);
    public static readonly Vector3 airPoint = new(-35f, 115f, 1150f);
    public static readonly Vector3 waterPoint = new(-60f, 0f, 1030f);

    /// <summary>The island the ground explosion hits: the map's ellipsoid "island-north", centred here with these half-axes.</summary>
    static readonly Vector3 islandCentre = new(0f, 0f, 2000f);
    static readonly Vector3 islandHalfAxes = new(1200f, 150f, 900f);

    /// <summary>A point of the island's surface above (x, z), and the surface's normal there.</summary>
    public static (Vector3 point, Vector3 normal) onIsland(float x, float z)
    {
        Vector3 a = islandHalfAxes;
        float dx = x - islandCentre.X, dz = z - islandCentre.Z;
        float y = a.Y * MathF.Sqrt(1f - dx * dx / (a.X * a.X) - dz * dz / (a.Z * a.Z));
        var normal = Vector3.Normalize(new Vector3(dx / (a.X * a.X), y / (a.Y * a.Y), dz / (a.Z * a.Z)));
        return (new Vector3(x, y, z), normal);
    }

    public static (Vector3 point, Vector3 normal) groundPoint => onIsland(50f, 1250f);

    /// <summary>The three explosions: in the air, on the island's dirt and on the sea.</summary>
    public static IEnumerable<ExplosionEvent> explosions()
    {
        var (ground, normal) = groundPoint;
        yield return explosion(airPoint, Vectors.up, SurfaceType.Air);
        yield return explosion(ground, normal, SurfaceType.Dirt);
        yield return explosion(waterPoint, Vectors.up, SurfaceType.Water);
    }

    static ExplosionEvent explosion(Vector3 location, Vector3 normal, SurfaceType surface) => new()
    {
        explosionLocation = location, surfaceNormal = normal, surfaceType = surface, explosionRadius = explosionRadius, explosionType = ExplosionType.Missile,
    };

    public static void build(Scene scene)
    {
        SceneParts.mainCamera("Camera", 20000f, cameraPosition, Rotations.LookRotation(cameraTarget - cameraPosition, Vectors.up));
        SceneParts.sun(1f, Rotations.Euler(40f, -20f, 0f));
        MapScenes.addToActiveScene("archipelago", isServer: false);
        var aircraft = EngineObject.Instantiate(AssetStore.load<GameObject>("prefabs/aircraft/aircraft-falcon.prefab"));
        aircraft.transform.SetPositionAndRotation(aircraftPosition, Rotations.Euler(-5f, -60f, 20f));
        new GameObject("explosion-spawner").AddComponent<ExplosionSpawner>();
    }

    /// <summary>Spawns the explosions once the clock reaches <see cref="spawnTime"/>.</summary>
    sealed class ExplosionSpawner : Behaviour
    {
        bool spawned;

        protected override void Update()
        {
            if (spawned || Time.time < spawnTime - PresentationTests.frameTime / 2f) return;
            spawned = true;
            SkyrendUnityGlobals.registerTemplateComponents();
            var globals = AssetStore.load<GameObject>(globalsPath).GetComponent<SkyrendUnityGlobals>()!;
            int layer = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.effectsLayerName);
            foreach (var explosion in explosions())
            {
                var (effect, surface, rotation) = SkyrendNativeClientRealtimeSimulation.explosionEffects(globals, explosion);
                foreach (var result in new[] { effect, surface })
                {
                    if (result == null) continue;
                    var instance = EngineObject.Instantiate(result.sceneObject);
                    instance.transform.localPosition = explosion.explosionLocation;
                    instance.transform.localRotation = SkyrendNativeClientRealtimeSimulation.effectRotation(result.effect, explosion.surfaceNormal, rotation);
                    instance.transform.localScale = new Vector3(result.scale);
                    foreach (var part in instance.GetComponentsInChildren<Transform>(true)) part.gameObject.layer = layer;
                }
            }
        }
    }
}

/*
 * Checks which lights Light.nearestLocalLights picks for a renderer, given as a sphere and a
 * layer. The lights are real components made by the light helper; the method fills the caller's
 * array nearest first and returns how many entries it wrote, so only that many may be read.
 */
namespace Engine.Tests.render;

public class LightTests : EngineTestBase
{
    static Light light(string name, LightType type, Vector3 position, float range = 10f, float intensity = 1f)
    {
        Light l = new GameObject(name).AddComponent<Light>();
        (l.type, l.range, l.intensity) = (type, range, intensity);
        l.transform.position = position;
        return l;
    }

    [Fact]
    public void ARendererTakesTheNearestPointAndSpotLightsThatReachIt()
    {
        light("sun", LightType.Directional, Vector3.Zero);
        light("far", LightType.Point, new Vector3(9f, 0f, 0f));
        light("spot 2", LightType.Spot, new Vector3(0f, 2f, 0f));
        light("point 5", LightType.Point, new Vector3(0f, 0f, -5f));
        light("point 1", LightType.Point, new Vector3(1f, 0f, 0f));
        light("point 3", LightType.Point, new Vector3(0f, -3f, 0f));
        // Out of range (reaches 2 m of the 3 m to the sphere's surface), dark, off or not shining on the layer.
        light("short", LightType.Point, new Vector3(0f, 4f, 0f), range: 2f);
        light("dark", LightType.Point, new Vector3(0.5f, 0f, 0f), intensity: 0f);
        light("off", LightType.Point, new Vector3(0.2f, 0f, 0f)).enabled = false;
        // This mask has every bit but 5 set, so the light is skipped for a renderer on layer 5 and
        // counts on layer 0.
        light("masked", LightType.Point, new Vector3(0.1f, 0f, 0f)).cullingMask = ~(1 << 5);

        var chosen = new Light[Light.maxLocalLightsPerRenderer];
        int count = Light.nearestLocalLights(Vector3.Zero, 1f, layer: 5, chosen);

        // The distances are 1, 2, 3 and 5. The light at 9 is in range too, but nearer ones have
        // filled the slots; the directional one is not a local light.
        Assert.Equal(["point 1", "spot 2", "point 3", "point 5"], chosen.Take(count).Select(l => l.name));
        // The array's length caps the result: with one slot, one light is returned however many
        // reach the sphere.
        Assert.Equal(1, Light.nearestLocalLights(Vector3.Zero, 1f, layer: 5, new Light[1]));
        // Nearer the short light, it reaches the renderer; on another layer the masked one is nearest.
        count = Light.nearestLocalLights(new Vector3(0f, 2.5f, 0f), 1f, layer: 5, chosen);
        // From y = 2.5 the distances are 0.5, 1.5, 2.69 and 5.5; "point 5" just misses at 5.59.
        Assert.Equal(["spot 2", "short", "point 1", "point 3"], chosen.Take(count).Select(l => l.name));
        Light.nearestLocalLights(Vector3.Zero, 1f, layer: 0, chosen);
        Assert.Equal("masked", chosen[0].name);
    }
}

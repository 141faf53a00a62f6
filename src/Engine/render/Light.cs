namespace Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>Whether a light casts shadows, with hard or filtered edges.</summary>
public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>
/// A light. The back-ends light the scene with its sun (<see cref="sun"/>), which shines along its transform's forward and,
/// unless its <see cref="shadows"/> are off, casts one shadow map from the renderers that cast onto those that receive.
/// Point and spot lights light what lies within their <see cref="range"/> (spot lights within their cone too), fading
/// to nothing at its edge, without shadows; each renderer takes at most <see cref="maxLocalLightsPerRenderer"/> of
/// them, the nearest ones.
/// </summary>
public sealed class Light : Behaviour, IPresentationComponent
{
    internal static List<Light> runningLights => GameWorld.current.runningLights;

    [Copied] public LightType type = LightType.Directional;
    [Copied] public Color color = Color.white;
    [Copied] public float intensity = 1f;
    [Copied] public float range = 10f;
    [Copied] public float spotAngle = 30f;

    /// <summary>Whether the light casts shadows; the back-ends draw the sun's shadow map when it does.</summary>
    [Copied] public LightShadows shadows = LightShadows.Hard;

    /// <summary>
    /// The width and height in texels of the shadow map this light draws; 0 or less leaves it to the back-end
    /// (<see cref="defaultShadowResolution"/>). The back-ends take it into <see cref="minimumShadowResolution"/> ..
    /// <see cref="maximumShadowResolution"/>.
    /// </summary>
    [Copied] public int shadowCustomResolution;

    public const int defaultShadowResolution = 2048;
    public const int minimumShadowResolution = 256;
    public const int maximumShadowResolution = 4096;

    /// <summary>The shadow map's size this light asks for, within the range the back-ends draw.</summary>
    public int shadowResolution => shadowCustomResolution <= 0 ? defaultShadowResolution
        : Math.Clamp(shadowCustomResolution, minimumShadowResolution, maximumShadowResolution);

    /// <summary>How dark a full shadow is, 0..1.</summary>
    [Copied] public float shadowStrength = 1f;

    /// <summary>The layers the light shines on; all by default.</summary>
    [Copied] public int cullingMask = ~0;

    /// <summary>Depth and normal offsets of the shadow test, and the near plane of the shadow map, in world units.</summary>
    [Copied] public float shadowBias = 0.05f;
    [Copied] public float shadowNormalBias = 0.4f;
    [Copied] public float shadowNearPlane = 0.2f;

    /// <summary><see cref="RenderSettings.sun"/> while it runs, else the brightest running directional light, or null.</summary>
    public static Light? sun
    {
        get
        {
            if (RenderSettings.sun is { running: true } chosen) return chosen;
            Light? best = null;
            foreach (Light light in runningLights)
            {
                if (light.type == LightType.Directional && (best == null || light.intensity > best.intensity)) best = light;
            }

            return best;
        }
    }

    /// <summary>The most point and spot lights one renderer is lit by: a forward pass takes a fixed number.</summary>
    public const int maxLocalLightsPerRenderer = 4;

    /// <summary>
    /// The running point and spot lights with some intensity whose range reaches a sphere (<paramref name="centre"/>,
    /// <paramref name="radius"/>) of a renderer on <paramref name="layer"/>, nearest first, as many as
    /// <paramref name="into"/> holds (ties keep the order the lights started in); gives how many were written.
    /// </summary>
    internal static int nearestLocalLights(Vector3 centre, float radius, int layer, Span<Light> into)
    {
        int count = 0;
        Span<float> distances = stackalloc float[into.Length];
        foreach (Light light in runningLights)
        {
            if (light.type == LightType.Directional || light.intensity <= 0f || light.range <= 0f) continue;
            if ((light.cullingMask & (1 << layer)) == 0) continue;
            float distance = Vector3.Distance(light.transform.position, centre);
            if (distance - radius > light.range) continue;
            int at = count;
            while (at > 0 && distances[at - 1] > distance) at--;
            if (at >= into.Length) continue;
            int last = Math.Min(count, into.Length - 1);
            for (int i = last; i > at; i--)
            {
                into[i] = into[i - 1];
                distances[i] = distances[i - 1];
            }

            into[at] = light;
            distances[at] = distance;
            if (count < into.Length) count++;
        }

        return count;
    }

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning) world.runningLights.Add(this);
        else world.runningLights.Remove(this);
    }
}

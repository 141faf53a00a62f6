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
/// Point and spot lights are kept but not drawn.
/// </summary>
public sealed class Light : Behaviour
{
    internal static readonly List<Light> runningLights = new();

    [Copied] public LightType type = LightType.Directional;
    [Copied] public Color color = Color.white;
    [Copied] public float intensity = 1f;
    [Copied] public float range = 10f;
    [Copied] public float spotAngle = 30f;

    /// <summary>Whether the light casts shadows; the back-ends draw the sun's shadow map when it does.</summary>
    [Copied] public LightShadows shadows = LightShadows.Hard;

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

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning) runningLights.Add(this);
        else runningLights.Remove(this);
    }
}

namespace Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>A light. The back-ends light the scene with the brightest running directional light; it shines along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    internal static readonly List<Light> runningLights = new();

    [Copied] public LightType type = LightType.Directional;
    [Copied] public Color color = Color.white;
    [Copied] public float intensity = 1f;
    [Copied] public float range = 10f;
    [Copied] public float spotAngle = 30f;

    /// <summary>The layers the light shines on; all by default.</summary>
    [Copied] public int cullingMask = ~0;

    /// <summary>The brightest running directional light, or null.</summary>
    public static Light? sun
    {
        get
        {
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

namespace Engine;

/// <summary>
/// One world's lighting environment: ambient light, fog, the sky box, reflections and the sun. A world starts with
/// the engine's defaults; <see cref="RenderSettings"/> reaches the thread's world's.
/// </summary>
public sealed class WorldRenderSettings
{
    static readonly Color defaultAmbient = new(0.35f, 0.37f, 0.42f, 1f);

    public Color ambientSkyColor = defaultAmbient;
    public Color ambientEquatorColor = defaultAmbient;
    public Color ambientGroundColor = defaultAmbient;
    public float ambientIntensity = 1f;
    public AmbientMode ambientMode = AmbientMode.Flat;

    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogDensity = 0.01f;
    public float fogStartDistance;
    public float fogEndDistance = 300f;

    public Material? skybox;
    public float reflectionIntensity = 1f;
    public Light? sun;

    /// <summary>The ambient colour a surface facing <paramref name="up"/> (its normal's Y, −1..1) receives, times the intensity.</summary>
    public Color ambientFor(float up)
    {
        Color c = ambientMode != AmbientMode.Trilight
            ? ambientSkyColor
            : up >= 0f ? Color.Lerp(ambientEquatorColor, ambientSkyColor, up) : Color.Lerp(ambientEquatorColor, ambientGroundColor, -up);
        return c * ambientIntensity;
    }

    /// <summary>Back to the engine's defaults.</summary>
    public void reset()
    {
        ambientSkyColor = defaultAmbient;
        ambientEquatorColor = defaultAmbient;
        ambientGroundColor = defaultAmbient;
        ambientIntensity = 1f;
        ambientMode = AmbientMode.Flat;
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogMode = FogMode.ExponentialSquared;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        skybox = null;
        reflectionIntensity = 1f;
        sun = null;
    }
}

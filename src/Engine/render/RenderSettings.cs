namespace Engine;

/// <summary>How distance fades into the fog colour.</summary>
public enum FogMode
{
    /// <summary>From none at <see cref="RenderSettings.fogStartDistance"/> to full at <see cref="RenderSettings.fogEndDistance"/>.</summary>
    Linear = 1,
    /// <summary>1 − e^(−density × distance).</summary>
    Exponential = 2,
    /// <summary>1 − e^(−(density × distance)²).</summary>
    ExponentialSquared = 3,
}

/// <summary>Where ambient light comes from: one colour, or sky, equator and ground colours blended by the surface's facing.</summary>
public enum AmbientMode
{
    Skybox = 0,
    Trilight = 1,
    Flat = 3,
}

/// <summary>The scene's lighting environment, read by the built-in shaders: ambient light, fog, the sky box and reflections.</summary>
public static class RenderSettings
{
    static readonly Color defaultAmbient = new(0.35f, 0.37f, 0.42f, 1f);

    /// <summary>Ambient colour of <see cref="AmbientMode.Flat"/> and <see cref="AmbientMode.Skybox"/>; the sky colour of Trilight.</summary>
    public static Color ambientLight { get => ambientSkyColor; set => ambientSkyColor = value; }
    public static Color ambientSkyColor { get; set; } = defaultAmbient;
    public static Color ambientEquatorColor { get; set; } = defaultAmbient;
    public static Color ambientGroundColor { get; set; } = defaultAmbient;
    public static float ambientIntensity { get; set; } = 1f;
    public static AmbientMode ambientMode { get; set; } = AmbientMode.Flat;

    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public static FogMode fogMode { get; set; } = FogMode.ExponentialSquared;
    public static float fogDensity { get; set; } = 0.01f;
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; } = 300f;

    /// <summary>The material of the sky a camera clearing to <see cref="CameraClearFlags.Skybox"/> draws; none clears to its background colour.</summary>
    public static Material? skybox { get; set; }

    /// <summary>How strongly the sky is reflected, 0..1: the built-in lit shader adds this much of the sky's colour on facing-away surfaces.</summary>
    public static float reflectionIntensity { get; set; } = 1f;

    /// <summary>The light that lights the scene as its sun; null picks the brightest directional light.</summary>
    public static Light? sun { get; set; }

    /// <summary>The ambient colour a surface facing <paramref name="up"/> (its normal's Y, −1..1) receives, times the intensity.</summary>
    public static Color ambientFor(float up)
    {
        Color c = ambientMode != AmbientMode.Trilight
            ? ambientSkyColor
            : up >= 0f ? Color.Lerp(ambientEquatorColor, ambientSkyColor, up) : Color.Lerp(ambientEquatorColor, ambientGroundColor, -up);
        return c * ambientIntensity;
    }

    internal static void reset()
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

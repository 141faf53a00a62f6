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

/// <summary>
/// The scene's lighting environment of the world the thread runs in (<see cref="GameWorld.current"/>), read by the
/// built-in shaders: ambient light, fog, the sky box and reflections. See <see cref="WorldRenderSettings"/>.
/// </summary>
public static class RenderSettings
{
    static WorldRenderSettings settings => GameWorld.current.renderSettings;

    /// <summary>Ambient colour of <see cref="AmbientMode.Flat"/> and <see cref="AmbientMode.Skybox"/>; the sky colour of Trilight.</summary>
    public static Color ambientLight { get => settings.ambientSkyColor; set => settings.ambientSkyColor = value; }
    public static Color ambientSkyColor { get => settings.ambientSkyColor; set => settings.ambientSkyColor = value; }
    public static Color ambientEquatorColor { get => settings.ambientEquatorColor; set => settings.ambientEquatorColor = value; }
    public static Color ambientGroundColor { get => settings.ambientGroundColor; set => settings.ambientGroundColor = value; }
    public static float ambientIntensity { get => settings.ambientIntensity; set => settings.ambientIntensity = value; }
    public static AmbientMode ambientMode { get => settings.ambientMode; set => settings.ambientMode = value; }

    public static bool fog { get => settings.fog; set => settings.fog = value; }
    public static Color fogColor { get => settings.fogColor; set => settings.fogColor = value; }
    public static FogMode fogMode { get => settings.fogMode; set => settings.fogMode = value; }
    public static float fogDensity { get => settings.fogDensity; set => settings.fogDensity = value; }
    public static float fogStartDistance { get => settings.fogStartDistance; set => settings.fogStartDistance = value; }
    public static float fogEndDistance { get => settings.fogEndDistance; set => settings.fogEndDistance = value; }

    /// <summary>The material of the sky a camera clearing to <see cref="CameraClearFlags.Skybox"/> draws; none clears to its background colour.</summary>
    public static Material? skybox { get => settings.skybox; set => settings.skybox = value; }

    /// <summary>How strongly the sky is reflected, 0..1: the built-in lit shader adds this much of the sky's colour on facing-away surfaces.</summary>
    public static float reflectionIntensity { get => settings.reflectionIntensity; set => settings.reflectionIntensity = value; }

    /// <summary>The light that lights the scene as its sun; null picks the brightest directional light.</summary>
    public static Light? sun { get => settings.sun; set => settings.sun = value; }

    /// <summary>The ambient colour a surface facing <paramref name="up"/> (its normal's Y, −1..1) receives, times the intensity.</summary>
    public static Color ambientFor(float up) => settings.ambientFor(up);

    internal static void reset() => GameWorld.process.renderSettings.reset();
}

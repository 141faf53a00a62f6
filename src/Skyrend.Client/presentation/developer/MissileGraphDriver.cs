using Engine;

namespace Skyrend;

/// <summary>The inputs of the authoring tool that plots missile envelopes; it does nothing at run time.</summary>
internal sealed class MissileGraphDriver : Behaviour
{
    [Copied(CopyMode.Value)] public string subfolder = "default";
    [Copied(CopyMode.Elements)] public List<string> missileIds = new();
    [Copied(CopyMode.Elements)] public List<MissileGraphSettings> settingsList = new();
}

/// <summary>A band of the envelope plot: the area where the missile still pulls at least this many g.</summary>
public sealed class ManeuverabilityBand
{
    public float minimumG;
    public Color color;
}

/// <summary>One envelope plot's settings: its extent and resolution, the engagement, and the colours of its bands.</summary>
public sealed class MissileGraphSettings
{
    public int resolutionZ = 128;
    public float boundsXKm = 5f;
    public float boundsZKm = 10f;
    public float simulationFrameRate = 10f;
    public float targetAltitudeKm = 1f;
    public float missileAltitudeKm = 1f;
    public float offsetZKm;
    public float missileLaunchSpeed = 0.5f;
    public float maxSimulatedTime = 45f;
    public float targetSpeed;
    public float targetMovementAngle;
    public bool radial;
    public bool includeGravity = true;
    public Color missColor = Color.black;
    public Color notArmedColor = Color.blue;
    public List<ManeuverabilityBand> maneuverabilityBands = new();

    public void addManeuverabilityBand(float minimumG, Color color) => maneuverabilityBands.Add(new ManeuverabilityBand { minimumG = minimumG, color = color });

    /// <summary>A field-by-field copy; the band list is the same list, so bands added to either show in both.</summary>
    public MissileGraphSettings copy() => (MissileGraphSettings)MemberwiseClone();
}

/// <summary>The envelope tool's screen; it has no run-time behaviour.</summary>
internal sealed class MissileGraphUI : Behaviour
{
}

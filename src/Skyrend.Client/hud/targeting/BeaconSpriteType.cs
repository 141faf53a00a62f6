namespace Skyrend.HUD;

/// <summary>
/// The shape of a detection sprite: the base of its sprite name and how much larger than the target box it is
/// drawn so that round and pointed shapes enclose the same box as a square. One shared instance per shape.
/// </summary>
public sealed class BeaconSpriteType
{
    public readonly string baseSpriteName;
    public readonly float centralizedScaleFactor;

    BeaconSpriteType(string baseSpriteName, float centralizedScaleFactor)
    {
        this.baseSpriteName = baseSpriteName;
        this.centralizedScaleFactor = centralizedScaleFactor;
    }

    const float diagonal = 1.4142135f;

    public static readonly BeaconSpriteType Radar = new("box", 1f);
    public static readonly BeaconSpriteType SemiActiveRadar = new("hex", 1f);
    public static readonly BeaconSpriteType INS = new("ins", diagonal);
    public static readonly BeaconSpriteType TimerFuze = new("triangle", diagonal);
    public static readonly BeaconSpriteType LockOnAfterLaunch = new("circle", diagonal);
    public static readonly BeaconSpriteType Laser = new("triangle", diagonal);
    public static readonly BeaconSpriteType Radiation = new("hex", diagonal);
    public static readonly BeaconSpriteType GPS = new("circle", diagonal);
    public static readonly BeaconSpriteType IR = new("diamond", diagonal);
    public static readonly BeaconSpriteType Camera = new("circle", diagonal);

    static readonly Dictionary<SensorType, BeaconSpriteType> bySensorType = new()
    {
        [SensorType.Radar] = Radar,
        [SensorType.SemiActiveRadar] = SemiActiveRadar,
        [SensorType.DataLinkOnly] = INS,
        [SensorType.TimerFuze] = TimerFuze,
        [SensorType.LockOnAfterLaunch] = LockOnAfterLaunch,
        [SensorType.LaserGuided] = Laser,
        [SensorType.RadarWarningReceiver] = Radiation,
        [SensorType.GPSGuided] = GPS,
        [SensorType.IR] = IR,
        [SensorType.PilotCamera] = Camera,
    };

    public static BeaconSpriteType getBeaconSpriteTypeForSensorType(SensorType sensorType) =>
        bySensorType.TryGetValue(sensorType, out var type)
            ? type
            : throw new InvalidOperationException("No beacon sprite type found for sensorType: " + sensorType);
}

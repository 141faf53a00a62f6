namespace Skyrend;

/// <summary>How a weapon or warning system finds its target; the numbers are part of the wire and Lua forms.</summary>
public enum SensorType
{
    IR = 0,
    Radar = 1,
    BeamRiding = 2,
    LaserGuided = 3,
    GPSGuided = 4,
    SemiActiveRadar = 5,
    PilotCamera = 6,
    RadarWarningReceiver = 7,
    DataLinkOnly = 8,
    TimerFuze = 9,
    LockOnAfterLaunch = 10,
}

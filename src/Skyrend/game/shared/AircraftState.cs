using System.Numerics;

namespace Skyrend;

/// <summary>An aircraft's motion record: what the part presentation reads of it so far.</summary>
public class AircraftState
{
    /// <summary>Control axes: x yaw, y pitch, z roll.</summary>
    public Vector3 axis;

    /// <summary>Wing sweep, 0 (spread) to 1 (swept).</summary>
    public float wingSweepPercent;
}

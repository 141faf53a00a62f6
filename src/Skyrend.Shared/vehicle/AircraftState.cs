using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>The motion of a vehicle that flies under the flight model. A value: a step changes a <see cref="copy"/>.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public partial class AircraftState
{
    /// <summary>Local pitch, yaw and roll rates in degrees per second.</summary>
    public Vector3 angularVelocity;

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 velocity;
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)]
    public float interpolatedGeneralAutoAimUserInputDisagreement;

    /// <summary>The last step's acceleration in the world frame.</summary>
    public Vector3 totalAcceleration;

    /// <summary>The control axis the last step applied: x yaw, y pitch, z roll.</summary>
    public Vector3 axis;
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)]
    public float ejectionProgressPercent;
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)]
    public float wingSweepPercent;
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)]
    public float targetWingSweepPercent;
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)]
    public float vectorizedThrustPercent;

    public AircraftState copy() => (AircraftState)MemberwiseClone();
}

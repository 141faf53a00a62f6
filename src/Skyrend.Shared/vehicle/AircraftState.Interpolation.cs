using Platform;

namespace Skyrend;

public partial class AircraftState
{
    /// <summary>Sweep and thrust vectoring that change by more than this between snapshots are shown at once.</summary>
    const float snapDistance = 0.5f;

    /// <summary>A copy of <paramref name="to"/> with the motion blended from this state; the percent must lie in 0..1.</summary>
    public AircraftState lerp(AircraftState to, float percent)
    {
        percent.checkIsBetweenZeroOneInRelease("percent");
        var result = to.copy();
        result.velocity = UtilExtensions.lerp(velocity, to.velocity, percent);
        result.axis = UtilExtensions.lerp(axis, to.axis, percent);
        result.angularVelocity = UtilExtensions.lerp(angularVelocity, to.angularVelocity, percent);
        result.totalAcceleration = UtilExtensions.lerp(totalAcceleration, to.totalAcceleration, percent);
        result.ejectionProgressPercent = UtilExtensions.lerp(ejectionProgressPercent, to.ejectionProgressPercent, percent);
        result.wingSweepPercent = UtilExtensions.lerp(wingSweepPercent, to.wingSweepPercent, percent, snapDistance);
        result.vectorizedThrustPercent = UtilExtensions.lerp(vectorizedThrustPercent, to.vectorizedThrustPercent, percent, snapDistance);
        return result;
    }
}

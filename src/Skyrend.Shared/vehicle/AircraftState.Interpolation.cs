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
        return blendInto(to.copy(), to, percent);
    }

    /// <summary><see cref="lerp"/> written into <paramref name="result"/>, which must not be this state.</summary>
    internal AircraftState lerpInto(AircraftState result, AircraftState to, float percent)
    {
        percent.checkIsBetweenZeroOneInRelease("percent");
        result.copyFieldsFrom(to);
        return blendInto(result, to, percent);
    }

    /// <summary>Every field of <paramref name="other"/>, as <see cref="copy"/> would take them.</summary>
    public void copyFieldsFrom(AircraftState other)
    {
        angularVelocity = other.angularVelocity;
        velocity = other.velocity;
        interpolatedGeneralAutoAimUserInputDisagreement = other.interpolatedGeneralAutoAimUserInputDisagreement;
        totalAcceleration = other.totalAcceleration;
        axis = other.axis;
        ejectionProgressPercent = other.ejectionProgressPercent;
        wingSweepPercent = other.wingSweepPercent;
        targetWingSweepPercent = other.targetWingSweepPercent;
        vectorizedThrustPercent = other.vectorizedThrustPercent;
    }

    AircraftState blendInto(AircraftState result, AircraftState to, float percent)
    {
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

/*
 * Holds fixed constants and pure functions without shared mutable state, so calls need no order.
 * The altitude functions turn altitude into a fraction clamped to 0..1 and blend from the sea
 * level value to the ceiling value. The kinematic ones assume constant acceleration, with metres,
 * seconds and turn rates in degrees per second.
 */
using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// World constants (gravity, air density by altitude, speed of sound) and the small kinematic functions that the
/// flight model, the missiles, lead solutions, the AI and the HUD share. Nothing changes these values at run time.
/// </summary>
public static class PhysicsGlobals
{
    public static readonly float gravityMagnitude = 9.8f;
    /// <summary>
    /// Down is negative Y. The 9.8 is written separately from gravityMagnitude, so change both
    /// together.
    /// </summary>
    public static readonly Vector3 gravityAcceleration = new(0f, -9.8f, 0f);
    public static readonly float seaLevelAirDensity = 1.225f;
    private static readonly float minAirDensity = 0.2f;
    private static readonly float minAirDensityAltitude = 15000f;
    private static readonly float airDensityAltitudeExponent = 0.65f;
    public static readonly float machAtSeaLevel = 340.277f;
    public static readonly string vehicleMaterial = "physics-materials/vehicle-physics-material.physicMaterial";
    public static readonly string wheelMaterial = "physics-materials/wheel-physics-material.physicMaterial";

    const float radiansToDegrees = 57.29578f;
    const float speedOfSoundAtCeiling = 295.9f;
    const float temperatureCeilingAltitude = 11000f;

    /// <summary>
    /// The clamp comes before the power because a negative base with exponent 0.65 gives NaN. At
    /// 7500 the fraction 0.5 becomes about 0.637, so the density is 1.225 - 1.025 * 0.637, about
    /// 0.57.
    /// </summary>
    public static float getAirDensityAtAltitude(float altitude) =>
        seaLevelAirDensity + (minAirDensity - seaLevelAirDensity) *
        MathF.Pow(UtilExtensions.clampZeroOne(altitude / minAirDensityAltitude), airDensityAltitudeExponent).clampZeroOne();

    public static float getAirTempMultiplierAtAltitude(float altitude) =>
        altitude < 0f ? 1f : 1f - 0.24653f * UtilExtensions.clampZeroOne(altitude / temperatureCeilingAltitude);

    /// <summary>
    /// Linear up to 11000 and constant above: 5500 gives about 318.1.
    /// </summary>
    public static float getMachAtAltitude(float altitude) =>
        machAtSeaLevel + UtilExtensions.clampZeroOne(altitude / temperatureCeilingAltitude) * (speedOfSoundAtCeiling - machAtSeaLevel);

    public static float getMachNumber(float speed, float altitude) => speed / getMachAtAltitude(altitude);

    /// <summary>Degrees per second of a turn with this sideways acceleration; the speed must not be 0.</summary>
    public static float calculateTurnRateFromAcceleration(float acceleration, float safeDivisorSpeed) =>
        acceleration / safeDivisorSpeed * radiansToDegrees;

    /// <summary>
    /// 360 / turnRate is the time of a full circle. Speed 100 at 10 degrees per second takes 36 s,
    /// a circumference of 3600 and a radius of about 573.
    /// </summary>
    public static float calculateTurnRadius(float speed, float turnRate) => 360f / turnRate * speed / (2f * MathF.PI);

    /// <summary>How fast the distance between two bodies shrinks over the interval; positive while closing.</summary>
    public static float calculateSignedClosingRate(Vector3 location, Vector3 velocity, Vector3 targetLocation, Vector3 targetVelocity, float interval)
    {
        float distanceNow = Vector3.Distance(location, targetLocation);
        float distanceAfter = Vector3.Distance(location + velocity * interval, targetLocation + targetVelocity * interval);
        // A mean over the interval, which must not be 0. Bodies 100 apart that meet at 200 per
        // second pass each other and are 100 apart again after 1 s, so the result is 0.
        return (distanceNow - distanceAfter) / interval;
    }

    public static float calculateTimeToTravel(float distance, float acceleration) => MathF.Sqrt(2f * distance / acceleration);

    public static float calculateTimeToFall(float height) => MathF.Sqrt(2f * height / gravityMagnitude);

    public static float calculateLiftAccelerationToAchieveTurnRate(float turnRate, float speed) => turnRate * (MathF.PI / 180f) * speed;

    /// <summary>
    /// Guards the divisor itself, so callers pass the raw speed. 9 g at 200 gives about 25.3
    /// degrees per second.
    /// </summary>
    public static float calculateMaxTurnRateFromGLimit(float speed, float maxG) =>
        gravityMagnitude * maxG / speed.safeDivisor() * radiansToDegrees;

    public static float calculateAverageSpeed(float startingSpeed, float acceleration, float seconds) =>
        (acceleration * seconds + 2f * startingSpeed) * 0.5f;

    /// <summary>
    /// Seconds come before acceleration here, the reverse of calculateAverageSpeed; both are
    /// floats, so the compiler misses a swap. Start 100, 4 s, acceleration 10: mean 120, distance
    /// 480.
    /// </summary>
    public static float calculateDistanceTraveled(float startingSpeed, float seconds, float acceleration) =>
        calculateAverageSpeed(startingSpeed, acceleration, seconds) * seconds;

    public static float calculateFinalSpeed(float startingSpeed, float acceleration, float seconds) => startingSpeed + acceleration * seconds;

    /// <summary>
    /// The fourth root means that a cross section 16 times as large doubles the range; at cross
    /// section 1 the range equals sensorPower.
    /// </summary>
    public static float getRadarDetectionRange(float sensorPower, float radarCrossSection) => MathF.Pow(radarCrossSection, 0.25f) * sensorPower;
}

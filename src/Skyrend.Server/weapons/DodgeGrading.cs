/*
 * Follows each missile aimed at a vehicle step by step and decides whether the vehicle shook it
 * off. updateVehicleMissileDodgeGrading runs for one vehicle at a time: it notes the ids of the
 * missiles still aimed at it, lets gradeMissile add the step to each one's entry in the vehicle's
 * own dictionary, then has reportFinishedGrades publish and clear entries. The walk must come
 * before the report, which takes an id missing from the noted set as a missile gone. Both id
 * collections are shared by all vehicles and refilled per call, so calls must not overlap.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// Grades, while the mission asks for it, how each vehicle dodges every missile aimed at it; the latest finished
/// grade is handed to the mission script.
/// </summary>
internal sealed class DodgeGrading
{
    readonly SkyrendNativeServerRealtimeSimulation host;

    public DodgeGrading(SkyrendNativeServerRealtimeSimulation host) => this.host = host;

    const float dodgeClosingRateInterval = 0.01f;
    const float escapeAfterIgnitionSeconds = 2f;
    const float escapeTimeToImpactMargin = 30f;
    const float escapeSeparationDegrees = 110f;
    const float escapeDistanceMargin = 150f;
    /// <summary>
    /// Build-up gained per second of escape: from 0 it takes more than 2 seconds to pass 1.
    /// </summary>
    const float dodgedBuildUpRate = 0.5f;
    const float nearerDodgedBuildUpCap = 0.5f;

    // Kept between calls so that grading allocates nothing per step beyond new entries.
    readonly HashSet<int> presentDodgeMissileIds = new();
    readonly List<int> finishedDodgeMissileIds = new();

    /// <summary>The latest finished grade, or none.</summary>
    public InProgressMissileDodge? mostRecentDodgeResult { get; set; }

    /// <summary>One vehicle's step of grading: every missile aimed at it is graded, and finished grades are reported once.</summary>
    public void updateVehicleMissileDodgeGrading(Vector3 vehicleCenter, ServerLocalVehicleState localVehicleState, List<CombinedMissileState> combinedMissileStates,
        float deltaTimeSeconds)
    {
        // A missing mission state compares unequal to true and so counts as off.
        if (host.missionServerState?.state.shouldGenerateDodgeResults != true)
        {
            mostRecentDodgeResult = null;
            return;
        }

        float now = host.simulationTime;
        presentDodgeMissileIds.Clear();
        foreach (var missile in combinedMissileStates)
        {
            var configState = missile.configState;
            // A missile that has changed target is skipped like one that no longer exists, so its
            // entry here ends as gone.
            if (configState.targetVehicleId != localVehicleState.id || !missile.exists)
            {
                continue;
            }

            presentDodgeMissileIds.Add(missile.id);
            gradeMissile(missile, vehicleCenter, localVehicleState, now, deltaTimeSeconds);
        }

        reportFinishedGrades(localVehicleState.inProgressMissileDodgesByMissileId);
    }

    /// <summary>One step of the grade of one missile aimed at the vehicle: its entry is made at the first step and stays while it is not yet dodged.</summary>
    void gradeMissile(CombinedMissileState missile, Vector3 vehicleCenter, ServerLocalVehicleState localVehicleState, float now, float deltaTimeSeconds)
    {
        var vehicle = localVehicleState.combinedVehicleState;
        var vehicleState = vehicle.state;
        var dodges = localVehicleState.inProgressMissileDodgesByMissileId;
        var configState = missile.configState;
        var state = missile.state;
        float closingRate = PhysicsGlobals.calculateSignedClosingRate(state.location, state.velocity, vehicleCenter, vehicleState.velocity,
            dodgeClosingRateInterval);
        float distance = Vector3.Distance(state.location, vehicleCenter);
        if (!dodges.TryGetValue(missile.id, out var dodge))
        {
            // The launch distance is the distance at the first graded step, so grading switched on
            // in mid-flight records the distance at that moment.
            dodge = new InProgressMissileDodge
            {
                missileId = missile.id, launchDistance = distance, missileStats = missile.missileStats, missileModuleStats = missile.moduleStats,
                missileEquipmentStats = missile.equipmentStats,
            };
            dodges[missile.id] = dodge;
        }

        var missileForward = Rotations.Rotate(state.rotation, Vectors.forward);
        var vehicleForward = Rotations.Rotate(vehicle.resolveRotation(), Vectors.forward);
        // A zero velocity has no direction, and normalizing it below would give NaN, so the facing
        // stands in.
        var missileDirection = state.velocity.LengthSquared() > 0f ? state.velocity : missileForward;
        var vehicleDirection = vehicleState.velocity.LengthSquared() > 0f ? vehicleState.velocity : vehicleForward;
        float separation = Vectors.Angle(missileDirection, vehicleDirection);
        // A dodged entry is frozen but stays while its missile is present; without it the next
        // step would start a fresh grade for the same missile.
        if (dodge.dodged)
        {
            return;
        }

        dodge.totalTime += deltaTimeSeconds;
        var acceleration = vehicle.stateAccess.getArtifact() is VehicleStateArtifact artifact
            ? artifact.acceleration / PhysicsGlobals.gravityMagnitude
            : Vector3.Zero;
        var missileUnit = Vector3.Normalize(missileDirection);
        // The absolute value treats acceleration with and against the missile's path alike. At 5 g
        // in total with 4 g along the path, the out-of-line sum grows by 1 g times the step.
        float along = MathF.Abs(Vector3.Dot(acceleration, missileUnit));
        float g = acceleration.Length();
        dodge.totalOutOfLineG += (g - along) * deltaTimeSeconds;
        dodge.totalG += g * deltaTimeSeconds;
        dodge.weightedGradedTime += deltaTimeSeconds;
        dodge.missileTotalAoA += missileUnit.angleDegreesBetweenDirections(missileForward) * deltaTimeSeconds;

        float missileSpeed = state.velocity.Length();
        dodge.missileHighestSpeed = MathF.Max(dodge.missileHighestSpeed, missileSpeed);
        // The floor keeps the divisor positive when the range is steady or opening: at distance
        // 500 the time becomes 50000, far past the escape margin.
        float timeToImpact = distance / MathF.Max(closingRate, 0.01f);
        dodge.bestTimeToImpact = MathF.Min(dodge.bestTimeToImpact, timeToImpact);
        dodge.missileTravelDistance += missileSpeed * deltaTimeSeconds;

        // The running sums already include this step, so the nearest_ values describe the flight
        // up to and including the closest point. A new closest point also cuts the build-up to
        // 0.5, after which more than 1 further second of escape is needed.
        if (distance < dodge.nearestDistance)
        {
            dodge.nearestDistance = distance;
            dodge.nearest_totalTime = dodge.totalTime;
            dodge.nearest_totalG = dodge.totalG;
            dodge.nearest_weightedGradedTime = dodge.weightedGradedTime;
            dodge.nearest_totalOutOfLineG = dodge.totalOutOfLineG;
            dodge.nearest_missileAge = now - configState.startTime;
            dodge.nearest_missileHighestSpeed = dodge.missileHighestSpeed;
            dodge.nearest_missileTotalAoA = dodge.missileTotalAoA;
            dodge.nearest_missileTravelDistance = dodge.missileTravelDistance;
            dodge.nearest_missileSpeed = missileSpeed;
            dodge.dodgedBuildUp = MathF.Min(dodge.dodgedBuildUp, nearerDodgedBuildUpCap);
        }

        // One sign of escape is enough. With a best time of 4 and a nearest distance of 200, that
        // is a time above 34, a separation above 110 degrees or a distance above 350. A step
        // without a sign leaves the build-up as it is.
        if (now > configState.startTime + missile.missileStats.missileIgniteDelay + escapeAfterIgnitionSeconds
            && (timeToImpact > dodge.bestTimeToImpact + escapeTimeToImpactMargin || separation > escapeSeparationDegrees
                                                                                || distance > dodge.nearestDistance + escapeDistanceMargin))
        {
            dodge.dodgedBuildUp += deltaTimeSeconds * dodgedBuildUpRate;
            if (dodge.dodgedBuildUp > 1f)
            {
                dodge.dodged = true;
            }
        }
    }

    /// <summary>Reports each grade once, when its missile is dodged or gone, and drops the grades of missiles gone.</summary>
    void reportFinishedGrades(Dictionary<int, InProgressMissileDodge> dodges)
    {
        finishedDodgeMissileIds.Clear();
        foreach (var (missileId, dodge) in dodges)
        {
            bool present = presentDodgeMissileIds.Contains(missileId);
            if (present && !dodge.dodged)
            {
                continue;
            }

            // A dodged entry is met again at each step until its missile is gone, and the flag
            // keeps it from being reported twice.
            if (!dodge.logged)
            {
                dodge.logged = true;
                // When several grades finish in one call, the last one walked stays as the result.
                mostRecentDodgeResult = dodge;
                // The figures are those of the closest point, and HIT is printed for any grade
                // that ended without the dodged flag.
                host.logInfo(string.Format(CultureInfo.InvariantCulture,
                    "MISSILE RESULT {0}: perpendicular G {1:0.00}, total G {2:0.00}, separation {3:0.0}\nMISSILE age {4:0.0}, speed {5:0}",
                    dodge.dodged ? "DODGED" : "HIT", dodge.nearest_totalOutOfLineG, dodge.nearest_totalG, dodge.nearestDistance, dodge.nearest_missileAge,
                    dodge.nearest_missileSpeed));
            }

            if (!present)
            {
                // Ids are gathered here and removed after the walk, so the dictionary is not
                // changed while it is enumerated.
                finishedDodgeMissileIds.Add(missileId);
            }
        }

        foreach (int missileId in finishedDodgeMissileIds)
        {
            dodges.Remove(missileId);
        }
    }

    /// <summary>Switches dodge grading on or off for the mission.</summary>
    public void setShouldGenerateDodgeResultsForLua(bool value)
    {
        // An unchanged value makes no state modification; a missing mission state differs from
        // both true and false, so the call is then made.
        if (host.missionServerState?.state.shouldGenerateDodgeResults != value)
        {
            host.modifyMissionState(mission => mission.shouldGenerateDodgeResults = value);
        }
    }
}

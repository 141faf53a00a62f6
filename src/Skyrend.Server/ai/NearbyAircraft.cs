using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The aircraft a bot might fly into within its look-ahead, gathered once a decision into the bot's arrays, and how
/// clear of them each candidate direction keeps it.
/// </summary>
internal static class NearbyAircraft
{
    /// <summary>How far from the bot an aircraft can be and still be flown into within the look-ahead.</summary>
    internal const float nearbyAircraftWatchDistance = 600f;

    /// <summary>
    /// Seconds ahead an aircraft's path is compared with a candidate's; the first second is the turn's own. Two bots
    /// chasing one target drift together at a few metres a second from a hundred metres or more apart: within five
    /// seconds that drift still looks like a clear miss, so the look-ahead reaches eight.
    /// </summary>
    const float nearbyAircraftLookAheadStart = 1f, nearbyAircraftLookAheadEnd = 8f;

    /// <summary>
    /// Closest approaches below the first count as a collision; above the second, a team mate's path is clear, above
    /// the third an enemy's (a gun attack closes on an enemy on purpose, so only a near miss counts against it).
    /// </summary>
    const float nearbyAircraftCollisionMiss = 40f, teamMateClearMiss = 150f, enemyClearMiss = 110f;

    /// <summary>
    /// The living aircraft other than the bot within the watch distance of its centre, among the vehicles at the given
    /// places of the list (rising), as offsets from the centre, velocities and the miss clear of each, up to the
    /// arrays' length; returns how many.
    /// </summary>
    internal static int gatherNearbyAircraft(List<CombinedVehicleState> vehicles, List<int> places, int vehicleId, int teamIndex, Vector3 center,
        Vector3[] offsets, Vector3[] velocities, float[] clearMisses)
    {
        int count = 0;
        foreach (int place in places)
        {
            if (count == offsets.Length) break;
            var vehicle = vehicles[place];
            if (vehicle.id == vehicleId || vehicle.vehicleConfig.usesSimpleMovement || !vehicle.exists || vehicle.reliableState.eliminatedAtTime.HasValue
                || vehicle.isDeadOrReturningToBase)
            {
                continue;
            }

            Vector3 offset = vehicle.resolveCenter() - center;
            if (offset.LengthSquared() > nearbyAircraftWatchDistance * nearbyAircraftWatchDistance) continue;
            offsets[count] = offset;
            velocities[count] = vehicle.state.velocity;
            clearMisses[count] = vehicle.teamIndex == teamIndex ? teamMateClearMiss : enemyClearMiss;
            count++;
        }

        return count;
    }

    /// <summary>
    /// How clear of the aircraft nearby the candidate keeps the bot: flown at its present speed along the candidate,
    /// against each aircraft's present velocity, the closest approach between one and eight seconds ahead; 1 when
    /// every miss is wide, near 0 when one would touch. Two bots chasing one target fly nearly parallel and close
    /// slowly, which a ray ahead never sees.
    /// </summary>
    public static float clearanceOf(Vector3 direction, float speed, AiState aiState, int nearbyAircraftCount)
    {
        float clearance = 1f;
        Vector3 own = speed * direction;
        var offsets = aiState.nearbyAircraftOffsetsBeingBuilt;
        var velocities = aiState.nearbyAircraftVelocitiesBeingBuilt;
        var clearMisses = aiState.nearbyAircraftClearMissesBeingBuilt;
        for (int i = 0; i < nearbyAircraftCount; i++)
        {
            Vector3 relativeVelocity = velocities[i] - own;
            float squared = relativeVelocity.LengthSquared();
            float t = squared > 1e-4f ? Math.Clamp(-Vector3.Dot(offsets[i], relativeVelocity) / squared, nearbyAircraftLookAheadStart, nearbyAircraftLookAheadEnd)
                : nearbyAircraftLookAheadStart;
            float miss = (offsets[i] + relativeVelocity * t).Length();
            clearance = MathF.Min(clearance, 0.02f + 0.98f * ((miss - nearbyAircraftCollisionMiss) / (clearMisses[i] - nearbyAircraftCollisionMiss)).clampZeroOne());
        }

        return clearance;
    }
}

/*
 * Spherical area test shared by effects that differ only in where their centre lies. The gather
 * methods and the line-of-sight test each ask getCenter for the centre on that call, so a subclass
 * may let it move. Gathering scans the server's local vehicles or missiles and returns a new list,
 * which is empty when nothing is inside. A distance equal to the radius counts as inside
 * throughout.
 */
using System.Numerics;

namespace Skyrend;

/// <summary>Everything within a radius of a centre; with <see cref="enemyOnly"/>, nothing of the source's team.</summary>
public abstract class SphereAreaEffect : AreaEffect
{
    public readonly float radius;
    public readonly bool enemyOnly;

    protected SphereAreaEffect(float radius, bool enemyOnly)
    {
        this.radius = radius;
        this.enemyOnly = enemyOnly;
    }

    public abstract Vector3 getCenter(SkyrendSharedRealtimeSimulation sharedSimulation);

    /// <summary>Every server vehicle, alive or not, whose centre is inside the sphere.</summary>
    public override List<GameRulesVehicle> gatherRelevantVehicles(GameRulesServer serverRealtimeSimulation)
    {
        var source = sourceOn(serverRealtimeSimulation);
        var center = getCenter(serverRealtimeSimulation.skyrendSharedSimulation);
        var result = new List<GameRulesVehicle>();
        foreach (var vehicle in serverRealtimeSimulation.localVehicleStates)
        {
            // Without a resolved source there is no team to compare with, so even an enemy-only
            // sphere then takes in both sides.
            if (source != null && enemyOnly && vehicle.teamIndex == source.teamIndex)
            {
                continue;
            }

            if (Vector3.Distance(vehicle.combinedVehicleState.resolveCenter(), center) <= radius)
            {
                result.Add(vehicle);
            }
        }

        return result;
    }

    public override List<GameRulesMissile> gatherRelevantMissiles(GameRulesServer serverRealtimeSimulation)
    {
        var source = sourceOn(serverRealtimeSimulation);
        var center = getCenter(serverRealtimeSimulation.skyrendSharedSimulation);
        var result = new List<GameRulesMissile>();
        foreach (var missile in serverRealtimeSimulation.localMissileStates)
        {
            var combined = missile.combinedMissileState;
            // A missile with no team fails the pattern and stays in, even when only enemies are
            // wanted.
            if (source != null && enemyOnly && combined.teamIndex is { } team && team == source.teamIndex)
            {
                continue;
            }

            if (Vector3.Distance(combined.state.location, center) <= radius)
            {
                result.Add(missile);
            }
        }

        return result;
    }

    /// <summary>Whether the segment passes within the radius of the centre; only the segment counts, not the line through it.</summary>
    public override bool blocksLineOfSight(Vector3 start, Vector3 end, SkyrendSharedRealtimeSimulation sharedSimulation)
    {
        var center = getCenter(sharedSimulation);
        var segment = end - start;
        float lengthSquared = segment.LengthSquared();
        // Projects the centre onto the segment as a fraction of its length, clamped to its ends.
        // From x=0 to x=10 with the centre at x=15, 150/100 clamps to 1, so the distance is 5 and
        // a radius of 4 does not block. A zero-length segment uses its start, which avoids
        // dividing by zero.
        float along = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(center - start, segment) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.Distance(start + segment * along, center) <= radius;
    }
}

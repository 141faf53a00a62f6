/*
 * Selects the vehicles and missiles inside a cone that starts at the source vehicle's centre and
 * points along its nose. Both gather methods look the source up by id on the server, drop
 * candidates of its team when enemyOnly is set, and leave the geometry to isInCone. That tests
 * range first, then angle, and casts a sight ray last, only for targets that passed both. The
 * class only gathers; acting on the results is left to the apply methods, which it does not
 * override.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>Everything within a range and a half-angle of the source's nose, optionally only in clear sight.</summary>
internal class BoresightConeAreaEffect : AreaEffect
{
    /// <summary>Sight is clear unless the scene is hit this much short of the target.</summary>
    const float lineOfSightMargin = 0.5f;

    /// <summary>How far past the target the sight ray is cast.</summary>
    const float lineOfSightOvershoot = 1000f;

    /// <summary>
    /// Half-angle in degrees: 10 makes a cone 20 degrees wide, and a target exactly on the edge
    /// counts as inside.
    /// </summary>
    public readonly float angle;
    public readonly float range;
    public readonly bool needsLineOfSight;
    public readonly bool enemyOnly;
    public readonly int sourceVehicleId;

    public BoresightConeAreaEffect(float angle, float range, bool needsLineOfSight, int sourceVehicleId, bool effectsMissiles, bool enemyOnly)
    {
        this.angle = angle;
        this.range = range;
        this.needsLineOfSight = needsLineOfSight;
        this.sourceVehicleId = sourceVehicleId;
        this.effectsMissiles = effectsMissiles;
        this.enemyOnly = enemyOnly;
    }

    public override float? coneFoV => angle;

    public override int? getSourceVehicleId => sourceVehicleId;

    /// <summary>
    /// With enemyOnly off, the source itself can be gathered, since it lies at distance 0 from its
    /// own centre.
    /// </summary>
    public override List<GameRulesVehicle> gatherRelevantVehicles(GameRulesServer serverRealtimeSimulation)
    {
        var source = serverRealtimeSimulation.getLocalVehicleState(sourceVehicleId);
        var result = new List<GameRulesVehicle>();
        foreach (var vehicle in serverRealtimeSimulation.localVehicleStates)
        {
            if (!(enemyOnly && vehicle.teamIndex == source.teamIndex)
                && isInCone(serverRealtimeSimulation, source, vehicle.combinedVehicleState.resolveCenter()))
            {
                result.Add(vehicle);
            }
        }

        return result;
    }

    public override List<GameRulesMissile> gatherRelevantMissiles(GameRulesServer serverRealtimeSimulation)
    {
        var result = new List<GameRulesMissile>();
        if (!effectsMissiles)
        {
            return result;
        }

        var source = serverRealtimeSimulation.getLocalVehicleState(sourceVehicleId);
        foreach (var missile in serverRealtimeSimulation.localMissileStates)
        {
            var combined = missile.combinedMissileState;
            // A missile without a team passes even when enemyOnly is set, because only a known
            // team equal to the source's is excluded.
            if (!(enemyOnly && combined.teamIndex is { } team && team == source.teamIndex) && isInCone(serverRealtimeSimulation, source, combined.state.location))
            {
                result.Add(missile);
            }
        }

        return result;
    }

    bool isInCone(GameRulesServer serverRealtimeSimulation, GameRulesVehicle source, Vector3 target)
    {
        var sourceVehicle = source.combinedVehicleState;
        var origin = sourceVehicle.resolveCenter();
        var toTarget = target - origin;
        float distance = toTarget.Length();
        if (distance > range)
        {
            return false;
        }

        var forward = Rotations.Rotate(sourceVehicle.resolveRotation(), Vectors.forward);
        // At distance 0 the division would give NaN, so the nose direction stands in and the
        // target counts as dead ahead.
        var direction = distance > 0f ? toTarget / distance : forward;
        if (forward.angleDegreesBetweenDirections(direction) > angle)
        {
            return false;
        }

        if (!needsLineOfSight)
        {
            return true;
        }

        var hit = serverRealtimeSimulation.checkRayCollision(distance + lineOfSightOvershoot, origin, direction, static _ => false, null,
            SkyrendSharedRealtimeSimulation.RayType.AreaEffect);
        // The ray runs past the target, so a hit behind it still means clear sight. For a target
        // at 200, a hit at 199.5 or farther passes and one at 199 blocks.
        return hit == null || hit.raycastHit.distance >= distance - lineOfSightMargin;
    }
}

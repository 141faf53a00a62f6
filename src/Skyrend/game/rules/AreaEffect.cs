using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// An effect on everything inside a region of space, applied by the server once per update: it gathers the vehicles
/// and missiles it concerns, acts on them, and may block sight lines between opposing vehicles. What it writes lives
/// for one update on the server's vehicle records.
/// </summary>
public abstract class AreaEffect
{
    /// <summary>Whether the effect gathers missiles at all.</summary>
    public bool effectsMissiles;

    /// <summary>The half-angle of a cone the HUD draws, or none.</summary>
    public virtual float? coneFoV => null;

    public abstract List<ServerLocalVehicleState> gatherRelevantVehicles(SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation);

    public abstract List<ServerLocalMissileState> gatherRelevantMissiles(SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation);

    public virtual int? getSourceVehicleId => null;

    public virtual void applyMissileEffect(List<ServerLocalMissileState> relevantMissiles, ServerLocalVehicleState? source)
    {
    }

    public virtual void applyVehicleEffect(List<ServerLocalVehicleState> relevantVehicles, ServerLocalVehicleState? source)
    {
    }

    public virtual bool requiresLineOfSightCheck() => false;

    public virtual bool blocksLineOfSight(Vector3 start, Vector3 end, SkyrendSharedRealtimeSimulation sharedSimulation) => false;

    public virtual void applyLineOfSightBlockEffect(ServerLocalVehicleState perspective, ServerLocalVehicleState obscured)
    {
    }

    /// <summary>The radius the minimap draws the effect with, or none.</summary>
    public virtual float? minimapDrawRadius() => null;

    /// <summary>The source vehicle's server record, none when the effect has no source or the server no longer holds it.</summary>
    protected ServerLocalVehicleState? sourceOn(SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation) =>
        getSourceVehicleId is { } id ? serverRealtimeSimulation.getLocalVehicleStateOrNull(id) : null;
}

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
    public override List<ServerLocalVehicleState> gatherRelevantVehicles(SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation)
    {
        var source = sourceOn(serverRealtimeSimulation);
        var center = getCenter(serverRealtimeSimulation.sharedSimulation);
        var result = new List<ServerLocalVehicleState>();
        foreach (var vehicle in serverRealtimeSimulation.localVehicleStates)
        {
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

    public override List<ServerLocalMissileState> gatherRelevantMissiles(SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation)
    {
        var source = sourceOn(serverRealtimeSimulation);
        var center = getCenter(serverRealtimeSimulation.sharedSimulation);
        var result = new List<ServerLocalMissileState>();
        foreach (var missile in serverRealtimeSimulation.localMissileStates)
        {
            var combined = missile.combinedMissileState;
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
        float along = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(center - start, segment) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.Distance(start + segment * along, center) <= radius;
    }
}

/// <summary>A sphere that moves with its source vehicle's centre.</summary>
public class VehicleAnchoredSphereAreaEffect : SphereAreaEffect
{
    public readonly int sourceVehicleId;

    public VehicleAnchoredSphereAreaEffect(float radius, int sourceVehicleId) : this(radius, sourceVehicleId, false)
    {
    }

    protected VehicleAnchoredSphereAreaEffect(float radius, int sourceVehicleId, bool enemyOnly) : base(radius, enemyOnly)
    {
        this.sourceVehicleId = sourceVehicleId;
    }

    public override int? getSourceVehicleId => sourceVehicleId;

    public override Vector3 getCenter(SkyrendSharedRealtimeSimulation sharedSimulation) =>
        sharedSimulation.getCombinedVehicleState(sourceVehicleId).resolveCenter();
}

/// <summary>A protective bubble: the source's team mates inside it jam at least at its magnitude.</summary>
public sealed class JammingAreaEffect : VehicleAnchoredSphereAreaEffect
{
    public readonly float jammingMagnitude;

    public JammingAreaEffect(float radius, int sourceVehicleId, float jammingMagnitude) : base(radius, sourceVehicleId, false)
    {
        this.jammingMagnitude = jammingMagnitude;
    }

    /// <summary>Raises each team mate's jamming (the source's own included) and lists it as touched by the source.</summary>
    public override void applyVehicleEffect(List<ServerLocalVehicleState> relevantVehicles, ServerLocalVehicleState? source)
    {
        if (source == null)
        {
            return;
        }

        foreach (var vehicle in relevantVehicles)
        {
            if (vehicle.teamIndex != source.teamIndex)
            {
                continue;
            }

            vehicle.appliedAreaJamming = MathF.Max(vehicle.appliedAreaJamming, jammingMagnitude);
            source.aoeEffectedTargetIds.Add(vehicle.id);
        }
    }

    public override float? minimapDrawRadius() => radius;
}

/// <summary>A sphere fixed in the world.</summary>
public class UnanchoredSphereAreaEffect : SphereAreaEffect
{
    public readonly Vector3 center;

    public UnanchoredSphereAreaEffect(float radius, Vector3 center, bool enemyOnly) : base(radius, enemyOnly)
    {
        this.center = center;
    }

    public override Vector3 getCenter(SkyrendSharedRealtimeSimulation sharedSimulation) => center;
}

/// <summary>
/// A chaff cloud: radar-guided missiles flying into it are defeated, whoever fired them, and radar cannot see an
/// enemy through it.
/// </summary>
public sealed class ChaffCloudAreaEffect : UnanchoredSphereAreaEffect
{
    static readonly SensorType[] obscuredSensorTypes = [SensorType.Radar, SensorType.SemiActiveRadar];

    public ChaffCloudAreaEffect(float radius, Vector3 position) : base(radius, position, true)
    {
    }

    /// <summary>
    /// Defeats the radar and semi-active radar missiles inside, each once: the cloud applies every update, and a
    /// defeat counts toward its target's evasions every time it is told.
    /// </summary>
    public override void applyMissileEffect(List<ServerLocalMissileState> relevantMissiles, ServerLocalVehicleState? source)
    {
        foreach (var missile in relevantMissiles)
        {
            if (!missile.isDefeated && missile.combinedMissileState.moduleConfig?.sensorType is SensorType.Radar or SensorType.SemiActiveRadar)
            {
                missile.defeat(missile.serverRealtimeSimulation);
            }
        }
    }

    public override bool requiresLineOfSightCheck() => true;

    public override void applyLineOfSightBlockEffect(ServerLocalVehicleState perspective, ServerLocalVehicleState obscured) =>
        perspective.targetingObstructions.Add(new TargetingObstruction { obscuredVehicleId = obscured.id, obscuredSensorTypes = [.. obscuredSensorTypes] });
}

/// <summary>Everything within a range and a half-angle of the source's nose, optionally only in clear sight.</summary>
public class BoresightConeAreaEffect : AreaEffect
{
    /// <summary>Sight is clear unless the scene is hit this much short of the target.</summary>
    const float lineOfSightMargin = 0.5f;

    /// <summary>How far past the target the sight ray is cast.</summary>
    const float lineOfSightOvershoot = 1000f;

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

    public override List<ServerLocalVehicleState> gatherRelevantVehicles(SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation)
    {
        var source = serverRealtimeSimulation.getLocalVehicleState(sourceVehicleId);
        var result = new List<ServerLocalVehicleState>();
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

    public override List<ServerLocalMissileState> gatherRelevantMissiles(SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation)
    {
        var result = new List<ServerLocalMissileState>();
        if (!effectsMissiles)
        {
            return result;
        }

        var source = serverRealtimeSimulation.getLocalVehicleState(sourceVehicleId);
        foreach (var missile in serverRealtimeSimulation.localMissileStates)
        {
            var combined = missile.combinedMissileState;
            if (!(enemyOnly && combined.teamIndex is { } team && team == source.teamIndex) && isInCone(serverRealtimeSimulation, source, combined.state.location))
            {
                result.Add(missile);
            }
        }

        return result;
    }

    bool isInCone(SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation, ServerLocalVehicleState source, Vector3 target)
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
        var direction = distance > 0f ? toTarget / distance : forward;
        if (forward.angleDegreesBetweenDirections(direction) > angle)
        {
            return false;
        }

        if (!needsLineOfSight)
        {
            return true;
        }

        var hit = serverRealtimeSimulation.checkRayCollision(distance + lineOfSightOvershoot, origin, direction, null, static _ => false, null,
            SkyrendSharedRealtimeSimulation.RayType.AreaEffect);
        return hit == null || hit.raycastHit.distance >= distance - lineOfSightMargin;
    }
}

/// <summary>A barrage jammer: jams the radar of the enemies in clear sight ahead of its source.</summary>
public sealed class BoresightJammerAoE : BoresightConeAreaEffect
{
    public BoresightJammerAoE(float angle, float range, int sourceVehicleId) : base(angle, range, true, sourceVehicleId, true, true)
    {
    }

    public override List<ServerLocalMissileState> gatherRelevantMissiles(SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation) => new();

    /// <summary>The source's jammed targets become exactly the vehicles in its cone.</summary>
    public override void applyVehicleEffect(List<ServerLocalVehicleState> relevantVehicles, ServerLocalVehicleState? source)
    {
        if (source == null)
        {
            return;
        }

        var jammed = new List<int>(relevantVehicles.Count);
        foreach (var vehicle in relevantVehicles)
        {
            jammed.Add(vehicle.id);
        }

        source.radarJamTargetIds = jammed;
    }
}

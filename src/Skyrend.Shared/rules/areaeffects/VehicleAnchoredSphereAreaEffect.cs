/*
 * Centres the sphere on a vehicle by looking up its combined state by id on every getCenter call,
 * so the area follows the vehicle without storing a position.
 */
using System.Numerics;

namespace Skyrend;

/// <summary>A sphere that moves with its source vehicle's centre.</summary>
internal class VehicleAnchoredSphereAreaEffect : SphereAreaEffect
{
    public readonly int sourceVehicleId;

    /// <summary>
    /// Leaves the team filter off, so the source and its team mates are gathered too.
    /// </summary>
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

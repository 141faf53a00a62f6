using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    internal CannonSystem cannons => field ??= new CannonSystem(this, damage);

    public List<InFlightBullet> inFlightBullets => cannons.inFlightBullets;

    /// <summary>
    /// Fires the vehicle's cannons for this step: each cannon that its pilot or its ability fires shoots as many
    /// shots as the fire rate and the time since its last shot allow (at most one at the start of a burst, the fraction
    /// carried over). Each shot's spread is drawn from the server's generator seeded from the vehicle id and the
    /// cannon's replicated shot counter, so that clients draw the same tracers.
    /// </summary>
    public void updateCannonFiring(float deltaTimeSeconds, ServerLocalVehicleState localVehicleState, VehicleInfo vehicleInfo,
        VehicleStaticState vehicleStaticState, int vehicleId) =>
        cannons.updateCannonFiring(deltaTimeSeconds, localVehicleState, vehicleInfo, vehicleStaticState, vehicleId);

    /// <summary>
    /// The nearest enemy the ability's guns may track: alive, within the tracking distance and within the tracking
    /// angle of the shooter's tail, with a clear line to it. Vehicles missing from the potential locks are skipped.
    /// </summary>
    public int? calculateBestCannonAutoTarget(ServerLocalVehicleState perspectiveLocalVehicle, AbilityCannonAutoFireInfo cannonAutoFireInfo,
        List<PotentialLock> potentialLocks) => cannons.calculateBestCannonAutoTarget(perspectiveLocalVehicle, cannonAutoFireInfo, potentialLocks);

    /// <summary>
    /// Flies every bullet one step under gravity. A bullet hits the first aircraft (other than its own) whose
    /// simple shape it passes within the proximity-fuze range of, checked at the moment of closest approach within
    /// the step; else the world geometry its path crosses; else it lives until its lifetime ends.
    /// </summary>
    public void updateBullets(float deltaTimeSeconds) => cannons.updateBullets(deltaTimeSeconds);
}

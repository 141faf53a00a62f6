using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    internal LockSystem locks => field ??= new LockSystem(this);

    /// <summary>
    /// Puts locks made from cosines in the order <see cref="sortByAttackerAngle"/> gives them without working out an
    /// angle: when every two cosines lie further apart than <see cref="leastUntiedCosineGap"/> no two angles are equal,
    /// so the one order by falling cosine is the one order by rising angle. A possible tie, or a NaN, sorts the angles.
    /// </summary>
    internal static void sortByAttackerCosine(List<PotentialLock> locks, ref float[] keys, ref int[] order, ref PotentialLock[] scratch,
        PotentialLock.SortOrder? lastOrder = null) => LockSystem.sortByAttackerCosine(locks, ref keys, ref order, ref scratch, lastOrder);

    /// <summary>
    /// Puts the locks in the order <c>locks.Sort(byAttackerAngle)</c> gives them, ties included: the angles are sorted as
    /// keys with the locks alongside by the same introspective sort, which then compares floats itself instead of
    /// calling the comparison for every pair. With a NaN angle, which the key sort would set apart first, the
    /// comparison sorts.
    /// </summary>
    internal static void sortByAttackerAngle(List<PotentialLock> locks, ref float[] angles) => LockSystem.sortByAttackerAngle(locks, ref angles);

    /// <summary>
    /// Every living enemy of the team as the attacker sees it, the one nearest its nose first. The list and its locks
    /// are refilled by the next call: whoever keeps a lock longer retains it first.
    /// </summary>
    public List<PotentialLock> buildPotentialLocks(int excludeVehicleId, int teamIndex, Vector3 attackerCenter, Vector3 attackerDirection) =>
        locks.buildPotentialLocks(excludeVehicleId, teamIndex, attackerCenter, attackerDirection);

    /// <summary>The attacker's potential locks as <see cref="buildPotentialLocks(int, int, Vector3, Vector3)"/> builds them, without looking its record up again.</summary>
    internal List<PotentialLock> buildPotentialLocksFor(ServerLocalVehicleState attacker, int teamIndex, Vector3 attackerCenter, Vector3 attackerDirection) =>
        locks.buildPotentialLocks(attacker.id, teamIndex, attackerCenter, attackerDirection, attacker.potentialLockOrder);

    /// <summary>
    /// Grows, keeps or decays the attacker's lock on each potential target with its active missile module, and
    /// publishes the new lock map; the targets locked this step are listed on the attacker's record.
    /// </summary>
    public void updateMissileLockForVehicle(VehicleInfo attackerVehicleInfo, ServerLocalVehicleState attacker, List<PotentialLock> potentialLocks,
        float deltaTimeSeconds, List<CombinedMissileState> inFlightMissilesNeedingGuidance, in LockAllowance allowance) =>
        locks.updateMissileLockForVehicle(attackerVehicleInfo, attacker, potentialLocks, deltaTimeSeconds, inFlightMissilesNeedingGuidance, allowance);

    /// <summary>The player's own vehicle never reports a lock target to Lua.</summary>
    public bool playerVehicleHasMissileLockTarget() => locks.playerVehicleHasMissileLockTarget();
}

/*
 * Passes the weapon calls made on the client to `weapons`, which holds the launch state read here,
 * so this part keeps no state of its own. The two dispersion helpers are static and go to
 * `WeaponControls` directly, so they can be called without a client.
 */
using System.Numerics;
using Engine;

namespace Skyrend;

// The player's weapon actions, by the names the input, the HUD buttons, Lua and the tests call.
public partial class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>Internal indices of locally launched missiles the server has not confirmed yet.</summary>
    public HashSet<int> pendingInternalMissileIndices => weapons.pendingInternalMissileIndices;

    /// <summary>
    /// Keyed by the internal launch index, with the placeholder missile's id as the value.
    /// </summary>
    public Dictionary<int, int> localMissilePlaceholderIdsByInternalIndex => weapons.localMissilePlaceholderIdsByInternalIndex;

    /// <summary>The next internal launch index.</summary>
    internal int nextInternalMissileIndex => weapons.nextInternalMissileIndex;

    internal bool isCreatingPlaceholderMissile => weapons.isCreatingPlaceholderMissile;

    public void activateModuleConfigIndex(int moduleConfigIndex) => weapons.activateModuleConfigIndex(moduleConfigIndex);
    /// <summary>
    /// Takes a position among the filtered weapons, not a module config index; both are plain ints,
    /// so the compiler does not notice a mix-up.
    /// </summary>
    public void activateFilteredWeaponAtIndex(int index) => weapons.activateFilteredWeaponAtIndex(index);
    public void activateNextWeapon(bool reverse) => weapons.activateNextWeapon(reverse);
    public bool isFiringCannons() => weapons.isFiringCannons();
    public LocallyActivateModuleResult? launchActiveModuleConfig() => weapons.launchActiveModuleConfig();

    /// <summary>
    /// The result can be null, so callers must check it before use; a null `preSelectedSlotIndex`
    /// means the caller names no slot.
    /// </summary>
    public LocallyActivateModuleResult? launchModuleConfigIndexSingle(int moduleConfigIndex, bool showFireRateFailureLogMessages, int? preSelectedSlotIndex,
        bool isActiveAbilityRequest, bool dropMissile, bool followFire) =>
        weapons.launchModuleConfigIndexSingle(moduleConfigIndex, showFireRateFailureLogMessages, preSelectedSlotIndex, isActiveAbilityRequest, dropMissile, followFire);

    /// <summary>
    /// Despite the name, the first argument is a slot index, not a module config index. Unlike the
    /// launch calls above, it requires frame data and declares a result that is not null.
    /// </summary>
    public LocallyActivateModuleResult locallyActivateModuleConfigIndexSingle(int slotIndex, PerspectiveVehicleFrameData perspectiveVehicleFrameData,
        bool isActiveAbilityRequest, bool dropMissile, bool followFire) =>
        weapons.locallyActivateModuleConfigIndexSingle(slotIndex, perspectiveVehicleFrameData, isActiveAbilityRequest, dropMissile, followFire);

    public static int placeholderDispersionSeed(double processTimeSeconds, int internalMissileIndex) =>
        WeaponControls.placeholderDispersionSeed(processTimeSeconds, internalMissileIndex);

    public static Quaternion dispersedMissileRotation(Quaternion baseRotation, float missileAccuracyAngle, RandomGenerator generator, int seed) =>
        WeaponControls.dispersedMissileRotation(baseRotation, missileAccuracyAngle, generator, seed);

    public bool deployFlares() => weapons.deployFlares();
    /// <summary>
    /// Makes the same call as `deployFlares` but drops its bool, so Lua is not told the outcome.
    /// </summary>
    public void requestDeployFlaresForLua() => weapons.deployFlares();
    public void useActiveAbility() => weapons.useActiveAbility();
    public void turnOffHeldActiveAbility() => weapons.turnOffHeldActiveAbility();
}

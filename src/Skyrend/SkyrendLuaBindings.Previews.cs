/*
 * Supplies the Lua bindings for the preview aircraft as one array holding a constructor binding
 * for VehicleElementForLua followed by its members, picked by name.
 */
using Platform;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>
    /// Only the members named here are bound by this method, so a new one on VehicleElementForLua
    /// needs its own nameof entry. Those entries are checked when compiled, but Lua scripts are
    /// not, so a rename must be carried into them too.
    /// </summary>
    static LuaBinding[] previewBindings() =>
    [
        // The hangar's and menus' aircraft, built, posed and driven by the Lua app.
        LuaBinding.constructor(typeof(VehicleElementForLua)),
        .. LuaBindingTable.bindMembers(typeof(VehicleElementForLua),
            nameof(VehicleElementForLua.update), nameof(VehicleElementForLua.setControls), nameof(VehicleElementForLua.moveToGroundPosition),
            nameof(VehicleElementForLua.positionForLua), nameof(VehicleElementForLua.velocityForLua), nameof(VehicleElementForLua.rotationForLua),
            nameof(VehicleElementForLua.getAmmoForSlot), nameof(VehicleElementForLua.setAmmoForSlot), nameof(VehicleElementForLua.getSlotTransformLocation),
            nameof(VehicleElementForLua.getLocatorsForLua), nameof(VehicleElementForLua.updateDecals), nameof(VehicleElementForLua.combinedVehicleState),
            nameof(VehicleElementForLua.cameraLocatorRelativePosition), nameof(VehicleElementForLua.containerGameObject),
            nameof(VehicleElementForLua.flybyAudioVolumeMultiplier), nameof(VehicleElementForLua.identityString), nameof(VehicleElementForLua.destroy)),
    ];
}

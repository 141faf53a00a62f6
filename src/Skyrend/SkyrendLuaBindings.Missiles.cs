using Platform;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>The menus' missile preview.</summary>
    static LuaBinding[] missilesBindings() =>
    [
        LuaBinding.constructor(typeof(MissileElementForLua)),
        .. LuaBindingTable.bindMembers(typeof(MissileElementForLua),
            nameof(MissileElementForLua.update), nameof(MissileElementForLua.defeat), nameof(MissileElementForLua.positionForLua),
            nameof(MissileElementForLua.rotationForLua), nameof(MissileElementForLua.containerGameObject),
            nameof(MissileElementForLua.notifyMissileDestroyed), nameof(MissileElementForLua.destroy)),
    ];
}

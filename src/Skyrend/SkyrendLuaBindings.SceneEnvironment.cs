using Engine;
using Platform;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    static LuaBinding[] sceneEnvironmentBindings() =>
    [
        // The atmosphere loads its sky-box shader through the Lua app's asset loader, which hands the shader back.
        LuaBinding.handle(typeof(Shader)),
        // The missile envelope tool's settings are written by its Lua authoring script.
        LuaBinding.constructor(typeof(MissileGraphSettings)),
        .. LuaBindingTable.bindPublicFields(typeof(MissileGraphSettings)),
        LuaBinding.member(typeof(MissileGraphSettings), nameof(MissileGraphSettings.addManeuverabilityBand)),
        LuaBinding.member(typeof(MissileGraphSettings), nameof(MissileGraphSettings.copy)),
        .. LuaBindingTable.bindPublicFields(typeof(ManeuverabilityBand)),
    ];
}

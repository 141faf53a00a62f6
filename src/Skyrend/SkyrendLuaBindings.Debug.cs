using Platform;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    static LuaBinding[] debugBindings() =>
    [
        // The Lua app draws its debug shapes for one frame each.
        .. LuaBindingTable.bindMembers(typeof(DebugShape),
            nameof(DebugShape.drawSphere), nameof(DebugShape.drawArrow), nameof(DebugShape.drawSphereInSimulationSpace),
            nameof(DebugShape.drawCylinderInSimulationSpace), nameof(DebugShape.drawArrowInSimulationSpace)),
    ];
}

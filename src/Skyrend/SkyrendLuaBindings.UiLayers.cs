using Platform;
using Skyrend.HUD;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>The Lua app's stack of UI layers hands each native canvas its place, which decides the draw order.</summary>
    static LuaBinding[] uiLayerBindings() =>
    [
        LuaBinding.member(typeof(UILayerComponent), nameof(UILayerComponent.setStackPositionForLua)),
    ];
}

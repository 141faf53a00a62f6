using Platform;
using Skyrend.HUD;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>The Lua app's stack of UI layers hands each native canvas its place, which decides the draw order; the app's own screens.</summary>
    static LuaBinding[] uiLayerBindings() =>
    [
        LuaBinding.member(typeof(UILayerComponent), nameof(UILayerComponent.setStackPositionForLua)),
        // The app's plain screens over the match: it places their parts and reads their buttons.
        LuaBinding.constructor(typeof(AppScreenElement)),
        .. LuaBindingTable.bindMembers(typeof(AppScreenElement),
            nameof(AppScreenElement.isVisible), nameof(AppScreenElement.setVisible), nameof(AppScreenElement.addBox), nameof(AppScreenElement.addText),
            nameof(AppScreenElement.addButton), nameof(AppScreenElement.setText), nameof(AppScreenElement.setColor), nameof(AppScreenElement.setPartVisible),
            nameof(AppScreenElement.takeClickedButton), nameof(AppScreenElement.hoveredButton), nameof(AppScreenElement.partCount),
            nameof(AppScreenElement.clear), nameof(AppScreenElement.isDestroyed), nameof(AppScreenElement.destroy)),
    ];
}

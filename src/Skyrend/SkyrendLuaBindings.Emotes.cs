using Platform;
using Skyrend.HUD;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>A player's emote bubbles on the Lua app's own screens; the direction passes by its name ("Top", "Left", "Right").</summary>
    static LuaBinding[] emoteBindings() =>
    [
        .. LuaBindingTable.bindMembers(typeof(PlayerEmoteLuaHelper),
            nameof(PlayerEmoteLuaHelper.create), nameof(PlayerEmoteLuaHelper.update), nameof(PlayerEmoteLuaHelper.setParentTransform),
            nameof(PlayerEmoteLuaHelper.destroy)),
    ];
}

using Engine;
using NLua;
using Platform;

namespace Skyrend.HUD;

/// <summary>A player's emote bubbles for the Lua app's own screens; the screen that creates one must destroy it.</summary>
public sealed class PlayerEmoteLuaHelper
{
    public readonly PlayerEmoteElement playerEmoteElement;

    PlayerEmoteLuaHelper(PlayerEmoteElement playerEmoteElement)
    {
        this.playerEmoteElement = playerEmoteElement;
    }

    /// <summary>
    /// From a table of "clientSimulation", "accountId" and "emoteSizeMultiplier". Without the client simulation the
    /// bubbles would have no emotes to read, so that fails here, at once, rather than in every later update.
    /// </summary>
    public static PlayerEmoteLuaHelper create(LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        string accountId = table.getString("accountId");
        float multiplier = table.getFloat("emoteSizeMultiplier");
        if (table.get("clientSimulation") is not SkyrendNativeClientRealtimeSimulation clientSimulation)
        {
            throw new InvalidOperationException("PlayerEmoteLuaHelper.create needs the client simulation under \"clientSimulation\"");
        }

        return new PlayerEmoteLuaHelper(new PlayerEmoteElement(null, "EmoteContainerLuaHelper", clientSimulation, null, accountId, new RectProperties(), multiplier));
    }

    public void update(float deltaTimeSeconds, EmoteDirection direction) => playerEmoteElement.update(deltaTimeSeconds, direction, true);

    public void setParentTransform(RectTransform parentTransform) => playerEmoteElement.emoteContainerElement.setParentTransform(parentTransform);

    public void destroy() => playerEmoteElement.destroy();
}

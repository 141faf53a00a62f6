using System.Globalization;

namespace Benchmarks.Shared;

/// <summary>
/// The Lua that sizes the shipped bot match (and the local match built from its roster) to a given number of
/// aircraft, two teams of the same size: the shipped profiles cover 16 bots, and a larger match takes them again
/// under names of their own.
/// </summary>
public static class BotMatchSize
{
    public static string luaChunk(int aircraft) => string.Format(CultureInfo.InvariantCulture, """
        local botMatch = require("apps.skyrend.server.SkyrendBotMatch")
        botMatch.botsPerTeam = {0}
        local profiles = require("apps.skyrend.server.SkyrendBotProfiles").profiles
        local shipped = math.min(#profiles, 16)
        for index = shipped + 1, {1} do
          local base = profiles[(index - 1) % shipped + 1]
          profiles[index] = {{ pilotName = base.pilotName .. " " .. index, aiDifficulty = base.aiDifficulty,
            kiddiePoolPercent = base.kiddiePoolPercent, familyLevelIndex = base.familyLevelIndex }}
        end
        return botMatch
        """, aircraft / 2, aircraft);
}

namespace Skyrend.Tests;

/// <summary>Lua that sets up the shipped configuration context and match content for tests of a match.</summary>
static class ShippedMatchLua
{
    /// <summary>
    /// Defines CONTEXT, MATCH and the global function MATCH_MEMBER (account id, team index), which gives a match member
    /// table with a minimal snapshot.
    /// </summary>
    public const string setUp = """
        CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
        MATCH = require("apps.skyrend.shared.SkyrendMatchContent")
        function MATCH_MEMBER(accountId, teamIndex)
          return {
            teamIndex = teamIndex,
            userSnapshot = {
              accountId = accountId, pilotName = "Pilot " .. accountId, equippedVehicleLevelIndex = 1,
              pilotIconConfig = CONTEXT:getConfigOrNullUntyped("pilot-icon-default"), equippedEmotes = {},
              normalizedPilotSkillLevelsByNativeFieldName = {},
            },
          }
        end
        """;
}

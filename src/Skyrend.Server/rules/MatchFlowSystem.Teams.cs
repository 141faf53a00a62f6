using System.Globalization;

namespace Skyrend;

internal sealed partial class MatchFlowSystem
{
    /// <summary>A new Lua handle on the team's state.</summary>
    public TeamLuaReference getTeamLuaReference(int teamIndex) =>
        teamServerStatesByTeamIndex.TryGetValue(teamIndex, out var stateAccess)
            ? new TeamLuaReference(teamIndex, stateAccess)
            : throw new InvalidOperationException("getTeamLuaReference: team state access is null for index: " + teamIndex.ToString(CultureInfo.InvariantCulture));
}

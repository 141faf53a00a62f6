using System.Globalization;
using Platform;

namespace Skyrend;

/// <summary>The match's vehicles and members as the server keeps them, shared by the systems; a reset empties it.</summary>
public sealed class MatchRegistry
{
    public readonly Dictionary<string, ServerLocalMemberState> localMemberStatesByAccountId = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ServerLocalVehicleState> mostRecentLocalVehicleStatesByAccountId = new(StringComparer.Ordinal);
    public readonly Dictionary<int, ServerLocalVehicleState> localVehicleStatesById = new();
    public readonly List<ServerLocalVehicleState> localVehicleStates = new();
    public Dictionary<string, MatchMember> matchMembersByAccountId = new(StringComparer.Ordinal);
    public List<int> teamIndices = new();

    public ServerLocalVehicleState getLocalVehicleState(int vehicleId) =>
        localVehicleStatesById.GetValueOrDefault(vehicleId)
        ?? throw new InvalidOperationException("Missing local vehicle state: " + vehicleId.ToString(CultureInfo.InvariantCulture));

    /// <summary>The account's most recent vehicle while its states exist and it is neither dead nor returning to base.</summary>
    public ServerLocalVehicleState? getLivingLocalVehicleStateForAccountId(string accountId) =>
        mostRecentLocalVehicleStatesByAccountId.TryGetValue(accountId, out var vehicle) && isLiving(vehicle) ? vehicle : null;

    static bool isLiving(ServerLocalVehicleState vehicle) =>
        vehicle.combinedVehicleState.exists && !vehicle.combinedVehicleState.isDeadOrReturningToBase;

    /// <summary>The account's server record, made on first use.</summary>
    public ServerLocalMemberState getLocalMemberState(string accountId)
    {
        ArgumentNullException.ThrowIfNull(accountId);
        if (!localMemberStatesByAccountId.TryGetValue(accountId, out var record))
        {
            record = new ServerLocalMemberState(accountId);
            localMemberStatesByAccountId[accountId] = record;
        }

        return record;
    }

    /// <summary>Forgets the match's members and vehicles, after telling each vehicle it is gone.</summary>
    public void clearVehiclesAndMembers()
    {
        foreach (var vehicle in localVehicleStates) vehicle.onDestroyed();
        localMemberStatesByAccountId.Clear();
        localVehicleStatesById.Clear();
        localVehicleStates.Clear();
    }
}

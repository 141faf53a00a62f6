using Platform;

namespace Skyrend;

/// <summary>
/// One participant of a combat event: the vehicle and player that fired, hit, killed or was killed, and the weapon
/// used. Senders fill only what they know; a member log message, for example, carries the account id alone.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class AttackerInfo
{
    /// <summary>The owning player's account; null for bots and the environment.</summary>
    [StaticSerializationField(nullable: true)]
    public string? accountId;
    public int? vehicleId;

    /// <summary>The weapon module used; null when the record names none.</summary>
    [StaticSerializationField(nullable: true)]
    public string? moduleConfigId;

    /// <summary>The vehicle's type; when null, readers find it through <see cref="vehicleId"/>.</summary>
    [StaticSerializationField(nullable: true)]
    public string? vehicleConfigId;
    public int teamIndex;

    /// <summary>The number shown beside the vehicle's minimap beacon; -1 when it has none.</summary>
    public int identifierIndex = -1;

    /// <summary>The weapon module's configuration, or none when the record names no module.</summary>
    public ModuleConfig? getModuleConfig(SkyrendSharedRealtimeSimulation sharedSimulation) =>
        moduleConfigId == null ? null : sharedSimulation.configContext.getConfig<ModuleConfig>(moduleConfigId);

    /// <summary>The pilot name of the attacker's account, "?" without an account, a snapshot or a name.</summary>
    public string getPilotName(SkyrendSharedRealtimeSimulation sharedSimulation)
    {
        string? pilotName = accountId == null ? null : sharedSimulation.getSkyrendSnapshotOrNullForAccountId(accountId)?.pilotName;
        return string.IsNullOrEmpty(pilotName) ? "?" : pilotName;
    }

    /// <summary>The attacker's vehicle configuration: the named one, else that of its vehicle while it exists, else none.</summary>
    public VehicleConfig? getVehicleConfig(SkyrendSharedRealtimeSimulation sharedSimulation)
    {
        if (vehicleConfigId != null)
        {
            return sharedSimulation.configContext.getConfig<VehicleConfig>(vehicleConfigId);
        }

        return existingVehicle(sharedSimulation)?.vehicleConfig;
    }

    /// <summary>
    /// The attacker as shown to players: the pilot (an override of the vehicle first, then the known or looked-up
    /// pilot name), with the vehicle's name in parentheses when asked; the vehicle's name alone without a pilot; "?"
    /// when nothing is known.
    /// </summary>
    public string getName(SkyrendSharedRealtimeSimulation sharedSimulation, string? knownPilotName, bool includeVehicleWithPilotName)
    {
        var vehicleConfig = getVehicleConfig(sharedSimulation);
        string? pilotOverride = null;
        string? vehicleName = vehicleConfig?.strings.hudName;
        if (existingVehicle(sharedSimulation) is { } vehicle)
        {
            pilotOverride = vehicle.staticState.pilotNameOverride;
            vehicleName = vehicle.staticState.vehicleNameOverride ?? vehicleName;
        }

        string? pilotName = accountId == null ? null : knownPilotName ?? getPilotName(sharedSimulation);
        string? name = pilotOverride ?? pilotName;
        if (name != null)
        {
            return vehicleName != null && includeVehicleWithPilotName ? name + " (" + vehicleName + ")" : name;
        }

        return vehicleName ?? "?";
    }

    CombinedVehicleState? existingVehicle(SkyrendSharedRealtimeSimulation sharedSimulation) =>
        vehicleId is { } id && sharedSimulation.getCombinedVehicleStateOrNull(id) is { exists: true } vehicle ? vehicle : null;
}

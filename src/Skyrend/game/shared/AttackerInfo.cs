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
}

using System.Globalization;
using System.Numerics;
using System.Text;
using Platform;

namespace Skyrend;

/// <summary>
/// The part of a vehicle's state that changes rarely and must not be lost: ammunition, part damage, the selected
/// weapon, activation times, the times of death, the kill credit, scripted overrides, flares, shield and aim-assist
/// disruption. Sent reliably on change. A value: the server changes a <see cref="copy"/> in which each changed map is
/// a new map and each changed nested record a new record.
/// </summary>
[UseStaticSerialization(version: 1, allowDiffSerialization: true)]
public class VehicleReliableState : SimulationState
{
    /// <summary>When the vehicle left the map's bounds; none while inside.</summary>
    public float? outOfBoundsStartTime;

    /// <summary>Ammunition left per weapon slot; a slot without an entry is full.</summary>
    public Dictionary<byte, int> ammoBySlotIndex = new();

    /// <summary>Damage per part; a part without an entry is intact.</summary>
    public Dictionary<byte, PartState> partStatesByIndex = new();

    /// <summary>The selected weapon, as an index into the vehicle's ordered module configurations.</summary>
    public byte? activeModuleConfigIndex;
    public byte? activeSlotIndex;

    /// <summary>The highest launch-request index of the owner that the server has handled.</summary>
    public int clientLaunchIndex;
    public Dictionary<byte, float> activationTimesByModuleConfigIndex = new();
    public Dictionary<byte, float> activationTimesBySlotIndex = new();
    public float? explodedAtTime;
    public float? ejectedAtTime;
    public float? ejectionStartedAtTime;
    public float? despawnedAtTime;
    public float? detonatedAtTime;

    /// <summary>When the server decided the vehicle's death, whatever the cause; set once.</summary>
    public float? eliminatedAtTime;
    [StaticSerializationField(nullable: true)]
    public KillInfo? killInfo;
    public bool iconHiddenOnMinimap;

    /// <summary>A scripted position that replaces the flown one while set.</summary>
    [StaticSerializationField(nullable: true)]
    public ScriptedPosition? positionOverride;

    /// <summary>A scripted point that the owner's steering cursor aims at while set.</summary>
    [StaticSerializationField(nullable: true)]
    public ScriptedPosition? cursorDirectionOverride;
    public Vector3? velocityOverride;
    public bool afterburnerLockOverride;

    /// <summary>Recharging flares, with their fraction, just after the last deployment.</summary>
    public float partialFlareAmmoAtLastDeployment;

    /// <summary>None while the recharging flares are full.</summary>
    public float? lastFlareDeploymentSimulationTime;
    public int nonRechargingFlareAmmo;
    public float shieldAtLastEvent;
    public float? lastShieldEventSimulationTime;
    public Vector3? lastFlareDeploymentLocation;
    [StaticSerializationField(nullable: true)]
    public VehicleControlOverrides? vehicleControlOverrides;
    public float aimAssistDisruptionPercent;
    public float lastAimAssistDisruptionTime;
    public bool takingDamageOverTime;
    public bool isAfterburnerFlamedOut;

    public VehicleReliableState copy() => (VehicleReliableState)MemberwiseClone();

    public override SynchronizationMode getSynchronizationMode() => SynchronizationMode.ReliableChanges;

    /// <summary>The owner named by the vehicle's static state, or none while that state is missing.</summary>
    public override string? getLocallyControlledByAccountId(int id, SimulationStateContext context) =>
        context.getSimulationStateOrNull<VehicleStaticState>(id)?.ownerAccountId;

    public int? killedByVehicleId => killInfo?.attackerInfo?.vehicleId;

    public bool isDead => explodedAtTime.HasValue || ejectedAtTime.HasValue || despawnedAtTime.HasValue;

    public bool isDeadOrReturningToBase => isDead;

    /// <summary>The earlier of explosion and ejection when both happened, else the first of explosion, ejection and despawn.</summary>
    public float? diedAtTime =>
        explodedAtTime is float exploded && ejectedAtTime is float ejected ? MathF.Min(exploded, ejected) : explodedAtTime ?? ejectedAtTime ?? despawnedAtTime;

    /// <summary>The disruption of the last penetrating hit, fading linearly to 0 over the global disruption time.</summary>
    public float getAimAssistDisruptionPercent(float simulationTime)
    {
        float percent = (simulationTime - lastAimAssistDisruptionTime) / SkyrendGlobals.current.cannonAimDisruptionTime;
        return float.IsNaN(percent) ? 0f : UtilExtensions.lerp(aimAssistDisruptionPercent, 0f, percent);
    }

    /// <summary>The recharging flares left after one is used; below a whole flare nothing is taken.</summary>
    public float usePartialFlareAmmo() => partialFlareAmmoAtLastDeployment > 1f ? partialFlareAmmoAtLastDeployment - 1f : partialFlareAmmoAtLastDeployment;

    /// <summary>The part's state, or the shared default for an intact part.</summary>
    public PartState getPartState(byte partIndex) =>
        partStatesByIndex.TryGetValue(partIndex, out PartState? state) ? state : PartState.defaultValue;

    public override string ToString()
    {
        var text = new StringBuilder("{");
        foreach (var (index, part) in partStatesByIndex)
        {
            text.Append("index: ").Append(index.ToString(CultureInfo.InvariantCulture)).Append(", ")
                .Append("damage: ").Append(part.damage.ToString(CultureInfo.InvariantCulture)).Append(", ");
        }
        return text.Append('}').ToString();
    }
}

using System.Globalization;
using Platform;

namespace Skyrend;

/// <summary>
/// What the server computes for a vehicle and no pilot input drives: missile locks of the selected weapon, mod
/// states, the active ability, condition timers, area-effect targets, a game-mode warning, the cannon auto-target and
/// jet wash. Sent continuously and never blended. A value: the server changes a <see cref="copy"/> and replaces each
/// map, list or nested record it changes.
/// </summary>
public class VehicleUncontrolledState : SimulationState
{
    /// <summary>The slot whose weapon the locks belong to; none when no slot was active.</summary>
    public int? missileLockStateSlotIndex = -1;
    public Dictionary<int, MissileLockState> missileLockStatesByTargetId;
    public Dictionary<int, EquippedModState> modStatesByIndex;
    public ActiveAbilityState activeAbilityState;

    /// <summary>Running timers of triggered effects by the starting action's event id.</summary>
    public Dictionary<string, GameCondition.GameConditionTimer> gameConditionTimersByEventId;
    public List<int> aoeEffectedTargetIds;

    /// <summary>A localization key the client shows upper-cased on this vehicle's HUD.</summary>
    public string gameModeWarningMessage = "Mission Warning";
    public int? cannonAutoTargetAbilityVehicleId;
    public bool isInJetWash;

    /// <summary>A state with no locks, mods, timers or targets, and a fresh active ability.</summary>
    public VehicleUncontrolledState()
    {
        missileLockStatesByTargetId = new();
        modStatesByIndex = new();
        activeAbilityState = new();
        gameConditionTimersByEventId = new();
        aoeEffectedTargetIds = new();
    }

    /// <summary>
    /// The generated readers' state: they assign every field next (a diff most often the maps of the state it is
    /// read against), so the maps, list and ability the other constructor makes would be dropped at once.
    /// </summary>
    internal VehicleUncontrolledState(FieldsReadAfter _)
    {
        missileLockStatesByTargetId = null!;
        modStatesByIndex = null!;
        activeAbilityState = null!;
        gameConditionTimersByEventId = null!;
        aoeEffectedTargetIds = null!;
    }

    public VehicleUncontrolledState copy() => (VehicleUncontrolledState)MemberwiseClone();

    /// <summary>Every field of <paramref name="other"/>, as <see cref="copy"/> would take them.</summary>
    public VehicleUncontrolledState copyFieldsFrom(VehicleUncontrolledState other)
    {
        missileLockStateSlotIndex = other.missileLockStateSlotIndex;
        missileLockStatesByTargetId = other.missileLockStatesByTargetId;
        modStatesByIndex = other.modStatesByIndex;
        activeAbilityState = other.activeAbilityState;
        gameConditionTimersByEventId = other.gameConditionTimersByEventId;
        aoeEffectedTargetIds = other.aoeEffectedTargetIds;
        gameModeWarningMessage = other.gameModeWarningMessage;
        cannonAutoTargetAbilityVehicleId = other.cannonAutoTargetAbilityVehicleId;
        isInJetWash = other.isInJetWash;
        return this;
    }

    /// <summary>Never blended: the newer state stands.</summary>
    public override SimulationState interpolate(float percent, SimulationState toUntyped, float? deltaTimeSeconds = null) => toUntyped;

    public override string ToString() => "VehicleUncontrolledState(missileLockStatesByTargetId size = "
        + missileLockStatesByTargetId.Count.ToString(CultureInfo.InvariantCulture) + ")";
}

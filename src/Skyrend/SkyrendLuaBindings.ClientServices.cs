/*
 * Builds the part of the Lua binding list that serves the client's match screen, from menu flags
 * and match flow to the mission prompts, emotes and replay. Two public name lists say which
 * members of the client simulation and of its vehicle reference are bound, and
 * clientServicesBindings turns them into bindings, then adds the types used alongside them. Each
 * name comes from nameof, so removing or renaming a member in C# breaks the build here until the
 * entry follows, and a rename also changes the string handed to the binding table. Both lists are
 * expression-bodied properties, so each read builds a fresh array and changing a returned one
 * affects no later caller.
 */
using Platform;
using Skyrend.HUD;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>The client's members for the Lua app's match screen: menus, match flow, mission, prompts, vehicles, emotes and the replay.</summary>
    public static string[] clientServicesMemberNames =>
    [
        // menu and screen flags, read and written directly
        nameof(SkyrendNativeClientRealtimeSimulation._isShowingPauseMenu), nameof(SkyrendNativeClientRealtimeSimulation._isShowingSettingsMenu),
        nameof(SkyrendNativeClientRealtimeSimulation._isShowingReplayTimeline), nameof(SkyrendNativeClientRealtimeSimulation._isShowingMatchStatus),
        nameof(SkyrendNativeClientRealtimeSimulation._isShowingMatchSummary),
        nameof(SkyrendNativeClientRealtimeSimulation.isShowingScoreboardInMatchSummaryForLua),
        nameof(SkyrendNativeClientRealtimeSimulation.isShowingSelectVehicleForSpawn),
        // match and round flow
        nameof(SkyrendNativeClientRealtimeSimulation.isWaitingForConnections), nameof(SkyrendNativeClientRealtimeSimulation.isWaitingForPlayersToLoad),
        nameof(SkyrendNativeClientRealtimeSimulation.hasMatchStarted), nameof(SkyrendNativeClientRealtimeSimulation.matchStartedAtSimulationTime),
        nameof(SkyrendNativeClientRealtimeSimulation.hasRoundWarmupStarted), nameof(SkyrendNativeClientRealtimeSimulation.hasRoundStarted),
        nameof(SkyrendNativeClientRealtimeSimulation.roundStartedAtSimulationTime), nameof(SkyrendNativeClientRealtimeSimulation.hasRoundEnded),
        nameof(SkyrendNativeClientRealtimeSimulation.hasMatchEnded), nameof(SkyrendNativeClientRealtimeSimulation.roundIndex),
        nameof(SkyrendNativeClientRealtimeSimulation.getMatchState), nameof(SkyrendNativeClientRealtimeSimulation.getTimeRemaining),
        nameof(SkyrendNativeClientRealtimeSimulation.getNativeMatchStatus), nameof(SkyrendNativeClientRealtimeSimulation.getRoundPlayerKillsForLua),
        // the mission
        nameof(SkyrendNativeClientRealtimeSimulation.isUiElementHidden), nameof(SkyrendNativeClientRealtimeSimulation.isUiElementHiddenForLua),
        nameof(SkyrendNativeClientRealtimeSimulation.arrowUiElementTargetForLua), nameof(SkyrendNativeClientRealtimeSimulation.missionPromptForLua),
        nameof(SkyrendNativeClientRealtimeSimulation.getMissionStateForLua), nameof(SkyrendNativeClientRealtimeSimulation.getWaypointPositionByIdForLua),
        nameof(SkyrendNativeClientRealtimeSimulation.isPlayerPointedAtWaypoint), nameof(SkyrendNativeClientRealtimeSimulation.promptButtonPressedFromLua),
        nameof(SkyrendNativeClientRealtimeSimulation.controlSystemSelectionPromptButtonPressedFromLua),
        nameof(SkyrendNativeClientRealtimeSimulation.controlSystemSelectionPromptButtonPressed),
        nameof(SkyrendNativeClientRealtimeSimulation.sendSkipForAllowSkippingIdMessage),
        // vehicles, HUD and menus
        nameof(SkyrendNativeClientRealtimeSimulation.getAllVehiclesForLua), nameof(SkyrendNativeClientRealtimeSimulation.getNativeVehiclePartsReport),
        nameof(SkyrendNativeClientRealtimeSimulation.selectVehicleForSpawnFromLua), nameof(SkyrendNativeClientRealtimeSimulation.notifyContractProgressFromLua),
        nameof(SkyrendNativeClientRealtimeSimulation.getTypeWriterTaggedTextFromLua), nameof(SkyrendNativeClientRealtimeSimulation.toggleInGamePopupMenu),
        nameof(SkyrendNativeClientRealtimeSimulation.toggleMatchStatus), nameof(SkyrendNativeClientRealtimeSimulation.notifyObjectiveCompletedFromLua),
        nameof(SkyrendNativeClientRealtimeSimulation.showMatchResultFromLua), nameof(SkyrendNativeClientRealtimeSimulation.showMatchNoticeFromLua),
        nameof(SkyrendNativeClientRealtimeSimulation.isShowingMatchNotice),
        // emotes
        nameof(SkyrendNativeClientRealtimeSimulation.emoteBuildUpForLua), nameof(SkyrendNativeClientRealtimeSimulation.lastEmoteTimeForLua),
        nameof(SkyrendNativeClientRealtimeSimulation.muteIncomingEmotesForLua), nameof(SkyrendNativeClientRealtimeSimulation.isEmoteUsageOnCooldownForLua),
        nameof(SkyrendNativeClientRealtimeSimulation.isEmotePopupOpenForLua), nameof(SkyrendNativeClientRealtimeSimulation.toggleEmotePopupForLua),
        nameof(SkyrendNativeClientRealtimeSimulation.closeEmotePopupForLua),
        // the replay
        nameof(SkyrendNativeClientRealtimeSimulation.buildReplayTimeline), nameof(SkyrendNativeClientRealtimeSimulation.getReplaySummaryForLua),
    ];

    /// <summary>Every member of the Lua handle on an aircraft of the client's scene.</summary>
    public static string[] clientVehicleLuaReferenceMemberNames =>
    [
        nameof(ClientVehicleLuaReference.id), nameof(ClientVehicleLuaReference.vehicleConfigId), nameof(ClientVehicleLuaReference.teamIndex),
        nameof(ClientVehicleLuaReference.tags), nameof(ClientVehicleLuaReference.ownerAccountId), nameof(ClientVehicleLuaReference.exists),
        nameof(ClientVehicleLuaReference.isDead), nameof(ClientVehicleLuaReference.location), nameof(ClientVehicleLuaReference.rotation),
        nameof(ClientVehicleLuaReference.velocity), nameof(ClientVehicleLuaReference.afterburnerPercent), nameof(ClientVehicleLuaReference.throttlePercent),
        nameof(ClientVehicleLuaReference.flapsPercent), nameof(ClientVehicleLuaReference.brakesPercent), nameof(ClientVehicleLuaReference.canopyOpenPercent),
        nameof(ClientVehicleLuaReference.wantsRadarSensors), nameof(ClientVehicleLuaReference.desiredBrakesPercent), nameof(ClientVehicleLuaReference.cornerSpeed),
        nameof(ClientVehicleLuaReference.activeModuleConfigIndexOrNegativeOne), nameof(ClientVehicleLuaReference.orderedModuleConfigCount),
        nameof(ClientVehicleLuaReference.getParent), nameof(ClientVehicleLuaReference.hasLockOnVehicleId), nameof(ClientVehicleLuaReference.lockPercentOnVehicleId),
        nameof(ClientVehicleLuaReference.getModuleConfigIdForModuleConfigIndex), nameof(ClientVehicleLuaReference.getModuleStatusForModuleConfigIndex),
        nameof(ClientVehicleLuaReference.getModuleInfoForSlotIndex), nameof(ClientVehicleLuaReference.getCannonMissDistanceAgainstTarget),
        nameof(ClientVehicleLuaReference.getCannonInterceptDirectionAgainstTarget), nameof(ClientVehicleLuaReference.getNativeVehiclePartsReport),
    ];

    /// <summary>
    /// Flattens the two name lists and the supporting types into one array, with spreads for the
    /// calls that yield several bindings. A member added to the client or to
    /// ClientVehicleLuaReference is not bound here until its name joins the matching list:
    /// nameof(ClientVehicleLuaReference.getParent), for example, contributes the string
    /// "getParent". NativeContractProgress and OperationObjectiveCompletionInfo are instead bound
    /// by their public fields with no names given, so their field names are not kept here; each
    /// also gets a constructor binding, as do the vehicle reference and ReplayTimeline.
    /// VehicleControllerElement and GameModeMatchState get only a handle binding here, with no
    /// members named for them.
    /// </summary>
    static LuaBinding[] clientServicesBindings() =>
    [
        .. LuaBindingTable.bindMembers(typeof(SkyrendNativeClientRealtimeSimulation), clientServicesMemberNames),
        LuaBinding.constructor(typeof(ClientVehicleLuaReference)),
        .. LuaBindingTable.bindMembers(typeof(ClientVehicleLuaReference), clientVehicleLuaReferenceMemberNames),
        LuaBinding.handle(typeof(VehicleControllerElement)),
        LuaBinding.handle(typeof(GameModeMatchState)),
        LuaBinding.constructor(typeof(ReplayTimeline)),
        .. LuaBindingTable.bindMembers(typeof(ReplayTimeline), nameof(ReplayTimeline.build), nameof(ReplayTimeline.entries)),
        LuaBinding.constructor(typeof(NativeContractProgress)),
        .. LuaBindingTable.bindPublicFields(typeof(NativeContractProgress)),
        LuaBinding.constructor(typeof(OperationObjectiveCompletionInfo)),
        .. LuaBindingTable.bindPublicFields(typeof(OperationObjectiveCompletionInfo)),
    ];
}

using Platform;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>The mission and scripting surface of the match server and its vehicle and missile handles.</summary>
    static LuaBinding[] scriptingBindings() =>
    [
        // Mission waypoints, presentation commands and the scripting helpers of the server.
        .. LuaBindingTable.bindMembers(typeof(SkyrendNativeServerRealtimeSimulation), scriptingServerMemberNames),
        LuaBinding.constructor(typeof(ServerVehicleLuaReference)),
        .. LuaBindingTable.bindMembers(typeof(ServerVehicleLuaReference), vehicleReferenceMemberNames),
        LuaBinding.constructor(typeof(ServerMissileLuaReference)),
        .. LuaBindingTable.bindMembers(typeof(ServerMissileLuaReference), missileReferenceMemberNames),
        LuaBinding.member(typeof(ModuleConfigForLua), nameof(ModuleConfigForLua.configId)),
        // Records scripts hold and hand back without reading them.
        LuaBinding.handle(typeof(ServerLocalVehicleState)),
        LuaBinding.handle(typeof(ServerLocalWaypointState)),
        // The server's waypoint and free-effect lists, which a script reads and assigns back whole.
        LuaBinding.handle(typeof(List<ServerLocalWaypointState>)),
        LuaBinding.handle(typeof(List<ServerManagedAreaEffect>)),
        LuaBinding.handle(typeof(CombinedVehicleState)),
        LuaBinding.handle(typeof(VehicleState)),
    ];

    /// <summary>The server members a mission script calls, by name.</summary>
    public static string[] scriptingServerMemberNames =>
    [
        // waypoints
        nameof(SkyrendNativeServerRealtimeSimulation.spawnMissionWaypointForLua), nameof(SkyrendNativeServerRealtimeSimulation.removeMissionWaypointForLua),
        nameof(SkyrendNativeServerRealtimeSimulation.removeAllWaypoints), nameof(SkyrendNativeServerRealtimeSimulation.isCursorPointingAtWaypoint),
        nameof(SkyrendNativeServerRealtimeSimulation.isCameraPointingAtWaypoint), nameof(SkyrendNativeServerRealtimeSimulation.registerObjectiveWaypoints),
        // screen and camera
        nameof(SkyrendNativeServerRealtimeSimulation.showLetterboxForLua), nameof(SkyrendNativeServerRealtimeSimulation.hideAllUiForLua),
        nameof(SkyrendNativeServerRealtimeSimulation.isAllUIHidden), nameof(SkyrendNativeServerRealtimeSimulation.fadeToBlackForLua),
        nameof(SkyrendNativeServerRealtimeSimulation.snapToBlackForLua), nameof(SkyrendNativeServerRealtimeSimulation.showTurnDirectionArrowForLua),
        nameof(SkyrendNativeServerRealtimeSimulation.clearTurnDirectionArrowForLua), nameof(SkyrendNativeServerRealtimeSimulation.setAllowSkippingId),
        nameof(SkyrendNativeServerRealtimeSimulation.enableFreeLookCameraForLua), nameof(SkyrendNativeServerRealtimeSimulation.disableFreeLookCameraForLua),
        nameof(SkyrendNativeServerRealtimeSimulation.showVirtualTrackpad), nameof(SkyrendNativeServerRealtimeSimulation.hideVirtualTrackpad),
        nameof(SkyrendNativeServerRealtimeSimulation.setUiElementHiddenForLua), nameof(SkyrendNativeServerRealtimeSimulation.setMissionCameraOverrideForLua),
        nameof(SkyrendNativeServerRealtimeSimulation.clearAndSnapCameraOverrideForLua),
        // prompts and tooltips
        nameof(SkyrendNativeServerRealtimeSimulation.showMissionPromptForLua), nameof(SkyrendNativeServerRealtimeSimulation.removeMissionPrompt),
        nameof(SkyrendNativeServerRealtimeSimulation.mostRecentMissionPromptInstanceId), nameof(SkyrendNativeServerRealtimeSimulation.activeMissionPromptInstanceId),
        nameof(SkyrendNativeServerRealtimeSimulation.getActiveMissionPromptInstanceId), nameof(SkyrendNativeServerRealtimeSimulation.getActiveMissionPromptConfigId),
        nameof(SkyrendNativeServerRealtimeSimulation.spawnTooltipForLua), nameof(SkyrendNativeServerRealtimeSimulation.removeTooltipForLua),
        nameof(SkyrendNativeServerRealtimeSimulation.removeAllTooltips),
        // tutorial thumb
        nameof(SkyrendNativeServerRealtimeSimulation.clearThumb), nameof(SkyrendNativeServerRealtimeSimulation.setThumbShouldHold),
        nameof(SkyrendNativeServerRealtimeSimulation.setThumbShouldDoAfterburnerLockAnimation),
        nameof(SkyrendNativeServerRealtimeSimulation.setThumbLeadReticleAnimationTargetId),
        nameof(SkyrendNativeServerRealtimeSimulation.setThumbCursorAnimationTargetPosition),
        nameof(SkyrendNativeServerRealtimeSimulation.setThumbCursorAnimationWaypointTargetId),
        nameof(SkyrendNativeServerRealtimeSimulation.setThumbFollowCursorAnimation),
        nameof(SkyrendNativeServerRealtimeSimulation.thumbCameraAnimationWaypointTargetPosition),
        nameof(SkyrendNativeServerRealtimeSimulation.setThumbCameraAnimationWaypointTargetId), nameof(SkyrendNativeServerRealtimeSimulation.setThumbUiElement),
        nameof(SkyrendNativeServerRealtimeSimulation.setThumbShowWeaponSelect),
        // arrows, scrims and time
        nameof(SkyrendNativeServerRealtimeSimulation.setArrowUiElement), nameof(SkyrendNativeServerRealtimeSimulation.clearArrow),
        nameof(SkyrendNativeServerRealtimeSimulation.setWorldArrowTarget), nameof(SkyrendNativeServerRealtimeSimulation.clearWorldArrow),
        nameof(SkyrendNativeServerRealtimeSimulation.setScrimConfigForLua), nameof(SkyrendNativeServerRealtimeSimulation.clearScrim),
        nameof(SkyrendNativeServerRealtimeSimulation.setPauseAtUnscaledSimulationForLua),
        nameof(SkyrendNativeServerRealtimeSimulation.setUnpauseAtUnscaledSimulationForLua),
        nameof(SkyrendNativeServerRealtimeSimulation.clearPauseAtUnscaledSimulationForLua), nameof(SkyrendNativeServerRealtimeSimulation.setSlowMotionPause),
        // scripting helpers
        nameof(SkyrendNativeServerRealtimeSimulation.getAllVehiclesForLua), nameof(SkyrendNativeServerRealtimeSimulation.getAllMissilesForLua),
        nameof(SkyrendNativeServerRealtimeSimulation.getServerVehicleReferencesById), nameof(SkyrendNativeServerRealtimeSimulation.getPlayerVehicle),
        nameof(SkyrendNativeServerRealtimeSimulation.getPlayerVehicleReference), nameof(SkyrendNativeServerRealtimeSimulation.spawnMissileForLua),
        nameof(SkyrendNativeServerRealtimeSimulation.spectateVehicleForLua), nameof(SkyrendNativeServerRealtimeSimulation.followMissileForLua),
        nameof(SkyrendNativeServerRealtimeSimulation.resolveScriptedPositionForLua),
        nameof(SkyrendNativeServerRealtimeSimulation.resetForMissionCheckpointForLua),
    ];

    /// <summary>Every member of the vehicle handle a script reaches.</summary>
    public static string[] vehicleReferenceMemberNames =>
    [
        nameof(ServerVehicleLuaReference.localVehicleState), nameof(ServerVehicleLuaReference.combinedVehicleState),
        nameof(ServerVehicleLuaReference.id), nameof(ServerVehicleLuaReference.vehicleConfigId),
        // identity and position
        nameof(ServerVehicleLuaReference.exists), nameof(ServerVehicleLuaReference.isDead), nameof(ServerVehicleLuaReference.ownerAccountId),
        nameof(ServerVehicleLuaReference.teamIndex), nameof(ServerVehicleLuaReference.tags), nameof(ServerVehicleLuaReference.state),
        nameof(ServerVehicleLuaReference.getParent), nameof(ServerVehicleLuaReference.location), nameof(ServerVehicleLuaReference.rotation),
        nameof(ServerVehicleLuaReference.velocity), nameof(ServerVehicleLuaReference.viewDirection), nameof(ServerVehicleLuaReference.snapState),
        // flight read-outs
        nameof(ServerVehicleLuaReference.fuelPercent), nameof(ServerVehicleLuaReference.afterburnerPercent), nameof(ServerVehicleLuaReference.throttlePercent),
        nameof(ServerVehicleLuaReference.flapsPercent), nameof(ServerVehicleLuaReference.brakesPercent), nameof(ServerVehicleLuaReference.blackoutPercent),
        nameof(ServerVehicleLuaReference.canopyOpenPercent), nameof(ServerVehicleLuaReference.wingSweepPercent), nameof(ServerVehicleLuaReference.stallSpeed),
        nameof(ServerVehicleLuaReference.cornerSpeed), nameof(ServerVehicleLuaReference.wantsAfterburner), nameof(ServerVehicleLuaReference.afterburnerIsLocked),
        nameof(ServerVehicleLuaReference.desiredBrakesPercent), nameof(ServerVehicleLuaReference.wantsCannonsFiring),
        nameof(ServerVehicleLuaReference.wantsRadarSensors), nameof(ServerVehicleLuaReference.isFollowingMissile),
        nameof(ServerVehicleLuaReference.hasCompletedTrack), nameof(ServerVehicleLuaReference.activeModuleConfigIndexOrNegativeOne),
        // controls and overrides
        nameof(ServerVehicleLuaReference.setControls), nameof(ServerVehicleLuaReference.setVehicleControlOverrides),
        nameof(ServerVehicleLuaReference.setVelocityOverride), nameof(ServerVehicleLuaReference.clearVelocityOverride),
        nameof(ServerVehicleLuaReference.setPositionOverride), nameof(ServerVehicleLuaReference.setCursorDirectionOverride),
        nameof(ServerVehicleLuaReference.setAfterburnerLockOverride), nameof(ServerVehicleLuaReference.setWingSweepPercent),
        // modules and weapons
        nameof(ServerVehicleLuaReference.getModuleConfigIdForModuleConfigIndex), nameof(ServerVehicleLuaReference.getActiveModuleIndices),
        nameof(ServerVehicleLuaReference.getModuleInfoForSlotIndex), nameof(ServerVehicleLuaReference.getModuleAmmo),
        nameof(ServerVehicleLuaReference.setModuleAmmo), nameof(ServerVehicleLuaReference.setActiveModule),
        nameof(ServerVehicleLuaReference.selectFirstNonRestrictedModule), nameof(ServerVehicleLuaReference.setPendingActivateModuleOverrides),
        nameof(ServerVehicleLuaReference.clearPendingActivateModuleOverrides), nameof(ServerVehicleLuaReference.activateModule),
        nameof(ServerVehicleLuaReference.reArmVehicle),
        // combat queries
        nameof(ServerVehicleLuaReference.getCannonMissDistanceAgainstTarget), nameof(ServerVehicleLuaReference.getCannonInterceptDirectionAgainstTarget),
        nameof(ServerVehicleLuaReference.hasLockOnVehicleId), nameof(ServerVehicleLuaReference.lockPercentOnVehicleId),
        nameof(ServerVehicleLuaReference.hasActiveModuleLockOnVehicleId), nameof(ServerVehicleLuaReference.hasRadarLockOnVehicleId),
        // actions
        nameof(ServerVehicleLuaReference.explode), nameof(ServerVehicleLuaReference.remove), nameof(ServerVehicleLuaReference.applyDamage),
        nameof(ServerVehicleLuaReference.setInvulnerable), nameof(ServerVehicleLuaReference.setIconHiddenOnMinimap),
        nameof(ServerVehicleLuaReference.resetKillCounter), nameof(ServerVehicleLuaReference.useEmote),
        nameof(ServerVehicleLuaReference.getNativeVehiclePartsReport),
        // AI and callbacks
        nameof(ServerVehicleLuaReference.updateAiOverrides), nameof(ServerVehicleLuaReference.clearAiOverrides),
        nameof(ServerVehicleLuaReference.setVehicleAiDisabled), nameof(ServerVehicleLuaReference.registerMissileLaunchedCallback),
        nameof(ServerVehicleLuaReference.registerCountermeasureLaunchedCallback),
    ];

    /// <summary>Every member of the missile handle a script reaches.</summary>
    public static string[] missileReferenceMemberNames =>
    [
        nameof(ServerMissileLuaReference.id), nameof(ServerMissileLuaReference.exists), nameof(ServerMissileLuaReference.location),
        nameof(ServerMissileLuaReference.velocity), nameof(ServerMissileLuaReference.rotation), nameof(ServerMissileLuaReference.setOverrides),
        nameof(ServerMissileLuaReference.disableProximityFuze), nameof(ServerMissileLuaReference.defeat), nameof(ServerMissileLuaReference.detonate),
        nameof(ServerMissileLuaReference.remove), nameof(ServerMissileLuaReference.requestClientFollowMissile),
    ];
}

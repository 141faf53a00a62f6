/*
 * Lists the native types, members and constructors that Lua scripts may use and hands that list to
 * LuaBindingTable once per process. Methods such as scriptingBindings, weaponsBindings and
 * uiLayerBindings each return the entries of one subject area, and the bindings array spreads them
 * in between entries written inline. Static initialization builds the array, so it is complete
 * before register can use it. register then adds it under a lock, and a flag turns later calls
 * into no-ops. It has to run before the Lua app loads, since the app reaches the game through
 * these entries.
 */
using Engine;
using Platform;

namespace Skyrend;

/// <summary>What of the game Lua may use, added to the framework's binding table before the app loads.</summary>
public static partial class SkyrendLuaBindings
{
    /// <summary>
    /// Starts false and turns true after the first successful add. It is read and written only
    /// while registering is held, which is why it needs no volatile or interlocked access; a check
    /// outside the lock would lose that guarantee. The flag is static rather than kept per world,
    /// unlike the launch requests of SkyrendNativeApp, because the table it guards is shared too:
    /// with a flag per world, a second world would find its own still false and add the same
    /// entries again.
    /// </summary>
    [ProcessWide("the binding table is the process's: the game's lines go in once, whichever world starts first")]
    static bool isRegistered;

    /// <summary>
    /// Guards isRegistered and the add that goes with it. It has to be one object for the whole
    /// process, because a lock owned by each world would let two worlds enter together. Being
    /// readonly, it cannot be swapped while a thread waits on it, and being private, it cannot be
    /// locked by code outside this class, which could otherwise hold up a starting world.
    /// </summary>
    static readonly object registering = new();

    /// <summary>
    /// Built in the type's static initialization, before register takes its lock; an exception here
    /// surfaces as a TypeInitializationException and the type stays unusable for the process. The
    /// name lists behind scriptingBindings and weaponsBindings are computed properties, so they
    /// work at this point. A static field in another partial declaration might still be null, as C#
    /// leaves the initialization order between those undefined. Entries pair a type with a bare
    /// name: nameof(SkyrendNativeApp.joinFile) gives "joinFile", so renaming the member without
    /// updating this list fails to compile, and a rename also changes the name passed to the
    /// binding.
    /// </summary>
    public static readonly LuaBinding[] bindings =
    [
        .. LuaBindingTable.bindMembers(typeof(SkyrendNativeApp),
            nameof(SkyrendNativeApp.appWillMount), nameof(SkyrendNativeApp.handleSceneChange),
            nameof(SkyrendNativeApp.applyLuaGlobals), nameof(SkyrendNativeApp.applyLuaClientSettings),
            nameof(SkyrendNativeApp.applyLuaInputBindings), nameof(SkyrendNativeApp.settingsVersion),
            nameof(SkyrendNativeApp.localMatchRequested), nameof(SkyrendNativeApp.joinFile), nameof(SkyrendNativeApp.wasKeyPressedThisFrame),
            nameof(SkyrendNativeApp.pointerLocked), nameof(SkyrendNativeApp.isWindowFocused), nameof(SkyrendNativeApp.idleTimeoutSecondsOverride),
            nameof(SkyrendNativeApp.tutorialRequested), nameof(SkyrendNativeApp.replayData)),
        LuaBinding.member(typeof(NativePostProcessingRig), nameof(NativePostProcessingRig.isInGameplay)),
        LuaBinding.member(typeof(SkyrendSimulationSharedHelper), nameof(SkyrendSimulationSharedHelper.getMapCenterTransform)),
        LuaBinding.member(typeof(VehiclePartTypeLuaHelper), nameof(VehiclePartTypeLuaHelper.getPartTypeNameForIndex)),
        // The stats converters of the Lua app build the native records through these helpers and hand them back.
        LuaBinding.member(typeof(VehicleStatsNativeHelper), nameof(VehicleStatsNativeHelper.fromLuaTable)),
        LuaBinding.member(typeof(VehicleOnlyStatsNativeHelper), nameof(VehicleOnlyStatsNativeHelper.fromLuaTable)),
        LuaBinding.member(typeof(ModuleStatsNativeHelper), nameof(ModuleStatsNativeHelper.fromLuaTable)),
        LuaBinding.member(typeof(MissileStatsNativeHelper), nameof(MissileStatsNativeHelper.fromLuaTable)),
        LuaBinding.member(typeof(CannonStatsNativeHelper), nameof(CannonStatsNativeHelper.fromLuaTable)),
        LuaBinding.member(typeof(CountermeasureStatsNativeHelper), nameof(CountermeasureStatsNativeHelper.fromLuaTable)),
        LuaBinding.handle(typeof(VehicleStats)),
        LuaBinding.handle(typeof(VehicleOnlyStats)),
        LuaBinding.handle(typeof(ModuleStats)),
        LuaBinding.handle(typeof(MissileStats)),
        LuaBinding.handle(typeof(CannonStats)),
        LuaBinding.handle(typeof(CountermeasureStats)),
        // The vehicle-info resolver of the Lua app reads the equipment it is handed.
        .. LuaBindingTable.bindMembers(typeof(EquipmentInstance),
            nameof(EquipmentInstance.levelIndex), nameof(EquipmentInstance.configId), nameof(EquipmentInstance.zeroBasedLevelIndex)),
        LuaBinding.member(typeof(ModuleEquipmentInstance), nameof(ModuleEquipmentInstance.totalModuleCount)),
        .. LuaBindingTable.bindMembers(typeof(DecalSelection),
            nameof(DecalSelection.configId), nameof(DecalSelection.decalColorBlend), nameof(DecalSelection.props), nameof(DecalSelection.color)),
        // The match server: what Lua calls, the fields it may set, and the values it may only read (read-only
        // fields and get-only properties refuse a write).
        LuaBinding.constructor(typeof(SkyrendNativeServerRealtimeSimulation)),
        .. LuaBindingTable.bindMembers(typeof(SkyrendNativeServerRealtimeSimulation),
            nameof(SkyrendNativeServerRealtimeSimulation.findSceneTransforms), nameof(SkyrendNativeServerRealtimeSimulation.onDestroy),
            nameof(SkyrendNativeServerRealtimeSimulation.getDebugName),
            nameof(SkyrendNativeServerRealtimeSimulation.setUseReliableStateResendBackoff),
            nameof(SkyrendNativeServerRealtimeSimulation.setDisconnectPlayersAfterMaxReliableRetry),
            nameof(SkyrendNativeServerRealtimeSimulation.setLimitPerClientResends),
            nameof(SkyrendNativeServerRealtimeSimulation.shouldLogReliableStateDisconnects),
            nameof(SkyrendNativeServerRealtimeSimulation.addSimulationInitializationString),
            nameof(SkyrendNativeServerRealtimeSimulation.getFilteredLocalVehicleStates), nameof(SkyrendNativeServerRealtimeSimulation.getFilteredLocalMissileStates),
            nameof(SkyrendNativeServerRealtimeSimulation.onClientRequestedConnection), nameof(SkyrendNativeServerRealtimeSimulation.notifyMemberJoined),
            nameof(SkyrendNativeServerRealtimeSimulation.notifyMemberExited), nameof(SkyrendNativeServerRealtimeSimulation.getSkyrendSnapshotForAccountId),
            nameof(SkyrendNativeServerRealtimeSimulation.getSkyrendSnapshotOrNullForAccountId),
            nameof(SkyrendNativeServerRealtimeSimulation.playerHasConfirmedInputSystem),
            nameof(SkyrendNativeServerRealtimeSimulation.getTeamLuaReference),
            nameof(SkyrendNativeServerRealtimeSimulation.spawnVehicleForLua),
            // read and write
            nameof(SkyrendNativeServerRealtimeSimulation.aiPlanByTeamIndex),
            nameof(SkyrendNativeServerRealtimeSimulation.allowRoundEndFromTimer), nameof(SkyrendNativeServerRealtimeSimulation.allowRespawning),
            nameof(SkyrendNativeServerRealtimeSimulation.allowServerBotRespawning), nameof(SkyrendNativeServerRealtimeSimulation.allForPlayerVehicleConfigs),
            nameof(SkyrendNativeServerRealtimeSimulation.forceNotHaltedToReachMatchEnd), nameof(SkyrendNativeServerRealtimeSimulation.disableMapBounds),
            nameof(SkyrendNativeServerRealtimeSimulation.objectiveLocalMissionWaypoints), nameof(SkyrendNativeServerRealtimeSimulation.ammoPickupWaypoints),
            nameof(SkyrendNativeServerRealtimeSimulation.repairPickupWaypoints), nameof(SkyrendNativeServerRealtimeSimulation.lastCashIncomeTickSimulationTime),
            nameof(SkyrendNativeServerRealtimeSimulation.allowSelfDamage), nameof(SkyrendNativeServerRealtimeSimulation.allowTeamDamage),
            nameof(SkyrendNativeServerRealtimeSimulation.allowSelfProximityFuze), nameof(SkyrendNativeServerRealtimeSimulation.allowTeamProximityFuze),
            nameof(SkyrendNativeServerRealtimeSimulation.killStreakGapDurationMultiplier), nameof(SkyrendNativeServerRealtimeSimulation.unmanagedAreaEffects),
            // read only
            nameof(SkyrendNativeServerRealtimeSimulation.medalCollection), nameof(SkyrendNativeServerRealtimeSimulation.isCustomMatch),
            nameof(SkyrendNativeServerRealtimeSimulation.bulletShrapnelRadius), nameof(SkyrendNativeServerRealtimeSimulation.bulletExplosionRadius),
            nameof(SkyrendNativeServerRealtimeSimulation.isInTeamIntro), nameof(SkyrendNativeServerRealtimeSimulation.disableTeamIntro),
            nameof(SkyrendNativeServerRealtimeSimulation.isHalted), nameof(SkyrendNativeServerRealtimeSimulation.isWaitingForPlayersToLoad),
            nameof(SkyrendNativeServerRealtimeSimulation.hasRoundWarmupStarted), nameof(SkyrendNativeServerRealtimeSimulation.hasRoundStarted),
            nameof(SkyrendNativeServerRealtimeSimulation.hasRoundEnded), nameof(SkyrendNativeServerRealtimeSimulation.roundIndex),
            nameof(SkyrendNativeServerRealtimeSimulation.hasMatchStarted), nameof(SkyrendNativeServerRealtimeSimulation.hasMatchEnded),
            nameof(SkyrendNativeServerRealtimeSimulation.matchStartedAtSimulationTime), nameof(SkyrendNativeServerRealtimeSimulation.roundStartedAtSimulationTime),
            nameof(SkyrendNativeServerRealtimeSimulation.playableMapBoundsRadius), nameof(SkyrendNativeServerRealtimeSimulation.allUsersHaveConnected),
            nameof(SkyrendNativeServerRealtimeSimulation.allUsersAreConnected)),
        // The server step's own Lua surface.
        LuaBinding.member(typeof(SkyrendNativeServerRealtimeSimulation), nameof(SkyrendNativeServerRealtimeSimulation.setClientPerformanceLabel)),
        // Member spawns, rearm, repair and pickups of the match server.
        .. LuaBindingTable.bindMembers(typeof(SkyrendNativeServerRealtimeSimulation),
            nameof(SkyrendNativeServerRealtimeSimulation.spawnVehicleForAccountForLua), nameof(SkyrendNativeServerRealtimeSimulation.rearmVehicle),
            nameof(SkyrendNativeServerRealtimeSimulation.instantReloadVehicle), nameof(SkyrendNativeServerRealtimeSimulation.instantRepairVehicle),
            nameof(SkyrendNativeServerRealtimeSimulation.instantFlareReloadVehicle), nameof(SkyrendNativeServerRealtimeSimulation.instantRefuelVehicle),
            nameof(SkyrendNativeServerRealtimeSimulation.instantCannonHeatReduction), nameof(SkyrendNativeServerRealtimeSimulation.spawnPickupWaypoints),
            nameof(SkyrendNativeServerRealtimeSimulation.spawnAmmoPickup), nameof(SkyrendNativeServerRealtimeSimulation.spawnRepairPickup),
            nameof(SkyrendNativeServerRealtimeSimulation.removePickupWaypoints),
            nameof(SkyrendNativeServerRealtimeSimulation.ammoPickupWaypointLocationsForLua),
            nameof(SkyrendNativeServerRealtimeSimulation.repairPickupWaypointsLocationsForLua)),
        // The server host's warm-up while the match loads.
        LuaBinding.member(typeof(SkyrendNativeServerRealtimeSimulation), nameof(SkyrendNativeServerRealtimeSimulation.prepareFirstSpawns)),
        // Explosions the Lua app sets off on the match server.
        .. LuaBindingTable.bindMembers(typeof(SkyrendNativeServerRealtimeSimulation),
            nameof(SkyrendNativeServerRealtimeSimulation.spawnExplosionForLua)),
        .. LuaBindingTable.bindMembers(typeof(TeamLuaReference), nameof(TeamLuaReference.teamIndex), nameof(TeamLuaReference.roundScore)),
        .. scriptingBindings(),
        .. matchFlowBindings(),
        .. aiBindings(),
        .. weaponsBindings(),
        .. sceneEnvironmentBindings(),
        .. controlPointBindings(),
        .. clientBindings(),
        .. perspectiveBindings(),
        .. clientServicesBindings(),
        .. cameraBindings(),
        .. inputBindings(),
        .. renderingBindings(),
        .. missilesBindings(),
        .. debugBindings(),
        .. previewBindings(),
        .. emoteBindings(),
        .. uiLayerBindings(),
        // A server host's bot match: its map joins the running scene, and the run ends with the match's exit code.
        LuaBinding.member(typeof(MapScenes), nameof(MapScenes.addToActiveScene)),
        // A local match builds its server in a world of its own, joins it to the player's client and runs it on a thread of its own.
        LuaBinding.constructor(typeof(LocalMatchServerWorld)),
        .. LuaBindingTable.bindMembers(typeof(LocalMatchServerWorld),
            nameof(LocalMatchServerWorld.addMap), nameof(LocalMatchServerWorld.buildServer), nameof(LocalMatchServerWorld.close),
            nameof(LocalMatchServerWorld.isClosed), nameof(LocalMatchServerWorld.runServer), nameof(LocalMatchServerWorld.update),
            nameof(LocalMatchServerWorld.stopRunning)),
        LuaBinding.member(typeof(SkyrendComposition), nameof(SkyrendComposition.joinLocalMatch)),
        LuaBinding.handle(typeof(Engine.GameObject)),
        LuaBinding.member(typeof(Engine.Application), nameof(Engine.Application.Quit)),
        // A bot match run with --seed repeats itself.
        LuaBinding.member(typeof(ServerRandom), nameof(ServerRandom.seed)),
    ];

    /// <summary>Adds the game's bindings once.</summary>
    public static void register()
    {
        // Two worlds may start at once on two threads; the table must get the lines exactly once.
        lock (registering)
        {
            // Check and add have to sit in the same lock. Suppose worlds A and B call register
            // together: A enters first, reads false, adds the array and sets the flag; B waits at
            // the lock, then reads true and leaves. If the check came before the lock, both could
            // read false and the array would go in twice.
            if (isRegistered)
            {
                // Returning from inside the lock still releases it. A caller that gets here can
                // rely on the entries being in the table already, because the flag is set only
                // after the add has finished. Repeated calls are therefore harmless, and each
                // world can call register at its start without knowing whether another did so
                // before.
                return;
            }

            // Passes the whole array in one call while the lock is held, so a second world cannot
            // return from register and go on to load its app while the entries are still being
            // added. An entry has to be in the array by now to be registered: later calls skip
            // this line, so nothing appended to the list at run time would be picked up.
            LuaBindingTable.add(bindings);
            // Set last on purpose. If the add throws, the flag stays false, the exception reaches
            // the caller and the next call to register tries the whole array again. Setting it
            // before the add would make a failed attempt look finished, and later worlds would
            // start without the game's bindings and get no error from register. Nothing here sets
            // it back to false, so the registration lasts as long as the process.
            isRegistered = true;
        }
    }
}

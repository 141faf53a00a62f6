using System.Numerics;
using Engine;
using NLua;
using Platform;
using Skyrend.HUD;

namespace Skyrend;

// What the Lua app reads of the match and asks of it: menu flags, match and round flow, the mission, prompts, the
// vehicles, the match status table and the emotes.
public partial class SkyrendNativeClientRealtimeSimulation
{
    // ----- menu flags, mirrored into the Lua object so that the app's own code sees them -----

    public bool isShowingPauseMenu
    {
        get => _isShowingPauseMenu;
        set => mirrorFlag(ref _isShowingPauseMenu, value, nameof(_isShowingPauseMenu));
    }

    public bool isShowingSettingsMenu
    {
        get => _isShowingSettingsMenu;
        set => mirrorFlag(ref _isShowingSettingsMenu, value, nameof(_isShowingSettingsMenu));
    }

    public bool isShowingReplayTimeline
    {
        get => _isShowingReplayTimeline;
        set => mirrorFlag(ref _isShowingReplayTimeline, value, nameof(_isShowingReplayTimeline));
    }

    /// <summary>Showing the match status first closes the HUD's transient menus; the mission scrim is cleared while it shows.</summary>
    public bool isShowingMatchStatus
    {
        get => _isShowingMatchStatus;
        set
        {
            hudElement?.closeTransientMenus(includeMenuList: true, includeWeaponList: true);
            mirrorFlag(ref _isShowingMatchStatus, value, nameof(_isShowingMatchStatus));
        }
    }

    public bool isShowingMatchSummary => _isShowingMatchSummary;

    void mirrorFlag(ref bool field, bool value, string key)
    {
        field = value;
        LuaBridge.of(lua).setValue(lua, key, value);
    }

    public void toggleInGamePopupMenu() => isShowingPauseMenu = !isShowingPauseMenu;

    public void toggleMatchStatus() => isShowingMatchStatus = !isShowingMatchStatus;

    // ----- match and round flow -----

    public bool isWaitingForConnections => matchState.isWaitingForConnections;
    public bool isWaitingForPlayersToLoad => matchState.isWaitingForPlayersToLoad;
    public bool hasMatchStarted => matchState.matchStartedAtSimulationTime.HasValue;
    public float matchStartedAtSimulationTime => matchState.matchStartedAtSimulationTime ?? -1f;
    public bool hasRoundWarmupStarted => matchState.roundWarmupStartedAtSimulationTime.HasValue;
    public bool hasRoundStarted => matchState.roundStartedAtSimulationTime.HasValue;
    public float roundStartedAtSimulationTime => matchState.roundStartedAtSimulationTime ?? -1f;
    public bool hasRoundEnded => matchState.roundEndedAtSimulationTime.HasValue;
    public bool hasMatchEnded => matchState.matchEndedAtSimulationTime.HasValue;
    public int roundIndex => matchState.roundIndex;

    public GameModeMatchState getMatchState() => matchState;

    /// <summary>Seconds left in the round, never below 0; the whole round before it starts; none without a timer.</summary>
    public float? getTimeRemaining()
    {
        if (developerConfig is { disableMatchTimer: true } || gameModeConfig.roundDuration is not { } duration) return null;
        if (!hasMatchState || matchState.roundStartedAtSimulationTime is not { } roundStart) return duration;
        float overtime = matchState.hasEnteredOvertime ? gameModeConfig.roundOvertimeDuration ?? 0f : 0f;
        return MathF.Max(0f, roundStart + duration + overtime - simulationTime);
    }

    /// <summary>The teams of the game mode with their scores and members, whether the match has started, and the clock.</summary>
    public LuaTable getNativeMatchStatus()
    {
        var bridge = LuaBridge.of(lua);
        var status = bridge.newTable();
        using (var teams = bridge.newTable())
        {
            for (int teamIndex = 1; teamIndex <= gameModeConfig.zeroBasedTeamConfigsList.Count; teamIndex++)
            {
                using var team = buildTeamStatus(bridge, teamIndex);
                bridge.setValue(teams, (long)teamIndex, team);
            }

            bridge.setValue(status, "teams", teams);
        }

        bridge.setValue(status, "hasMatchStarted", hasMatchStarted);
        bridge.setValue(status, "simulationTime", (double)simulationTime);
        return status;
    }

    LuaTable buildTeamStatus(LuaBridge bridge, int teamIndex)
    {
        var teamState = matchTeamStatesByTeamIndex.GetValueOrDefault(teamIndex) ?? MatchTeamState.defaultState;
        var team = bridge.newTable();
        bridge.setValue(team, "roundScore", (long)teamState.roundScore);
        bridge.setValue(team, "roundsWon", (long)teamState.roundsWon);
        bridge.setValue(team, "playerKills", (long)teamState.playerKills);
        bridge.setValue(team, "objectiveKills", (long)teamState.objectiveKills);
        bridge.setValue(team, "otherKills", (long)teamState.otherKills);
        using var members = bridge.newTable();
        long index = 1;
        foreach (var member in matchData.members)
        {
            if (member.teamIndex != teamIndex) continue;
            using var memberTable = buildMemberStatus(bridge, member);
            bridge.setValue(members, index++, memberTable);
        }

        bridge.setValue(team, "members", members);
        return team;
    }

    LuaTable buildMemberStatus(LuaBridge bridge, MatchMember member)
    {
        var memberState = skyrendSharedSimulation.getMemberStateAccessOrNull(member.accountId)?.state ?? new MemberState { accountId = member.accountId };
        var round = memberState.roundState;
        var table = bridge.newTable();
        bridge.setValue(table, "accountId", member.accountId);
        bridge.setValue(table, "teamIndex", member.teamIndex is { } team ? (long)team : null);
        bridge.setValue(table, "averageRoundTripTime", !isReplay && member.accountId == accountId ? (double)averageRoundTripTime : 0.0);
        bridge.setValue(table, "lastReceivedHeartbeatUnscaledSimulationTime", 0.0);
        bridge.setValue(table, "averageFrameTime", 0.0);
        bridge.setValue(table, "platformShortName", memberState.platformShortName);
        bridge.setValue(table, "isConnected", member.isServerBot || memberState.isConnected);
        bridge.setValue(table, "hasConnected", memberState.hasConnected);
        bridge.setValue(table, "score", (long)memberState.score);
        bridge.setValue(table, "selectedVehicleConfigIdForSpawn", round.selectedVehicleConfigIdForSpawn);
        bridge.setValue(table, "roundRespawnReady", round.roundRespawnReady);
        bridge.setValue(table, "roundWaitingForRespawnSinceSimulationTime",
            round.roundWaitingForRespawnSinceSimulationTime is { } since ? (double)since : null);
        bridge.setValue(table, "inventoryVehicleConfigIdForSpawn", round.inventoryVehicleConfigIdForSpawn);
        bridge.setValue(table, "kills", (long)round.roundPlayerKills);
        bridge.setValue(table, "assists", (long)round.roundPlayerAssists);
        bridge.setValue(table, "deaths", (long)round.roundDeaths);
        CombinedVehicleState? vehicle = null;
        foreach (var candidate in combinedVehicleStates)
        {
            if (!candidate.reliableState.isDead && candidate.staticState.ownerAccountId == member.accountId)
            {
                vehicle = candidate;
                break;
            }
        }

        bridge.setValue(table, "currentVehicleConfigId", vehicle?.vehicleConfig.configId);
        bridge.setValue(table, "isHighlightedForObjective", vehicle != null && matchState.highlightedVehicleIds.Contains(vehicle.id));
        bridge.setValue(table, "respawnDuration",
            skyrendSharedSimulation.getRespawnDuration(gameModeConfig, member.teamIndex, member.accountId) is { } respawn ? (double)respawn : null);
        return table;
    }

    // ----- the mission -----

    /// <summary>Whether the mission hides the element of exactly that name.</summary>
    public bool isUiElementHiddenForLua(string uiElementId) => getMissionState().isUiElementHidden(uiElementId);

    public string? arrowUiElementTargetForLua => getMissionState().arrowUiElementTarget;

    public LuaTable? missionPromptForLua =>
        (missionSimulation ?? throw new InvalidOperationException("missionSimulation is null in getMissionState")).cachedMissionState.missionPromptForLua;

    public LuaTable getMissionStateForLua()
    {
        var state = getMissionState();
        var bridge = LuaBridge.of(lua);
        var table = bridge.newTable();
        bridge.setValue(table, "thumbSwapWeaponConfigId", state.thumbSwapWeaponConfigId);
        bridge.setValue(table, "allowSkippingId", state.allowSkippingId);
        bridge.setValue(table, "showLetterbox", state.showLetterbox);
        bridge.setValue(table, "hideAllUI", state.hideAllUI);
        bridge.setValue(table, "thumbCursorAnimationWaypointTargetId", state.thumbCursorAnimationWaypointTargetId);
        using (var position = resolvedOrNull(bridge, state.thumbCameraAnimationTargetPosition)) bridge.setValue(table, "thumbCameraAnimationTargetPosition", position);
        bridge.setValue(table, "thumbCameraAnimationWaypointTargetId", state.thumbCameraAnimationWaypointTargetId);
        using (var position = resolvedOrNull(bridge, state.thumbCursorPosition)) bridge.setValue(table, "thumbCursorPosition", position);
        bridge.setValue(table, "thumbFollowCursorAnimation", state.thumbFollowCursorAnimation);
        using (var waypoints = bridge.newTable())
        {
            long index = 1;
            foreach (var waypoint in state.missionWaypoints)
            {
                using var entry = bridge.newTable();
                bridge.setValue(entry, "waypointId", waypoint.waypointId);
                using (var position = skyrendSharedSimulation.resolveScriptedPosition(waypoint.scriptedPosition).location.toLuaTable(bridge.lua))
                {
                    bridge.setValue(entry, "position", position);
                }

                bridge.setValue(entry, "isActive", waypoint.isActive);
                bridge.setValue(entry, "waypointType", waypoint.waypointType.ToString());
                bridge.setValue(waypoints, index++, entry);
            }

            bridge.setValue(table, "missionWaypoints", waypoints);
        }

        bridge.setValue(table, "thumbUiElementTarget", state.thumbUiElementTarget);
        bridge.setValue(table, "turnDirectionArrowDegrees", state.turnDirectionArrowDegrees is { } degrees ? (double)degrees : null);
        using (var hidden = state.hiddenUiElementIds.toLuaArray(name => name)) bridge.setValue(table, "hiddenUiElementIds", hidden);
        return table;
    }

    /// <summary>The resolved location as an array (x, y, z); nil for no position.</summary>
    LuaTable? resolvedOrNull(LuaBridge bridge, ScriptedPosition? position) =>
        position == null ? null : skyrendSharedSimulation.resolveScriptedPosition(position).location.toLuaTable(bridge.lua);

    MissionWaypoint? findMissionWaypoint(string waypointId) =>
        getMissionState().missionWaypoints.Find(waypoint => waypoint.waypointId == waypointId);

    /// <summary>The resolved location of the first waypoint of that id, as an array (x, y, z); the zero vector without one.</summary>
    public LuaTable getWaypointPositionByIdForLua(string waypointId) =>
        (findMissionWaypoint(waypointId) is { } waypoint ? skyrendSharedSimulation.resolveScriptedPosition(waypoint.scriptedPosition).location : Vector3.Zero)
        .toLuaTable(KotlinLuaRuntimeDriver.luaState);

    /// <summary>Whether the cursor points within about 2.6° of the waypoint as the perspective vehicle sees it (compared in double precision).</summary>
    public bool isPlayerPointedAtWaypoint(string waypointId)
    {
        if (findMissionWaypoint(waypointId) is not { } waypoint) return false;
        if (userInputGenerator.cursorDirection is not { } cursor) return false;
        if (perspectiveVehicleData?.combinedVehicleState is not { } vehicle) return false;
        Vector3 toWaypoint = skyrendSharedSimulation.resolveScriptedPosition(waypoint.scriptedPosition).location - vehicle.resolveLocation();
        var (cx, cy, cz) = normalizedOrZero(cursor);
        var (wx, wy, wz) = normalizedOrZero(toWaypoint);
        return cx * wx + cy * wy + cz * wz > 0.999;
    }

    static (double x, double y, double z) normalizedOrZero(Vector3 vector)
    {
        double x = vector.X, y = vector.Y, z = vector.Z;
        double length = Math.Sqrt(x * x + y * y + z * z);
        return length <= 1e-5 ? (0, 0, 0) : (x / length, y / length, z / length);
    }

    public void promptButtonPressedFromLua(int instanceId) => promptButtonPressed(instanceId);

    public void promptButtonPressed(int instanceId) => sendMessage(new PromptButtonPressedUdpMessage { instanceId = instanceId }, false);

    public void controlSystemSelectionPromptButtonPressedFromLua(bool switchedControls) => controlSystemSelectionPromptButtonPressed(switchedControls);

    public void controlSystemSelectionPromptButtonPressed(bool switchedControls)
    {
        if (getMissionState().missionPrompt is not { } prompt)
        {
            Debug.Log("controlSystemSelectionPromptButtonPressedFromLua: no active prompt");
            return;
        }

        sendMessage(new ControlSelectPromptButtonPressedUdpMessage { instanceId = prompt.instanceId, switchedControls = switchedControls }, false);
    }

    public void sendSkipForAllowSkippingIdMessage()
    {
        if (getMissionState().allowSkippingId is { } id) sendMessage(new SkipForAllowSkippingIdUdpMessage { allowSkippingId = id }, false);
    }

    // ----- vehicles, HUD and menus -----

    public LuaTable getAllVehiclesForLua() => vehicleControllerElements.toLuaArray(element => element.getLuaReference());

    public LuaTable? getNativeVehiclePartsReport() =>
        frameData.perspectiveVehicleFrameData?.combinedVehicleState is { } vehicle
            ? skyrendSharedSimulation.getNativeVehiclePartsReport(vehicle, vehicle.locators)
            : null;

    public void selectVehicleForSpawnFromLua(string vehicleConfigId)
    {
        if (canSendMessages) sendMessage(new SelectVehicleForSpawnUdpMessage { selectedVehicleConfigId = vehicleConfigId }, false);
    }

    public void notifyContractProgressFromLua(NativeContractProgress contractProgress) =>
        hudElement?.contractProgressHudElement.notifyContractProgress(contractProgress);

    /// <summary>The app's word that the match is over: the HUD shows the outcome and the line under it.</summary>
    public void showMatchResultFromLua(string title, string detail) => hudElement?.showMatchResult(title, detail);

    /// <summary>
    /// The app's word that the player is out of the match: the HUD shows what happened, why and what the player can
    /// do over everything else, and stands still behind it.
    /// </summary>
    public void showMatchNoticeFromLua(string title, string reason, string action) => hudElement?.showMatchNotice(title, reason, action);

    /// <summary>Whether the HUD shows the notice that the player is out of the match.</summary>
    public bool isShowingMatchNotice => hudElement?.isShowingMatchNotice == true;

    /// <summary>The app's mission logic saw an objective completed: the HUD's banner shows it once per objective.</summary>
    public void notifyObjectiveCompletedFromLua(string objectiveTitle, OperationObjectiveCompletionInfo completionInfo) =>
        completedObjectiveTracker.notifyObjectiveCompleted(this, objectiveTitle, completionInfo);

    /// <summary>-1 stands for no value of either; exactly one must be given.</summary>
    public string getTypeWriterTaggedTextFromLua(string plainText, LuaTable textColor, float progress, int charsToShow) =>
        HudElement.getTypewriterTaggedText(plainText, new Color(component(textColor, 1), component(textColor, 2), component(textColor, 3), 1f),
            progress == -1f ? null : progress, charsToShow == -1 ? null : charsToShow);

    /// <summary>A number of a Lua array (a colour's channel, a rectangle's side); 0 where it has none.</summary>
    static float component(LuaTable array, int index) =>
        array[index] is { } value ? Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture) : 0f;

    // ----- the replay -----

    public LuaTable buildReplayTimeline() => ReplayTimeline.build(this);

    /// <summary>The current viewpoint and every aircraft, alive or not, for the replay screen.</summary>
    public LuaTable getReplaySummaryForLua()
    {
        var bridge = LuaBridge.of(lua);
        var summary = bridge.newTable();
        bridge.setValue(summary, "perspectiveTeamIndex", (long)perspectiveTeamIndex);
        bridge.setValue(summary, "perspectiveVehicleId", perspectiveVehicleData is { } perspective ? (long)perspective.vehicleId : null);
        if (spectateTarget is VehicleSpectateTarget spectated)
        {
            bridge.setValue(summary, "spectateTargetVehicleId", (long)spectated.combinedVehicleState.id);
        }
        else if (detachedSpectateCameraMode is { focusedVehicle: { } focused } detached)
        {
            bridge.setValue(summary, "detachedFocusTargetVehicleId", (long)focused.id);
            using (var inherited = detached.inheritedVelocity.toLuaTable(bridge.lua)) bridge.setValue(summary, "inheritedWorldVelocity", inherited);
            if (SpectateCameraOrbit.current.shouldUseFlyingMode) bridge.setValue(summary, "desiredFlyingSpeed", (double)detached.desiredFlyingSpeed);
        }
        bridge.setValue(summary, "spectateCameraShouldAnchorRotation", SpectateCameraOrbit.current.shouldAnchorRotation);
        using (var camera = cameraRig.appliedCameraSceneLocation.toLuaTable(bridge.lua)) bridge.setValue(summary, "cameraLocation", camera);
        using (var vehicles = bridge.newTable())
        {
            long index = 1;
            foreach (var vehicle in combinedVehicleStates)
            {
                using var table = buildReplaySummaryVehicle(bridge, vehicle);
                bridge.setValue(vehicles, index++, table);
            }

            bridge.setValue(summary, "vehicles", vehicles);
        }

        return summary;
    }

    LuaTable buildReplaySummaryVehicle(LuaBridge bridge, CombinedVehicleState vehicle)
    {
        var staticState = vehicle.staticState;
        var table = bridge.newTable();
        bridge.setValue(table, "vehicleId", (long)vehicle.id);
        bridge.setValue(table, "ownerAccountId", staticState.ownerAccountId);
        bridge.setValue(table, "pilotName", staticState.pilotNameOverride
            ?? (staticState.ownerAccountId is { } owner ? skyrendSharedSimulation.getSkyrendSnapshotOrNullForAccountId(owner)?.pilotName : null));
        bridge.setValue(table, "vehicleName", staticState.vehicleNameOverride ?? vehicle.vehicleConfig.strings.hudName);
        bridge.setValue(table, "vehicleConfig", vehicle.vehicleConfig.lua);
        bridge.setValue(table, "teamIndex", (long)vehicle.teamIndex);
        if (staticState.parentVehicleId is { } parent) bridge.setValue(table, "parentVehicleId", (long)parent);
        using (var center = vehicle.resolveCenter().toLuaTable(bridge.lua)) bridge.setValue(table, "center", center);
        return table;
    }

    // ----- emotes -----

    public float emoteBuildUpForLua => emoteSystem.emoteBuildUp;
    public float lastEmoteTimeForLua => emoteSystem.lastEmoteTime;
    public bool muteIncomingEmotesForLua => emoteSystem.muteIncomingEmotes;
    public bool isEmoteUsageOnCooldownForLua => emoteSystem.isEmoteUsageOnCooldown;
    public bool isEmotePopupOpenForLua => hudElement?.isSendEmotePopupOpen ?? false;

    /// <summary>The button's rectangle comes as an array (x, y, width, height) in screen pixels.</summary>
    public void toggleEmotePopupForLua(LuaTable buttonScreenRect) =>
        hudElement?.sendEmotePopupElement.toggle(new Rect(component(buttonScreenRect, 1), component(buttonScreenRect, 2), component(buttonScreenRect, 3),
            component(buttonScreenRect, 4)));

    public void closeEmotePopupForLua() => hudElement?.sendEmotePopupElement.close();
}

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
    public LuaTable getNativeMatchStatus() => matchStatusForLua.getNativeMatchStatus();

    /// <summary>The member's kills this round, as <see cref="getNativeMatchStatus"/> gives them; 0 where it has no such member.</summary>
    public long getRoundPlayerKillsForLua(string accountId) => matchStatusForLua.roundPlayerKills(accountId);

    // ----- the mission -----

    /// <summary>Whether the mission hides the element of exactly that name.</summary>
    public bool isUiElementHiddenForLua(string uiElementId) => getMissionState().isUiElementHidden(uiElementId);

    public string? arrowUiElementTargetForLua => getMissionState().arrowUiElementTarget;

    public LuaTable? missionPromptForLua =>
        (missionSimulation ?? throw new InvalidOperationException("missionSimulation is null in getMissionState")).cachedMissionState.missionPromptForLua;

    public LuaTable getMissionStateForLua() => missionQueriesForLua.getMissionStateForLua();

    /// <summary>The resolved location of the first waypoint of that id, as an array (x, y, z); the zero vector without one.</summary>
    public LuaTable getWaypointPositionByIdForLua(string waypointId) => missionQueriesForLua.getWaypointPositionByIdForLua(waypointId);

    /// <summary>Whether the cursor points within about 2.6° of the waypoint as the perspective vehicle sees it.</summary>
    public bool isPlayerPointedAtWaypoint(string waypointId) => missionQueriesForLua.isPlayerPointedAtWaypoint(waypointId);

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
    public LuaTable getReplaySummaryForLua() => replaySummaryForLua.getReplaySummaryForLua();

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

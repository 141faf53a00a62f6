/*
 * Turns calls from mission scripts into edits of the mission state: interface visibility, camera,
 * prompts, tooltips, tutorial thumb, arrows, scrim and time. A command with arguments to parse or
 * check does so first, then passes an edit to setMission, which writes regardless, or to
 * setMissionUnless, which first tests the current state; both go through modifyMissionState. Three
 * things live beside that state and must be kept in step with it: the prompt's Lua callback, the
 * next prompt id and the local time to pause. Reads through currentMissionState throw until
 * host.missionServerState exists, so those members need the simulation to have been reset first.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// What a mission script shows the players: every command writes a changed copy of the mission state, and a
/// command that would change nothing writes nothing.
/// </summary>
internal sealed partial class MissionSystem
{
    /// <summary>Writes the copy the change makes of the current mission state.</summary>
    void setMission(Action<MissionState> change) =>
        modifyMissionState(state =>
        {
            // Nothing is compared on this path, so setting a value that is already there still
            // produces a write. Changes assign new lists to the copy instead of editing a list in
            // place, so nothing depends on how deep the copy goes.
            var changed = state.copy();
            change(changed);
            return changed;
        });

    /// <summary>Writes the copy the change makes, unless the state already holds what it asks for.</summary>
    void setMissionUnless(Func<MissionState, bool> alreadySet, Action<MissionState> change) =>
        modifyMissionState(state =>
        {
            // The test sees the state before it is copied; a null result tells modifyMissionState
            // that there is nothing to write.
            if (alreadySet(state)) return null;
            var changed = state.copy();
            change(changed);
            return changed;
        });

    /// <summary>
    /// Throws instead of answering a default, so a getter called too early fails loudly. The
    /// handler for client button presses reads host.missionServerState itself, because it has to
    /// ignore that case quietly.
    /// </summary>
    MissionState currentMissionState => (host.missionServerState ?? throw new InvalidOperationException("missionServerState is null before the simulation was reset")).state;

    /// <summary>The member's own name; any other string, numbers included, fails before anything changes.</summary>
    static string checkedUiElementIdName(string name) =>
        UiElementIdNames.tryParse(name, out _)
            ? name
            : throw new InvalidOperationException("Unknown name for enumeration " + nameof(UiElementId) + ": " + name);

    // ----- screen and camera -----

    public void showLetterboxForLua(bool value) => setMission(state => state.showLetterbox = value);

    public void hideAllUiForLua(bool value) => setMission(state => state.hideAllUI = value);

    public bool isAllUIHidden => currentMissionState.hideAllUI;

    public void fadeToBlackForLua(bool value) => setMission(state => state.fadeToBlack = value);

    public void snapToBlackForLua(bool value) => setMission(state => state.snapToBlack = value);

    /// <summary>
    /// Zero is a real angle here; only null, written by clearTurnDirectionArrowForLua, means no
    /// arrow.
    /// </summary>
    public void showTurnDirectionArrowForLua(float angle) => setMission(state => state.turnDirectionArrowDegrees = angle);

    public void clearTurnDirectionArrowForLua() => setMission(state => state.turnDirectionArrowDegrees = null);

    public void setAllowSkippingId(string? allowSkippingId) => setMission(state => state.allowSkippingId = allowSkippingId);

    /// <summary>
    /// The stored flag is the negative one, so enabling writes false.
    /// </summary>
    public void enableFreeLookCameraForLua() => setMission(state => state.disableFreeLook = false);

    public void disableFreeLookCameraForLua() => setMission(state => state.disableFreeLook = true);

    public void showVirtualTrackpad() => setMissionUnless(state => state.showVirtualTrackpad, state => state.showVirtualTrackpad = true);

    public void hideVirtualTrackpad() => setMissionUnless(state => !state.showVirtualTrackpad, state => state.showVirtualTrackpad = false);

    /// <summary>
    /// Hides or shows one element by keeping its name in, or out of, the hidden list. Names are
    /// checked first, so an unknown one throws with the list unchanged.
    /// </summary>
    public void setUiElementHiddenForLua(string uiElementIdNativeEnumName, bool hidden)
    {
        string name = checkedUiElementIdName(uiElementIdNativeEnumName);
        // Membership is compared with the wish: hiding a listed name (true == true) or showing an
        // unlisted one (false == false) writes nothing. This also keeps hiding from adding a name
        // twice, so a single Remove is enough to show it again.
        setMissionUnless(state => state.hiddenUiElementIds.Contains(name) == hidden, state =>
        {
            // A fresh list, because the one in hand may also belong to the state being replaced.
            var names = new List<string>(state.hiddenUiElementIds);
            if (hidden) names.Add(name);
            else names.Remove(name);
            state.hiddenUiElementIds = names;
        });
    }

    /// <summary>Sets or (with nil) clears the scripted camera; every change counts up, so clients can tell a new override from a repeat.</summary>
    public void setMissionCameraOverrideForLua(LuaTable? lua)
    {
        // Built before the write begins, so a table that fails to parse leaves both the camera and
        // its counter as they were.
        var cameraOverride = lua == null ? null : buildMissionCameraOverride(lua);
        // Only nil with no override stored is skipped. A table is not compared with the stored
        // override, so sending the same one twice writes twice and raises the counter by two.
        setMissionUnless(state => cameraOverride == null && state.cameraOverride == null, state =>
        {
            state.cameraOverride = cameraOverride;
            // A normal set or clear withdraws an earlier snap request; otherwise the old flag
            // would still be there beside the new override.
            state.shouldSnapClearCameraOverride = false;
            state.cameraOverrideCounter++;
        });
    }

    /// <summary>
    /// Removes the override and asks for a snap. It is skipped only if both already hold, so after
    /// a plain clear it still writes once to raise the flag, and a second call in a row does
    /// nothing.
    /// </summary>
    public void clearAndSnapCameraOverrideForLua() =>
        setMissionUnless(state => state.cameraOverride == null && state.shouldSnapClearCameraOverride, state =>
        {
            state.cameraOverride = null;
            state.shouldSnapClearCameraOverride = true;
            state.cameraOverrideCounter++;
        });

    /// <summary>The override of a mission script's table: the distance addition, the sway and both depth-of-field animations are required.</summary>
    static MissionCameraOverride buildMissionCameraOverride(LuaTable lua)
    {
        // Both tables are disposed when the method returns, so the animations must have taken what
        // they need from them by then.
        using var aperture = lua.getTable("depthOfFieldApertureAnimation");
        using var focalLength = lua.getTable("depthOfFieldFocalLengthAnimation");
        return new MissionCameraOverride
        {
            vehicleCameraDistanceAddition = lua.getFloat("vehicleCameraDistanceAddition"),
            fieldOfViewAnimation = lua.getTableOrNull("fieldOfViewAnimation") is { } fieldOfView ? NumberAnimation.fromLuaTable(fieldOfView) : null,
            depthOfFieldApertureAnimation = NumberAnimation.fromLuaTable(aperture),
            depthOfFieldFocalLengthAnimation = NumberAnimation.fromLuaTable(focalLength),
            transitionTime = lua.getFloatOrNull("transitionTime"),
            lookAtPosition = lua.getTableOrNull("lookAtPosition") is { } lookAt ? new ScriptedPosition(lookAt) : null,
            cameraPosition = lua.getTableOrNull("cameraPosition") is { } camera ? new ScriptedPosition(camera) : null,
            useDepthOfField = lua.getBool("useDepthOfField"),
            restoreNormalCameraTransitionTime = lua.getFloatOrNull("restoreNormalCameraTransitionTime"),
            swayMagnitude = lua.getFloat("swayMagnitude"),
            swayFrequency = lua.getFloat("swayFrequency"),
        };
    }

    // ----- prompts and tooltips -----

    /// <summary>Shows a prompt in place of any on screen (whose callback is then never called) and answers its instance id.</summary>
    public int showMissionPromptForLua(LuaTable lua)
    {
        // All arguments are read before the id is taken or the state touched, so a bad table
        // leaves the current prompt and its callback in place.
        string configId = lua.getString("missionPromptConfigId");
        float delay = lua.getFloat("delayBeforeButtonVisible");
        var callback = lua.getFunction("buttonPressedCallback");
        using var overridesTable = lua.getTable("replacementTextOverrides");
        var overrides = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in overridesTable.pairs())
        {
            // The indexer lets a later key win when two keys give the same text, such as the
            // number 1 and the string "1", where Add would throw.
            if (value != null) overrides[LuaExtensions.toText(key)] = LuaExtensions.toText(value);
        }

        int instanceId = nextMissionPromptInstanceId++;
        var prompt = new MissionPrompt
        {
            instanceId = instanceId, missionPromptConfigId = configId, delayBeforeButtonVisible = delay, replacementTextOverrides = overrides,
        };
        // The new prompt is written before the old callback is released, so if the write throws,
        // the old prompt still has its callback.
        setMission(state => state.missionPrompt = prompt);
        // Disposes the replaced prompt's function without calling it. If this runs inside a
        // prompt's own callback, the field is already null, so the function being run is not
        // disposed here.
        missionPromptDismissedCallback?.Dispose();
        missionPromptDismissedCallback = callback;
        return instanceId;
    }

    /// <summary>A client's press of the prompt's button: only the prompt on screen, by its instance id, ends and calls back.</summary>
    public void handleMissionPromptClientButtonPressed(int instanceId)
    {
        // A late press is dropped: if prompt 4 was replaced by prompt 5, a press carrying 4 does
        // nothing. After the first accepted press the prompt is gone, so a repeat is dropped as
        // well.
        if (host.missionServerState?.state.missionPrompt is not { } prompt || prompt.instanceId != instanceId || missionPromptDismissedCallback == null) return;
        // The prompt goes before the callback runs; the other way round, a prompt shown by the
        // callback would be wiped at once.
        setMission(state => state.missionPrompt = null);
        endPromptCallback();
    }

    /// <summary>
    /// Removal by the script counts as an ending too: the stored callback runs just as it does for
    /// a button press, unlike replacement, which drops it.
    /// </summary>
    public void removeMissionPrompt()
    {
        if (currentMissionState.missionPrompt == null) return;
        setMission(state => state.missionPrompt = null);
        if (missionPromptDismissedCallback != null) endPromptCallback();
    }

    /// <summary>Forgets the stored callback first, so a callback that shows the next prompt keeps that one's.</summary>
    void endPromptCallback()
    {
        var callback = missionPromptDismissedCallback!;
        missionPromptDismissedCallback = null;
        // The function is released after the call, even when the call throws.
        using (callback) callback.invokeDroppingResults();
    }

    /// <summary>
    /// The id last handed out, whether or not that prompt is still on screen;
    /// activeMissionPromptInstanceId tells about the one showing.
    /// </summary>
    public int mostRecentMissionPromptInstanceId => nextMissionPromptInstanceId - 1;

    public int activeMissionPromptInstanceId => currentMissionState.missionPrompt?.instanceId ?? -1;

    /// <summary>The instance id of the prompt on screen, -1 when none.</summary>
    public int getActiveMissionPromptInstanceId() => activeMissionPromptInstanceId;

    public string getActiveMissionPromptConfigId() => currentMissionState.missionPrompt?.missionPromptConfigId ?? "";

    public void spawnTooltipForLua(LuaTable lua)
    {
        var tooltip = new MissionTooltipEntry
        {
            tooltipId = lua.getString("tooltipId"),
            configId = lua.getString("configId"),
            targetUiElementId = lua.getStringOrNull("targetUiElementId"),
            targetVehicleId = lua.getIntOrNull("targetVehicleId"),
            targetSimulationLocation = lua.getVector3OrNull("targetSimulationLocation"),
            targetWaypointId = lua.getStringOrNull("targetWaypointId"),
            anchor = new Vector2(lua.getFloat("anchorX"), lua.getFloat("anchorY")),
            pivot = new Vector2(lua.getFloat("pivotX"), lua.getFloat("pivotY")),
            width = lua.getFloat("width"),
        };
        // Ids must stay unique because removal goes by id alone. A script that wants to change a
        // tooltip has to remove it first and spawn it again.
        if (currentMissionState.tooltipEntries.Exists(entry => entry.tooltipId == tooltip.tooltipId))
        {
            throw new InvalidOperationException("Tooltip already exists for ID: " + tooltip.tooltipId);
        }

        // Appends by building a new list, so the list of the earlier state is not edited.
        setMission(state => state.tooltipEntries = [.. state.tooltipEntries, tooltip]);
    }

    /// <summary>
    /// An unknown id is no error and writes nothing. FindAll returns a new list of the entries that
    /// stay.
    /// </summary>
    public void removeTooltipForLua(string tooltipId) =>
        setMissionUnless(state => !state.tooltipEntries.Exists(entry => entry.tooltipId == tooltipId),
            state => state.tooltipEntries = state.tooltipEntries.FindAll(entry => entry.tooltipId != tooltipId));

    public void removeAllTooltips() =>
        setMissionUnless(state => state.tooltipEntries.Count == 0, state => state.tooltipEntries = new List<MissionTooltipEntry>());

    // ----- tutorial thumb -----

    static bool thumbIsClear(MissionState state) =>
        state.thumbUiElementTarget == null && state.thumbSwapWeaponConfigId == null && !state.thumbLockAfterburnerAnimation
        && state.thumbLeadReticleAnimationTargetId == -1 && state.thumbCursorPosition == null && state.thumbCursorAnimationWaypointTargetId == null
        && state.thumbCameraAnimationWaypointTargetId == null && state.thumbCameraAnimationTargetPosition == null && !state.thumbFollowCursorAnimation;

    /// <summary>Every thumb animation off; whether the thumb holds is left alone.</summary>
    static void clearThumbOf(MissionState state)
    {
        // These nine resets must match the nine tests in thumbIsClear. A field added here but not
        // there could leave clearThumb believing there is nothing to clear.
        state.thumbUiElementTarget = null;
        state.thumbSwapWeaponConfigId = null;
        state.thumbLockAfterburnerAnimation = false;
        // This target id uses -1 for none, where the other targets use null.
        state.thumbLeadReticleAnimationTargetId = -1;
        state.thumbCursorPosition = null;
        state.thumbCursorAnimationWaypointTargetId = null;
        state.thumbCameraAnimationWaypointTargetId = null;
        state.thumbCameraAnimationTargetPosition = null;
        state.thumbFollowCursorAnimation = false;
    }

    public void clearThumb() => setMissionUnless(thumbIsClear, clearThumbOf);

    /// <summary>
    /// One thumb animation at a time: the others are cleared in the same write that sets this one. An animation
    /// already set as asked is left alone, and so are the others, which its own setting cleared.
    /// </summary>
    void setThumbAnimation(Func<MissionState, bool> alreadySet, Action<MissionState> set) =>
        setMissionUnless(alreadySet, state =>
        {
            // Clearing must come first, since it would otherwise wipe the animation just set.
            clearThumbOf(state);
            set(state);
        });

    /// <summary>
    /// Bypasses setThumbAnimation on purpose of scope: holding is a property beside the animation,
    /// so changing it leaves the running one alone.
    /// </summary>
    public void setThumbShouldHold(bool thumbShouldHold) =>
        setMissionUnless(state => state.thumbShouldHold == thumbShouldHold, state => state.thumbShouldHold = thumbShouldHold);

    /// <summary>
    /// False stops more than this animation. If the lock animation is on, false clears the whole
    /// thumb; if it is already off, nothing is written and another running animation carries on.
    /// </summary>
    public void setThumbShouldDoAfterburnerLockAnimation(bool value) =>
        setThumbAnimation(state => state.thumbLockAfterburnerAnimation == value, state => state.thumbLockAfterburnerAnimation = value);

    /// <summary>
    /// Passing -1 while a target is set clears the thumb, as -1 is the stored value for no target.
    /// </summary>
    public void setThumbLeadReticleAnimationTargetId(int targetId) =>
        setThumbAnimation(state => state.thumbLeadReticleAnimationTargetId == targetId, state => state.thumbLeadReticleAnimationTargetId = targetId);

    public void setThumbCursorAnimationTargetPosition(LuaTable lua)
    {
        var position = new ScriptedPosition(lua);
        // Positions are not compared, so each call writes, even for the same place.
        setThumbAnimation(_ => false, state => state.thumbCursorPosition = position);
    }

    public void setThumbCursorAnimationWaypointTargetId(string waypointId) =>
        setThumbAnimation(state => state.thumbCursorAnimationWaypointTargetId == waypointId, state => state.thumbCursorAnimationWaypointTargetId = waypointId);

    /// <summary>
    /// There is no off switch here; clearThumb or a write that sets another animation ends it.
    /// </summary>
    public void setThumbFollowCursorAnimation() =>
        setThumbAnimation(state => state.thumbFollowCursorAnimation, state => state.thumbFollowCursorAnimation = true);

    /// <summary>
    /// Despite the name, this sets a scripted position and not a waypoint;
    /// setThumbCameraAnimationWaypointTargetId is the one that takes a waypoint id.
    /// </summary>
    public void thumbCameraAnimationWaypointTargetPosition(LuaTable lua)
    {
        var position = new ScriptedPosition(lua);
        setThumbAnimation(_ => false, state => state.thumbCameraAnimationTargetPosition = position);
    }

    public void setThumbCameraAnimationWaypointTargetId(string waypointId) =>
        setThumbAnimation(state => state.thumbCameraAnimationWaypointTargetId == waypointId, state => state.thumbCameraAnimationWaypointTargetId = waypointId);

    public void setThumbUiElement(string uiElementIdNativeEnumName)
    {
        string name = checkedUiElementIdName(uiElementIdNativeEnumName);
        setThumbAnimation(state => state.thumbUiElementTarget == name, state => state.thumbUiElementTarget = name);
    }

    public void setThumbShowWeaponSelect(string weaponConfigId) =>
        setThumbAnimation(state => state.thumbSwapWeaponConfigId == weaponConfigId, state => state.thumbSwapWeaponConfigId = weaponConfigId);

    // ----- arrows and scrims -----

    /// <summary>Points the bouncing arrow at a HUD element; an override missing from the table never matches the stored one, so such a call always writes.</summary>
    public void setArrowUiElement(LuaTable lua)
    {
        string name = checkedUiElementIdName(lua.getString("uiElementIdNativeEnumName"));
        float? rotationOverride = lua.getFloatOrNull("rotationOverride");
        float? bounceDistanceOverride = lua.getFloatOrNull("bounceDistanceOverride");
        float? scaleOverride = lua.getFloatOrNull("scaleOverride");
        string? labelConfigId = lua.getStringOrNull("arrowLabelConfigId");
        float edgeFactor = lua.getFloat("edgeFactor");
        setMissionUnless(
            state => state.arrowUiElementTarget == name && rotationOverride == state.arrowRotationOverride
                     && bounceDistanceOverride == state.arrowBounceDistanceOverride && scaleOverride == state.arrowScaleOverride
                     && edgeFactor == state.arrowEdgeFactor && labelConfigId == state.arrowLabelConfigId,
            state =>
            {
                state.arrowUiElementTarget = name;
                // Missing overrides are stored as -360 for rotation and -1 for bounce distance and
                // scale. With rotation 90 and the others left out, the state holds 90, -1 and -1;
                // a repeat compares null with -1, finds a difference and writes again.
                state.arrowRotationOverride = rotationOverride ?? -360f;
                state.arrowEdgeFactor = edgeFactor;
                state.arrowBounceDistanceOverride = bounceDistanceOverride ?? -1f;
                state.arrowScaleOverride = scaleOverride ?? -1f;
                state.arrowLabelConfigId = labelConfigId;
            });
    }

    /// <summary>
    /// Only the target is cleared. The overrides, edge factor and label stay until the next
    /// setArrowUiElement, which writes in any case because the target no longer matches.
    /// </summary>
    public void clearArrow() => setMissionUnless(state => state.arrowUiElementTarget == null, state => state.arrowUiElementTarget = null);

    /// <summary>Points the world arrow at exactly one of a vehicle, a waypoint or a location.</summary>
    public void setWorldArrowTarget(LuaTable lua)
    {
        int? vehicleId = lua.getIntOrNull("vehicleId");
        string? waypointId = lua.getStringOrNull("waypointId");
        Vector3? location = lua.getVector3OrNull("worldPosition");
        int given = (vehicleId.HasValue ? 1 : 0) + (waypointId != null ? 1 : 0) + (location.HasValue ? 1 : 0);
        // None given is refused as well as two or three; clearWorldArrow is the way to remove the
        // arrow.
        if (given != 1)
        {
            throw new InvalidOperationException("Attempt to set a world arrow target, but more than one target type has been supplied.  There can be only one.");
        }

        int storedVehicleId = vehicleId ?? -1;
        // Locations closer than 0.00001 units count as the same: a move of 0.001 gives a squared
        // distance of 0.000001, above the limit, and is written. Comparing HasValue first means
        // the stored location is read only when both exist.
        setMissionUnless(
            state => state.worldArrowTargetSimulationLocation.HasValue == location.HasValue
                     && (location is not { } newLocation || Vector3.DistanceSquared(state.worldArrowTargetSimulationLocation!.Value, newLocation) < 1e-10f)
                     && state.worldArrowTargetWaypointId == waypointId && state.worldArrowTargetVehicleId == storedVehicleId,
            state =>
            {
                // All three targets are written together, so the former kind disappears: vehicle 7
                // stores a null waypoint, 7 and a null location.
                state.worldArrowTargetWaypointId = waypointId;
                state.worldArrowTargetVehicleId = storedVehicleId;
                state.worldArrowTargetSimulationLocation = location;
            });
    }

    public void clearWorldArrow() =>
        setMissionUnless(
            state => state.worldArrowTargetWaypointId == null && state.worldArrowTargetVehicleId == -1 && state.worldArrowTargetSimulationLocation == null,
            state =>
            {
                state.worldArrowTargetWaypointId = null;
                state.worldArrowTargetVehicleId = -1;
                state.worldArrowTargetSimulationLocation = null;
            });

    public void setScrimConfigForLua(LuaTable? lua)
    {
        if (lua == null)
        {
            clearScrim();
            return;
        }

        // A missing vehicle becomes -1, while a missing element or waypoint stays null. An unknown
        // element name throws here, before the scrim on screen is replaced.
        var scrim = new ScrimConfig
        {
            paddingX = lua.getFloat("paddingX"),
            paddingY = lua.getFloat("paddingY"),
            fadeRate = lua.getFloat("fadeRate"),
            fadePower = lua.getFloat("fadePower"),
            scrimmedVehicleId = lua.getIntOrNull("scrimmedVehicleId") ?? -1,
            scrimmedUiElementId = lua.getStringOrNull("scrimmedUiElementId") is { } name ? checkedUiElementIdName(name) : null,
            scrimmedWaypointId = lua.getStringOrNull("scrimmedWaypointId"),
        };
        setMission(state => state.scrimConfig = scrim);
    }

    public void clearScrim() => setMissionUnless(state => state.scrimConfig == null, state => state.scrimConfig = null);

    // ----- time -----

    public void setPauseAtUnscaledSimulationForLua(float value) =>
        setMission(state => (state.pauseAtUnscaledSimulationTime, state.unpauseAtUnscaledSimulationTime) = (value, null));

    /// <summary>
    /// Call this after setPauseAtUnscaledSimulationForLua, which resets the unpause time to null
    /// and would erase a value set earlier.
    /// </summary>
    public void setUnpauseAtUnscaledSimulationForLua(float value) => setMission(state => state.unpauseAtUnscaledSimulationTime = value);

    public void clearPauseAtUnscaledSimulationForLua() =>
        setMission(state => (state.pauseAtUnscaledSimulationTime, state.unpauseAtUnscaledSimulationTime) = (null, null));

    /// <summary>Runs the mission at the time scale now and freezes it the delay later in unscaled time; no delay cancels a pending freeze.</summary>
    public void setSlowMotionPause(float missionTimeScale, float pauseDelay)
    {
        // With unscaled time at 120, a delay of 2 stores 122; zero or a negative delay stores
        // null. This is set outside the mission state, so it takes effect even if the time scale
        // is unchanged and the next line writes nothing.
        localTimeToPauseMission = pauseDelay > 0f ? host.unscaledSimulationTime + pauseDelay : null;
        setMissionUnless(state => state.missionTimeScale == missionTimeScale, state => state.missionTimeScale = missionTimeScale);
    }
}

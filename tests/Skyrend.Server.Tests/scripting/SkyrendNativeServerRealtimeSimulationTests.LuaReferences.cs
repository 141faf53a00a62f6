/*
 * Drives the server from Lua chunks and compares the outcome with the C# state behind it. A test
 * starts a server, usually through scriptedServer, spawns falcons or missiles, and lets Lua reach
 * them as globals such as NATIVE, VEHICLE and MISSILE; results come back through luaValue and
 * number, expected errors through luaFailure. NATIVE has to be set before a chunk calls the
 * server, and a handle global has to be assigned before a later chunk uses it. The large table of
 * calls is paired with the member names from SkyrendLuaBindings, so a bound member without a call
 * fails the test.
 */
using System.Globalization;
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The vehicle and missile handles and the scripting helpers, driven from Lua as a mission script drives them.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>A falcon of the shipped loadout (cannon in slot 0, two infrared missiles of 4 in slots 1 and 2, flares in 3), already flying.</summary>
    ServerLocalVehicleState spawnLoadedFalcon(SkyrendNativeServerRealtimeSimulation server, string? owner, int team, Vector3 location = default) =>
        server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), location, Quaternion.Identity, "test",
            owner, team)
        {
            forcePreTakeOff = true,
        });

    /// <summary>A started server that Lua reaches as NATIVE.</summary>
    SkyrendNativeServerRealtimeSimulation scriptedServer()
    {
        var server = started();
        bridge.setGlobal("NATIVE", server);
        return server;
    }

    /// <summary>
    /// Lua integers arrive as long and fractions as double, so both are converted to double before
    /// a comparison. Convert turns null into 0, which means that a nil expression reads as 0 here;
    /// use luaValue where nil and zero must be told apart.
    /// </summary>
    static double number(string expression) => Convert.ToDouble(luaValue(expression), CultureInfo.InvariantCulture);

    /// <summary>
    /// Asserts that the chunk fails and returns the whole exception text. ToString includes inner
    /// exceptions, so a test can look for the server's own message even when the Lua layer has
    /// wrapped it in another exception. A chunk that succeeds fails the test at this point.
    /// </summary>
    static string luaFailure(string chunk) => Assert.ThrowsAny<Exception>(() => lua(chunk)).ToString();

    /// <summary>
    /// One Lua call for every bound scripting member, under the holder's and the member's name: methods with
    /// arguments a mission would pass, properties read. The handles that are removed or exploded are spares.
    /// </summary>
    const string callsOfEveryScriptingMember = """
        local context = OPTIONS.configContext
        local missileModule = context:getConfigOrNullUntyped("missile-ir")
        local function overrides() return { moduleConfig = missileModule, onExplodedCallback = function() end, guidanceOffset = { 0, 1, 0 } } end
        local function at(x, y, z) return { locationOverride = { x, y, z }, flattenVehicleRotationPercent = 1 } end
        function REFUSED_WITHOUT_OVERRIDES(call)
          local ok, message = pcall(call)
          assert(not ok and tostring(message):find("wasn't created with AiOverrides", 1, true), tostring(message))
        end
        local waypoint = {
          waypointId = "w", position = at(0, 500, 0), triggerRadius = 10, failRadius = 0, directionTargetAngleThreshold = 5,
          triggerCallback = function() end, failCallback = function() end,
        }
        CALLS = {
          NATIVE = {
            spawnMissionWaypointForLua = function() return NATIVE:spawnMissionWaypointForLua(waypoint) end,
            removeMissionWaypointForLua = function() NATIVE:removeMissionWaypointForLua("none") end,
            removeAllWaypoints = function() NATIVE:removeAllWaypoints() end,
            isCursorPointingAtWaypoint = function() return NATIVE:isCursorPointingAtWaypoint("w") end,
            isCameraPointingAtWaypoint = function() return NATIVE:isCameraPointingAtWaypoint("w") end,
            registerObjectiveWaypoints = function() NATIVE:registerObjectiveWaypoints({ NATIVE:spawnMissionWaypointForLua(waypoint) }) end,
            showLetterboxForLua = function() NATIVE:showLetterboxForLua(true) end,
            hideAllUiForLua = function() NATIVE:hideAllUiForLua(false) end,
            isAllUIHidden = function() return NATIVE.isAllUIHidden end,
            fadeToBlackForLua = function() NATIVE:fadeToBlackForLua(false) end,
            snapToBlackForLua = function() NATIVE:snapToBlackForLua(false) end,
            showTurnDirectionArrowForLua = function() NATIVE:showTurnDirectionArrowForLua(30) end,
            clearTurnDirectionArrowForLua = function() NATIVE:clearTurnDirectionArrowForLua() end,
            setAllowSkippingId = function() NATIVE:setAllowSkippingId("intro") end,
            enableFreeLookCameraForLua = function() NATIVE:enableFreeLookCameraForLua() end,
            disableFreeLookCameraForLua = function() NATIVE:disableFreeLookCameraForLua() end,
            showVirtualTrackpad = function() NATIVE:showVirtualTrackpad() end,
            hideVirtualTrackpad = function() NATIVE:hideVirtualTrackpad() end,
            setUiElementHiddenForLua = function() NATIVE:setUiElementHiddenForLua("Chat", true) end,
            setMissionCameraOverrideForLua = function() NATIVE:setMissionCameraOverrideForLua({ vehicleCameraDistanceAddition = 0, swayMagnitude = 0, swayFrequency = 0, depthOfFieldApertureAnimation = { keys = {}, speed = 1 }, depthOfFieldFocalLengthAnimation = { keys = {}, speed = 1 }, transitionTime = 1, lookAtPosition = at(0, 0, 0) }) end,
            clearAndSnapCameraOverrideForLua = function() NATIVE:clearAndSnapCameraOverrideForLua() end,
            showMissionPromptForLua = function()
              return NATIVE:showMissionPromptForLua({ missionPromptConfigId = "p", delayBeforeButtonVisible = 0, replacementTextOverrides = {},
                buttonPressedCallback = function() end })
            end,
            removeMissionPrompt = function() NATIVE:removeMissionPrompt() end,
            mostRecentMissionPromptInstanceId = function() return NATIVE.mostRecentMissionPromptInstanceId end,
            activeMissionPromptInstanceId = function() return NATIVE.activeMissionPromptInstanceId end,
            getActiveMissionPromptInstanceId = function() return NATIVE:getActiveMissionPromptInstanceId() end,
            getActiveMissionPromptConfigId = function() return NATIVE:getActiveMissionPromptConfigId() end,
            spawnTooltipForLua = function()
              NATIVE:spawnTooltipForLua({ tooltipId = "tip", configId = "c", anchorX = 0, anchorY = 0, pivotX = 0, pivotY = 0, width = 1 })
            end,
            removeTooltipForLua = function() NATIVE:removeTooltipForLua("tip") end,
            removeAllTooltips = function() NATIVE:removeAllTooltips() end,
            clearThumb = function() NATIVE:clearThumb() end,
            setThumbShouldHold = function() NATIVE:setThumbShouldHold(true) end,
            setThumbShouldDoAfterburnerLockAnimation = function() NATIVE:setThumbShouldDoAfterburnerLockAnimation(true) end,
            setThumbLeadReticleAnimationTargetId = function() NATIVE:setThumbLeadReticleAnimationTargetId(3) end,
            setThumbCursorAnimationTargetPosition = function() NATIVE:setThumbCursorAnimationTargetPosition(at(1, 2, 3)) end,
            setThumbCursorAnimationWaypointTargetId = function() NATIVE:setThumbCursorAnimationWaypointTargetId("w") end,
            setThumbFollowCursorAnimation = function() NATIVE:setThumbFollowCursorAnimation() end,
            thumbCameraAnimationWaypointTargetPosition = function() NATIVE:thumbCameraAnimationWaypointTargetPosition(at(1, 2, 3)) end,
            setThumbCameraAnimationWaypointTargetId = function() NATIVE:setThumbCameraAnimationWaypointTargetId("w") end,
            setThumbUiElement = function() NATIVE:setThumbUiElement("Zoom") end,
            setThumbShowWeaponSelect = function() NATIVE:setThumbShowWeaponSelect("missile-ir") end,
            setArrowUiElement = function() NATIVE:setArrowUiElement({ uiElementIdNativeEnumName = "Zoom", edgeFactor = 1, arrowLabelConfigId = "l" }) end,
            clearArrow = function() NATIVE:clearArrow() end,
            setWorldArrowTarget = function() NATIVE:setWorldArrowTarget({ vehicleId = VEHICLE.id }) end,
            clearWorldArrow = function() NATIVE:clearWorldArrow() end,
            setScrimConfigForLua = function() NATIVE:setScrimConfigForLua({ paddingX = 1, paddingY = 1, fadeRate = 1, fadePower = 1, scrimmedVehicleId = 2 }) end,
            clearScrim = function() NATIVE:clearScrim() end,
            setPauseAtUnscaledSimulationForLua = function() NATIVE:setPauseAtUnscaledSimulationForLua(5) end,
            setUnpauseAtUnscaledSimulationForLua = function() NATIVE:setUnpauseAtUnscaledSimulationForLua(6) end,
            clearPauseAtUnscaledSimulationForLua = function() NATIVE:clearPauseAtUnscaledSimulationForLua() end,
            setSlowMotionPause = function() NATIVE:setSlowMotionPause(1, 0) end,
            getAllVehiclesForLua = function() return NATIVE:getAllVehiclesForLua() end,
            getAllMissilesForLua = function() return NATIVE:getAllMissilesForLua() end,
            getServerVehicleReferencesById = function() return NATIVE:getServerVehicleReferencesById() end,
            getPlayerVehicle = function() return NATIVE:getPlayerVehicle() end,
            getPlayerVehicleReference = function() return NATIVE:getPlayerVehicleReference() end,
            spawnMissileForLua = function()
              return NATIVE:spawnMissileForLua({ attackerTeamIndex = 1, position = at(0, 100, 0), initialSpeed = 200, overrides = overrides() })
            end,
            spectateVehicleForLua = function() NATIVE:spectateVehicleForLua(VEHICLE.id) end,
            followMissileForLua = function() NATIVE:followMissileForLua(MISSILE.id) end,
            resolveScriptedPositionForLua = function() return NATIVE:resolveScriptedPositionForLua(at(1, 2, 3)) end,
            resetForMissionCheckpointForLua = function() NATIVE:resetForMissionCheckpointForLua() end,
          },
          VEHICLE = {
            localVehicleState = function() return VEHICLE.localVehicleState end,
            combinedVehicleState = function() return VEHICLE.combinedVehicleState end,
            id = function() return VEHICLE.id end,
            vehicleConfigId = function() return VEHICLE.vehicleConfigId end,
            exists = function() return VEHICLE.exists end,
            isDead = function() return VEHICLE.isDead end,
            ownerAccountId = function() return VEHICLE.ownerAccountId end,
            teamIndex = function() return VEHICLE.teamIndex end,
            tags = function() return VEHICLE.tags end,
            state = function() return VEHICLE.state end,
            getParent = function() return VEHICLE:getParent() end,
            location = function() VEHICLE.location = VEHICLE.location end,
            rotation = function() VEHICLE.rotation = VEHICLE.rotation end,
            velocity = function() VEHICLE.velocity = VEHICLE.velocity end,
            viewDirection = function() return VEHICLE.viewDirection end,
            snapState = function() VEHICLE:snapState() end,
            fuelPercent = function() return VEHICLE.fuelPercent end,
            afterburnerPercent = function() return VEHICLE.afterburnerPercent end,
            throttlePercent = function() return VEHICLE.throttlePercent end,
            flapsPercent = function() return VEHICLE.flapsPercent end,
            brakesPercent = function() return VEHICLE.brakesPercent end,
            blackoutPercent = function() return VEHICLE.blackoutPercent end,
            canopyOpenPercent = function() return VEHICLE.canopyOpenPercent end,
            wingSweepPercent = function() VEHICLE.wingSweepPercent = VEHICLE.wingSweepPercent end,
            stallSpeed = function() return VEHICLE.stallSpeed end,
            cornerSpeed = function() return VEHICLE.cornerSpeed end,
            wantsAfterburner = function() return VEHICLE.wantsAfterburner end,
            afterburnerIsLocked = function() return VEHICLE.afterburnerIsLocked end,
            desiredBrakesPercent = function() return VEHICLE.desiredBrakesPercent end,
            wantsCannonsFiring = function() return VEHICLE.wantsCannonsFiring end,
            wantsRadarSensors = function() return VEHICLE.wantsRadarSensors end,
            isFollowingMissile = function() return VEHICLE.isFollowingMissile end,
            hasCompletedTrack = function() return VEHICLE.hasCompletedTrack end,
            activeModuleConfigIndexOrNegativeOne = function() return VEHICLE.activeModuleConfigIndexOrNegativeOne end,
            setControls = function() VEHICLE:setControls({ desiredDirection = { 0, 0, 1 }, wantsFlareDeployment = true }) end,
            setVehicleControlOverrides = function() VEHICLE:setVehicleControlOverrides({ wantsAfterburner = true }) end,
            setVelocityOverride = function() VEHICLE:setVelocityOverride({ 0, 0, 100 }) end,
            clearVelocityOverride = function() VEHICLE:clearVelocityOverride() end,
            setPositionOverride = function() VEHICLE:setPositionOverride(at(0, 600, 0)) end,
            setCursorDirectionOverride = function() VEHICLE:setCursorDirectionOverride(nil) end,
            setAfterburnerLockOverride = function() VEHICLE:setAfterburnerLockOverride(true) end,
            setWingSweepPercent = function() VEHICLE:setWingSweepPercent(0.5) end,
            getModuleConfigIdForModuleConfigIndex = function() return VEHICLE:getModuleConfigIdForModuleConfigIndex(0) end,
            getActiveModuleIndices = function() return VEHICLE:getActiveModuleIndices() end,
            getModuleInfoForSlotIndex = function() return VEHICLE:getModuleInfoForSlotIndex(1).configId end,
            getModuleAmmo = function() return VEHICLE:getModuleAmmo("missile-ir") end,
            setModuleAmmo = function() VEHICLE:setModuleAmmo("missile-ir", 8) end,
            setActiveModule = function() VEHICLE:setActiveModule("missile-ir") end,
            selectFirstNonRestrictedModule = function() VEHICLE:selectFirstNonRestrictedModule() end,
            setPendingActivateModuleOverrides = function() VEHICLE:setPendingActivateModuleOverrides(overrides()) end,
            clearPendingActivateModuleOverrides = function() VEHICLE:clearPendingActivateModuleOverrides() end,
            activateModule = function() return VEHICLE:activateModule(overrides()) end,
            reArmVehicle = function() VEHICLE:reArmVehicle() end,
            getCannonMissDistanceAgainstTarget = function() return VEHICLE:getCannonMissDistanceAgainstTarget(SPARE.id) end,
            getCannonInterceptDirectionAgainstTarget = function() return VEHICLE:getCannonInterceptDirectionAgainstTarget(SPARE.id) end,
            hasLockOnVehicleId = function() return VEHICLE:hasLockOnVehicleId(SPARE.id) end,
            lockPercentOnVehicleId = function() return VEHICLE:lockPercentOnVehicleId(SPARE.id) end,
            hasActiveModuleLockOnVehicleId = function() return VEHICLE:hasActiveModuleLockOnVehicleId(SPARE.id) end,
            hasRadarLockOnVehicleId = function() return VEHICLE:hasRadarLockOnVehicleId(SPARE.id) end,
            explode = function() SPARE:explode() end,
            remove = function() SPARE:remove() end,
            applyDamage = function() VEHICLE:applyDamage({ coreDamage = 1, parts = {} }) end,
            setInvulnerable = function() VEHICLE:setInvulnerable(true) end,
            setIconHiddenOnMinimap = function() VEHICLE:setIconHiddenOnMinimap(true) end,
            resetKillCounter = function() VEHICLE:resetKillCounter() end,
            useEmote = function() VEHICLE:useEmote("emote-thanks") end,
            getNativeVehiclePartsReport = function() return VEHICLE:getNativeVehiclePartsReport().partStatusList[1].debugName end,
            -- A player's aircraft has no overrides to change: the call reaches the server, which refuses it.
            updateAiOverrides = function() REFUSED_WITHOUT_OVERRIDES(function() VEHICLE:updateAiOverrides({ aiProfile = {} }) end) end,
            clearAiOverrides = function() REFUSED_WITHOUT_OVERRIDES(function() VEHICLE:clearAiOverrides() end) end,
            setVehicleAiDisabled = function() REFUSED_WITHOUT_OVERRIDES(function() VEHICLE:setVehicleAiDisabled(false) end) end,
            registerMissileLaunchedCallback = function() VEHICLE:registerMissileLaunchedCallback(function() end) end,
            registerCountermeasureLaunchedCallback = function() VEHICLE:registerCountermeasureLaunchedCallback(function() end) end,
          },
          MISSILE = {
            id = function() return MISSILE.id end,
            exists = function() return MISSILE.exists end,
            location = function() return MISSILE.location end,
            velocity = function() return MISSILE.velocity end,
            rotation = function() return MISSILE.rotation end,
            setOverrides = function() MISSILE:setOverrides(overrides()) end,
            disableProximityFuze = function() MISSILE:disableProximityFuze() end,
            defeat = function() MISSILE:defeat() end,
            detonate = function() MISSILE:detonate() end,
            remove = function() MISSILE:remove() end,
            requestClientFollowMissile = function() MISSILE:requestClientFollowMissile() end,
          },
        }
        """;

    /// <summary>
    /// Walks the bound member names and runs the matching entry of CALLS for each. Because the
    /// names come from the bindings, adding a bound member without adding a call breaks this test.
    /// The reverse isn't checked: an entry whose name is no longer bound is simply not run.
    /// </summary>
    [Fact]
    public void EveryScriptingMemberIsCalledFromLua()
    {
        var server = scriptedServer();
        // The owner makes this falcon the player's vehicle, which the calls on NATIVE and the
        // emote call need. It starts at a height of 500, with the spare 300 further along z.
        var vehicle = spawnLoadedFalcon(server, "bot-1", 1, new Vector3(0f, 500f, 0f));
        // The spare is what the explode and remove entries act on, so VEHICLE survives its own
        // list and can still serve the later ones. It is also the target in the cannon and lock
        // queries.
        var spare = spawnLoadedFalcon(server, null, 2, new Vector3(0f, 500f, 300f));
        // The missile is spawned from C# so that MISSILE exists before its list is run. With one
        // missile in the air, the first element of getAllMissilesForLua is this one; Lua arrays
        // start at 1.
        server.spawnMissile(new MissileLaunch(server.configContext.getConfig<ModuleConfig>("missile-ir"), Vector3.Zero, Vector3.UnitZ, Quaternion.Identity)
        {
            firingAttackerInfo = new AttackerInfo { teamIndex = 1 },
        });
        bridge.setGlobal("VEHICLE", vehicle.luaReference);
        bridge.setGlobal("SPARE", spare.luaReference);
        lua("MISSILE = NATIVE:getAllMissilesForLua()[1]");
        // This chunk only defines CALLS and its helpers. The functions look up VEHICLE, SPARE and
        // MISSILE when they are called, but the missile configuration is fetched once, as the
        // chunk runs, and captured by overrides.
        lua(callsOfEveryScriptingMember);

        // NATIVE comes last because its list resets the field, which removes the vehicles. Its
        // entries still read VEHICLE.id and MISSILE.id; for the missile, that happens after the
        // MISSILE list has already removed it, which works since a handle keeps its id.
        foreach (var (holder, names) in new[]
                 {
                     ("VEHICLE", SkyrendLuaBindings.vehicleReferenceMemberNames), ("MISSILE", SkyrendLuaBindings.missileReferenceMemberNames),
                     ("NATIVE", SkyrendLuaBindings.scriptingServerMemberNames),
                 })
        {
            foreach (string name in names)
            {
                // pcall keeps a failing call from ending the chunk, so the assertion can name the
                // member. OK starts as false and FAILURE as 'no call', so that values left by the
                // previous member can't pass for this one's result.
                lua($"local call = CALLS.{holder}.{name}; CALLED = call ~= nil; OK, FAILURE = false, 'no call'; if CALLED then OK, FAILURE = pcall(call) end");
                // A missing entry is reported ahead of a failing one, so that the message tells a
                // forgotten call from a broken member.
                Assert.True((bool)luaValue("CALLED")!, holder + "." + name + " has no call");
                // tostring runs inside Lua because pcall may hand back an error object instead of
                // a string.
                Assert.True((bool)luaValue("OK")!, holder + "." + name + ": " + luaValue("tostring(FAILURE)"));
            }
        }

        // The last call cleared the field.
        Assert.Empty(server.localVehicleStates);
    }

    /// <summary>
    /// Covers the asymmetry of the location property: reading gives the vehicle's centre, while
    /// writing sets its origin. Also covers the snap counter and the check that keeps NaN out of
    /// the rotation.
    /// </summary>
    [Fact]
    public void TheVehicleHandleReadsTheCentreWritesTheOriginAndRefusesIrregularRotations()
    {
        var server = scriptedServer();
        var vehicle = spawnLoadedFalcon(server, "bot-1", 1, new Vector3(0f, 500f, 0f));
        // Location is read first and then written back unchanged, which isn't a no-op: the read
        // gives y = 500.5 for an origin at 500, and the write makes 500.5 the new origin. MADE is
        // built by calling the bound constructor, not taken from the server.
        lua("""
            VEHICLE = NATIVE:getPlayerVehicleReference()
            LOCATION = VEHICLE.location
            VEHICLE.location = LOCATION
            VEHICLE.velocity = { 0, 0, 120 }
            MADE = Skyrend.ServerVehicleLuaReference(VEHICLE.localVehicleState)
            """);
        // A handle a script builds itself reads the same vehicle.
        Assert.Equal((vehicle.id, "aircraft-falcon"), ((int)number("MADE.id"), luaValue("MADE.vehicleConfigId")));

        // The shipped falcon's centre sits 0.5 m above its origin: writing back what was read lifts it by that much.
        Assert.Equal(500.5, number("LOCATION[2]"), 3);
        Assert.Equal(new Vector3(0f, 500.5f, 0f), vehicle.state.location);
        Assert.Equal(new Vector3(0f, 0f, 120f), vehicle.state.velocity);

        // A snap sends the state at the next chance and tells clients to jump rather than blend.
        var held = server.getServerStateOrNull(vehicle.id, typeof(VehicleState))!;
        int snaps = held.snapVersion;
        // Set to 0 so that the 1000 expected below can only have come from snapState.
        held.updatesSinceUnreliableStateSend = 0;
        lua("VEHICLE:snapState()");
        Assert.Equal((snaps + 1, 1000), (held.snapVersion, held.updatesSinceUnreliableStateSend));

        // Kept by reference: Assert.Same then shows that the refused write didn't even store an
        // equal copy. In Lua, 0/0 gives NaN, here in the y component, which the message names.
        var before = vehicle.state;
        Assert.Contains("checkIsRegular: NaN ServerVehicleLuaReference.rotation setter.y, NaN", luaFailure("VEHICLE.rotation = { 0, 0/0, 0, 1 }"), StringComparison.Ordinal);
        Assert.Same(before, vehicle.state);
    }

    /// <summary>
    /// Valid controls are stored first, so that the refused tables have something to leave
    /// untouched.
    /// </summary>
    [Fact]
    public void ScriptedControlsPassTheClientChecksBeforeTheyAreStored()
    {
        var server = scriptedServer();
        var vehicle = spawnLoadedFalcon(server, "bot-1", 1);
        lua("VEHICLE = NATIVE:getPlayerVehicleReference()");

        lua("VEHICLE:setControls({ desiredDirection = { 0, 0, 1 }, wantsAfterburner = true, desiredBrakesPercent = 0.25 })");
        // This reference is compared again after each refused table. Same is stricter than Equal
        // here: replacing the stored controls with an identical copy would count as a change.
        var controls = vehicle.state.controls;
        Assert.Equal(Vector3.UnitZ, controls.desiredDirection);
        Assert.True(controls.wantsAfterburner);
        Assert.Equal(0.25f, controls.desiredBrakesPercent);
        Assert.True((bool)luaValue("VEHICLE.wantsAfterburner")!);

        // A table that would hand the flight model NaN or an out-of-range value fails here and stores nothing.
        foreach (string table in new[] { "{ desiredDirection = { 0/0, 0, 1 } }", "{ desiredBrakesPercent = 2 }", "{ desiredAxis = { 1/0, 0, 0 } }" })
        {
            luaFailure("VEHICLE:setControls(" + table + ")");
            Assert.Same(controls, vehicle.state.controls);
        }
    }

    /// <summary>
    /// Sets each override once from Lua and looks for it where it ends up: most in the reliable
    /// state, invulnerability in the debug state, the kill counter on the vehicle itself. The
    /// second half clears three of them again.
    /// </summary>
    [Fact]
    public void WhatAScriptOverridesLandsInTheVehiclesStatesAndItsRecord()
    {
        var server = scriptedServer();
        var vehicle = spawnLoadedFalcon(server, "bot-1", 1);
        // Starts above zero so that resetKillCounter has a visible effect; a new vehicle could
        // show 0 without it.
        vehicle.killsThisLife = 3;
        lua("""
            VEHICLE = NATIVE:getPlayerVehicleReference()
            VEHICLE:setVelocityOverride({ 1, 2, 3 })
            VEHICLE:setPositionOverride({ locationOverride = { 4, 5, 6 }, flattenVehicleRotationPercent = 1 })
            VEHICLE:setCursorDirectionOverride({ locationOverride = { 7, 8, 9 }, flattenVehicleRotationPercent = 1 })
            VEHICLE:setAfterburnerLockOverride(true)
            VEHICLE:setVehicleControlOverrides({ wantsFlapsDeployed = true })
            VEHICLE:setInvulnerable(true)
            VEHICLE:resetKillCounter()
            VEHICLE.wingSweepPercent = 0.75
            """);
        // Read after the chunk, so that it shows the values Lua has just written.
        var reliable = vehicle.reliableState;
        Assert.Equal(new Vector3(1f, 2f, 3f), reliable.velocityOverride);
        Assert.Equal((new Vector3(4f, 5f, 6f), new Vector3(7f, 8f, 9f)), (reliable.positionOverride!.locationOverride, reliable.cursorDirectionOverride!.locationOverride));
        // A control the table doesn't name stays null, which is different from false:
        // wantsFlapsDeployed was given and is true, wantsAfterburner was not given and overrides
        // nothing.
        Assert.Equal((true, (bool?)true, (bool?)null), (reliable.afterburnerLockOverride, reliable.vehicleControlOverrides!.wantsFlapsDeployed,
            reliable.vehicleControlOverrides.wantsAfterburner));
        // Invulnerability isn't part of the reliable state; it is read through the vehicle's debug
        // state.
        Assert.True(server.getOrCreateVehicleDebugStateAccess(vehicle.combinedVehicleState).state.invulnerable);
        Assert.Equal((0, 0.75f), (vehicle.killsThisLife, (float)number("VEHICLE.wingSweepPercent")));

        // Clearing takes two forms: velocity has a method of its own, while position and controls
        // are cleared by passing nil.
        lua("VEHICLE:clearVelocityOverride(); VEHICLE:setPositionOverride(nil); VEHICLE:setVehicleControlOverrides(nil)");
        // The state is fetched again rather than read through the earlier reference, so that the
        // check sees what the vehicle holds after the clears.
        reliable = vehicle.reliableState;
        Assert.Equal(((Vector3?)null, (ScriptedPosition?)null, (VehicleControlOverrides?)null),
            (reliable.velocityOverride, reliable.positionOverride, reliable.vehicleControlOverrides));
    }

    /// <summary>
    /// Queries against an id that no vehicle has give nil, or false for the yes-or-no one, and
    /// don't raise an error. Against a real target they read the lock progress stored under the
    /// target's id.
    /// </summary>
    [Fact]
    public void CombatQueriesNeedTheTargetAndReadTheLocksOnIt()
    {
        var server = scriptedServer();
        var vehicle = spawnLoadedFalcon(server, "bot-1", 1, new Vector3(0f, 500f, 0f));
        // Same height and same x as the shooter, 400 ahead along z, so the expected aim is known
        // without working out the ballistics.
        var target = spawnLoadedFalcon(server, null, 2, new Vector3(0f, 500f, 400f));
        // The lock is written straight into the state instead of being built up by sensors over
        // time. The dictionary is keyed by the target's id, which is why the target has to be
        // spawned first.
        vehicle.combinedVehicleState.modifyUncontrolledState(state => state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>
        {
            [target.id] = new MissileLockState { lockProgress = 0.5f },
        });
        // With two dollar signs, only double braces are filled in by C#, so the single braces
        // remain Lua tables. The comparisons with nil are made inside Lua, because a nil stored in
        // a table would leave a hole instead of an element to check.
        lua($$"""
            VEHICLE = NATIVE:getPlayerVehicleReference()
            NO_TARGET = { VEHICLE:getCannonMissDistanceAgainstTarget(4242) == nil, VEHICLE:getCannonInterceptDirectionAgainstTarget(4242) == nil,
              VEHICLE:lockPercentOnVehicleId(4242) == nil, VEHICLE:hasLockOnVehicleId(4242) == false }
            MISS = VEHICLE:getCannonMissDistanceAgainstTarget({{target.id}})
            AIM = VEHICLE:getCannonInterceptDirectionAgainstTarget({{target.id}})
            HALF = { VEHICLE:lockPercentOnVehicleId({{target.id}}), VEHICLE:hasLockOnVehicleId({{target.id}}) }
            """);
        Assert.All(((LuaTable)luaValue("NO_TARGET")!).luaArrayMap(value => (bool)value), Assert.True);
        Assert.True(number("MISS") >= 0.0);
        // Straight ahead of the gun: the lead points along +z.
        Assert.True(number("AIM[3]") > 0.9, "lead direction " + luaValue("AIM[3]"));
        // Progress 0.5 is returned as it is by lockPercentOnVehicleId but doesn't count as a lock.
        // The same query turns true further down, once progress is 1.
        Assert.Equal((0.5, false), (number("HALF[1]"), (bool)luaValue("HALF[2]")!));

        vehicle.combinedVehicleState.modifyUncontrolledState(state => state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>
        {
            [target.id] = new MissileLockState { lockProgress = 1f },
        });
        Assert.True((bool)luaValue($"VEHICLE:hasLockOnVehicleId({target.id})")!);
    }

    /// <summary>
    /// setModuleAmmo goes through the module's slots in order and compares the current total with
    /// the wish: a higher total empties the slot, a lower one refills it, an equal one leaves it
    /// alone. The total is taken anew for each slot, so the result can end below or above the
    /// number asked for.
    /// </summary>
    [Fact]
    public void ModuleAmmunitionIsSetSlotBySlotInWholeSlots()
    {
        var server = scriptedServer();
        var vehicle = spawnLoadedFalcon(server, "bot-1", 1);
        lua("VEHICLE = NATIVE:getPlayerVehicleReference()");

        // (slot 1, slot 2) before -> desired -> (slot 1, slot 2) after; a slot without an entry is full (4).
        foreach (var (before, desired, after) in new[]
                 {
                     ((2, 2), 1, (0, 0)), // 4 > 1 empties slot 1, then 2 > 1 empties slot 2
                     ((4, 4), 6, (0, 4)), // 8 > 6 empties slot 1, then 4 < 6 refills slot 2, already full
                     ((2, 2), 4, (2, 2)), // equal: both slots stay
                     ((2, 2), 3, (0, 4)), // 4 > 3 empties slot 1, then 2 < 3 refills slot 2 to full, not to the wish
                     ((0, 0), 5, (4, 4)), // 0 < 5 refills slot 1, then 4 < 5 refills slot 2
                 })
        {
            // Both entries are replaced for each case, so no case depends on what the one before
            // it left behind.
            vehicle.combinedVehicleState.modifyReliableState(state => state.ammoBySlotIndex = new Dictionary<byte, int> { [1] = before.Item1, [2] = before.Item2 });
            lua($"VEHICLE:setModuleAmmo('missile-ir', {desired}); AMMO = VEHICLE:getModuleAmmo('missile-ir')");
            var combined = vehicle.combinedVehicleState;
            // Slots are compared one by one and then as a sum, because the sum alone can't tell
            // (0, 4) from (4, 0).
            Assert.Equal(after, (combined.getSlotAmmo(1), combined.getSlotAmmo(2)));
            Assert.Equal(after.Item1 + after.Item2, (int)number("AMMO"));
        }

        // A refilled slot has no entry left: full, as after a rearm.
        Assert.Empty(vehicle.reliableState.ammoBySlotIndex);
        // The cannon's slot is emptied through its cannon state.
        lua("VEHICLE:setModuleAmmo('cannon-standard', -1)");
        Assert.Equal(0f, vehicle.state.getCannonState(0).cannonAmmo);
    }

    /// <summary>
    /// Goes through three outcomes of activateModule in turn: the launch is refused before the
    /// match has begun, the module has no ammunition, and the launch succeeds. The first two are
    /// told by failureReason, the last by its absence.
    /// </summary>
    [Fact]
    public void ActivatingAModuleReportsWhyNothingWasFiredOrHandsBackTheMissile()
    {
        var server = scriptedServer();
        var vehicle = spawnLoadedFalcon(server, "bot-1", 1);
        // FIRE returns only the reason and drops the handle, which is enough for the two refusals.
        // The successful launch below calls activateModule itself, because it needs the whole
        // result.
        lua("""
            VEHICLE = NATIVE:getPlayerVehicleReference()
            local missile = OPTIONS.configContext:getConfigOrNullUntyped("missile-ir")
            function FIRE() return VEHICLE:activateModule({ moduleConfig = missile, onExplodedCallback = function() end }).failureReason end
            """);

        // A module the combined state can select reaches the launch, whose refusal is named by its status.
        Assert.Equal("Failure", luaValue("FIRE()"));
        // Both missile slots need an explicit 0. Leaving an entry out would mean a full slot, and
        // the module would still be available.
        vehicle.combinedVehicleState.modifyReliableState(state => state.ammoBySlotIndex = new Dictionary<byte, int> { [1] = 0, [2] = 0 });
        Assert.Equal("Module not available: NotAvailable", luaValue("FIRE()"));

        // With the match on, the launch goes out: no reason, and the handle of the missile in flight.
        vehicle.combinedVehicleState.modifyReliableState(state => state.ammoBySlotIndex = new Dictionary<byte, int>());
        startMatch(server, roundToo: true);
        lua("RESULT = VEHICLE:activateModule({ moduleConfig = OPTIONS.configContext:getConfigOrNullUntyped('missile-ir'), onExplodedCallback = function() end })");
        Assert.Null(luaValue("RESULT.failureReason"));
        // Assert.Single shows that the two refused attempts left no missile behind, and Same that
        // the script receives the missile's own handle, not a second one for the same missile.
        Assert.Same(Assert.Single(server.localMissileStates).luaReference, luaValue("RESULT.missileLuaReference"));
    }

    /// <summary>
    /// After removal a handle still answers id, exists and isDead, while members that need the
    /// vehicle's state raise an error naming the vehicle and the member. The child outlives its
    /// parent, which shows how a link to a vanished vehicle reads.
    /// </summary>
    [Fact]
    public void AGoneVehiclesHandleKeepsItsLastValuesAndItsGuardedMembersFail()
    {
        var server = scriptedServer();
        var parent = spawnLoadedFalcon(server, "bot-1", 1);
        // Spawned without an owner and linked to its parent by id. The missing owner matters at
        // the end of the test, where useEmote is refused for exactly that reason.
        var child = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), Vector3.Zero,
            Quaternion.Identity, "test", null, 1)
        {
            parentVehicleId = parent.id,
            forcePreTakeOff = true,
        });
        bridge.setGlobal("CHILD", child.luaReference);
        bridge.setGlobal("PARENT", parent.luaReference);
        Assert.Same(parent.luaReference, luaValue("CHILD:getParent()"));

        // Setting the flag to the value it already has must not produce a new reliable state, so
        // the reference is compared. Only the change to true that follows is stored.
        var reliable = parent.reliableState;
        lua("PARENT:setIconHiddenOnMinimap(false)");
        Assert.Same(reliable, parent.reliableState);
        lua("PARENT:setIconHiddenOnMinimap(true)");
        Assert.True(parent.reliableState.iconHiddenOnMinimap);

        // From here on PARENT refers to a vehicle the server no longer holds. The Lua global keeps
        // the handle, so its members can still be called.
        lua("PARENT:remove()");
        Assert.Null(luaValue("CHILD:getParent()"));
        Assert.False((bool)luaValue("PARENT.exists")!);
        Assert.True((bool)luaValue("PARENT.isDead")!);
        Assert.Equal(parent.id, (int)number("PARENT.id"));
        // The calls include their arguments so that they run as they are; the expected message
        // carries only the bare member name in brackets.
        foreach (string member in new[] { "setInvulnerable(true)", "getNativeVehiclePartsReport()", "setIconHiddenOnMinimap(true)" })
        {
            // Cuts the call at its first bracket: "setInvulnerable(true)" becomes
            // "setInvulnerable".
            string name = member[..member.IndexOf('(', StringComparison.Ordinal)];
            Assert.Contains("CombinedVehicleState accessed for vehicle that no longer exists: " + parent.vehicleInfo.debugString + " (" + name + ")",
                luaFailure("PARENT:" + member), StringComparison.Ordinal);
        }

        // snapState looks up the local vehicle by id instead of going through the combined state,
        // so it fails with a different message.
        Assert.Contains("Missing local vehicle state: " + parent.id.ToString(CultureInfo.InvariantCulture), luaFailure("PARENT:snapState()"), StringComparison.Ordinal);
        Assert.Contains("useEmote: ownerAccountId for vehicle is null", luaFailure("CHILD:useEmote('emote-wave')"), StringComparison.Ordinal);
    }

    /// <summary>
    /// There is one callback for each vehicle and event, not a list, so a script that registers
    /// twice is heard only through its latest function.
    /// </summary>
    [Fact]
    public void ALaterMissileCallbackReplacesTheEarlierOne()
    {
        var server = scriptedServer();
        var vehicle = spawnLoadedFalcon(server, "bot-1", 1);
        lua("""
            HEARD = {}
            VEHICLE = NATIVE:getPlayerVehicleReference()
            VEHICLE:registerMissileLaunchedCallback(function(id) HEARD[#HEARD + 1] = "first " .. id end)
            VEHICLE:registerMissileLaunchedCallback(function(id) HEARD[#HEARD + 1] = "second " .. id end)
            """);
        var module = server.configContext.getConfig<ModuleConfig>("missile-ir");
        // The callback is invoked directly, so neither a running match nor a launch is needed. C#
        // passes two configurations, and what Lua receives as its argument is the module's id.
        vehicle.missileLaunchedCallback!(module, module.missileConfig!);
        Assert.Equal(["second missile-ir"], ((LuaTable)luaValue("HEARD")!).luaArrayMap(LuaExtensions.toText));
    }

    /// <summary>
    /// No simulation update is run between the request and the check, so the count proves that the
    /// flares go out within setControls itself.
    /// </summary>
    [Fact]
    public void FlaresAScriptAsksForGoOutAtOnceAndTellTheCountermeasureCallback()
    {
        var server = scriptedServer();
        // The match and its round are started first, so that the countermeasure is allowed to go
        // out; compare the missile launch, which is refused while no match is running.
        startMatch(server, roundToo: true);
        spawnLoadedFalcon(server, "bot-1", 1, new Vector3(0f, 500f, 0f));
        lua("""
            FLARES = 0
            VEHICLE = NATIVE:getPlayerVehicleReference()
            VEHICLE:registerCountermeasureLaunchedCallback(function() FLARES = FLARES + 1 end)
            VEHICLE:setControls({ desiredDirection = { 0, 0, 1 } })
            """);
        // Controls without the flare request leave the counter at 0, so the 1 expected below is
        // due to wantsFlareDeployment and not to setControls as such.
        Assert.Equal(0, (int)number("FLARES"));
        lua("VEHICLE:setControls({ desiredDirection = { 0, 0, 1 }, wantsFlareDeployment = true })");
        Assert.Equal(1, (int)number("FLARES"));
    }

    /// <summary>
    /// An attacker named by id has to exist when the missile is spawned. The check comes before any
    /// state is created, so a refused call leaves neither a missile nor stray replicated states.
    /// </summary>
    [Fact]
    public void AScriptedMissileNeedsItsNamedAttackerBeforeAnythingIsMade()
    {
        var server = scriptedServer();
        var attacker = spawnLoadedFalcon(server, "bot-1", 1);
        lua("""
            function SPAWN(attackerVehicleId)
              return NATIVE:spawnMissileForLua({
                attackerTeamIndex = 1, attackerVehicleId = attackerVehicleId, initialSpeed = 300,
                position = { locationOverride = { 10, 200, 30 }, flattenVehicleRotationPercent = 1 },
                overrides = { moduleConfig = OPTIONS.configContext:getConfigOrNullUntyped("missile-ir"), onExplodedCallback = function() end },
              })
            end
            """);
        // Counting the replicated states as well as the missiles also catches a spawn that gives
        // up halfway, after registering a state but before adding the missile.
        int statesBefore = server.serverSimulationStatesByKey.Count;
        Assert.Contains("Missing local vehicle state: 4242", luaFailure("SPAWN(4242)"), StringComparison.Ordinal);
        Assert.Empty(server.localMissileStates);
        Assert.Equal(statesBefore, server.serverSimulationStatesByKey.Count);

        lua($"MISSILE = SPAWN({attacker.id})");
        var missile = Assert.Single(server.localMissileStates);
        // The AttackerInfo is built only to read its vehicleId back, so this compares one value,
        // the attacker's id; the team and module of the missile aren't checked here.
        Assert.Equal(new AttackerInfo { teamIndex = 1, vehicleId = attacker.id, moduleConfigId = "missile-ir" }.vehicleId,
            missile.combinedMissileState.configState.firingAttackerInfo!.vehicleId);
        // Unturned, so the speed is along +z.
        Assert.Equal(new Vector3(0f, 0f, 300f), missile.combinedMissileState.state.velocity);

        // Gone, the handle still answers its id and last location; detonating or removing it again does nothing.
        lua("MISSILE:remove(); MISSILE:detonate(); MISSILE:remove()");
        Assert.Empty(server.localMissileStates);
        Assert.False((bool)luaValue("MISSILE.exists")!);
        Assert.Equal(missile.combinedMissileState.id, (int)number("MISSILE.id"));
        // The z value given to SPAWN: no update has run since, so the missile never moved from
        // there.
        Assert.Equal(30.0, number("MISSILE.location[3]"), 3);
    }

    /// <summary>
    /// Replays must be allowed for the sent messages to be readable as bytes. The server is
    /// therefore started with that option, and NATIVE is set by hand instead of through
    /// scriptedServer.
    /// </summary>
    [Fact]
    public void CameraRequestsGoOutRecordedAndMissileOverridesReachTheMissilesConfiguration()
    {
        var server = started("OPTIONS.allowReplays = true");
        bridge.setGlobal("NATIVE", server);
        server.spawnMissile(new MissileLaunch(server.configContext.getConfig<ModuleConfig>("missile-ir"), Vector3.Zero, Vector3.UnitZ, Quaternion.Identity)
        {
            firingAttackerInfo = new AttackerInfo { teamIndex = 1 },
        });
        var missile = Assert.Single(server.localMissileStates);
        lua("MISSILE = NATIVE:getAllMissilesForLua()[1]");

        // Each request is recorded as it is sent: the replay ends with its bytes.
        foreach (var (call, message) in new (string, UdpMessage)[]
                 {
                     ("NATIVE:spectateVehicleForLua(2)", new SpectateVehicleUdpMessage { vehicleId = 2 }),
                     ("NATIVE:followMissileForLua(300)", new FollowMissileUdpMessage { missileId = 300 }),
                     ("MISSILE:requestClientFollowMissile()", new FollowMissileUdpMessage { missileId = missile.combinedMissileState.id }),
                 })
        {
            lua(call);
            byte[] sent = Serialization.serialize(message, NativeSimulationGlobals.current.includeHeaderInUdpMessages, server.outboundStringLibrary);
            // Compared right after each call, because only the latest message stands at the end of
            // the replay.
            Assert.Equal(sent, server.generateReplayDataForLua()[^sent.Length..]);
        }

        lua("""
            MISSILE:setOverrides({ moduleConfig = OPTIONS.configContext:getConfigOrNullUntyped("missile-ir"), onExplodedCallback = function() end,
              guidanceOffset = { 0, 2, 0 } })
            MISSILE:disableProximityFuze()
            """);
        // The offset has to arrive in two places: the missile's configuration state and the
        // overrides kept with the local missile. Checking only one would miss a setter that
        // forgets the other.
        Assert.Equal(new Vector3(0f, 2f, 0f), missile.combinedMissileState.configState.guidanceOffset);
        Assert.Equal(new Vector3(0f, 2f, 0f), missile.overrides!.guidanceOffset);
        Assert.True(missile.proximityFuzeDisabled);
    }

    /// <summary>
    /// The first chunk runs on an empty server, to show that there the vehicle list is empty and
    /// the player's handle is nil. The vehicles are spawned only after that.
    /// </summary>
    [Fact]
    public void ScriptedPositionsResolveToTwoArraysAndThePlayerVehicleIsTheFirstOwnedOne()
    {
        var server = scriptedServer();
        lua("""
            EMPTY = #NATIVE:getAllVehiclesForLua()
            NO_PLAYER = NATIVE:getPlayerVehicleReference()
            PLACE = NATIVE:resolveScriptedPositionForLua({ locationOverride = { 1, 2, 3 }, rotationOverride = { 0, 0, 0, 1 }, flattenVehicleRotationPercent = 1 })
            """);
        // Lua's length operator gives an integer, which arrives as a long; the 0L keeps the types
        // equal.
        Assert.Equal(0L, luaValue("EMPTY"));
        Assert.Null(luaValue("NO_PLAYER"));
        // The first array is the position, the second the rotation as x, y, z, w, so (0, 0, 0, 1)
        // is the unturned one. Each element is read separately with Lua's indices, which start at
        // 1.
        Assert.Equal([1.0, 2.0, 3.0, 0.0, 0.0, 0.0, 1.0],
            new[] { "PLACE[1][1]", "PLACE[1][2]", "PLACE[1][3]", "PLACE[2][1]", "PLACE[2][2]", "PLACE[2][3]", "PLACE[2][4]" }.Select(number));

        // The vehicle without an owner is spawned first on purpose: a lookup that took simply the
        // first vehicle would return it instead of the first owned one. The third vehicle shows
        // that a later owned one doesn't take over.
        var npc = spawnLoadedFalcon(server, null, 2);
        var first = spawnLoadedFalcon(server, "bot-1", 1);
        spawnLoadedFalcon(server, "bot-3", 2);
        Assert.Same(first, server.getPlayerVehicle());
        lua("BY_ID = NATIVE:getServerVehicleReferencesById()");
        // The table is keyed by vehicle id, not by position, and holds the vehicles' own handles,
        // including those of vehicles without an owner.
        Assert.Same(npc.luaReference, luaValue($"BY_ID[{npc.id}]"));
    }

    /// <summary>
    /// Fills the server with an owned and an unowned vehicle, a missile, a waypoint and a
    /// slow-motion pause, then resets it. The reset clears the local side and the time settings but
    /// leaves the replicated waypoint in the mission state.
    /// </summary>
    [Fact]
    public void ACheckpointResetLeavesNoVehicleNoMissileAndNormalSpeed()
    {
        var server = scriptedServer();
        spawnLoadedFalcon(server, "bot-1", 1);
        spawnLoadedFalcon(server, null, 2);
        server.spawnMissile(new MissileLaunch(server.configContext.getConfig<ModuleConfig>("missile-ir"), Vector3.Zero, Vector3.UnitZ, Quaternion.Identity)
        {
            firingAttackerInfo = new AttackerInfo { teamIndex = 2 },
        });
        server.spawnMissionWaypoint(new MissionWaypointRequest("objective", new ScriptedPosition { locationOverride = Vector3.One })
        {
            triggerRadius = 10f,
            failRadius = 0f,
            directionTargetAngleThreshold = 0f,
            waypointType = WaypointType.MissionObjective,
        });
        // Gives the reset something to undo: afterwards the time scale must be 1 again and no
        // pause time may be left.
        server.setSlowMotionPause(0.5f, 3f);
        // Taken after everything has been spawned, so that the difference measures only what the
        // reset removes: 2 vehicles × 5 states + 1 missile × 2 states = 12.
        int statesBefore = server.serverSimulationStatesByKey.Count;

        lua("NATIVE:resetForMissionCheckpointForLua()");

        Assert.Empty(server.localVehicleStates);
        Assert.Empty(server.localVehicleStatesById);
        Assert.Empty(server.localMissileStates);
        // Five states of each vehicle and two of the missile are gone; the replicated waypoint stays for the script.
        Assert.Equal(statesBefore - 12, server.serverSimulationStatesByKey.Count);
        // The waypoint exists twice, as a local state and as an entry in the replicated mission
        // state, and the reset drops only the local one. A script that no longer wants the
        // objective has to remove it itself.
        Assert.Empty(server.localWaypointStates);
        Assert.Equal("objective", Assert.Single(server.missionServerState!.state.missionWaypoints).waypointId);
        Assert.Equal(1f, server.missionServerState.state.missionTimeScale);
        Assert.Null(server.localTimeToPauseMission);
        Assert.Contains(logs, log => log.message == "Native resetForMissionCheckpointForLua");
    }
}

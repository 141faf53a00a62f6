/*
 * Runs the client's Lua-facing members against a real Lua state and checks the values that cross
 * the border in both directions. The constructor starts a client, publishes it as the global
 * CLIENT_SIM and loads the SAME function, on which assertSame depends. Tests then put state into
 * the client through arriving vehicles, simulation states or a mission refresh, and read it back
 * either in C# or through Lua globals that a chunk has set. Later tests load the client's own Lua
 * modules for contracts, match results and connection notices, and follow their output into the
 * HUD.
 */
using System.Numerics;
using Engine;
using NLua;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The client's Lua-facing members and the tables they build, compared key by key with tables built by hand in Lua.</summary>
public sealed class ClientLuaInterfaceTests : SharedSimulationTestBase
{
    /// <summary>SAME(actual, expected) names the first key where they differ, or returns nil; numbers match within 1e-5.</summary>
    const string deepCompare = """
        function SAME(actual, expected, path)
          path = path or "table"
          if type(expected) ~= "table" then
            if type(expected) == "number" and type(actual) == "number" then
              if math.abs(actual - expected) <= 1e-5 then return nil end
            elseif actual == expected then return nil end
            return path .. ": " .. tostring(actual) .. " instead of " .. tostring(expected)
          end
          if type(actual) ~= "table" then return path .. ": " .. tostring(actual) .. " instead of a table" end
          for key, value in pairs(expected) do
            local difference = SAME(actual[key], value, path .. "." .. tostring(key))
            if difference then return difference end
          end
          for key, value in pairs(actual) do
            if expected[key] == nil then return path .. "." .. tostring(key) .. ": " .. tostring(value) .. " is not expected" end
          end
          return nil
        end
        """;

    readonly SkyrendNativeClientRealtimeSimulation built;

    /// <summary>
    /// The client is started before Lua sees it, as the tests go on to use its HUD and mission
    /// simulation without creating them. SAME becomes a Lua global here, so assertSame works in
    /// every test of the class.
    /// </summary>
    public ClientLuaInterfaceTests()
    {
        built = client();
        built.onStart();
        bridge.setGlobal("CLIENT_SIM", built);
        lua(deepCompare);
    }

    /// <summary>
    /// Both arguments are Lua expressions, not values, and are pasted into one chunk. An expression
    /// that builds a table is therefore evaluated anew on each call; a test that wants to edit a
    /// table first stores it in a global.
    /// </summary>
    void assertSame(string actual, string expected)
    {
        lua("DIFFERENCE = SAME(" + actual + ", " + expected + ")");
        // SAME returns nil for equal tables, so null means success, and otherwise its text, such
        // as "table.teams.1.roundScore: 0 instead of 3", becomes the failure message. Keys found
        // on only one side count as differences too.
        Assert.True(luaValue("DIFFERENCE") == null, (string?)luaValue("DIFFERENCE"));
    }

    [Fact]
    public void TheMatchStatusHasATableForEachTeamOfTheModeWithItsMembers()
    {
        // The expected table below has two teams written out, so the mode's team count is checked
        // first.
        Assert.Equal(2, built.gameModeConfig.zeroBasedTeamConfigsList.Count);
        // A start time of 1 is what makes hasMatchStarted true, and the highlighted id 5 is the
        // aircraft that a1 gets below.
        built.createLocalClientSimulationState(new GameModeMatchState { matchStartedAtSimulationTime = 1f, highlightedVehicleIds = [5] },
            SkyrendSharedRealtimeSimulation.matchStateId);
        // Only team 1 receives a state. Team 2 has none, and its row must still be there with
        // zeros for each score.
        built.createLocalClientSimulationState(new MatchTeamState { roundScore = 3, roundsWon = 1, playerKills = 2, objectiveKills = 1 }, 1);
        ClientVehicles.arrives(bridge, built, 4, "a2", dead: true);
        ClientVehicles.arrives(bridge, built, 5, "a1");
        // This is the local client's own round trip time, so it appears only in the row of a1; the
        // other members keep 0.
        built.averageRoundTripTime = 0.25f;
        built.simulationTime = 42f;
        // The duration is computed once, for a1, and expected in each member's row, b1 of the
        // other team included.
        float? respawn = built.skyrendSharedSimulation.getRespawnDuration(built.gameModeConfig, 1, "a1");
        // With no respawn duration the global is nil, and a nil field in a Lua constructor creates
        // no key. The expected rows then demand that respawnDuration is absent, just as
        // currentVehicleConfigId is for a2 and b1.
        bridge.setGlobal("RESPAWN", respawn.HasValue ? (double)respawn.Value : null);

        // a2's only aircraft is dead: no current aircraft and no highlight. The spectator has no team and is in none.
        assertSame("CLIENT_SIM:getNativeMatchStatus()", """
            (function()
              local function member(accountId, teamIndex, roundTrip, vehicle, highlighted)
                return {
                  accountId = accountId, teamIndex = teamIndex, averageRoundTripTime = roundTrip, lastReceivedHeartbeatUnscaledSimulationTime = 0,
                  averageFrameTime = 0, isConnected = false, hasConnected = false, score = 0, roundRespawnReady = true, kills = 0, assists = 0,
                  deaths = 0, currentVehicleConfigId = vehicle, isHighlightedForObjective = highlighted, respawnDuration = RESPAWN,
                }
              end
              return {
                teams = {
                  { roundScore = 3, roundsWon = 1, playerKills = 2, objectiveKills = 1, otherKills = 0,
                    members = { member("a1", 1, 0.25, "aircraft-falcon", true), member("a2", 1, 0, nil, false) } },
                  { roundScore = 0, roundsWon = 0, playerKills = 0, objectiveKills = 0, otherKills = 0, members = { member("b1", 2, 0, nil, false) } },
                },
                hasMatchStarted = true,
                simulationTime = 42,
              }
            end)()
            """);
    }

    /// <summary>The status table's "kills" of an account, found as the contract poll used to find it.</summary>
    const string killsInStatus = """
        function KILLS_IN_STATUS(accountId)
          for _, team in pairs(CLIENT_SIM:getNativeMatchStatus().teams) do
            for _, member in pairs(team.members) do
              if member.accountId == accountId then return member.kills end
            end
          end
          return 0
        end
        """;

    /// <summary>
    /// Gives kills to two of the three members with a team and leaves a2 without a member state, so
    /// that callers can also check the fallback to 0.
    /// </summary>
    void giveKills()
    {
        // Member states are numbered by roster position among the members with a team: a1 0, a2 1, b1 2. a2's has not arrived.
        var a1 = new MemberState { accountId = "a1" };
        a1.roundState.roundPlayerKills = 3;
        var b1 = new MemberState { accountId = "b1" };
        b1.roundState.roundPlayerKills = 1;
        built.createLocalClientSimulationState(a1, 0);
        built.createLocalClientSimulationState(b1, 2);
    }

    /// <summary>
    /// The zeros come from different cases: a2 has a team but no member state, the spectator is in
    /// no team's member list, and "nobody" is not in the match at all. None of them may throw or
    /// return nil.
    /// </summary>
    [Theory]
    [InlineData("a1", 3)]
    [InlineData("b1", 1)]
    [InlineData("a2", 0)]
    [InlineData("spectator", 0)]
    [InlineData("nobody", 0)]
    public void AMembersRoundKillsAreTheStatusTablesKills(string accountId, long kills)
    {
        giveKills();
        lua(killsInStatus);
        // The kills are a long because Lua integers come back as long, and a boxed int would not
        // equal one. The slow walk through the status table is the reference for the direct call
        // below it.
        Assert.Equal(kills, luaValue($"KILLS_IN_STATUS('{accountId}')"));
        Assert.Equal(kills, luaValue($"CLIENT_SIM:getRoundPlayerKillsForLua('{accountId}')"));
    }

    /// <summary>
    /// The direct kill lookup exists beside the status table because it is polled: it has to give
    /// the contract the same count without creating garbage on each call.
    /// </summary>
    [Fact]
    public void TheContractPollCountsTheRoundKillsAndAsksWithoutAllocating()
    {
        giveKills();
        // Passing a whole pollInterval as the elapsed time makes the very first update ask for the
        // kills. The second contract is updated without an account id, which must count as no
        // kills. POLL repeats the lookup 100 times, so that even a small allocation per call would
        // show.
        lua("""
            CONTRACTS = require("apps.skyrend.client.SkyrendContracts")
            CONTRACT = CONTRACTS.newKillContract()
            CONTRACTS.update(CONTRACT, CLIENT_SIM, "a1", CONTRACTS.pollInterval)
            OTHER = CONTRACTS.newKillContract()
            CONTRACTS.update(OTHER, CLIENT_SIM, nil, CONTRACTS.pollInterval)
            function POLL() for _ = 1, 100 do CLIENT_SIM:getRoundPlayerKillsForLua("a1") end end
            """);
        // Kills that happened before the contract's first poll count as progress: 3 seen, 3
        // gained.
        Assert.Equal((3L, 3L), ((long)luaValue("CONTRACT.seenKills")!, (long)luaValue("CONTRACT.progress")!));
        Assert.Equal(0L, luaValue("OTHER.seenKills"));
        var poll = (LuaFunction)luaValue("POLL")!;
        // The first run is a warm-up outside the measurement, since first calls may allocate for
        // compilation and caches. Only the second run is measured.
        poll.invokeDroppingResults();
        // The counter covers this thread alone, so tests running in parallel on other threads do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        poll.invokeDroppingResults();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TheMissionStateTableHasItsKeysAndLeavesOutWhatIsNull()
    {
        // Sets some members and leaves others at their defaults, so that the table shows both
        // cases: showLetterbox is not set and appears as false, whereas a null member, such as the
        // prompt, gets no key.
        built.missionSimulation!.refresh(new MissionState
        {
            allowSkippingId = "intro", hideAllUI = true, thumbFollowCursorAnimation = true, thumbUiElementTarget = "Afterburner",
            turnDirectionArrowDegrees = 30f, hiddenUiElementIds = ["Chat", "Reload"],
            thumbCursorPosition = new ScriptedPosition { locationOverride = new Vector3(1f, 2f, 3f) },
            missionWaypoints =
            [
                new MissionWaypoint { waypointId = "w1", isActive = true, waypointType = WaypointType.RepairPickup, scriptedPosition = new ScriptedPosition { locationOverride = new Vector3(0f, 100f, 0f) } },
            ],
        });
        lua("STATE = CLIENT_SIM:getMissionStateForLua()");
        // The two positions are moved to globals of their own and removed from STATE. They are
        // compared separately below, and the expected table of STATE must therefore not list them.
        lua("CURSOR = STATE.thumbCursorPosition; STATE.thumbCursorPosition = nil; POSITION = STATE.missionWaypoints[1].position; STATE.missionWaypoints[1].position = nil");
        // The waypoint type crosses the border as the name of its enum value, not as a number, so
        // renaming a value changes what Lua scripts read.
        assertSame("STATE", """
            {
              allowSkippingId = "intro", showLetterbox = false, hideAllUI = true, thumbFollowCursorAnimation = true, thumbUiElementTarget = "Afterburner",
              missionWaypoints = { { waypointId = "w1", isActive = true, waypointType = "RepairPickup" } },
              turnDirectionArrowDegrees = 30, hiddenUiElementIds = { "Chat", "Reload" },
            }
            """);
        // A vector becomes an array in the order x, y, z, indexed from 1.
        assertSame("CURSOR", "{ 1, 2, 3 }");
        assertSame("POSITION", "{ 0, 100, 0 }");
        assertSame("CLIENT_SIM:getWaypointPositionByIdForLua('w1')", "{ 0, 100, 0 }");
        // An unknown waypoint id gives the zero vector and not nil, so a script cannot tell it
        // from a waypoint at the origin.
        assertSame("CLIENT_SIM:getWaypointPositionByIdForLua('nowhere')", "{ 0, 0, 0 }");
        Assert.True(built.isUiElementHiddenForLua("Chat"));
        // Element names are matched with their case, so "chat" is not the hidden "Chat".
        Assert.False(built.isUiElementHiddenForLua("chat"));
    }

    [Fact]
    public void TheTimeRemainingIsTheWholeRoundBeforeItStartsAndNeverNegative()
    {
        // The shipped death match: 600 s rounds with 60 s of overtime.
        Assert.Equal(600f, built.getTimeRemaining());
        // The loop below changes this same object after handing it over, and the client sees the
        // change, so no new state has to be created for each case.
        var match = new GameModeMatchState { roundStartedAtSimulationTime = 100f };
        built.createLocalClientSimulationState(match, SkyrendSharedRealtimeSimulation.matchStateId);
        // The round starts at 100. At 650 there are 600 − 550 = 50 s left; at 750 the round is 50
        // s over, which is held at 0, while overtime makes it 660 − 650 = 10; at 900 even the
        // overtime has run out and the result is 0 again.
        foreach (var (time, overtime, remaining) in new[] { (100f, false, 600f), (650f, false, 50f), (750f, false, 0f), (750f, true, 10f), (900f, true, 0f) })
        {
            built.simulationTime = time;
            match.hasEnteredOvertime = overtime;
            Assert.Equal(remaining, built.getTimeRemaining());
        }

        built.developerConfig.disableMatchTimer = true;
        // Without a match timer the result is null rather than 0, which would read as a round that
        // has run out.
        Assert.Null(built.getTimeRemaining());
    }

    [Fact]
    public void TheCursorPointsAtAWaypointWithinTheDotProductThreshold()
    {
        ClientVehicles.arrives(bridge, built, 5, "a1");
        // The direction to the waypoint is taken from the perspective vehicle, so one has to be
        // set. The waypoint lies straight along +z from it, which makes the angle of the cursor
        // below the whole angle between the two.
        built.perspectiveVehicleData = new PerspectiveVehicleData(built.combinedVehicleStates[0], new(), built.vehicleControllerElementsById[5]);
        built.missionSimulation!.refresh(new MissionState
        {
            missionWaypoints = [new MissionWaypoint { waypointId = "w", scriptedPosition = new ScriptedPosition { locationOverride = new Vector3(0f, 0f, 1000f) } }],
        });
        // No cursor direction has been set yet, and that does not count as pointing at the
        // waypoint.
        Assert.False(built.isPlayerPointedAtWaypoint("w"));

        // cos of 2.56° is just above 0.999, of 2.57° just below.
        foreach (var (degrees, pointed) in new[] { (0f, true), (2.56f, true), (2.57f, false), (90f, false) })
        {
            float radians = degrees * MathF.PI / 180f;
            // Turns the direction from +z towards +x by the given angle. The length of 3 shows
            // that it is normalised before the comparison: otherwise 2.57° would give 3 × 0.99899
            // = 2.997 and pass the threshold of 0.999.
            built.userInputGenerator.cursorDirection = new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)) * 3f;
            Assert.True(pointed == built.isPlayerPointedAtWaypoint("w"), degrees + "°");
        }

        // An id that no waypoint has is answered with false and not with an exception.
        Assert.False(built.isPlayerPointedAtWaypoint("other"));
    }

    [Fact]
    public void AVehicleHandleHasItsTagsItsLastValuesOnceGoneAndTheGuardText()
    {
        // Vehicle 7 has no owning account, which is what gives it the npc tag; vehicle 8 belongs
        // to a1 and gets the player tag.
        ClientVehicles.arrives(bridge, built, 7, null, teamIndex: 2);
        ClientVehicles.arrives(bridge, built, 8, "a1");
        var npc = built.vehicleControllerElementsById[7].getLuaReference();
        // A vehicle hands out the same reference each time, so Lua scripts can compare handles and
        // keep them as table keys.
        Assert.Same(npc, built.vehicleControllerElementsById[7].getLuaReference());
        bridge.setGlobal("NPC_TAGS", npc.tags);
        bridge.setGlobal("PLAYER_TAGS", built.vehicleControllerElementsById[8].getLuaReference().tags);
        // Tags form a set: a tag that applies is a key with the value true, and one that does not
        // apply is absent. Scripts can therefore test a tag directly, and NPC_TAGS.player below is
        // nil, not false.
        lua("ALL_TRUE = true; for _, value in pairs(NPC_TAGS) do ALL_TRUE = ALL_TRUE and value == true end");
        Assert.Equal([true, true, true, null, true], new[] { luaValue("ALL_TRUE"), luaValue("NPC_TAGS.npc"), luaValue("NPC_TAGS.team2"), luaValue("NPC_TAGS.player"),
            luaValue("PLAYER_TAGS.player") });
        // With no active module the index is −1, as 0 is a valid module index.
        Assert.Equal(-1, npc.activeModuleConfigIndexOrNegativeOne);
        Assert.False(npc.isDead);
        // Vehicle 99 does not exist. Queries about a missing target answer with null, so a script
        // need not check the target first.
        Assert.Null(npc.getCannonMissDistanceAgainstTarget(99));
        Assert.Null(npc.getCannonInterceptDirectionAgainstTarget(99));
        // Vehicle 8 does exist but is not being locked. The percentage is then null while the
        // yes-or-no question gives false.
        Assert.Null(npc.lockPercentOnVehicleId(8));
        Assert.False(npc.hasLockOnVehicleId(8));
        Assert.Null(npc.getParent());

        // The list is a Lua array from 1, here in order of arrival. Converting the ids lets them
        // compare equal whatever number type Lua returns.
        lua("ALL = CLIENT_SIM:getAllVehiclesForLua()");
        Assert.Equal([7L, 8L], new[] { luaValue("ALL[1].id"), luaValue("ALL[2].id") }.Select(Convert.ToInt64));

        // The handle outlives its vehicle. After this, isDead and exists still answer, but a
        // member that needs the vehicle's live state throws.
        ClientVehicles.goes(built, 7);
        Assert.True(npc.isDead);
        Assert.False(npc.exists);
        var error = Assert.Throws<InvalidOperationException>(npc.getNativeVehiclePartsReport);
        // Only the two ends of the message are compared. The end names the member that was called,
        // which tells a script's author which access came too late.
        Assert.StartsWith("CombinedVehicleState accessed for vehicle that no longer exists: ", error.Message, StringComparison.Ordinal);
        Assert.EndsWith(" (getNativeVehiclePartsReport)", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnAircraftWithoutACannonHasNoGunnery()
    {
        // Vehicle 7 is a turret without a cannon. The target, 8, is present and so cannot be the
        // reason for the nulls below; vehicle 9 asks about the same target with a cannon and gets
        // answers, which proves the point.
        ClientVehicles.arrives(bridge, built, 7, "a1", aircraft: "turret:sam-ram");
        ClientVehicles.arrives(bridge, built, 8, "b1", teamIndex: 2, location: new Vector3(0f, 0f, 800f));
        ClientVehicles.arrives(bridge, built, 9, "a2", location: new Vector3(0f, 0f, -800f));
        var noCannon = built.vehicleControllerElementsById[7].getLuaReference();
        Assert.Null(noCannon.getCannonMissDistanceAgainstTarget(8));
        Assert.Null(noCannon.getCannonInterceptDirectionAgainstTarget(8));
        var gunner = built.vehicleControllerElementsById[9].getLuaReference();
        Assert.NotNull(gunner.getCannonMissDistanceAgainstTarget(8));
        Assert.NotNull(gunner.getCannonInterceptDirectionAgainstTarget(8));
    }

    /// <summary>
    /// Vehicles are listed whether or not they are alive, and the fields of a missing owner are
    /// left out rather than filled with empty text.
    /// </summary>
    [Fact]
    public void TheReplaySummaryHasTheViewpointAndEveryAircraftDeadOrAlive()
    {
        ClientVehicles.arrives(bridge, built, 5, "a1", location: new Vector3(0f, 100f, 0f));
        ClientVehicles.arrives(bridge, built, 6, null, dead: true, teamIndex: 2);
        // The viewpoint is set on the second vehicle, 6, which is dead and of team 2. The summary
        // still has to report perspective team 1, so the team does not follow the spectated
        // vehicle.
        built.spectateTarget = new VehicleSpectateTarget(built.combinedVehicleStates[1]);
        // Stored in a global because the checks below remove fields from it step by step; calling
        // the member again would build a fresh table.
        lua("SUMMARY = CLIENT_SIM:getReplaySummaryForLua()");
        // rawequal compares identity: Lua must receive the very config object that the context
        // hands out, not a copy with equal fields.
        Assert.True(luaValue("rawequal(SUMMARY.vehicles[1].vehicleConfig, CONTEXT:getConfigOrNullUntyped('aircraft-falcon'))") is true);
        // The center is not the location the vehicle arrived with: it lies 0.5 above the given
        // height of 100.
        assertSame("SUMMARY.vehicles[1].center", "{ 0, 100.5, 0 }");
        // Takes out the configs and centers, whose values were checked on the first vehicle, and
        // the camera location, so that the rest can be compared as plain values. Vehicle 6 has no
        // owner, so its row has neither ownerAccountId nor pilotName.
        lua("for _, v in ipairs(SUMMARY.vehicles) do v.vehicleConfig = nil; v.center = nil end; SUMMARY.cameraLocation = nil");
        assertSame("SUMMARY", """
            {
              perspectiveTeamIndex = 1, spectateTargetVehicleId = 6, spectateCameraShouldAnchorRotation = false,
              vehicles = {
                { vehicleId = 5, ownerAccountId = "a1", pilotName = "Pilot a1", vehicleName = "FALCON", teamIndex = 1 },
                { vehicleId = 6, vehicleName = "FALCON", teamIndex = 2 },
              },
            }
            """);
    }

    [Fact]
    public void TheMenuFlagsAreMirroredIntoTheLuaObjectAndTheMatchStatusClosesTheEmotePopUp()
    {
        var hud = built.hudElement!;
        // The pop-up is opened first, so that finding it closed further down shows that another
        // menu closed it.
        hud.sendEmotePopupElement.toggle(new Rect(0f, 0f, 10f, 10f));
        built.toggleMatchStatus();
        built.toggleInGamePopupMenu();
        built.isShowingReplayTimeline = true;
        Assert.False(hud.sendEmotePopupElement.isOpen);
        // Setting a flag in C# also writes it to the client's Lua object under the underscored
        // key. Lua code reads these keys, so they must change together with the property.
        foreach (string key in new[] { "_isShowingMatchStatus", "_isShowingPauseMenu", "_isShowingReplayTimeline" }) Assert.True(built.lua.getBool(key), key);
        // A flag that nobody has touched reads as false.
        Assert.False(built.lua.getBool("_isShowingSettingsMenu"));
    }

    /// <summary>
    /// The text stays whole: the part not yet typed is wrapped in a tag with the same color and
    /// alpha 00, so it is there but cannot be seen.
    /// </summary>
    [Fact]
    public void TypewriterTextTakesEitherAProgressOrACharacterCount()
    {
        var color = new Color(1f, 0.5f, 0f, 1f);
        // The green of 0.5 becomes 7f because 0.5 × 255 = 127.5 is cut down to 127, not rounded up
        // to 80.
        Assert.Equal("He<color=#ff7f0000>llo</color>", HudElement.getTypewriterTaggedText("Hello", color, null, 2));
        // A progress of 0.7 over 5 characters is 3.5, and only the 3 complete ones are shown.
        Assert.Equal("Hel<color=#ff7f0000>lo</color>", HudElement.getTypewriterTaggedText("Hello", color, 0.7f, null));
        // From Lua a negative progress stands for "not given", so the count of 2 is used. The
        // color may come without its alpha.
        Assert.Equal("He<color=#ff7f0000>llo</color>", (string)luaValue("CLIENT_SIM:getTypeWriterTaggedTextFromLua('Hello', { 1, 0.5, 0 }, -1, 2)")!);
        // Exactly one of the two measures must be given; neither and both are errors alike.
        Assert.Throws<InvalidOperationException>(() => HudElement.getTypewriterTaggedText("Hello", color, null, null));
        Assert.Throws<InvalidOperationException>(() => HudElement.getTypewriterTaggedText("Hello", color, 0.5f, 2));
    }

    [Fact]
    public void APromptRequestWithoutAPromptOnlyLogs()
    {
        int before = built.messenger.pendingMessageEnvelopes.Count;
        logs.Clear();
        // Without a mission state there is neither a prompt to answer nor a skipping id, so both
        // calls return without queueing a message.
        built.controlSystemSelectionPromptButtonPressedFromLua(true);
        built.sendSkipForAllowSkippingIdMessage();
        Assert.Equal(before, built.messenger.pendingMessageEnvelopes.Count);
        Assert.Contains("controlSystemSelectionPromptButtonPressedFromLua: no active prompt", messages(LogType.Log));

        // Now the mission has both a prompt and a skipping id, and each of the same two calls
        // queues one message.
        built.missionSimulation!.refresh(new MissionState { missionPrompt = new MissionPrompt { instanceId = 4, missionPromptConfigId = "p", replacementTextOverrides = new() }, allowSkippingId = "intro" });
        built.controlSystemSelectionPromptButtonPressedFromLua(true);
        built.sendSkipForAllowSkippingIdMessage();
        Assert.Equal(before + 2, built.messenger.pendingMessageEnvelopes.Count);
    }

    /// <summary>One Lua call for every Lua-callable member of the client's services and of a vehicle handle.</summary>
    const string callsOfEveryMember = """
        local v = VEHICLE
        CALLS = {
          CLIENT_SIM = {
            _isShowingPauseMenu = function() return CLIENT_SIM._isShowingPauseMenu end,
            _isShowingSettingsMenu = function() CLIENT_SIM._isShowingSettingsMenu = true end,
            _isShowingReplayTimeline = function() return CLIENT_SIM._isShowingReplayTimeline end,
            _isShowingMatchStatus = function() return CLIENT_SIM._isShowingMatchStatus end,
            _isShowingMatchSummary = function() return CLIENT_SIM._isShowingMatchSummary end,
            isShowingScoreboardInMatchSummaryForLua = function() CLIENT_SIM.isShowingScoreboardInMatchSummaryForLua = true end,
            isShowingSelectVehicleForSpawn = function() return CLIENT_SIM.isShowingSelectVehicleForSpawn end,
            isWaitingForConnections = function() return CLIENT_SIM.isWaitingForConnections end,
            isShowingMatchNotice = function() return CLIENT_SIM.isShowingMatchNotice end,
            isWaitingForPlayersToLoad = function() return CLIENT_SIM.isWaitingForPlayersToLoad end,
            hasMatchStarted = function() return CLIENT_SIM.hasMatchStarted end,
            matchStartedAtSimulationTime = function() assert(CLIENT_SIM.matchStartedAtSimulationTime == -1) end,
            hasRoundWarmupStarted = function() return CLIENT_SIM.hasRoundWarmupStarted end,
            hasRoundStarted = function() return CLIENT_SIM.hasRoundStarted end,
            roundStartedAtSimulationTime = function() assert(CLIENT_SIM.roundStartedAtSimulationTime == -1) end,
            hasRoundEnded = function() return CLIENT_SIM.hasRoundEnded end,
            hasMatchEnded = function() return CLIENT_SIM.hasMatchEnded end,
            roundIndex = function() return CLIENT_SIM.roundIndex end,
            getMatchState = function() assert(CLIENT_SIM:getMatchState() ~= nil) end,
            getTimeRemaining = function() assert(CLIENT_SIM:getTimeRemaining() == 600) end,
            getNativeMatchStatus = function() assert(#CLIENT_SIM:getNativeMatchStatus().teams == 2) end,
            getRoundPlayerKillsForLua = function() assert(CLIENT_SIM:getRoundPlayerKillsForLua("a1") == 0) end,
            isUiElementHidden = function() assert(CLIENT_SIM:isUiElementHidden(0) == false) end,
            isUiElementHiddenForLua = function() assert(CLIENT_SIM:isUiElementHiddenForLua("Chat") == false) end,
            arrowUiElementTargetForLua = function() assert(CLIENT_SIM.arrowUiElementTargetForLua == nil) end,
            missionPromptForLua = function() assert(CLIENT_SIM.missionPromptForLua == nil) end,
            getMissionStateForLua = function() assert(CLIENT_SIM:getMissionStateForLua().hideAllUI == false) end,
            getWaypointPositionByIdForLua = function() return CLIENT_SIM:getWaypointPositionByIdForLua("w") end,
            isPlayerPointedAtWaypoint = function() assert(CLIENT_SIM:isPlayerPointedAtWaypoint("w") == false) end,
            promptButtonPressedFromLua = function() CLIENT_SIM:promptButtonPressedFromLua(1) end,
            controlSystemSelectionPromptButtonPressedFromLua = function() CLIENT_SIM:controlSystemSelectionPromptButtonPressedFromLua(true) end,
            controlSystemSelectionPromptButtonPressed = function() CLIENT_SIM:controlSystemSelectionPromptButtonPressed(false) end,
            sendSkipForAllowSkippingIdMessage = function() CLIENT_SIM:sendSkipForAllowSkippingIdMessage() end,
            getAllVehiclesForLua = function() assert(CLIENT_SIM:getAllVehiclesForLua()[1].id == 5) end,
            getNativeVehiclePartsReport = function() assert(CLIENT_SIM:getNativeVehiclePartsReport() == nil) end,
            selectVehicleForSpawnFromLua = function() CLIENT_SIM:selectVehicleForSpawnFromLua("aircraft-falcon") end,
            notifyContractProgressFromLua = function()
              local progress = Skyrend.HUD.NativeContractProgress()
              progress.newProgress = 3
              CLIENT_SIM:notifyContractProgressFromLua(progress)
            end,
            getTypeWriterTaggedTextFromLua = function() assert(CLIENT_SIM:getTypeWriterTaggedTextFromLua("ab", { 1, 1, 1, 1 }, -1, 1) ~= nil) end,
            toggleInGamePopupMenu = function() CLIENT_SIM:toggleInGamePopupMenu() end,
            toggleMatchStatus = function() CLIENT_SIM:toggleMatchStatus() end,
            notifyObjectiveCompletedFromLua = function()
              local info = Skyrend.OperationObjectiveCompletionInfo()
              info.objectiveId = "radar"
              info.scorePercent = 0.5
              CLIENT_SIM:notifyObjectiveCompletedFromLua("Destroy the radar", info)
            end,
            showMatchResultFromLua = function() CLIENT_SIM:showMatchResultFromLua("VICTORY", "20 : 14") end,
            showMatchNoticeFromLua = function() CLIENT_SIM:showMatchNoticeFromLua("Connection lost", "The server stopped answering.", "Press Enter") end,
            emoteBuildUpForLua = function() assert(CLIENT_SIM.emoteBuildUpForLua == 0) end,
            lastEmoteTimeForLua = function() assert(CLIENT_SIM.lastEmoteTimeForLua == -100) end,
            muteIncomingEmotesForLua = function() return CLIENT_SIM.muteIncomingEmotesForLua end,
            isEmoteUsageOnCooldownForLua = function() assert(CLIENT_SIM.isEmoteUsageOnCooldownForLua == false) end,
            isEmotePopupOpenForLua = function() return CLIENT_SIM.isEmotePopupOpenForLua end,
            toggleEmotePopupForLua = function() CLIENT_SIM:toggleEmotePopupForLua({ 0, 0, 10, 10 }) end,
            closeEmotePopupForLua = function() CLIENT_SIM:closeEmotePopupForLua() end,
            buildReplayTimeline = function() assert(not pcall(function() CLIENT_SIM:buildReplayTimeline() end)) end,
            getReplaySummaryForLua = function() assert(CLIENT_SIM:getReplaySummaryForLua().vehicles[1].vehicleId == 5) end,
          },
          VEHICLE = {
            id = function() assert(v.id == 5) end,
            vehicleConfigId = function() assert(v.vehicleConfigId == "aircraft-falcon") end,
            teamIndex = function() assert(v.teamIndex == 1) end,
            tags = function() assert(v.tags.player == true and v.tags.team1 == true) end,
            ownerAccountId = function() assert(v.ownerAccountId == "a1") end,
            exists = function() assert(v.exists) end,
            isDead = function() assert(not v.isDead) end,
            location = function() return v.location end,
            rotation = function() return v.rotation end,
            velocity = function() return v.velocity end,
            afterburnerPercent = function() return v.afterburnerPercent end,
            throttlePercent = function() return v.throttlePercent end,
            flapsPercent = function() return v.flapsPercent end,
            brakesPercent = function() return v.brakesPercent end,
            canopyOpenPercent = function() return v.canopyOpenPercent end,
            wantsRadarSensors = function() return v.wantsRadarSensors end,
            desiredBrakesPercent = function() return v.desiredBrakesPercent end,
            cornerSpeed = function() return v.cornerSpeed end,
            activeModuleConfigIndexOrNegativeOne = function() assert(v.activeModuleConfigIndexOrNegativeOne == -1) end,
            orderedModuleConfigCount = function() assert(v.orderedModuleConfigCount > 0) end,
            getParent = function() assert(v:getParent() == nil) end,
            hasLockOnVehicleId = function() assert(v:hasLockOnVehicleId(6) == false) end,
            lockPercentOnVehicleId = function() assert(v:lockPercentOnVehicleId(6) == nil) end,
            getModuleConfigIdForModuleConfigIndex = function() assert(type(v:getModuleConfigIdForModuleConfigIndex(0)) == "string") end,
            getModuleStatusForModuleConfigIndex = function() assert(v:getModuleStatusForModuleConfigIndex(0).moduleConfigIndex == 0) end,
            getModuleInfoForSlotIndex = function() assert(type(v:getModuleInfoForSlotIndex(v:getModuleInfoForSlotIndex(0) and 0).configId) == "string") end,
            getCannonMissDistanceAgainstTarget = function() return v:getCannonMissDistanceAgainstTarget(6) end,
            getCannonInterceptDirectionAgainstTarget = function() return v:getCannonInterceptDirectionAgainstTarget(6) end,
            getNativeVehiclePartsReport = function() assert(v:getNativeVehiclePartsReport().partStatusList ~= nil) end,
          },
        }
        """;

    /// <summary>
    /// The names come from the bindings and not from the table of calls. A member added to the
    /// bindings therefore fails this test until CALLS has an entry for it, while an entry whose
    /// name is not bound is never run.
    /// </summary>
    [Fact]
    public void EveryLuaCallableMemberIsCalledFromLua()
    {
        // The calls rely on these vehicles: 5 is the one behind VEHICLE and the first in the
        // vehicle lists, and 6 is the opponent for the lock and cannon queries.
        ClientVehicles.arrives(bridge, built, 5, "a1");
        ClientVehicles.arrives(bridge, built, 6, "b1", teamIndex: 2, location: new Vector3(0f, 0f, 500f));
        // Has to be set before the chunk runs, because its first line copies VEHICLE into a local
        // that the functions keep.
        bridge.setGlobal("VEHICLE", built.vehicleControllerElementsById[5].getLuaReference());
        lua(callsOfEveryMember);
        // The calls share one client and run in the order of these names, so what one toggles is
        // still toggled for the next. An entry must not depend on its place in CALLS.
        foreach (var (holder, names) in new[] { ("CLIENT_SIM", SkyrendLuaBindings.clientServicesMemberNames), ("VEHICLE", SkyrendLuaBindings.clientVehicleLuaReferenceMemberNames) })
        {
            foreach (string name in names)
            {
                // FAILURE starts as "no call" and OK as false, so nothing is carried over from the
                // member before. pcall catches a Lua assert or an exception from the member, which
                // lets the assertion below name the member that failed.
                lua($"local call = CALLS.{holder}.{name}; CALLED = call ~= nil; OK, FAILURE = false, 'no call'; if CALLED then OK, FAILURE = pcall(call) end");
                Assert.True((bool)luaValue("CALLED")!, holder + "." + name + " has no call");
                Assert.True((bool)luaValue("OK")!, holder + "." + name + ": " + luaValue("tostring(FAILURE)"));
            }
        }

        // The progress of 3 was set on an object that Lua itself created, so this shows that the
        // object reached the HUD with its value, and just once.
        Assert.Equal(3, built.hudElement!.contractProgressHudElement.contractProgressList.Single().nativeContractProgress.newProgress);
    }
    // The local match reports its result: the banner names the player's outcome and the last round's score, and the
    // HUD shows it as plain text across the screen.
    [Theory]
    [InlineData("1", "VICTORY", "20 : 14   Press Enter for a new match")]
    [InlineData("2", "DEFEAT", "20 : 14   Press Enter for a new match")]
    [InlineData("nil", "DRAW", "20 : 14   Press Enter for a new match")]
    public void TheMatchResultBannerShowsThePlayersOutcomeAndTheScore(string winner, string title, string detail)
    {
        // The winner is pasted in as Lua source, so "nil" leaves winningTeamIndex unset, which is
        // a draw. The player is on team 1. Of the two rounds, 3 : 4 and 20 : 14, only the last may
        // appear in the detail. The doubled braces are C#'s, the single ones Lua's.
        lua($$"""
            local LOCAL_MATCH = require("apps.skyrend.client.SkyrendLocalMatch")
            BANNER_TITLE, BANNER_DETAIL = LOCAL_MATCH.resultBanner({ winningTeamIndex = {{winner}},
              rounds = { { roundTeams = { { roundScore = 3 }, { roundScore = 4 } } }, { roundTeams = { { roundScore = 20 }, { roundScore = 14 } } } } })
            """);
        Assert.Equal((title, detail), ((string)luaValue("BANNER_TITLE")!, (string)luaValue("BANNER_DETAIL")!));
        // Passes on the very strings the Lua module made, so module and HUD are tested as one
        // path.
        lua("CLIENT_SIM:showMatchResultFromLua(BANNER_TITLE, BANNER_DETAIL)");
        var banner = built.hudElement!.matchResultHudElement!;
        Assert.False(banner.hidden);
        Assert.Equal((title, detail), (banner.titleLabelElement.text.text, banner.detailLabelElement.text.text));
        // With rich text off, markup in a title is drawn as it is written instead of being
        // interpreted.
        Assert.False(banner.titleLabelElement.text.supportRichText);
    }

    // The client's notices that end its connection, each as the one notice the player reads: what happened and why.
    [Theory]
    [InlineData("'server error', 'Idle timeout.', '_IDLE_'", "idle", "Removed for being idle", "You gave no input for 120 seconds, so the server took you out of the match.")]
    [InlineData("'server error', 'Connection replaced.', '_CONNECTION_REPLACED_'", "removed", "Removed from the match", "The server said: Connection replaced.")]
    [InlineData("'lost', 'server is shutting down'", "shutdown", "The server shut down", "The match server is shutting down, so the match has ended.")]
    [InlineData("'lost', \"Client hasn't received message from server in too long\"", "lost", "Connection lost", "The server stopped answering.")]
    [InlineData("'lost', 'Socket connect timeout'", "lost", "Connection lost", "The server never answered.")]
    [InlineData("'lost', 'The bot match is over'", "disconnected", "Disconnected", "The server ended the connection: The bot match is over")]
    [InlineData("'client error', 'Invalid request.', 'InvalidRequestUdpMessage: match member hash mismatch: got 00'", "refused", "The server refused the join",
        "The join file's member proof does not fit this match: the file is for another match, or it was changed.")]
    [InlineData("'client error', 'Invalid request.', 'InvalidRequestUdpMessage: matchId is missing'", "refused", "The server refused the join",
        "The server said: matchId is missing")]
    [InlineData("'client error', 'Error handling message.', 'Error handling UDP message: x'", "error", "Connection error", "The connection failed: Error handling message.")]
    [InlineData("'not found'", "not found", "No such match", "The server has no match with the join file's match id.")]
    public void EachEndingOfTheConnectionHasItsNotice(string notice, string kind, string title, string reason)
    {
        // The notice is a whole Lua argument list, so cases may pass one, two or three values. The
        // first selects the family and the later ones refine it: "server error" becomes "idle"
        // only through its third value, _IDLE_. For a refused join the message name before the
        // colon is dropped from the reason.
        lua("NOTICE = require('apps.skyrend.client.SkyrendMatchNotice').forClientNotice(" + notice + ")");
        Assert.Equal((kind, title, reason), ((string)luaValue("NOTICE.kind")!, (string)luaValue("NOTICE.title")!, (string)luaValue("NOTICE.reason")!));
    }

    /// <summary>
    /// Ordinary steps of a connection give nil, meaning there is nothing to show. Text from the
    /// server is unpredictable in length and layout, so it is brought to one line of limited size.
    /// </summary>
    [Fact]
    public void NoticesThatEndNothingShowNothingAndAServersTextIsShownAsOneBoundedLine()
    {
        // C# leaves the \n of this raw string alone and Lua turns it into a line break. The
        // server's text is then 15 characters and 300 times x, well over the limit.
        lua("""
            local NOTICE = require('apps.skyrend.client.SkyrendMatchNotice')
            NONE = NOTICE.forClientNotice('connected') == nil and NOTICE.forClientNotice('disconnected') == nil
              and NOTICE.forClientNotice('will finish') == nil
            QUOTED = NOTICE.forClientNotice('lost', 'first\nsecond<b>' .. string.rep('x', 300)).reason
            """);
        Assert.True((bool)luaValue("NONE")!);
        string quoted = (string)luaValue("QUOTED")!;
        // The line break has become a space, whereas the tag is kept as text; it stays harmless
        // markup only because the reason label does not interpret rich text.
        Assert.StartsWith("The server ended the connection: first second<b>xx", quoted, StringComparison.Ordinal);
        Assert.EndsWith("...", quoted, StringComparison.Ordinal);
        // The limit of 120 covers the server's text with its dots, 117 characters and "...", and
        // not the sentence in front of it.
        Assert.Equal("The server ended the connection: ".Length + 120, quoted.Length);
    }

    // The first ending shown is the one the player reads; the HUD fades and stands still behind it until the match goes.
    [Fact]
    public void TheNoticeShowsOnceOverAStillFadedHudUntilItIsCleared()
    {
        var hud = built.hudElement!;
        // Puts the player past the point of the idle warning, so that the warning would be due in
        // the frames below if the notice did not hold it back.
        built.userInputGenerator.idleBuildUp = SkyrendGlobals.current.idleWarnDuration + 1f;
        // The module keeps whether a notice is showing, so it is cleared first to start from a
        // known state. show returns whether it put its notice up: the second call is turned down,
        // even though its notice is a valid one.
        lua("""
            NOTICE = require('apps.skyrend.client.SkyrendMatchNotice')
            NOTICE.clear()
            BEFORE = NOTICE.isShowing()
            FIRST = NOTICE.show(CLIENT_SIM, NOTICE.forClientNotice('lost', 'server is shutting down'), true)
            SECOND = NOTICE.show(CLIENT_SIM, NOTICE.forClientNotice('server error', 'Idle timeout.', '_IDLE_'), true)
            """);
        Assert.Equal((false, true, false), ((bool)luaValue("BEFORE")!, (bool)luaValue("FIRST")!, (bool)luaValue("SECOND")!));
        Assert.True((bool)luaValue("NOTICE.isShowing()")!);
        var notice = hud.matchNoticeHudElement!;
        // The labels still belong to the first notice, so the refused one has changed nothing on
        // the screen.
        Assert.Equal(("The server shut down", "Press Enter to rejoin  -  Close the window to quit"),
            (notice.titleLabelElement.text.text, notice.actionLabelElement.text.text));
        Assert.False(notice.reasonLabelElement.text.supportRichText);
        Assert.True(built.isShowingMatchNotice);

        // Remembered before the frames run, to show afterwards that the HUD behind the notice no
        // longer counts.
        string timer = hud.timerLabelText.text.text;
        // Runs several frames because the updates are what could bring the warning back, restore
        // the alpha or move the timer. The state has to hold through them, not just at the moment
        // of showing.
        for (int frame = 0; frame < 3; frame++) built.dispatchUpdate(0.1f);
        Assert.True(hud.idleWarningHudElement.hidden, "the idle warning came back over the notice");
        Assert.Equal(HudElement.alphaBehindMatchNotice, hud.normalCanvasElement.canvasGroup.alpha);
        Assert.Equal(timer, hud.timerLabelText.text.text);

        // Until it is cleared the module would refuse later notices, so this has to happen before
        // another match can show its own.
        lua("NOTICE.clear()");
        Assert.False((bool)luaValue("NOTICE.isShowing()")!);
    }
}

/*
 * Runs Lua snippets against a scripted server and checks the mission state they leave behind. Each
 * test creates its server first, then sends commands through lua, reads script globals back with
 * luaValue and expects an error text from luaFailure. Globals such as HEARD, PROMPT and TOOLTIP
 * outlive the snippet that set them, so later snippets in the same test build on earlier ones.
 * Since a write puts a new object in place of the old state, comparing references from
 * missionVersion before and after a command tells whether it wrote, even when the values are
 * equal.
 */
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The mission presentation commands as a script calls them: what each writes, and when it writes nothing.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>The published mission state: each write replaces it by a new object.</summary>
    static MissionState missionVersion(SkyrendNativeServerRealtimeSimulation server) => server.missionServerState!.state;

    /// <summary>
    /// Each callback appends its own prompt's name to HEARD, so that list shows which prompts were
    /// answered and in what order. The test needs both prompts shown before any press, because a
    /// press is matched by instance id.
    /// </summary>
    [Fact]
    public void ASecondPromptReplacesTheFirstWhosePressIsThenIgnored()
    {
        var server = scriptedServer();
        lua("""
            HEARD = {}
            function PROMPT(name)
              return NATIVE:showMissionPromptForLua({
                missionPromptConfigId = name, delayBeforeButtonVisible = 1.5, replacementTextOverrides = { count = 3 },
                buttonPressedCallback = function() HEARD[#HEARD + 1] = name end,
              })
            end
            FIRST = PROMPT("prompt-first")
            SECOND = PROMPT("prompt-second")
            """);
        // Lua integers arrive boxed as long, so they must be unboxed as long before any other
        // conversion. Instance ids count up from 0 in the order the prompts are shown.
        Assert.Equal((0L, 1L), ((long)luaValue("FIRST")!, (long)luaValue("SECOND")!));
        var prompt = server.missionServerState!.state.missionPrompt!;
        // The script passes count as the number 3, and the state holds it as the text "3".
        Assert.Equal(("prompt-second", 1.5f, "3"), (prompt.missionPromptConfigId, prompt.delayBeforeButtonVisible, prompt.replacementTextOverrides["count"]));
        // The instance id of the prompt on screen, not its configuration id.
        Assert.Equal(1, server.getActiveMissionPromptInstanceId());
        Assert.Equal("prompt-second", server.getActiveMissionPromptConfigId());

        // Id 0 belongs to the replaced prompt, so the second prompt must stay on screen. HEARD
        // later holds only "prompt-second", which shows that neither the replacement nor this late
        // press called the first callback.
        server.handleMissionPromptClientButtonPressed(0);
        Assert.NotNull(server.missionServerState.state.missionPrompt);
        server.handleMissionPromptClientButtonPressed(1);
        Assert.Null(server.missionServerState.state.missionPrompt);
        // With no prompt on screen the active id is -1, while the most recent id stays 1: closing
        // a prompt does not wind the counter back.
        Assert.Equal(-1, server.getActiveMissionPromptInstanceId());
        Assert.Equal(1, server.mostRecentMissionPromptInstanceId);

        // Nothing on screen: neither a repeated press nor a removal calls anything.
        server.handleMissionPromptClientButtonPressed(1);
        server.removeMissionPrompt();
        Assert.Equal(["prompt-second"], ((LuaTable)luaValue("HEARD")!).luaArrayMap(LuaExtensions.toText));

        // Removing a prompt that is still on screen calls its callback just as a press does, so a
        // script that continues from the callback also continues after a removal.
        lua("""PROMPT("prompt-third"); NATIVE:removeMissionPrompt()""");
        Assert.Equal(["prompt-second", "prompt-third"], ((LuaTable)luaValue("HEARD")!).luaArrayMap(LuaExtensions.toText));
    }

    [Fact]
    public void ACommandMissingARequiredKeyFailsAndChangesNothing()
    {
        var server = scriptedServer();
        // Taken once before the loop, so the single reference check after it covers all five
        // failing calls. A command that wrote part of its data before finding the missing key
        // would fail there.
        var version = missionVersion(server);
        foreach (var (call, error) in new[]
                 {
                     ("NATIVE:showMissionPromptForLua({ missionPromptConfigId = 'p', delayBeforeButtonVisible = 0, replacementTextOverrides = {} })",
                         "getFunction got null for key: buttonPressedCallback"),
                     ("NATIVE:showMissionPromptForLua({ delayBeforeButtonVisible = 0, replacementTextOverrides = {}, buttonPressedCallback = function() end })",
                         "getString got null for key: missionPromptConfigId"),
                     ("NATIVE:spawnTooltipForLua({ tooltipId = 't', configId = 'c', anchorX = 0, anchorY = 0, pivotX = 0, pivotY = 0 })",
                         "getFloat got null for key: width"),
                     ("NATIVE:setArrowUiElement({ uiElementIdNativeEnumName = 'Zoom' })", "getFloat got null for key: edgeFactor"),
                     ("NATIVE:setScrimConfigForLua({ paddingX = 1, paddingY = 1, fadeRate = 1 })", "getFloat got null for key: fadePower"),
                 })
        {
            // The expected text names both the getter and the key, so a call that fails for some
            // other reason does not pass.
            Assert.Contains(error, luaFailure(call), StringComparison.Ordinal);
        }

        Assert.Same(version, missionVersion(server));
        // No prompt was counted either.
        Assert.Equal(-1, server.mostRecentMissionPromptInstanceId);
    }

    /// <summary>
    /// The rows share one server, so each starts from what the rows before it left, and only the
    /// second of two equal calls is judged. The flag records current behaviour: setArrowUiElement
    /// writes nothing on a repeat when its three overrides are given, but writes again when they
    /// are left out.
    /// </summary>
    [Fact]
    public void CommandsThatWouldChangeNothingWriteNothing()
    {
        var server = scriptedServer();
        // command, whether its second call writes again
        foreach (var (command, writesAgain) in new[]
                 {
                     ("NATIVE:showLetterboxForLua(true)", true),
                     ("NATIVE:hideAllUiForLua(true)", true),
                     ("NATIVE:clearTurnDirectionArrowForLua()", true),
                     ("NATIVE:showVirtualTrackpad()", false),
                     ("NATIVE:setUiElementHiddenForLua('Chat', true)", false),
                     ("NATIVE:setThumbShouldHold(true)", false),
                     ("NATIVE:setThumbLeadReticleAnimationTargetId(7)", false),
                     ("NATIVE:setThumbFollowCursorAnimation()", false),
                     ("NATIVE:setThumbCursorAnimationTargetPosition({ locationOverride = { 1, 2, 3 }, flattenVehicleRotationPercent = 1 })", true),
                     ("NATIVE:clearAndSnapCameraOverrideForLua()", false),
                     ("NATIVE:setArrowUiElement({ uiElementIdNativeEnumName = 'Zoom', edgeFactor = 0.5, rotationOverride = 90, bounceDistanceOverride = 3, scaleOverride = 2 })", false),
                     ("NATIVE:setArrowUiElement({ uiElementIdNativeEnumName = 'Zoom', edgeFactor = 0.5 })", true),
                     ("NATIVE:setWorldArrowTarget({ worldPosition = { 1, 2, 3 } })", false),
                     ("NATIVE:setScrimConfigForLua({ paddingX = 1, paddingY = 2, fadeRate = 3, fadePower = 4, scrimmedUiElementId = 'Minimap' })", true),
                     ("NATIVE:setSlowMotionPause(0.5, 0)", false),
                 })
        {
            lua(command);
            // Read after the first call, which may write or not; only the repeat is measured
            // against it.
            var version = missionVersion(server);
            lua(command);
            // For showLetterboxForLua the repeat replaces the state, so the references differ and
            // true equals true. For showVirtualTrackpad they match and false equals false. The
            // command is the failure message, which names the row.
            Assert.True(writesAgain == !ReferenceEquals(missionVersion(server), version), command);
        }

        // Clears of what is already clear.
        lua("NATIVE:clearArrow(); NATIVE:clearWorldArrow(); NATIVE:clearScrim(); NATIVE:removeAllTooltips(); NATIVE:clearThumb(); NATIVE:setMissionCameraOverrideForLua(nil); NATIVE:hideVirtualTrackpad()");
        // The loop above left an arrow, a scrim and a thumb target set, so the first round of
        // clears may still write. The baseline is valid only after it. Removing an unknown tooltip
        // and showing 'Minimap', which was never hidden here, must count as no change too.
        var cleared = missionVersion(server);
        foreach (string command in new[]
                 {
                     "NATIVE:clearArrow()", "NATIVE:clearWorldArrow()", "NATIVE:clearScrim()", "NATIVE:removeAllTooltips()", "NATIVE:clearThumb()",
                     "NATIVE:removeTooltipForLua('none')", "NATIVE:setMissionCameraOverrideForLua(nil)", "NATIVE:hideVirtualTrackpad()",
                     "NATIVE:setUiElementHiddenForLua('Minimap', false)",
                 })
        {
            lua(command);
            Assert.True(ReferenceEquals(cleared, missionVersion(server)), command);
        }
    }

    [Fact]
    public void ThumbAnimationsExcludeEachOtherButNotTheHold()
    {
        var server = scriptedServer();
        lua("""
            NATIVE:setThumbShouldHold(true)
            NATIVE:setThumbCursorAnimationTargetPosition({ locationOverride = { 1, 2, 3 }, flattenVehicleRotationPercent = 1 })
            NATIVE:setThumbFollowCursorAnimation()
            """);
        var state = server.missionServerState!.state;
        // The follow animation, set last, drops the cursor position set just before it, while the
        // hold set first survives both.
        Assert.Equal((true, true, null), (state.thumbShouldHold, state.thumbFollowCursorAnimation, state.thumbCursorPosition));

        // The lock ring's scene object goes by both of its names.
        lua("NATIVE:setThumbUiElement('MissileLockProgressRing_GameObject')");
        Assert.Equal("MissileLockProgressRing_GameObject", server.missionServerState.state.thumbUiElementTarget);
        lua("NATIVE:setThumbUiElement('MissileLockProgressRing_SceneObject'); NATIVE:clearThumb()");
        // The state must be read again, because the variable still refers to the object from
        // before these writes. clearThumb resets the animation and the element target but leaves
        // the hold on.
        state = server.missionServerState.state;
        Assert.Equal((true, false, null), (state.thumbShouldHold, state.thumbFollowCursorAnimation, state.thumbUiElementTarget));
    }

    [Fact]
    public void ArrowsScrimsAndTooltipsCheckWhatTheyAreGiven()
    {
        var server = scriptedServer();
        var version = missionVersion(server);
        // An empty table and a table with two targets fail with the same message, so exactly one
        // target has to be given.
        foreach (string command in new[] { "{}", "{ vehicleId = 3, waypointId = 'a' }" })
        {
            Assert.Contains("Attempt to set a world arrow target, but more than one target type has been supplied.  There can be only one.",
                luaFailure("NATIVE:setWorldArrowTarget(" + command + ")"), StringComparison.Ordinal);
        }

        // Only a member's own name; other text and numbers fail before anything is written.
        foreach (string name in new[] { "chat", "5", "NotAnElement" })
        {
            // Matching is case-sensitive: 'chat' fails here although 'Chat' is accepted elsewhere,
            // and the text "5" is not taken as a numeric value.
            Assert.Contains("Unknown name for enumeration UiElementId: " + name, luaFailure($"NATIVE:setUiElementHiddenForLua('{name}', true)"), StringComparison.Ordinal);
            luaFailure($"NATIVE:setScrimConfigForLua({{ paddingX = 1, paddingY = 1, fadeRate = 1, fadePower = 1, scrimmedUiElementId = '{name}' }})");
        }

        // Covers both loops, two arrow calls and six calls with bad element names: none of the
        // eight may replace the state.
        Assert.Same(version, missionVersion(server));

        lua("NATIVE:setArrowUiElement({ uiElementIdNativeEnumName = 'FireGuns', edgeFactor = 0.25 })");
        var state = server.missionServerState!.state;
        // Overrides the script leaves out are stored as -360 for rotation and -1 for bounce
        // distance and scale, not as null, so code reading the state must treat those values as
        // "not given".
        Assert.Equal(("FireGuns", -360f, -1f, -1f, 0.25f), (state.arrowUiElementTarget, state.arrowRotationOverride, state.arrowBounceDistanceOverride,
            state.arrowScaleOverride, state.arrowEdgeFactor));

        lua("""
            TOOLTIP = { tooltipId = "tip", configId = "tooltip-fire", anchorX = 0.5, anchorY = 1, pivotX = 0.5, pivotY = 0, width = 300, targetVehicleId = 4 }
            NATIVE:spawnTooltipForLua(TOOLTIP)
            """);
        // The tooltip id is the unique key. The second spawn of the same table fails and leaves
        // the first entry alone, as the single entry below shows.
        Assert.Contains("Tooltip already exists for ID: tip", luaFailure("NATIVE:spawnTooltipForLua(TOOLTIP)"), StringComparison.Ordinal);
        var tooltip = Assert.Single(server.missionServerState.state.tooltipEntries);
        Assert.Equal((4, 300f), (tooltip.targetVehicleId, tooltip.width));

        lua("NATIVE:setMissionCameraOverrideForLua({ vehicleCameraDistanceAddition = 0, swayMagnitude = 0, swayFrequency = 0, depthOfFieldApertureAnimation = { keys = {}, speed = 1 }, depthOfFieldFocalLengthAnimation = { keys = {}, speed = 1 }, cameraPosition = { locationOverride = { 0, 10, 0 }, flattenVehicleRotationPercent = 1 }, transitionTime = 2 })");
        lua("NATIVE:clearAndSnapCameraOverrideForLua()");
        state = server.missionServerState.state;
        // Setting and clearing each count once, which gives 2. The clear also removes the override
        // itself and leaves the snap flag on.
        Assert.Equal((2, true, null), (state.cameraOverrideCounter, state.shouldSnapClearCameraOverride, state.cameraOverride));
    }
}

using Engine;
using NLua;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>
/// The shipped tutorial mission on the server of a local match, played by the client's own inputs as the app's keys
/// and buttons give them: each step reaches the client's HUD over the loopback, and the next begins when the player
/// has done what the step shows.
/// </summary>
public sealed class TutorialMissionOverLoopbackTests() : LoopbackMatchTestBase(playerAircraft: "aircraft-kestrel")
{
    const string missionModule = "apps.skyrend.server.SkyrendTutorialMission";

    HudElement hud => client.hudElement!;
    UserInputGenerator input => client.userInputGenerator;
    MissionState state => client.missionSimulation!.getMissionState();

    public override void Dispose()
    {
        ClientSettings.current.emulateTouchGesturesOnDesktop = false;
        lua($"local mission = require('{missionModule}'); mission.tooltipSeconds = 4; mission.switchWeaponsSeconds = 6");
        base.Dispose();
    }

    List<string> heard() => ((LuaTable)luaValue($"require('{missionModule}').heard")!).luaArrayMap(LuaExtensions.toText);

    string step() => heard().LastOrDefault() ?? "";

    void untilStep(string name) => framesUntil(() => step() == name && client.missionSimulation != null, "the step " + name);

    [Fact]
    public void EachStepShowsItsGuidanceOnTheClientAndTheNextFollowsWhatThePlayerDoes()
    {
        // The touch controls, as on a phone: the thumb and the arrow point at the screen's buttons.
        ClientSettings.current.emulateTouchGesturesOnDesktop = true;
        // The tooltips' while shortened, so the run takes no longer than it must.
        lua($"local mission = require('{missionModule}'); mission.tooltipSeconds = 1");
        client.start();
        framesUntil(() => client.perspectiveVehicleData?.combinedVehicleState.staticState.ownerAccountId == "p1" && hud.vehicleHudElement != null
            && bots().Count == 2, "the player's aircraft and its HUD");
        using (server.world.enter()) server.runScript(SimulationScript.fromTableOrNull((LuaTable)luaValue($"require('{missionModule}').scriptTable('p1')")!, server.configContext)!);

        // The thumb holds on the guns' button: a ping around it, until the player fires.
        untilStep("fire-guns");
        framesUntil(() => state.thumbUiElementTarget == "FireGuns", "the thumb on the guns");
        Assert.True(state.thumbShouldHold);
        framesUntil(() => hud.tutorialGhostElement.pingAttractAnimationElement.shouldShowPing, "the ping around the guns' button");
        Assert.Equal(hud.vehicleHudElement!.getScreenSpaceRectForUiElementId(UiElementId.FireGuns), hud.tutorialGhostElement.pingAttractAnimationElement.targetScreenSpaceRect);
        input.wantsCannonsFiringButtonIsDown = true;

        // The afterburner's lock: a drag from its button, until the player locks it.
        untilStep("lock-afterburner");
        input.wantsCannonsFiringButtonIsDown = false;
        framesUntil(() => state.thumbLockAfterburnerAnimation && state.thumbUiElementTarget == null, "the afterburner's drag");
        input.wantsAfterburnerLocked = true;

        // Two tooltips, one on the afterburner's button and one on an enemy aircraft, for a while of mission time.
        untilStep("tooltips");
        framesUntil(() => client.missionSimulation!.tooltipElementsById.Count == 2, "the two tooltips");
        var enemy = bots().Single(bot => bot.teamIndex == 2);
        Assert.Equal(["Afterburner", null], state.tooltipEntries.Select(entry => entry.targetUiElementId));
        Assert.Equal([null, enemy.id], state.tooltipEntries.Select(entry => entry.targetVehicleId));
        Assert.False(state.thumbLockAfterburnerAnimation);
        string dump = SceneDump.dumpAll();
        Assert.Contains("Hold the afterburner to speed up", dump, StringComparison.Ordinal);
        Assert.Contains("Enemy aircraft", dump, StringComparison.Ordinal);

        // The bouncing arrow on the weapon switch with its caption, until the player changes weapon.
        untilStep("switch-weapons");
        framesUntil(() => hud.bouncingArrowElement.prevUiElementId == UiElementId.SwitchWeapons, "the arrow on the weapon switch");
        Assert.Contains("Switch weapons", SceneDump.dumpAll(), StringComparison.Ordinal);
        // The tooltips go once they have faded.
        framesUntil(() => client.missionSimulation!.tooltipElementsById.Count == 0, "the tooltips' fade");
        // The kestrel carries radar and heat-seeking missiles: the player switches, as the weapon key does.
        client.activateNextWeapon(reverse: false);
        // The world arrow on the ring ahead, which the player would fly through.
        untilStep("fly-to-ring");
        framesUntil(() => hud.worldArrowPointer.target == new WorldArrowPointer.WorldArrowTarget(waypointId: "tutorial-ring"), "the world arrow on the ring");
        Assert.Null(hud.bouncingArrowElement.prevUiElementId);
        Assert.Contains("waypoint-tutorial-ring", SceneDump.dumpAll(), StringComparison.Ordinal);
        var ring = client.missionSimulation!.waypointElementsById["tutorial-ring"].transform!.position;
        var flown = client.perspectiveVehicleData!.combinedVehicleState.resolveLocation();
        Assert.InRange(System.Numerics.Vector3.Distance(ring, flown), 1200f, 1800f);

        // Through the ring: the lesson is done and the arrow goes.
        var player = server.localVehicleStates.Single(vehicle => vehicle.combinedVehicleState.staticState.ownerAccountId == "p1");
        player.combinedVehicleState.modifyState(moved => moved.location = ring);
        untilStep("done");
        framesUntil(() => hud.worldArrowPointer.target == null, "the world arrow's removal");
        Assert.Equal(["started", "fire-guns", "lock-afterburner", "tooltips", "switch-weapons", "fly-to-ring", "done"], heard());
    }
}

/// <summary>The shipped tutorial mission's script table on its own, without a match.</summary>
public sealed class TutorialMissionScriptTests : SkyrendLuaTestBase
{
    public TutorialMissionScriptTests() => launchShippedApp();

    [Fact]
    public void AJumpToAStepThatDoesNotExistIsAnErrorNamingIt()
    {
        lua("TUTORIAL = require('apps.skyrend.server.SkyrendTutorialMission').scriptTable('p1')");
        var error = Assert.ThrowsAny<Exception>(() => lua("TUTORIAL.jumpToCheckpointForNative('loop-the-loop')"));
        Assert.Contains("the tutorial has no step 'loop-the-loop'", error.ToString(), StringComparison.Ordinal);
    }
}

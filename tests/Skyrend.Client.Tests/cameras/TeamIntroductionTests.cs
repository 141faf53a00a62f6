/*
 * Checks the team introduction end to end: a client whose match state carries a warm-up start time
 * gets an introduction from its next frame, and the shipped Lua choreography computes where
 * vehicles and camera stand. The tests go from warmingUp through frame and then read the
 * introduction's current result, its Lua state or the camera rig. One test swaps the Lua
 * calculation itself, so it must put the function back before it ends.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The team introduction driven by the shipped Lua choreography.</summary>
public sealed class TeamIntroductionTests : CameraTestBase
{
    const string stateClass = "RUNTIME.get_class_for_name('apps.skyrend.shared.globals.TeamIntroState')";

    static void frame(SkyrendNativeClientRealtimeSimulation client, float deltaTime = 0.02f) => client.update(deltaTime, deltaTime, deltaTime);

    SkyrendNativeClientRealtimeSimulation warmingUp()
    {
        var client = started();
        client.hasMatchState = true;
        // The warm-up start of 0 is what makes the next frame create the introduction; 0 counts as
        // a real time here, not as unset.
        client.matchState = new GameModeMatchState { roundWarmupStartedAtSimulationTime = 0f };
        return client;
    }

    [Fact]
    public void TheFirstFrameHasAResultAndTheCameraShowsItUnadjustedAheadOfEveryOtherMode()
    {
        var client = warmingUp();
        frame(client);

        var introduction = client.teamIntroductionState!;
        var result = introduction.currentResult!;
        Assert.True(client.getIsInTeamIntro());
        // The roster's a1 and a2 on team 1, b1 on team 2, each lined up near the map centre.
        Assert.Equal(["a1", "a2", "b1"], result.vehicleResults.Select(vehicle => vehicle.accountId).Order(StringComparer.Ordinal));
        Assert.All(result.vehicleResults, vehicle => Assert.True(Vector3.Distance(vehicle.location, client.skyrendSharedSimulation.mapCenter) < 2000f));
        Assert.True(result.allowEmoteButton);
        Assert.Equal(0f, result.fadeToBlackPercent);

        var mode = Assert.Single(client.cameraRig.weightedCameraModes).cameraMode;
        Assert.Same(introduction.cameraMode, mode);
        var state = mode.generateCameraState()!;
        Assert.False(state.shouldAdjustVerticalFieldOfViewForAspect);
        Assert.Equal((result.cameraSimulationLocation, result.cameraFieldOfView), (state.location, state.fieldOfView));

        // The last second fades to black.
        client.simulationTime = 5.5f;
        // At 5.5 s after a warm-up begun at 0, half of the fading second has passed, hence 0.5.
        introduction.update(0.02f);
        Assert.Equal(0.5f, introduction.currentResult!.fadeToBlackPercent, 4);
    }

    [Fact]
    public void EndingTheWarmUpStopsTheIntroductionOnceAndClearsParticlesOnTheNextRunLoopPass()
    {
        var particles = new GameObject("sparks").AddComponent<ParticleSystem>();
        var client = warmingUp();
        frame(client);
        var introduction = client.teamIntroductionState!;
        var luaState = introduction.luaTeamIntroState!;
        particles.Emit(4);

        // A match state without a warm-up start ends the introduction. The second frame then runs
        // with the state already cleared and must leave the outcome unchanged.
        client.matchState = new GameModeMatchState();
        frame(client);
        frame(client);

        Assert.Null(client.teamIntroductionState);
        Assert.True(introduction.cameraMode.isDeactivated);
        Assert.Equal(true, luaState["stopped"]);
        // Stopping only schedules the clearing, so the four particles survive until the run loop
        // has run.
        Assert.Equal(4, particles.particleCount);
        RunLoop.run();
        Assert.Equal(0, particles.particleCount);
    }

    [Fact]
    public void AnAnswerThatIsNotATableFailsWithItsText()
    {
        // The replacement changes the class table itself, so the real function is kept in a Lua
        // global for the finally block to restore.
        lua($"SAVED_CALCULATE = {stateClass}.TeamIntroState_calculateTeamIntro; {stateClass}.TeamIntroState_calculateTeamIntro = function() return 42 end");
        try
        {
            var client = started();
            var failure = Assert.Throws<InvalidOperationException>(() => new TeamIntroductionState(client, 0f).start());
            Assert.Equal("TeamIntroState_calculateTeamIntro error: 42", failure.Message);
        }
        finally
        {
            lua($"{stateClass}.TeamIntroState_calculateTeamIntro = SAVED_CALCULATE");
        }
    }

    [Fact]
    public void TheVehicleElementsStandWhereTheIntroductionLinesThemUp()
    {
        var client = warmingUp();
        // The falcon starts 3000 up, away from its place in the line-up, so the match below shows
        // that the introduction moved it. Its owner b1 is the key that finds the result.
        var element = falcon(client, 5, new Vector3(0f, 3000f, 0f), owner: "b1");
        frame(client);
        var placed = client.teamIntroductionState!.currentResult!.vehicleResultFor("b1")!;
        assertNear(placed.location, element.containerTransform!.position, 1e-2f);
    }
}

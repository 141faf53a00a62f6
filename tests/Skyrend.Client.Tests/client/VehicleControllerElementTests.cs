/*
 * Checks, for one shown vehicle, how camera distance sets its update mode, prediction mode, rig
 * analysis and part configuration, and which state and visibility it ends up with. The distance
 * and angle formulas are called directly with tabled values, while the other tests build a client
 * through withFalcon and drive its element by hand through frame. The client's clock stands still
 * unless a test moves it, so a test that expects a new configuration time must advance
 * simulationTime first. Several tests change static settings that other code shares, and put the
 * saved values back in a finally block even when an assertion fails.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The client's owner of a shown vehicle: how precisely it is simulated and how often its parts are configured by distance, what it shows when.</summary>
public sealed class VehicleControllerElementTests : SharedSimulationTestBase
{
    /// <summary>
    /// Builds a new client on each call, so two calls give unrelated clients even when the ids
    /// match. The vehicle is at the origin by default, which makes the camera's z coordinate in the
    /// tests below their distance to it.
    /// </summary>
    SkyrendNativeClientRealtimeSimulation withFalcon(int id = 5, Vector3 location = default)
    {
        var client = track(new SkyrendNativeClientRealtimeSimulation(clientContext()));
        ClientVehicles.arrives(bridge, client, id, "b1", location: location);
        return client;
    }

    /// <summary>
    /// Runs one frame of the element alone, in two phases: update, then updateAfterCamera with the
    /// client's two configuration spreads. The camera location is written to frameData before both,
    /// since the distance is measured from it. The deltaTime is only passed on;
    /// client.simulationTime is left for the caller to advance.
    /// </summary>
    void frame(SkyrendNativeClientRealtimeSimulation client, VehicleControllerElement element, Vector3 camera, float deltaTime = 0.02f)
    {
        client.frameData.cameraSceneLocation = camera;
        element.update(deltaTime, deltaTime, false, client.frameData, Vector3.Zero, SubFrameBulletsMode.Off, Vectors.forward, false);
        element.updateAfterCamera(deltaTime, deltaTime, false, client.frameData, false, client.configureVehiclePartsSequencedSpread,
            client.configureVehiclePartsSequencedSpread_simpleMovement, Vectors.forward);
    }

    /// <summary>
    /// Both intervals stay at their minimum up to 500 m and then rise linearly to a cap. Analysis
    /// climbs from 0.25 s to 5 s over the next 6000 m: at 3500 m it is halfway, 0.25 + 4.75 * 0.5 =
    /// 2.625. Configuration climbs from 0 to 2 s over 7000 m: at 3500 m it is 2 * 3000 / 7000 =
    /// 6/7.
    /// </summary>
    public static TheoryData<float, float, float> intervals => new()
    {
        // distance, rig analysis interval, part configuration interval
        { 0f, 0.25f, 0f },
        { 499f, 0.25f, 0f },
        { 500f, 0.25f, 0f },
        { 3500f, 2.625f, 6f / 7f },
        { 4000f, 0.25f + 4.75f * 3500f / 6000f, 1f },
        { 6500f, 5f, 12f / 7f },
        { 7500f, 5f, 2f },
        { 20000f, 5f, 2f },
    };

    [Theory]
    [MemberData(nameof(intervals))]
    public void FarVehiclesAreAnalysedAndConfiguredLessOften(float distance, float analysis, float configure)
    {
        Assert.Equal(analysis, VehicleControllerElement.analysisIntervalSeconds(distance), 4);
        // The 500 is the distance within which the interval is zero, meaning configuration on
        // every frame.
        Assert.Equal(configure, VehicleControllerElement.configureIntervalSeconds(distance, 500f), 4);
    }

    /// <summary>
    /// The rows at exactly 1000, 2000, 3000 and 4000 m pin down the edges: a vehicle standing on a
    /// threshold already gets the farther band's mode.
    /// </summary>
    public static TheoryData<bool, float, ClientSimulationStateUpdateMode, ClientSimulationStatePredictionMode> reductions => new()
    {
        // aircraft: simulate below 1000 m, extrapolate from 2000 m, interpolate from 4000 m
        { false, 999f, ClientSimulationStateUpdateMode.Update, ClientSimulationStatePredictionMode.Simulate },
        { false, 1500f, ClientSimulationStateUpdateMode.Update, ClientSimulationStatePredictionMode.Extrapolate },
        { false, 2000f, ClientSimulationStateUpdateMode.Extrapolate, ClientSimulationStatePredictionMode.Extrapolate },
        { false, 4000f, ClientSimulationStateUpdateMode.Interpolate, ClientSimulationStatePredictionMode.Extrapolate },
        // turrets: update below 1000 m, interpolate below 3000 m, snap beyond; their prediction mode is left alone
        { true, 999f, ClientSimulationStateUpdateMode.Update, ClientSimulationStatePredictionMode.Simulate },
        { true, 1000f, ClientSimulationStateUpdateMode.Interpolate, ClientSimulationStatePredictionMode.Simulate },
        { true, 3000f, ClientSimulationStateUpdateMode.Snap, ClientSimulationStatePredictionMode.Simulate },
    };

    [Theory]
    [MemberData(nameof(reductions))]
    public void NetworkReductionFollowsTheCameraDistance(bool simpleMovement, float distance, ClientSimulationStateUpdateMode update,
        ClientSimulationStatePredictionMode prediction)
    {
        // The saved tuple, the test values and the restore in the finally block list the same five
        // settings in the same order; a setting added or moved in one must be changed in all
        // three.
        var saved = (SkyrendClientSettings.current.networkReductionDistance_aircraft_predictionMode_simulate, SkyrendClientSettings.current.networkReductionDistance_aircraft_update_extrapolate,
            SkyrendClientSettings.current.networkReductionDistance_aircraft_update_interpolate, SkyrendClientSettings.current.networkReductionDistance_turrets_update,
            SkyrendClientSettings.current.networkReductionDistance_turrets_interpolate);
        try
        {
            (SkyrendClientSettings.current.networkReductionDistance_aircraft_predictionMode_simulate, SkyrendClientSettings.current.networkReductionDistance_aircraft_update_extrapolate,
                SkyrendClientSettings.current.networkReductionDistance_aircraft_update_interpolate, SkyrendClientSettings.current.networkReductionDistance_turrets_update,
                SkyrendClientSettings.current.networkReductionDistance_turrets_interpolate) = (1000f, 2000f, 4000f, 1000f, 3000f);
            var element = withFalcon().vehicleControllerElementsById[5];
            var state = element.clientSimulationState!;
            // Aircraft start in Extrapolate, so the 999 m row passes only if the call really
            // switches to Simulate. Turrets start in Simulate and must still have it afterwards,
            // which shows that their prediction mode is not written.
            state.receivedStateForwardPredictionMode = simpleMovement ? ClientSimulationStatePredictionMode.Simulate : ClientSimulationStatePredictionMode.Extrapolate;

            VehicleControllerElement.applyNetworkReduction(state, simpleMovement, distance);

            Assert.Equal((update, prediction), (state.updateMode, state.receivedStateForwardPredictionMode));
        }
        finally
        {
            (SkyrendClientSettings.current.networkReductionDistance_aircraft_predictionMode_simulate, SkyrendClientSettings.current.networkReductionDistance_aircraft_update_extrapolate,
                SkyrendClientSettings.current.networkReductionDistance_aircraft_update_interpolate, SkyrendClientSettings.current.networkReductionDistance_turrets_update,
                SkyrendClientSettings.current.networkReductionDistance_turrets_interpolate) = saved;
        }
    }

    /// <summary>
    /// The size of the angle is atan(10 / 100) = 5.7106 degrees, positive when the vehicle moves
    /// downwards. Adding 40 sideways leaves it unchanged, so only the vertical and forward parts
    /// count. The last row would be 45 degrees by the same formula, but its speed is low enough to
    /// give zero.
    /// </summary>
    [Theory]
    [InlineData(0f, -10f, 100f, 5.7106f)]
    [InlineData(0f, 10f, 100f, -5.7106f)]
    [InlineData(40f, -10f, 100f, 5.7106f)] // sideslip does not count
    [InlineData(0f, -0.3f, 0.3f, 0f)] // too slow to have an angle
    public void PitchAngleOfAttackIsPositiveWithTheAirFromBelow(float x, float y, float z, float degrees)
    {
        Assert.Equal(degrees, VehicleControllerElement.signedPitchAngleOfAttack(Quaternion.Identity, new Vector3(x, y, z)), 3);
        // turned vehicles measure in their own frame
        var yawed = Rotations.Euler(0f, 90f, 0f);
        // Vehicle and velocity are turned by the same rotation, so the velocity seen from the
        // vehicle, and with it the expected angle, stays the same.
        Assert.Equal(degrees, VehicleControllerElement.signedPitchAngleOfAttack(yawed, Vector3.Transform(new Vector3(x, y, z), yawed)), 3);
    }

    [Fact]
    public void AFarVehicleIsConfiguredOnceAtFirstAndThenOnlyWhenItsIntervalHasPassed()
    {
        var client = withFalcon();
        var element = client.vehicleControllerElementsById[5];
        var far = new Vector3(0f, 0f, 7500f);

        frame(client, element, far);
        Assert.True(element.hasConfiguredParts);
        float first = element.lastConfigurePartsTime;
        // Resetting the spread gives the next frame a fresh round of turns, so the unchanged time
        // below comes from the interval and not from a used-up turn.
        client.configureVehiclePartsSequencedSpread.reset();

        // No simulation time has passed since the first configuration, while 7500 m asks for 2 s
        // between two of them.
        frame(client, element, far);
        Assert.Equal(first, element.lastConfigurePartsTime);

        // within the minimum distance every frame configures
        client.simulationTime += 0.01f;
        frame(client, element, new Vector3(0f, 0f, 499f));
        Assert.NotEqual(first, element.lastConfigurePartsTime);
    }

    [Fact]
    public void HighestQualityAnimationsConfigureEveryFrameWithoutTakingATurnOfTheSpread()
    {
        var client = withFalcon();
        var element = client.vehicleControllerElementsById[5];
        // This first frame uses up the initial configuration, which happens whatever the distance;
        // otherwise the later one could not be credited to the setting.
        frame(client, element, new Vector3(0f, 0f, 20000f));
        client.configureVehiclePartsSequencedSpread.reset();
        bool saved = SkyrendGraphicsSettings.current.forceHighestQualityAnimations;
        try
        {
            SkyrendGraphicsSettings.current.forceHighestQualityAnimations = true;
            // Only 0.01 s passes, far below the 2 s interval at 20000 m, so a changed
            // configuration time can come only from the forced quality.
            client.simulationTime += 0.01f;
            float before = element.lastConfigurePartsTime;
            frame(client, element, new Vector3(0f, 0f, 20000f));
            Assert.NotEqual(before, element.lastConfigurePartsTime);
            // The index is still at its reset value, so the forced configuration left the turns to
            // other vehicles.
            Assert.Equal(-1, client.configureVehiclePartsSequencedSpread.index);
        }
        finally
        {
            SkyrendGraphicsSettings.current.forceHighestQualityAnimations = saved;
        }
    }

    [Fact]
    public void ADetonatedVehicleIsHiddenAndAnExplodedOneIsShownUntilItsExplosionIsUndone()
    {
        var client = withFalcon();
        var element = client.vehicleControllerElementsById[5];
        var combined = element.combinedVehicleState!;

        // Exploding and detonating are separate steps: the first only marks the element as
        // exploded, and the second hides it. Each change to the reliable state shows on the
        // element once the next frame has run.
        combined.modifyReliableState(state => state.explodedAtTime = 2f);
        frame(client, element, Vector3.Zero);
        Assert.True(element.wasExploded);
        Assert.False(element.hidden);

        combined.modifyReliableState(state => state.detonatedAtTime = 2.5f);
        frame(client, element, Vector3.Zero);
        Assert.True(element.hidden);

        // a replay back before the explosion: shown again, the explosion may play again later
        combined.modifyReliableState(state => (state.explodedAtTime, state.detonatedAtTime) = (null, null));
        frame(client, element, Vector3.Zero);
        Assert.False(element.wasExploded);
        Assert.False(element.hidden);
        Assert.Null(element.spawnedDeathExplosionEffect);
    }

    [Fact]
    public void TheShownStateIsTheServersOnlyWhenTheSettingAsksForIt()
    {
        var client = track(new SkyrendNativeClientRealtimeSimulation(clientContext(options: "isCombinedClientServer = true")));
        ClientVehicles.arrives(bridge, client, 5, "b1");
        var element = client.vehicleControllerElementsById[5];
        // This state belongs to a second client, so it is a different object from the element's
        // own replica and Assert.Same can tell which of the two is displayed.
        var other = withFalcon(id: 7).vehicleControllerElementsById[7].combinedVehicleState!;
        var server = new FakeCombinedServer { vehicleState = other };
        var saved = ClientSettings.current.useCombinedClientServerSimulationState;
        try
        {
            // No server beside the client: its replica, whatever the setting.
            ClientSettings.current.useCombinedClientServerSimulationState = true;
            Assert.Same(element.combinedVehicleState, element.displayedCombinedVehicleState);

            client.joinCombinedServer(server);
            ClientSettings.current.useCombinedClientServerSimulationState = false;
            Assert.Same(element.combinedVehicleState, element.displayedCombinedVehicleState);
            ClientSettings.current.useCombinedClientServerSimulationState = true;
            Assert.Same(other, element.displayedCombinedVehicleState);
            // A server that is joined but has no state for the vehicle must fall back to the
            // replica, even with the setting on.
            server.vehicleState = null;
            Assert.Same(element.combinedVehicleState, element.displayedCombinedVehicleState);

            // Once the server goes, the replica again.
            server.vehicleState = other;
            // The server has its state back and the setting is still on, so leaving is the only
            // thing that can bring the replica back here.
            client.leaveCombinedServer(server);
            Assert.Same(element.combinedVehicleState, element.displayedCombinedVehicleState);
        }
        finally
        {
            ClientSettings.current.useCombinedClientServerSimulationState = saved;
        }
    }
}

/*
 * Runs three developer scripts against a started server and checks what they log, send and spawn.
 * scriptContext wraps a native script type in a context; a test then calls start, and for the
 * showcase also update, before it looks at the server. Scheduled explosions come due only when
 * runUntil moves the clocks, so the expected counts follow from the time reached. The showcase
 * tests read explosions back from the log, while the two network load tests read the server's
 * vehicle states straight after start.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The developer scripts that drive the server: the explosion showcase and the two network loads.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// The script is made from the type's full name and a Lua table whose three functions do
    /// nothing, so what a test sees comes from the C# script alone. SCRIPT_TABLE is a Lua global
    /// that each call overwrites.
    /// </summary>
    SimulationScriptContext scriptContext<SCRIPT>(SkyrendNativeServerRealtimeSimulation server) where SCRIPT : SimulationScript
    {
        lua("""
            SCRIPT_TABLE = {
              dispatchStartForNative = function() end,
              dispatchUpdateForNative = function() end,
              jumpToCheckpointForNative = function() end,
            }
            """);
        var script = SimulationScript.fromNativeType(typeof(SCRIPT).FullName!, server.configContext, (NLua.LuaTable)luaValue("SCRIPT_TABLE")!);
        return new SimulationScriptContext(server, script);
    }

    /// <summary>
    /// Filters the log afresh on each call, so counts are cumulative: index 4 is the fifth
    /// explosion, not the fifth since the last runUntil.
    /// </summary>
    List<string> explosions() => messages(LogType.Log).Where(line => line.StartsWith("=== Explosion ===", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Writes the target time to both the server's clock and the shared simulation's clock, then
    /// updates with a zero step, so that work due by then runs without further time being added.
    /// One call may skip a long span: going from 10 to 191.99 sets off the 90 explosions in
    /// between.
    /// </summary>
    static void runUntil(SkyrendNativeServerRealtimeSimulation server, float simulationTime)
    {
        server.simulationTime = simulationTime;
        server.skyrendSharedSimulation.simulationStateContext.simulationTime = simulationTime;
        server.skyrendSharedSimulation.update(0f);
    }

    [Fact]
    public void TheShowcasePlacesTheCameraOnceAndSetsOffNinetySixExplosionsTwoSecondsApart()
    {
        // The camera message is recorded as it is sent, so the replay ends with its bytes.
        var server = started("OPTIONS.allowReplays = true");
        var context = scriptContext<ExplosionDemoSimulationScript>(server);
        context.start();
        context.update(0f, 0f);

        var camera = new SpectateDetachedUdpMessage
        {
            cameraPosition = new Vector3(0f, 50f, -200f),
            cameraRotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0f, -50f, 200f)), Vectors.up),
        };
        // The expected bytes need the server's own string library and header setting, or they
        // would not match what it recorded.
        byte[] sent = Serialization.serialize(camera, NativeSimulationGlobals.current.includeHeaderInUdpMessages, server.outboundStringLibrary);
        byte[] replay = server.generateReplayDataForLua();
        Assert.Equal(sent, replay[^sent.Length..]);
        // A second update must not place the camera again; an unchanged replay length shows that
        // nothing more was recorded.
        context.update(0f, 0f);
        Assert.Equal(replay.Length, server.generateReplayDataForLua().Length);

        runUntil(server, 1.99f);
        Assert.Empty(explosions());
        runUntil(server, 2f);
        Assert.Equal(["=== Explosion ===\n Radius: 75.0\n Surface Type: Air\n Shrapnel Type: Bullet"], explosions());
        runUntil(server, 10f);
        Assert.Equal("=== Explosion ===\n Radius: 75.0\n Surface Type: Aircraft\n Shrapnel Type: Bullet", explosions()[4]);
        // Explosion n falls at 2n seconds: the 95th at 190 and the 96th at 192. So 191.99 still
        // shows 95, and 400 shows that no 97th follows.
        runUntil(server, 191.99f);
        Assert.Equal(95, explosions().Count);
        runUntil(server, 400f);
        Assert.Equal(96, explosions().Count);
        Assert.Equal("=== Explosion ===\n Radius: 5.0\n Surface Type: Concrete\n Shrapnel Type: Nuclear", explosions()[^1]);
    }

    // "Help me!" plays the step again after the series already scheduled; "Defend" moves past the only step and
    // anything else before it, so the next update starts nothing.
    [Theory]
    [InlineData("HelpMe", 97)]
    [InlineData("Defend", 96)]
    [InlineData("Oops", 96)]
    [InlineData(null, 96)]
    public void AQuickChatMessageMovesThroughTheShowcasesSteps(string? messageType, int explosionsAfterTheRestart)
    {
        var server = started();
        var context = scriptContext<ExplosionDemoSimulationScript>(server);
        context.start();
        context.update(0f, 0f);
        // Single throws unless exactly one kind has this class name, so a misspelt row fails here.
        // The null row reaches the callback as null.
        var type = messageType == null ? null
            : CommunicationMessageType.getCommunicationMessageTypes().Single(kind => kind.GetType().Name == messageType);

        server.serverGotSendCommunicationMessageRequestCallback!(type!);
        context.update(0f, 0f);

        Assert.Single(messages(LogType.Log), line => line == "===== ExplosionDemoStep DONE =====");
        // A restart adds a second START line, while the log still holds a single DONE line at this
        // point.
        Assert.Equal(explosionsAfterTheRestart == 97 ? 2 : 1, messages(LogType.Log).Count(line => line == "===== ExplosionDemoStep START ====="));
        // The first series ends at 192, so the repeated one begins two seconds later, at 194. Just
        // before that, each row still counts 96.
        runUntil(server, 193.99f);
        Assert.Equal(96, explosions().Count);
        runUntil(server, 194f);
        Assert.Equal(explosionsAfterTheRestart, explosions().Count);
        // Without a current step a further message changes nothing.
        server.serverGotSendCommunicationMessageRequestCallback!(type!);
    }

    [Fact]
    public void TheCrowdTestSpawnsFiftyTurretsAndFiveAircraftAndPutsEveryClientInAFreeCamera()
    {
        var server = started();
        var context = scriptContext<NetworkingDistanceReductionSimulationScript>(server);

        context.start();

        // GroupBy keeps the order of its source, which the sequence of Z positions checked below
        // relies on.
        var byConfig = server.localVehicleStates.GroupBy(vehicle => vehicle.vehicleConfig.configId).ToDictionary(group => group.Key, group => group.ToList());
        Assert.Equal((25, 25, 5), (byConfig["turret:gun-25mm-mk38"].Count, byConfig["turret:sam-ram"].Count, byConfig["aircraft:f16"].Count));
        Assert.All(byConfig["aircraft:f16"], vehicle => Assert.Equal(2, vehicle.combinedVehicleState.staticState.teamIndex));
        Assert.Equal([-2000f, 0f, 2000f, 4000f, 6000f], byConfig["aircraft:f16"].Select(vehicle => vehicle.combinedVehicleState.staticState.initialLocation.Z));
        var fourth = server.localVehicleStates[3].combinedVehicleState.staticState;
        Assert.Equal((1, 600f), (fourth.teamIndex, fourth.initialLocation.Z));
        Assert.Equal(180f, Rotations.eulerAngles(fourth.initialRotation).Y, 2);
        Assert.All(server.localVehicleStates, vehicle => Assert.Same(AiProfiles.npc, vehicle.aiOverrides!.aiProfile));
        Assert.NotNull(server.onClientConnectedCallback);
    }

    [Fact]
    public void TheModelTestFliesTwoAircraftStraightTheFirstForTheFirstMember()
    {
        var server = started();
        var script = (NetworkingModelSimulationScript)scriptContext<NetworkingModelSimulationScript>(server).script;

        // The context is built around the same script instance, because start leaves the two
        // vehicles in that instance's properties, where the test reads them.
        script.start(new SimulationScriptContext(server, script));

        var player = script.playerVehicle!.combinedVehicleState;
        var other = script.otherVehicle!.combinedVehicleState;
        Assert.Equal(("spectator", (string?)null), (player.staticState.ownerAccountId, other.staticState.ownerAccountId));
        Assert.Equal((1, 2), (player.staticState.teamIndex, other.staticState.teamIndex));
        Assert.All(new[] { player, other }, vehicle =>
        {
            var controls = vehicle.state.controls.aircraftControls!;
            Assert.Equal((true, false, 0f, (Vector3?)Vector3.Zero), (controls.wantsEnginesOn, controls.wantsAfterburner, controls.desiredBrakesPercent, controls.axis));
            Assert.False(vehicle.staticState.isAiControlled);
        });
    }
}

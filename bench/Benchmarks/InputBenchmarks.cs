using System.Net;
using System.Text;
using BenchmarkDotNet.Attributes;
using NLua;
using Platform;
using Skyrend;

namespace Benchmarks;

/// <summary>
/// One frame of the player's input on a client flying its own falcon in a running round: the key actions, the axis
/// pipeline, the record, its prediction and its sending (a full record every fifth frame, diffs between), and the
/// packing of the frame's datagram into a socket that discards it. What the frame must allocate: the record with its
/// controls, the predicted copy of the vehicle state and the diff's bytes.
/// </summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    const float step = 1f / 60f;
    const int vehicleId = 5;

    private sealed class DiscardingUdpSocket() : UdpSocket("BENCH")
    {
        public override IPEndPoint? localEndPoint => null;
        public override void close() => isClosed = true;
        public override bool bind(IPAddress? ipAddress, int port) => true;
        protected override List<ReceivedUdpData> consumePendingMessagesImplementation() => [];

        protected override void sendImplementation(byte[] data, long length, IPEndPoint remoteEndPoint)
        {
        }
    }

    SkyrendNativeClientRealtimeSimulation client = null!;
    UserInputGenerator generator = null!;
    CombinedVehicleState combined = null!;
    PerspectiveVehicleFrameData snapshot = null!;
    FrameData frameData = null!;

    [GlobalSetup]
    public void setUp()
    {
        client = ShippedLuaApp.launchTwoMemberClient();
        var bridge = KotlinLuaRuntimeDriver.runtime.luaServer!;
        LuaTable table(string chunk) => (LuaTable)bridge.runChunk(Encoding.UTF8.GetBytes(chunk), "bench")[0]!;
        client.messenger.udpSocket = new DiscardingUdpSocket();
        client.messenger.activeRemoteEndPoint = new IPEndPoint(IPAddress.Loopback, 4000);
        client.messenger.outboundStringLibraryOrNull = new StringLibrary();

        var equipment = new VehicleEquipmentSet(table("""return require("apps.skyrend.shared.SkyrendLoadouts").equipmentSet("aircraft-falcon")"""));
        client.createLocalClientSimulationState(new VehicleReliableState(), vehicleId);
        client.createLocalClientSimulationState(new VehicleStaticState
        {
            teamIndex = 1, equipmentSet = equipment, equippedModInfos = equipment.equippedModInfos, ownerAccountId = "a1", runtimeTags = [],
        }, vehicleId);
        client.createLocalClientSimulationState(new VehicleUncontrolledState(), vehicleId);
        client.createLocalClientSimulationState(new VehicleAwarenessState(), vehicleId);
        client.createLocalClientSimulationState(new VehicleState
        {
            controls = new VehicleControls(), aircraftState = new AircraftState(), fuelPercent = 1f, location = new System.Numerics.Vector3(0f, 3000f, 0f),
        }, vehicleId);
        combined = client.vehicleControllerElementsById[vehicleId].combinedVehicleState!;
        client.perspectiveVehicleData = new PerspectiveVehicleData(combined, new(), client.vehicleControllerElementsById[vehicleId]);
        client.hasMatchState = true;
        client.matchState = new GameModeMatchState { roundStartedAtSimulationTime = 0f };
        client.inputLayerIsActive = true;
        generator = client.userInputGenerator;
        snapshot = new PerspectiveVehicleFrameData { combinedVehicleState = combined, vehicleId = vehicleId, state = combined.state };
        frameData = new FrameData { perspectiveVehicleFrameData = snapshot };
        for (int i = 0; i < 100; i++) inputFrame();
    }

    [Benchmark]
    public int inputFrame()
    {
        client.unscaledSimulationTime += step;
        client.simulationTime += step;
        // A stick held half way, so that the record and its diff change every frame.
        generator.yawButtonAxisInput = 0f;
        generator.rawVirtualJoystickAxis = new System.Numerics.Vector3(0f, (client.simulationTime % 1f) - 0.5f, 0.3f);
        generator.update(step, step, frameData, combined, snapshot, true, false, false);
        return client.messenger.sendPendingEnvelopes(false);
    }
}

/*
 * Checks how a held fire button and the selected module configuration turn into launches. The
 * constructor starts a client, lets the player's vehicle arrive and builds the perspective data
 * around it. input() then makes a module input whose launch is only recorded, and frame() sets the
 * button and the selection before updating the given elements once, in order. Press and release
 * are changes between frames, so each test is a sequence of frame() calls.
 */
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The fire input of the perspective aircraft turned into launches of the selected module configuration.</summary>
public sealed class ModuleInputStateElementTests : SharedSimulationTestBase
{
    /// <summary>Records its launches instead of asking the client, answering success for the first <see cref="successes"/> of them.</summary>
    sealed class ScriptedModuleInput(Element parent, SkyrendNativeClientRealtimeSimulation client, CombinedVehicleState combined, OrderedModuleConfigInfo ordered)
        : ModuleInputStateElement(parent, client, combined.vehicleInfo, ordered, combined, combined.locators)
    {
        /// <summary>
        /// One entry per attempt, failed ones included; the value tells whether fire-rate failures
        /// were to be logged.
        /// </summary>
        public readonly List<bool> launches = new();
        public int successes = int.MaxValue;

        /// <summary>
        /// The attempt is recorded before it is counted, so with successes at 2 the first two calls
        /// succeed and the third returns null.
        /// </summary>
        protected override LocallyActivateModuleResult? launch(bool showFireRateFailureLogMessages)
        {
            launches.Add(showFireRateFailureLogMessages);
            return launches.Count <= successes ? new LocallyActivateModuleResult.Success(new LaunchModuleRequest(), null) : null;
        }
    }

    sealed class TestClient(SkyrendNativeClientLuaContext luaContext) : SkyrendNativeClientRealtimeSimulation(luaContext)
    {
        /// <summary>
        /// Lets a test enter a replay in the middle of a sequence.
        /// </summary>
        public void playReplay() => isReplay = true;
    }

    readonly TestClient testClient;
    readonly CombinedVehicleState combined;
    readonly PerspectiveVehicleFrameData snapshot;

    public ModuleInputStateElementTests()
    {
        testClient = track(new TestClient(clientContext(options: "accountId = \"a1\"")));
        testClient.onStart();
        testClient.inputLayerIsActive = true;
        // The account matches the one in the client's options, which makes vehicle 6 the player's
        // own. It has to arrive after onStart and before its controller is looked up.
        ClientVehicles.arrives(bridge, testClient, 6, "a1");
        var controller = testClient.vehicleControllerElementsById[6];
        combined = controller.combinedVehicleState!;
        testClient.perspectiveVehicleData = new PerspectiveVehicleData(combined, [], controller);
        // Shares the client's perspective data object, so a selection changed by frame() shows in
        // the snapshot too.
        snapshot = new PerspectiveVehicleFrameData
        {
            combinedVehicleState = combined, vehicleId = 6, state = combined.state, perspectiveVehicleData = testClient.perspectiveVehicleData,
        };
    }

    /// <summary>
    /// Borrows the vehicle's first configuration but replaces the index, module count and repeat
    /// flag, so several inputs can compete for the selection on one vehicle.
    /// </summary>
    ScriptedModuleInput input(byte moduleConfigIndex, bool repeatFire, int equippedModulesCount = 4)
    {
        var first = combined.vehicleInfo.orderedModuleConfigInfos[0];
        var ordered = new OrderedModuleConfigInfo(first.moduleConfig, moduleConfigIndex, equippedModulesCount, repeatFire, first.equippedModuleInfos,
            first.firstEquippedModuleInfo);
        return new ScriptedModuleInput(testClient.rootElement, testClient, combined, ordered);
    }

    /// <summary>
    /// The elements update in the order given; in the switching test the old module is therefore
    /// handled before the new one.
    /// </summary>
    void frame(bool fireHeld, byte selected, params ModuleInputStateElement[] elements)
    {
        testClient.userInputGenerator.launchActiveWeaponButtonIsDown = fireHeld;
        testClient.perspectiveVehicleData!.requestedActiveModuleConfigIndex = selected;
        foreach (var element in elements) element.update(snapshot, new FrameData { perspectiveVehicleFrameData = snapshot }, 0.02f, 0.02f);
    }

    [Fact]
    public void ThePressLaunchesOnceAndSwitchingTheSelectionReleasesTheOldModuleAtOnce()
    {
        var first = input(1, repeatFire: false);
        var second = input(2, repeatFire: false);

        frame(true, 1, first, second);
        frame(true, 1, first, second);
        // The button was held for two frames, yet there is one launch: without repeat fire only
        // the press counts, and it does ask for failure messages.
        Assert.Equal([true], first.launches);
        Assert.True(first.isDown);
        Assert.False(second.isBindingDown);

        // The new selection goes down in the same frame the old one is let go, and launches once for its own press.
        frame(true, 2, first, second);
        Assert.Equal((false, false), (first.isBindingDown, first.isDown));
        Assert.Equal([true], second.launches);
        Assert.True(second.isDown);

        frame(false, 2, first, second);
        Assert.Equal((false, false), (second.isBindingDown, second.isDown));
    }

    [Fact]
    public void RepeatFireLaunchesUntilALaunchFailsAndAtMostOncePerModuleInAFrame()
    {
        var failing = input(1, repeatFire: true);
        failing.successes = 2;
        frame(true, 1, failing);
        // Two successes and the failure that ends the loop, none reporting fire-rate failures.
        Assert.Equal([false, false, false], failing.launches);

        // A module that never fails (no interval, endless ammunition) stops after as many launches as it has modules.
        var endless = input(1, repeatFire: true, equippedModulesCount: 4);
        frame(true, 1, endless);
        // Ended by the cap, as this launch never fails: four equipped modules, four launches in
        // one frame.
        Assert.Equal(4, endless.launches.Count);
    }

    [Fact]
    public void EnteringAReplayWithTheInputHeldReleasesItAndStopsRepeatFire()
    {
        var element = input(1, repeatFire: true);
        // The first attempt already fails, so exactly one launch is recorded before the replay
        // starts.
        element.successes = 0;
        frame(true, 1, element);
        // Down follows the held button, not the outcome of the launch.
        Assert.True(element.isDown);

        testClient.playReplay();
        frame(true, 1, element);
        // The button is still held in this frame, so the release comes from the replay alone, and
        // the count staying at 1 shows that no further launch was tried.
        Assert.Equal((false, false, 1), (element.isBindingDown, element.isDown, element.launches.Count));
    }
}

/*
 * Drives the key actions of one frame against a started client and checks what they change:
 * spectating, menus, ejection and developer requests. It also checks the Lua tables that bindings
 * and screen locking are read from. Most tests build a client with started and step it through
 * frameWith, which sets the keys, advances the platform's frame and then calls checkKeyBindings;
 * press puts a released frame before the held one. Key states and the developer modifier are
 * static, so the class belongs to the shared collection, whose tests do not run in parallel.
 */
using System.Reflection;
using Engine;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The key bindings read from the shipped Lua, screen locking, and the match-level key actions of a frame.</summary>
[Collection("Process-wide state")]
public sealed class KeyBindingActionsTests : SharedSimulationTestBase
{
    /// <summary>
    /// Sets isReplay from inside a subclass on a client that has already started, so the replay
    /// rules can be tested without a recorded match.
    /// </summary>
    sealed class TestClient(SkyrendNativeClientLuaContext luaContext) : SkyrendNativeClientRealtimeSimulation(luaContext)
    {
        public void playReplay() => isReplay = true;
    }

    /// <summary>
    /// The account decides who the client is: vehicles that arrive for "a1" are its own by default,
    /// while "spectator" makes it a spectator.
    /// </summary>
    TestClient started(string account = "a1")
    {
        var client = track(new TestClient(clientContext(options: $"accountId = \"{account}\"")));
        client.onStart();
        client.inputLayerIsActive = true;
        return client;
    }

    /// <summary>One frame of the key actions with the key held (or not) since the frame before; presses are seen on the first held frame.</summary>
    static void frameWith(SkyrendNativeClientRealtimeSimulation client, KeyCode? held, bool popupWasOpen = false, FrameData? frameData = null,
        bool developerModifier = false)
    {
        // Only the keys in this list are driven, and all but the held one are released; null
        // releases them all. A test that presses another key must add it here, or the press never
        // happens.
        foreach (var key in new[] { KeyCode.Escape, KeyCode.Alpha1, KeyCode.P, KeyCode.O, KeyCode.D, KeyCode.U }) Input.setKeyState(key, key == held);
        frames();
        // The driver's frame reads the modifier from Lua; the test holds it for the key actions only.
        UnityIntegration.isDeveloperKeyModifierDown = developerModifier;
        // The modifier is static, so it is cleared even when the key actions throw; otherwise it
        // would stay down for later tests.
        try
        {
            // Developer mode is on in every frame, which leaves the modifier to decide about
            // developer keys. Whether the client spectates is read before the call, so a target
            // chosen during this frame is passed on only with the next.
            client.userInputGenerator.checkKeyBindings(0.02f, 0.02f, frameData ?? new FrameData(), client.spectateTarget != null, developerMode: true, popupWasOpen);
        }
        finally
        {
            UnityIntegration.isDeveloperKeyModifierDown = false;
        }
    }

    /// <summary>
    /// The released frame comes first so that pressing the same key twice in a row gives two
    /// presses; without it the second would be one long hold. Both frames run the key actions, so
    /// whatever needs no key happens in the first.
    /// </summary>
    static void press(SkyrendNativeClientRealtimeSimulation client, KeyCode key, bool popupWasOpen = false, FrameData? frameData = null,
        bool developerModifier = false)
    {
        frameWith(client, null, popupWasOpen, frameData, developerModifier);
        frameWith(client, key, popupWasOpen, frameData, developerModifier);
    }

    /// <summary>
    /// Records its arguments instead of calling the base update, so the module itself does nothing.
    /// It borrows the vehicle's first module config, so the vehicle needs at least one module.
    /// </summary>
    sealed class RecordingModuleInput(Element parent, SkyrendNativeClientRealtimeSimulation client, CombinedVehicleState combined)
        : ModuleInputStateElement(parent, client, combined.vehicleInfo, combined.vehicleInfo.orderedModuleConfigInfos[0], combined, combined.locators)
    {
        public readonly List<(PerspectiveVehicleFrameData snapshot, FrameData frame)> updates = new();

        public override void update(PerspectiveVehicleFrameData perspectiveVehicleFrameData, FrameData frameData, float deltaTimeSeconds,
            float unscaledDeltaTimeSeconds) => updates.Add((perspectiveVehicleFrameData, frameData));
    }

    [Fact]
    public void TheModuleInputElementsOfThePerspectiveVehicleFollowEachFrameWithASnapshot()
    {
        var client = started();
        ClientVehicles.arrives(bridge, client, 6, "a1");
        var element = client.vehicleControllerElementsById[6];
        var input = new RecordingModuleInput(client.rootElement, client, element.combinedVehicleState!);
        // The recorder is the only module input of the perspective vehicle, so its list shows
        // exactly what a frame passes on.
        client.perspectiveVehicleData = new PerspectiveVehicleData(element.combinedVehicleState!, [input], element);
        var snapshot = new PerspectiveVehicleFrameData { combinedVehicleState = element.combinedVehicleState!, vehicleId = 6, state = element.combinedVehicleState!.state };
        var frame = new FrameData { perspectiveVehicleFrameData = snapshot };

        // Perspective vehicle data alone is not enough: a frame without a snapshot updates no
        // module input.
        frameWith(client, null, frameData: new FrameData());
        Assert.Empty(input.updates);
        frameWith(client, null, frameData: frame);
        Assert.Equal([(snapshot, frame)], input.updates);
    }

    /// <summary>
    /// Runs with the modifier up and down, because holding it opens the path that looks at the
    /// single developer keys.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDeveloperKeysOfAFrameWithoutAPressAllocateNothing(bool developerModifier)
    {
        var client = started();
        var frame = new FrameData();
        frameWith(client, null, frameData: frame);
        // The modifier is set here and not through frameWith, which clears it on return and
        // allocates its own key array.
        UnityIntegration.isDeveloperKeyModifierDown = developerModifier;
        try
        {
            // A first call takes the one-time allocations, so the measured second call shows only
            // what each frame costs.
            client.userInputGenerator.checkDeveloperKeyBindings(frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            client.userInputGenerator.checkDeveloperKeyBindings(frame);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            UnityIntegration.isDeveloperKeyModifierDown = false;
        }
    }

    [Fact]
    public void EveryActionIsAFieldInTheTablesOrderFollowedByTheTwoLists()
    {
        var bindings = SkyrendKeyBindings.singleton;
        // The exact type match leaves out the two lists, which are appended separately below.
        var fields = typeof(SkyrendKeyBindings).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(field => field.FieldType == typeof(InputBinding)).ToList();

        // Adding or removing a binding field means changing this count, and each field also needs
        // an entry of the same name in the Lua table.
        Assert.Equal(60, fields.Count);
        Assert.Equal(fields.Select(field => (InputBinding)field.GetValue(bindings)!)
            .Concat(bindings.activateWeaponsList).Concat(bindings.useCommunicationMessagesList), SkyrendKeyBindings.allBindings);
        using var table = (LuaTable)bridge.getGlobal("global_SkyrendKeyBindings")!;
        foreach (var field in fields)
        {
            using var entry = table.getTable(field.Name);
            Assert.Equal(entry.getString("shortName"), ((InputBinding)field.GetValue(bindings)!).shortName);
        }
    }

    [Fact]
    public void WithoutTheLuaTableEveryBindingFailsNamingIt()
    {
        // The table is removed before the lookup, which must then fail with a message naming the
        // table.
        lua("global_SkyrendKeyBindings = nil");

        var error = Assert.Throws<InvalidOperationException>(() => SkyrendKeyBindings.getInputBinding("pitch"));
        Assert.Equal("SkyrendKeyBindings: got null for Lua global_SkyrendKeyBindings", error.Message);
    }

    [Fact]
    public void ScreenLockingAsksTheLuaApp()
    {
        // With the shipped Lua both flags are true; turning off the allowed flag alone must turn
        // off both.
        Assert.True(SkyrendScreenLocking.isScreenLocking && SkyrendScreenLocking.isScreenLockingAllowed);
        lua("global_SkyrendScreenLocking.isScreenLockingAllowed = false");
        Assert.False(SkyrendScreenLocking.isScreenLocking || SkyrendScreenLocking.isScreenLockingAllowed);

        // Without the table getLua returns null, while the property throws and does not answer
        // false.
        lua("global_SkyrendScreenLocking = nil");
        Assert.Null(SkyrendScreenLocking.getLua());
        Assert.Throws<InvalidOperationException>(() => SkyrendScreenLocking.isScreenLocking);
    }

    /// <summary>
    /// All three start open, and each press closes just the first still open, so the menu appears
    /// only on the fourth press.
    /// </summary>
    [Fact]
    public void TheMenuKeyClosesThePopUpThenTheMapThenTheMatchStatusAndElseOpensTheMenu()
    {
        var client = started();
        var popup = client.hudElement!.sendEmotePopupElement;
        popup.toggle();
        client.userInputGenerator.wantsLargeMap = true;
        client._isShowingMatchStatus = true;

        press(client, KeyCode.Escape);
        Assert.Equal((false, true, true), (popup.isOpen, client.userInputGenerator.wantsLargeMap, client._isShowingMatchStatus));
        press(client, KeyCode.Escape);
        Assert.Equal((false, true), (client.userInputGenerator.wantsLargeMap, client._isShowingMatchStatus));
        press(client, KeyCode.Escape);
        Assert.Equal((false, false), (client._isShowingMatchStatus, client._isShowingPauseMenu));
        press(client, KeyCode.Escape);
        Assert.True(client._isShowingPauseMenu);
        // The app's own copy of the flag follows, as its menu reads it.
        Assert.Equal(true, client.lua["_isShowingPauseMenu"]);

        // Held, the key acts once.
        frameWith(client, KeyCode.Escape);
        Assert.True(client._isShowingPauseMenu);
    }

    [Fact]
    public void AReplayJumpMovesFiveSecondsTimesTheTimeScale()
    {
        var client = started();
        // The scale is 2, so the jump is 5 x 2 = 10 seconds.
        client.timeScale.setTimeScaleForKey(SimulationGlobals.current.clientTimeScaleKey, 2f);
        Assert.Equal(10f, client.userInputGenerator.replayJumpDuration, 4);
    }

    [Fact]
    public void TheWeaponKeysAreTheMessageKeysWhileThePopUpWasOpen()
    {
        var client = started();
        var generator = client.userInputGenerator;
        // A weapon key stamps this time as the last input, so 50 tells whether the press counted
        // as one: not with the pop-up open, but on the next press without it.
        client.unscaledSimulationTime = 50f;

        press(client, KeyCode.Alpha1, popupWasOpen: true);
        Assert.NotEqual(50f, generator.lastNonIdleInputTime);
        press(client, KeyCode.Alpha1);
        Assert.Equal(50f, generator.lastNonIdleInputTime);

        // Without the input layer, or with the pop-up open, ejection is called off.
        generator.wantsEjection = true;
        client.inputLayerIsActive = false;
        frameWith(client, null);
        Assert.False(generator.wantsEjection);
    }

    /// <summary>
    /// The columns are a label, the account, unlimited spectating, replay, the key to press (null
    /// for a plain frame) and the expected target type (null for no target).
    /// </summary>
    public static TheoryData<string, string, bool, bool, KeyCode?, Type?> spectating => new()
    {
        // A spectator always gets a target.
        { "spectator", "spectator", false, false, null, typeof(VehicleSpectateTarget) },
        // A player without spectate controls cannot spectate by key.
        { "player", "a1", false, false, KeyCode.P, null },
        { "player with unlimited spectating", "a1", true, false, KeyCode.P, typeof(VehicleSpectateTarget) },
        { "player with unlimited spectating, free camera", "a1", true, false, KeyCode.O, typeof(DetachedSpectateTarget) },
        // A replay spectates someone at once.
        { "player in a replay", "a1", false, true, null, typeof(VehicleSpectateTarget) },
    };

    [Theory]
    [MemberData(nameof(spectating))]
    public void TheSpectateKeysFollowWhoTheClientIsAndWhetherItReplays(string what, string account, bool unlimited, bool replay, KeyCode? key, Type? expected)
    {
        var client = started(account);
        // The vehicle belongs to another player, so there is someone to watch.
        ClientVehicles.arrives(bridge, client, 6, "b1");
        SkyrendClientSettings.current.developerUnlimitedSpectating = unlimited;
        if (replay) client.playReplay();

        // Without a key a single plain frame runs, so the target must come from the rules and not
        // from a press.
        if (key is { } pressed) press(client, pressed);
        else frameWith(client, null);

        // The null-conditional call makes "no target" equal to an expected null, and the label
        // names the failing case.
        Assert.True(expected == client.spectateTarget?.GetType(), what);
    }

    [Fact]
    public void TheToggleKeySavesTheSpectatedVehicleAndLeavesSpectating()
    {
        var client = started();
        ClientVehicles.arrives(bridge, client, 6, "b1");
        SkyrendClientSettings.current.developerUnlimitedSpectating = true;
        press(client, KeyCode.P);
        var watched = Assert.IsType<VehicleSpectateTarget>(client.spectateTarget);

        press(client, KeyCode.P);
        Assert.Null(client.spectateTarget);
        // The very same target object is kept, not an equal one.
        Assert.Same(watched, client.savedSpectateTarget);
    }

    [Fact]
    public void DeveloperKeysActOnlyWithTheModifierHeld()
    {
        var client = started();
        ClientVehicles.arrives(bridge, client, 5, "a1");
        ClientVehicles.arrives(bridge, client, 6, "b1");
        var own = client.vehicleControllerElementsById[5];
        client.perspectiveVehicleData = new PerspectiveVehicleData(own.combinedVehicleState!, new(), own);
        // The snapshot makes vehicle 5 the one being flown, and vehicle 6 is the enemy that the
        // damage key aims at.
        var frame = new FrameData
        {
            perspectiveVehicleFrameData = new PerspectiveVehicleFrameData { combinedVehicleState = own.combinedVehicleState!, vehicleId = 5, state = own.combinedVehicleState!.state },
            mostLookedAtEnemy = client.vehicleControllerElementsById[6].combinedVehicleState,
        };
        SkyrendClientSettings.current.developerDamageAmount = 40f;
        List<string> sentNames() => client.messenger.pendingMessageEnvelopes.Select(envelope => envelope.messageSerializationClassName).ToList();

        // The same keys and frame are tried first without the modifier, so the modifier alone
        // explains the difference below.
        press(client, KeyCode.D, frameData: frame);
        press(client, KeyCode.U, frameData: frame);
        Assert.Empty(own.shownEvents);
        Assert.DoesNotContain("D_DV", sentNames());

        press(client, KeyCode.D, frameData: frame, developerModifier: true);
        press(client, KeyCode.U, frameData: frame, developerModifier: true);

        Assert.Equal(["dodge"], own.shownEvents);
        var envelope = Assert.Single(client.messenger.pendingMessageEnvelopes, pending => pending.messageSerializationClassName == "D_DV");
        // The envelope's buffer can be longer than its message, so it is cut to the stated length
        // before it is decoded.
        var damage = (DeveloperDamageVehicleUdpMessage)UdpMessenger.getMessageFromEnvelope(new UdpMessageEnvelope
        {
            messageSerializationClassName = "D_DV", serializedMessage = envelope.serializedMessage[..envelope.serializedMessageLength],
        }, null)!;
        // The target is the looked-at enemy 6, not the own vehicle 5, and 40 comes from the
        // developer setting.
        Assert.Equal((6, 40f), (damage.vehicleId, damage.damagePercent));

        // The guarded requests need a client that can send: this one has not connected.
        client.developerRearm();
        client.developerEndMatch();
        // The count stays at the one damage message, so neither request above was queued.
        Assert.Equal(1, sentNames().Count(name => name.StartsWith("D_", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheCameraRotatesWithFreeLookWhileSpectatingWithLockingOrWhileTheStickHoldsTheCursor()
    {
        var client = started();
        var generator = client.userInputGenerator;
        Assert.False(generator.rotateCameraMode);

        // Each cause is tried alone: the snap is cleared again before spectating is tested.
        generator.isSnappingCursorForManualControls = true;
        Assert.True(generator.rotateCameraMode);
        generator.isSnappingCursorForManualControls = false;

        client.spectateTarget = new DetachedSpectateTarget(System.Numerics.Quaternion.Identity, default);
        Assert.True(generator.rotateCameraMode);
        // Spectating rotates the camera only while locking is allowed; free look on the middle
        // mouse button, tried next, works without it.
        lua("global_SkyrendScreenLocking.isScreenLockingAllowed = false");
        Assert.False(generator.rotateCameraMode);

        Input.setKeyState(KeyCode.Mouse2, true);
        frames();
        Assert.True(generator.rotateCameraMode);
    }
}

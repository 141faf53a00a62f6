/*
 * Sends developer messages through a handler fixture to the server and checks both who is refused
 * and what an accepted command changes. For the refusals, DeveloperGateCases supplies a message
 * name, the cheating switch and the expected text, and developerMessage turns the name into a
 * message once a fixture with real vehicle ids exists. The other server tests send as p1, whose
 * commands are accepted, and read the outcome from vehicle state, f.chat and f.disconnects. Those
 * tests are long sequences on one fixture, so a step starts from the state the earlier steps left,
 * and moving one can change what a later one proves.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// Rows hold the message's name rather than the message, because the vehicle ids that go into
    /// it are known only after the test has built its fixture. The ten names passed to add give two
    /// rows each and two more rows are added singly, 22 in all.
    /// </summary>
    public static TheoryData<string, bool, string> DeveloperGateCases()
    {
        var cases = new TheoryData<string, bool, string>();
        void add(string message, string notDeveloperText, string cheatingOffText)
        {
            // The flag also picks the sender in the test: true means p2 sends with cheating
            // allowed, so the account is what gets refused; false means p1 sends with cheating
            // off.
            cases.Add(message, true, notDeveloperText);
            cases.Add(message, false, cheatingOffText);
        }

        // The gate's text here repeats the message name, and the server puts the type's full name
        // in front of it, so the name appears twice in the final error.
        add(nameof(DeveloperRequestEmoteUdpMessage), "DeveloperRequestEmoteUdpMessage: Developer mode not enabled for account: p2",
            "DeveloperRequestEmoteUdpMessage: Allow cheating not enabled");
        add(nameof(DeveloperEndMatchUdpMessage), "Developer mode not enabled for account: p2", "Allow cheating not enabled");
        // These eight share one pair of texts, which leaves out the account id that the two
        // messages above report.
        foreach (string gateC in new[]
                 {
                     nameof(DeveloperSetShouldDebugAi), nameof(DeveloperToggleInvulnerableUdpMessage), nameof(DeveloperToggleAiIgnorePlayersUdpMessage),
                     nameof(DeveloperToggleNoClipUdpMessage), nameof(DeveloperRearmUdpMessage), nameof(DeveloperDamageTeamVehiclesUdpMessage),
                     nameof(DeveloperMissileJoltUdpMessage), nameof(DeveloperDamageVehicleUdpMessage),
                 })
        {
            add(gateC, "Developer mode not enabled", "Allow cheating not enabled");
        }

        // The shield grant is listed for the cheating switch only and the skip-mission end for the
        // sender's account only, so neither goes through add, which would create both rows.
        cases.Add(nameof(DeveloperGrantShieldUdpMessage), false, "Allow cheating not enabled");
        cases.Add(nameof(EndMatchForSkipMissionUdpMessage), true, "Developer mode not enabled");
        return cases;
    }

    /// <summary>
    /// A name without an arm throws, so a row added to the table needs an arm here too. The
    /// single-vehicle damage aims at p1's vehicle because that is the one whose hit points the gate
    /// test compares.
    /// </summary>
    static UdpMessage developerMessage(string name, HandlerFixture f) => name switch
    {
        nameof(DeveloperRequestEmoteUdpMessage) => new DeveloperRequestEmoteUdpMessage { speakerAccountId = "p1", emoteConfigId = "emote-thanks" },
        nameof(DeveloperEndMatchUdpMessage) => new DeveloperEndMatchUdpMessage(),
        nameof(DeveloperSetShouldDebugAi) => new DeveloperSetShouldDebugAi { shouldDebugAiForVehicleId = f.p2Vehicle.id },
        nameof(DeveloperToggleInvulnerableUdpMessage) => new DeveloperToggleInvulnerableUdpMessage { vehicleId = f.p2Vehicle.id },
        nameof(DeveloperToggleAiIgnorePlayersUdpMessage) => new DeveloperToggleAiIgnorePlayersUdpMessage(),
        nameof(DeveloperToggleNoClipUdpMessage) => new DeveloperToggleNoClipUdpMessage { vehicleId = f.p2Vehicle.id },
        nameof(DeveloperRearmUdpMessage) => new DeveloperRearmUdpMessage { vehicleId = f.p2Vehicle.id },
        nameof(DeveloperDamageTeamVehiclesUdpMessage) => new DeveloperDamageTeamVehiclesUdpMessage { teamIndex = 1, damagePercent = 0.5f },
        nameof(DeveloperMissileJoltUdpMessage) => new DeveloperMissileJoltUdpMessage { vehicleId = f.p1Vehicle.id, velocityJolt = Vector3.One },
        nameof(DeveloperDamageVehicleUdpMessage) => new DeveloperDamageVehicleUdpMessage { vehicleId = f.p1Vehicle.id, damagePercent = 0.5f },
        nameof(DeveloperGrantShieldUdpMessage) => new DeveloperGrantShieldUdpMessage { vehicleId = f.p1Vehicle.id },
        nameof(EndMatchForSkipMissionUdpMessage) => new EndMatchForSkipMissionUdpMessage(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(DeveloperGateCases))]
    public void DeveloperCommandsFromTheWrongSenderEndItsConnectionWithTheGatesTextWhileAnotherPlaysOn(string messageName, bool cheatingAllowed,
        string expectedText)
    {
        // The Lua line turns allowDeveloperCheating off in the server's config for the rows that
        // expect the cheating text.
        var f = handlerFixture(cheatingAllowed ? "" : "OPTIONS.configContext:getConfigOrNullUntyped('SkyrendDeveloperConfig').allowDeveloperCheating = false");
        // p1 may use developer commands and p2 may not. Sending as p1 when cheating is off leaves
        // the switch as the one reason for refusal.
        var sender = cheatingAllowed ? f.p2 : f.p1;
        var message = developerMessage(messageName, f);
        int hpBefore = f.p1Vehicle.combinedVehicleState.getCoreHp();
        f.send(sender, message);

        var disconnect = Assert.Single(f.disconnects);
        // The player sees only the general sentence; the message type and the gate's text go into
        // the full error.
        Assert.Equal((sender.accountId, "Error handling message.", "Error handling UDP message: " + message.GetType().FullName + ": " + expectedText),
            (disconnect.account, disconnect.userFacing, disconnect.full));
        // From here on the checks show that the refused command had no effect: no reply, no emote,
        // no damage, no forced match end and no AI picked for debugging.
        Assert.Empty(f.chat);
        Assert.Empty(f.emotes);
        Assert.Equal(hpBefore, f.p1Vehicle.combinedVehicleState.getCoreHp());
        Assert.False(f.server.forceNotHaltedToReachMatchEnd);
        Assert.Null(f.server.shouldDebugAiForVehicleId);

        // The other client plays on.
        var other = sender == f.p1 ? f.p2 : f.p1;
        var otherVehicle = sender == f.p1 ? f.p2Vehicle : f.p1Vehicle;
        // A brake value arriving in the other player's own vehicle shows that the server still
        // handles input after it has dropped the sender.
        f.send(other, fullInput(0, input(brakes: 0.25f), otherVehicle.id));
        Assert.Equal(0.25f, brakesOf(otherVehicle));
    }

    /// <summary>
    /// Each toggle is sent twice, on and then off, and the replies are gathered in f.chat to be
    /// compared in one go, so a toggle inserted here also needs its entry in that list.
    /// </summary>
    [Fact]
    public void DeveloperTogglesAnswerTheSenderInChatAndFlipTheDebugState()
    {
        var f = handlerFixture();
        var target = f.p2Vehicle.id;
        f.send(f.p1, new DeveloperToggleInvulnerableUdpMessage { vehicleId = target });
        Assert.True(f.p2Vehicle.combinedVehicleState.isInvulnerable);
        f.send(f.p1, new DeveloperToggleInvulnerableUdpMessage { vehicleId = target });
        Assert.False(f.p2Vehicle.combinedVehicleState.isInvulnerable);
        f.send(f.p1, new DeveloperToggleAiIgnorePlayersUdpMessage());
        Assert.True(f.server.aiIgnorePlayers);
        // The switch back off is confirmed by its "AI-ignore disabled" reply in the list below.
        f.send(f.p1, new DeveloperToggleAiIgnorePlayersUdpMessage());
        f.send(f.p1, new DeveloperToggleNoClipUdpMessage { vehicleId = target });
        Assert.True(f.p2Vehicle.combinedVehicleState.debugState.noClip);

        // Leaving no-clip sets the aircraft flying forward at its corner speed.
        f.p2Vehicle.combinedVehicleState.modifyState(state => state.rotation = Rotations.Euler(0f, 90f, 0f));
        // The rotation set just before turns the aircraft 90 degrees about Y, so forward is +X and
        // the expected velocity is (cornerSpeed, 0, 0).
        f.send(f.p1, new DeveloperToggleNoClipUdpMessage { vehicleId = target });
        float cornerSpeed = f.p2Vehicle.combinedVehicleState.getCornerSpeed();
        // Guards the next check: with a corner speed of zero, an aircraft standing still would
        // satisfy it.
        Assert.True(cornerSpeed > 0f);
        assertNear(new Vector3(cornerSpeed, 0f, 0f), f.p2Vehicle.state.aircraftState!.velocity);
        // A vanished vehicle is ignored.
        f.send(f.p1, new DeveloperToggleNoClipUdpMessage { vehicleId = 999 });

        // Replies go to the sender p1 although the vehicle is p2's. The target is null where the
        // command concerns no single vehicle, and id 999 leaves no entry at all.
        Assert.Equal(
        [
            ("p1", (int?)target, "Invulnerable enabled for "), ("p1", target, "Invulnerable disabled for "), ("p1", null, "AI-ignore enabled"),
            ("p1", null, "AI-ignore disabled"), ("p1", target, "NoClip enabled for "), ("p1", target, "NoClip disabled for "),
        ], f.chat.Select(entry => (entry.account, entry.target, entry.text)));

        // A vehicle spawned invulnerable stays so.
        var fortress = f.server.spawnVehicle(new SpawnRequest(defaultFalcon(f.server), new List<EquippedModInfo>(), Vector3.Zero, Quaternion.Identity,
            "test", null, 2)
        {
            isInvulnerable = true,
        });
        f.send(f.p1, new DeveloperToggleInvulnerableUdpMessage { vehicleId = fortress.id });
        // This vehicle gets a third text, neither enabled nor disabled, and the null
        // debugStateAccess shows that the toggle created no debug state for it.
        Assert.Equal("Invulnerable is static-enabled for ", f.chat[^1].text);
        Assert.Null(fortress.combinedVehicleState.debugStateAccess);
        Assert.Empty(f.disconnects);
    }

    /// <summary>
    /// The products are 50.5, 51.5, 2.5 and 100. Rounding halves up would give 51 and 3 in the
    /// first and third rows, and cutting off the fraction would give 51 in the second, so the rows
    /// together admit only halves to even.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 101, 50)]
    [InlineData(0.5f, 103, 52)]
    [InlineData(0.25f, 10, 2)]
    [InlineData(1f, 100, 100)]
    public void DeveloperDamageRoundsHalvesToEven(float percent, int maxHp, int damage) =>
        Assert.Equal(damage, SkyrendNativeServerRealtimeSimulation.getDeveloperDamage(percent, maxHp));

    /// <summary>
    /// The order matters: damage comes before the rearm so that there are hit points to restore,
    /// and the halt comes after the commands that must act.
    /// </summary>
    [Fact]
    public void DeveloperDamageShieldRearmAndJoltChangeTheirVehicleAndNothingWhileHalted()
    {
        var f = handlerFixture();
        var p2 = f.p2Vehicle.combinedVehicleState;
        int maxHp = p2.getMaxHp();
        f.send(f.p1, new DeveloperDamageVehicleUdpMessage { vehicleId = f.p2Vehicle.id, damagePercent = 0.5f });
        // The expected loss comes from getDeveloperDamage itself, whose rounding has its own test
        // above, so this holds for odd and even maxHp alike.
        Assert.Equal(maxHp - SkyrendNativeServerRealtimeSimulation.getDeveloperDamage(0.5f, maxHp), p2.getCoreHp());
        // A team's damage reaches that team's vehicles only.
        int p1Hp = f.p1Vehicle.combinedVehicleState.getCoreHp();
        f.send(f.p1, new DeveloperDamageTeamVehiclesUdpMessage { teamIndex = 2, damagePercent = 0.1f });
        Assert.Equal(p1Hp, f.p1Vehicle.combinedVehicleState.getCoreHp());
        Assert.True(p2.getCoreHp() < maxHp / 2 + 1);

        // A chosen time lets the next check tell that the shield event was stamped with the
        // simulation time of the grant.
        f.server.simulationTime = 7f;
        f.send(f.p1, new DeveloperGrantShieldUdpMessage { vehicleId = f.p2Vehicle.id });
        Assert.Equal((100f, (float?)7f), (p2.reliableState.shieldAtLastEvent, p2.reliableState.lastShieldEventSimulationTime));
        // No vehicle id is set here; the sender must stay connected, which the check of
        // f.disconnects further down covers.
        f.send(f.p1, new DeveloperGrantShieldUdpMessage());

        // Rearm: the vehicle is whole again; without a vehicle the sender may respawn at once.
        p2.modifyState(state => state.builtinCannonHeat = 0.7f);
        // Together with the cannon heat and the earlier damage, this gives the rearm something to
        // undo in each value checked below.
        p2.modifyReliableState(state => (state.eliminatedAtTime, state.nonRechargingFlareAmmo) = (3f, 0));
        f.send(f.p1, new DeveloperRearmUdpMessage { vehicleId = f.p2Vehicle.id });
        Assert.Equal((0f, (float?)null, maxHp), (p2.state.builtinCannonHeat, p2.reliableState.eliminatedAtTime, p2.getCoreHp()));
        Assert.Equal(p2.combinedVehicleOnlyStats.flareAmmo() + p2.getFlareBonusAmmo(), p2.reliableState.nonRechargingFlareAmmo);
        // The sender's round starts with respawn not ready and two deaths on one aircraft, so the
        // rearm without a vehicle must change both.
        setRoundState(f.server, "p1", round => (round.roundRespawnReady, round.roundMemberVehicleStatesByConfig) =
            (false, new Dictionary<string, MemberVehicleState> { ["aircraft-falcon"] = new() { deathCount = 2 } }));
        f.send(f.p1, new DeveloperRearmUdpMessage());
        var round = memberHolder(f.server, "p1").state.roundState;
        Assert.True(round.roundRespawnReady);
        Assert.Empty(round.roundMemberVehicleStatesByConfig);

        // The jolt adds to the aircraft's velocity and replaces its spin.
        var velocity = f.p1Vehicle.state.aircraftState!.velocity;
        // Only the Y velocity and X spin are given, so the expected velocity is the old one plus
        // 30 on Y, while the spin is exactly (1, 0, 0) whatever it was.
        f.send(f.p1, new DeveloperMissileJoltUdpMessage { vehicleId = f.p1Vehicle.id, velocityJolt = new Vector3(0f, 30f, 0f), angularJolt = new Vector3(1f, 0f, 0f) });
        assertNear(velocity + new Vector3(0f, 30f, 0f), f.p1Vehicle.state.aircraftState!.velocity);
        assertNear(new Vector3(1f, 0f, 0f), f.p1Vehicle.state.aircraftState!.angularVelocity);

        // While halted none of them acts.
        f.server.matchServerState!.modifyState(state =>
        {
            // The flag is set on a copy that is returned as the new state, not on the state object
            // passed in.
            var next = state.copy();
            next.isHalted = true;
            return next;
        });
        // The references are kept for Assert.Same, so even a new state object with equal values
        // would fail the check.
        var stateBefore = f.p2Vehicle.state;
        var reliableBefore = f.p2Vehicle.reliableState;
        f.send(f.p1, new DeveloperDamageVehicleUdpMessage { vehicleId = f.p2Vehicle.id, damagePercent = 0.5f });
        f.send(f.p1, new DeveloperDamageTeamVehiclesUdpMessage { teamIndex = 2, damagePercent = 0.5f });
        f.send(f.p1, new DeveloperRearmUdpMessage { vehicleId = f.p2Vehicle.id });
        f.send(f.p1, new DeveloperGrantShieldUdpMessage { vehicleId = f.p2Vehicle.id });
        // The jolt aims at p2's vehicle this time, so one pair of references covers all five
        // messages.
        f.send(f.p1, new DeveloperMissileJoltUdpMessage { vehicleId = f.p2Vehicle.id, velocityJolt = Vector3.One });
        Assert.Same(stateBefore, f.p2Vehicle.state);
        Assert.Same(reliableBefore, f.p2Vehicle.reliableState);
        // A halted match ignores these commands but does not refuse them: the sender keeps its
        // connection.
        Assert.Empty(f.disconnects);

        // A developer may pick the AI to debug, and stop again.
        f.send(f.p1, new DeveloperSetShouldDebugAi { shouldDebugAiForVehicleId = 9 });
        // The match is still halted here, so this choice does not depend on it running. The id is
        // stored as sent, and a message without one sets it back to null.
        Assert.Equal(9, f.server.shouldDebugAiForVehicleId);
        f.send(f.p1, new DeveloperSetShouldDebugAi());
        Assert.Null(f.server.shouldDebugAiForVehicleId);
    }
}

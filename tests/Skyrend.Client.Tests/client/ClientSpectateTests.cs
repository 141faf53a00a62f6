/*
 * Checks which vehicle a client spectates, and what moves that choice. All but one of the tests
 * start from the same six-vehicle crowd, act through client calls, frames or Lua, and read the
 * target back as a vehicle id. Cycling changes the target at once, while the choice after death is
 * made as frames run. The crowd has no vehicle of the player's own, so tests that need one add id
 * 30 under account a1.
 */
namespace Skyrend.Tests;

/// <summary>The spectate list, cycling through it, who may cycle freely, and spectating after the player's death.</summary>
public sealed class ClientSpectateTests : ClientFrameTestBase
{
    /// <summary>
    /// Null both when there is no target and when the target is detached, so the tests for the
    /// detached case check its type instead.
    /// </summary>
    static int? spectated(SkyrendNativeClientRealtimeSimulation client) => (client.spectateTarget as VehicleSpectateTarget)?.combinedVehicleState.id;

    /// <summary>Team 1 players 7 and 3, a team 0 non-player 20, team 2 player 9, a dead team 1 player 4 and a child 11 of 3.</summary>
    TestClient crowd(string options = "")
    {
        var client = track(new TestClient(clientContext(options: options)));
        client.onStart();
        client.matchState = new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f };
        // The arrivals are out of id and team order on purpose: a list that merely kept arrival
        // order would start with 7, not 3.
        arrive(client, 7, "a2");
        arrive(client, 20, null, teamIndex: 0);
        arrive(client, 3, "a2");
        arrive(client, 9, "b1", teamIndex: 2);
        arrive(client, 4, "a2", dead: true);
        arrive(client, 11, "a2", parentVehicleId: 3);
        return client;
    }

    [Fact]
    public void TheListPutsPlayersFirstThenOrdersByTeamAndId()
    {
        var client = crowd();
        // Dead 4 is left out and child 11 is kept. Team 0 would sort before teams 1 and 2, but 20
        // has no player and so comes last.
        Assert.Equal([3, 7, 11, 9, 20], client.getSpectateTargets().Select(target => target.combinedVehicleState.id));
        Assert.Equal(new VehicleSpectateTarget(client.vehicleControllerElementsById[3].combinedVehicleState!), targetOf(client, 3));
        // Detached targets compare equal whatever rotation and position they carry.
        Assert.Equal(new DetachedSpectateTarget(null, null), new DetachedSpectateTarget(System.Numerics.Quaternion.Identity, System.Numerics.Vector3.One));
    }

    /// <summary>
    /// The columns are a label, the starting id, the step and the expected id. Team 1 without its
    /// child is the ring 3, 7, so a step of 1 from 7 skips 11 and lands on 3.
    /// </summary>
    public static TheoryData<string, int, int, int?> cycles => new()
    {
        { "forward", 3, 1, 7 },
        { "forward from the last wraps to the first", 7, 1, 3 },
        { "backward from the first wraps to the last", 3, -1, 7 },
        // A player with a team stays on the target's team, children left out.
        { "the other team is out of reach", 9, 1, 9 },
    };

    [Theory]
    [MemberData(nameof(cycles))]
    public void APlayerCyclesThroughTheTargetsTeamAndWraps(string what, int from, int delta, int? expected)
    {
        var client = crowd();
        client.spectateTarget = targetOf(client, from);
        client.nextSpectateTarget(delta, null, false);
        Assert.True(expected == spectated(client), what + ": " + spectated(client));
    }

    [Fact]
    public void ASpectatorCyclesThroughEveryTeam()
    {
        var client = crowd("accountId = 'spectator'");
        Assert.True(client.isSpectator && client.unlimitedSpectateControls && client.allowSpectateControls);
        client.spectateTarget = targetOf(client, 7);
        var seen = new List<int?>();
        // Without child 11 the ring is 3, 7, 9, 20, so four steps from 7 go once round and end
        // where they began.
        for (int i = 0; i < 4; i++)
        {
            client.nextSpectateTarget(1, null, false);
            seen.Add(spectated(client));
        }

        Assert.Equal([9, 20, 3, 7], seen);
        client.nextSpectateTarget(1, forNonPlayerVehicles: true, false);
        Assert.Equal(20, spectated(client));
    }

    [Fact]
    public void FromAChildVehicleCyclingReturnsToItsParentAndTheChildrenFlagStaysAmongThem()
    {
        var client = crowd();
        client.spectateTarget = targetOf(client, 11);
        client.updatePerspectiveVehicle();
        Assert.Equal(11, client.perspectiveVehicleId);
        // 11 is the only child, so a step among the children comes back to it.
        client.nextSpectateTarget(1, null, forChildrenOfPerspectiveVehicle: true);
        Assert.Equal(11, spectated(client));

        client.nextSpectateTarget(1, null, false);
        Assert.Equal(3, spectated(client));
        // Moves the perspective from 11 to 3, because the flag in the next call picks children by
        // the perspective vehicle and not by the target.
        client.updatePerspectiveVehicle();
        client.nextSpectateTarget(1, null, forChildrenOfPerspectiveVehicle: true);
        Assert.Equal(11, spectated(client));
    }

    [Fact]
    public void ADetachedTargetWithLimitedControlsStays()
    {
        var client = crowd();
        client.enterDetachedSpectate();
        Assert.IsType<DetachedSpectateTarget>(client.spectateTarget);
        Assert.Null(client.perspectiveVehicleData);
        client.nextSpectateTarget(1, null, false);
        Assert.IsType<DetachedSpectateTarget>(client.spectateTarget);
        Assert.True(client.isSpectating() && client.allowSpectateControls && !client.unlimitedSpectateControls);
    }

    [Fact]
    public void ForLuaOnlyAVehicleOfTheListIsSpectated()
    {
        var client = crowd();
        // 4 is dead and 99 does not exist, so neither is in the list and the target stays null. 9
        // is accepted below although its team differs: this call is not held to one team as
        // cycling is.
        client.spectateVehicleForLua(4);
        client.spectateVehicleForLua(99);
        Assert.Null(client.spectateTarget);
        client.spectateVehicleForLua(9);
        Assert.Equal(9, spectated(client));
    }

    [Fact]
    public void AfterTheAttackerDelayADeadPlayerSpectatesATeammateAndAnInvalidTargetEndsSpectating()
    {
        var client = crowd();
        arrive(client, 30, "a1", dead: true);
        float delay = SkyrendClientGlobals.current.spectateAttackerDelay;
        // The frames add up to 0.6, 0.9 and then 1.1 of the delay, so the target appears only in
        // the third, whatever the configured delay is.
        frame(client, delay * 0.6f);
        frame(client, delay * 0.3f);
        Assert.Null(client.spectateTarget);
        frame(client, delay * 0.2f);
        Assert.Equal(3, spectated(client));
        frame(client, 0.01f);
        Assert.Equal(0f, client.spectateAfterDeadBuildUp);

        // The spectated vehicle goes (its child with it): with limited controls spectating ends and the player's own vehicle is shown.
        ClientVehicles.goes(client, 11);
        ClientVehicles.goes(client, 3);
        // Teammate 7 is still alive, but the build-up was back at 0, so this short frame does not
        // pick it.
        frame(client, 0.01f);
        Assert.Null(client.spectateTarget);
        Assert.Equal(30, client.perspectiveVehicleId);
    }

    [Fact]
    public void WithNoAliveTeammateTheDeadVehicleStaysSpectated()
    {
        var client = running();
        arrive(client, 30, "a1", dead: true);
        arrive(client, 9, "b1", teamIndex: 2);
        // One frame longer than the whole delay. Enemy 9 is alive, yet it is not taken in place of
        // a teammate.
        frame(client, SkyrendClientGlobals.current.spectateAttackerDelay + 0.1f);
        Assert.Equal(30, spectated(client));
    }

    [Fact]
    public void LuaSpectatesDetachesAndReadsThePerspectiveVehicle()
    {
        var client = crowd();
        arrive(client, 30, "a1");
        frame(client);
        bridge.setGlobal("CLIENT_OBJECT", client);
        lua("""
            READ = { CLIENT_OBJECT:isSpectating(), CLIENT_OBJECT:getPerspectiveVehicleReferenceForLua() ~= nil, CLIENT_OBJECT.turnDirectionArrowDegrees }
            CLIENT_OBJECT:spectateVehicleForLua(9)
            """);
        // READ was filled before the script's spectate call, hence false first. The arrow's number
        // is converted to double so that the comparison does not depend on the numeric type Lua
        // hands back.
        Assert.Equal([false, true, 0.0], new[] { luaValue("READ[1]"), luaValue("READ[2]"), Convert.ToDouble(luaValue("READ[3]"), System.Globalization.CultureInfo.InvariantCulture) });
        Assert.Equal(9, spectated(client));
        Assert.Same(client.perspectiveVehicleData!.vehicleControllerElement!.getLuaReference(), client.getPerspectiveVehicleReferenceForLua());

        lua("CLIENT_OBJECT:detachSpectateCameraForLua()");
        Assert.IsType<DetachedSpectateTarget>(client.spectateTarget);
        Assert.Equal(true, luaValue("CLIENT_OBJECT:isSpectating()"));
    }
}

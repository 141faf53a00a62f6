/*
 * Checks the rules the match records follow outside their wire form: when controls and weapons are
 * allowed, how copies relate to the record they came from, and what clearing a round or reporting
 * a platform name changes. The permission test walks through a whole match of two rounds, one
 * state per step, and compares both flags at each step. The other tests build a small record,
 * derive a new one from it and check that the source has stayed as it was.
 */
namespace Skyrend.Tests;

public sealed class MatchStateTests
{
    // The match state after each step of the server's transitions, in the order they happen.
    static IEnumerable<(string step, GameModeMatchState state)> transitions()
    {
        // A new state has round index −1, so the increment at the first round's setup gives 0 and
        // at the second gives 1. Each step copies before it changes anything, so states already
        // handed out keep their values.
        var s = new GameModeMatchState();
        yield return ("new", s);
        s = s.copy(); s.isWaitingForConnections = true;
        yield return ("waiting for connections", s);
        s = s.copy(); s.isWaitingForConnections = false; s.matchStartedAtSimulationTime = 3f;
        yield return ("match start", s);
        s = s.copy(); s.roundWarmupStartedAtSimulationTime = 3f; s.roundIndex++; s.isHalted = true; s.isWaitingForPlayersToLoad = true;
        yield return ("first round set up, waiting for loads", s);
        s = s.copy(); s.isHalted = false; s.isWaitingForPlayersToLoad = false;
        yield return ("all loaded, warm-up", s);
        s = s.copy(); s.roundWarmupStartedAtSimulationTime = null; s.roundStartedAtSimulationTime = 8f;
        yield return ("round start", s);
        s = s.copy(); s.hasEnteredOvertime = true;
        yield return ("overtime", s);
        s = s.copy(); s.hasEnteredOvertime = false; s.roundEndedAtSimulationTime = 190f;
        yield return ("round end", s);
        // The old start and end times must go before the next warm-up. A start time left in place
        // would make the new round count as started.
        s = s.copy(); s.roundEndedAtSimulationTime = null; s.roundStartedAtSimulationTime = null; s.roundWarmupStartedAtSimulationTime = 195f; s.roundIndex++;
        yield return ("second round set up", s);
        s = s.copy(); s.roundWarmupStartedAtSimulationTime = null; s.roundStartedAtSimulationTime = 200f;
        yield return ("second round start", s);
        s = s.copy(); s.roundEndedAtSimulationTime = 380f; s.isHalted = true; s.matchEndedAtSimulationTime = 380f;
        yield return ("match end", s);
    }

    [Fact]
    public void ControlsAndWeaponsFollowTheMatchTransitions()
    {
        var flags = transitions().Select(t => $"{t.step}: controls {t.state.allowControls}, weapons {t.state.allowWeaponUsageAndDamage}");
        // Controls need a started match and a started round, with no halt and no match end.
        // Weapons also need a round that has not ended, which is why the round end step still
        // allows controls but not weapons. Warm-up allows neither, as the round start time is
        // still absent.
        Assert.Equal(new[]
        {
            "new: controls False, weapons False",
            "waiting for connections: controls False, weapons False",
            "match start: controls False, weapons False",
            "first round set up, waiting for loads: controls False, weapons False",
            "all loaded, warm-up: controls False, weapons False",
            "round start: controls True, weapons True",
            "overtime: controls True, weapons True",
            "round end: controls True, weapons False",
            "second round set up: controls False, weapons False",
            "second round start: controls True, weapons True",
            "match end: controls False, weapons False",
        }, flags);
    }

    [Fact]
    public void AHaltedRunningRoundAllowsNothing()
    {
        // Both start times are set and no end time is, so the halt alone must turn both
        // permissions off.
        var state = new GameModeMatchState { matchStartedAtSimulationTime = 1f, roundStartedAtSimulationTime = 2f, isHalted = true };
        Assert.False(state.allowControls);
        Assert.False(state.allowWeaponUsageAndDamage);
        // Confirms that the state is otherwise a running round, so the refusals above can't come
        // from a missing start or an early end.
        Assert.True(state.hasMatchStarted && state.hasRoundStarted && !state.hasRoundEnded && !state.hasMatchEnded && !state.hasRoundWarmupStarted);
    }

    [Fact]
    public void CopiesShareCollectionsUntilAWriterReplacesThem()
    {
        var published = new MatchTeamState();
        var changed = published.copy();
        changed.roundScore = 4;
        // A writer builds a new map from the old one and assigns it. Adding to the existing map
        // would also alter the published record, as copies share their collections.
        changed.outboundVehiclePingsByTargetId = new(changed.outboundVehiclePingsByTargetId) { [7] = new Ping { pingId = 1 } };
        Assert.Equal(0, published.roundScore);
        Assert.Empty(published.outboundVehiclePingsByTargetId);
        // The map nobody replaced must be the same instance in both records, not just an equal
        // one.
        Assert.Same(published.outboundWaypointPingsById, changed.outboundWaypointPingsById);
        // Records that start from defaults must not leak entries into the shared default state.
        Assert.Empty(MatchTeamState.defaultState.outboundVehiclePingsByTargetId);
    }

    [Fact]
    public void AClearedRoundStateIsNewAndTheRestIsKept()
    {
        var member = new MemberState { accountId = "acc-1", score = 20, isConnected = true };
        member.roundState.roundDeaths = 3;
        // The flag is set against its default on purpose: clearing must bring it back to true, not
        // to false.
        member.roundState.roundRespawnReady = false;
        var cleared = member.withClearedRoundState();
        Assert.Equal((20, true, "acc-1"), (cleared.score, cleared.isConnected, cleared.accountId));
        Assert.Equal((0, true), (cleared.roundState.roundDeaths, cleared.roundState.roundRespawnReady));
        Assert.Empty(cleared.roundState.roundMemberVehicleStatesByConfig);
        // The source still has its 3 deaths, so clearing gave the new record a round state of its
        // own instead of resetting the shared one.
        Assert.Equal(3, member.roundState.roundDeaths);
        // The controlling account is the member's own, here without any help from the other
        // arguments.
        Assert.Equal("acc-1", member.getLocallyControlledByAccountId(0, null!));
        Assert.Equal(Platform.SynchronizationMode.ReliableChanges, member.getSynchronizationMode());
    }

    /// <summary>
    /// The limit is 32 characters: the 26 letters plus 012345 pass, and one more digit is refused.
    /// Letters, digits, space, hyphen, underscore and dot occur in accepted names. Markup, line
    /// breaks, a text direction mark and the non-ASCII ç make the whole name null; it is neither
    /// shortened nor stripped.
    /// </summary>
    [Theory]
    [InlineData("pc", "pc")]
    [InlineData("Steam Deck", "Steam Deck")]
    [InlineData("linux-x64_2.1", "linux-x64_2.1")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345", "abcdefghijklmnopqrstuvwxyz012345")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("<color=red>pc", null)]
    [InlineData("pc\n\u202Eevil", null)]
    [InlineData("pçc", null)]
    public void AReportedPlatformNameIsKeptOnlyAsShortPlainText(string? reported, string? expected)
    {
        var member = new MemberState { accountId = "acc-1", platformShortName = "old" };
        // A refused name replaces "old" with null in the new record instead of keeping the earlier
        // name.
        Assert.Equal(expected, member.withReportedPlatformShortName(reported).platformShortName);
        Assert.Equal("old", member.platformShortName);
    }

    /// <summary>
    /// The duration is the completion time minus the start time, 192.5 − 12.5 = 180, and not the
    /// completion time itself.
    /// </summary>
    [Fact]
    public void ARoundsDurationRunsFromItsStart() =>
        Assert.Equal(180f, new CompletedRound { startedAtSimulationTime = 12.5f, completedAtSimulationTime = 192.5f }.roundDuration);
}

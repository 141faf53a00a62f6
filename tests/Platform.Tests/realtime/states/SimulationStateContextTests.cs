/*
 * Checks how a simulation context is put together and how it finds members and states. Members are
 * looked up by account id in an index filled during construction, while state look-ups are passed
 * on to the host, here a fake one owned by the fixture. Look-ups ending in OrNull return null on a
 * miss; the required ones throw.
 */
namespace Platform.Tests.Realtime;

public sealed class SimulationStateContextTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so states added to the host in
    /// one test are not seen by another.
    /// </summary>
    readonly RealtimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_factory_gets_the_context_itself_with_its_members_already_indexed()
    {
        SimulationStateContext? seen = null;
        MatchMember? memberSeen = null;
        // The factory runs while the context is still being built, so finding "a2" inside it
        // proves that the index is filled before the shared simulation is created.
        SimulationStateContext context = fixture.context(buildSharedSimulation: built =>
        {
            seen = built;
            memberSeen = built.getMatchMemberOrNullForAccountId("a2");
            return new SharedRealtimeSimulation(built);
        });

        Assert.Same(context, seen);
        Assert.Same(context, context.sharedSimulation.simulationStateContext);
        Assert.Same(context.matchData.members[1], memberSeen);
        Assert.Equal(0f, context.simulationTime);
        Assert.Equal(0f, context.unscaledSimulationTime);
        Assert.Null(context.getMatchMemberOrNullForAccountId("nobody"));
    }

    [Fact]
    public void A_later_member_with_the_same_account_id_wins()
    {
        MatchData matchData = fixture.matchData("""
            {
              { userSnapshot = { accountId = "same" }, teamIndex = 1 },
              { userSnapshot = { accountId = "same" }, teamIndex = 2 },
            }
            """);

        SimulationStateContext context = fixture.context(matchData);

        // Both members share one key, so the second replaces the first instead of failing as a
        // duplicate, and team 2 is found.
        Assert.Single(context.matchMembersByAccountId);
        Assert.Equal(2, context.getMatchMemberOrNullForAccountId("same")!.teamIndex);
    }

    [Fact]
    public void Look_ups_go_to_the_host_and_required_ones_fail_with_the_id_and_class()
    {
        SimulationStateContext context = fixture.context();
        var state = new PlainState();
        FakeStateAccess<PlainState> access = fixture.host.add(1001, state);

        Assert.Same(access, context.getSimulationStateAccess<PlainState>(1001));
        Assert.Same(state, context.getSimulationStateOrNull<PlainState>(1001));
        Assert.Null(context.getSimulationStateOrNull<PlainState>(1002));
        // Id 1001 exists but holds a PlainState, so asking for another class counts as a miss.
        Assert.Null(context.getSimulationStateAccessOrNull<DragState>(1001));

        // The context's message gives the class with its namespace, the delegate helper's below
        // only the short name.
        Assert.Equal("Can't find simulation 1002 for class Platform.Tests.Realtime.PlainState",
            Assert.Throws<InvalidOperationException>(() => context.getSimulationStateAccess<PlainState>(1002)).Message);
        Assert.Same(access, SimulationStateContextDelegate.getSimulationStateAccess<PlainState>(fixture.host, 1001));
        Assert.Equal("getSimulationStateAccess got null: 7, PlainState",
            Assert.Throws<InvalidOperationException>(() => SimulationStateContextDelegate.getSimulationStateAccess<PlainState>(fixture.host, 7)).Message);
    }
}

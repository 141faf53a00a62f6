using Engine;
using Platform.Tests.util;

namespace Platform.Tests.Realtime;

public sealed class SharedRealtimeSimulationTests : IDisposable
{
    readonly RealtimeFixture fixture = new();
    readonly SimulationStateContext context;
    readonly SharedRealtimeSimulation simulation;
    readonly List<string> ran = new();

    public SharedRealtimeSimulationTests()
    {
        context = fixture.context();
        simulation = context.sharedSimulation;
    }

    public void Dispose() => fixture.Dispose();

    Action record(string name) => () => ran.Add(name);

    void setClocks(float scaled, float unscaled)
    {
        context.simulationTime = scaled;
        context.unscaledSimulationTime = unscaled;
    }

    void advanceBoth(float deltaTime)
    {
        setClocks(context.simulationTime + deltaTime, context.unscaledSimulationTime + deltaTime);
        simulation.update(deltaTime);
    }

    [Fact]
    public void Scheduled_calls_run_in_time_order_as_their_times_come()
    {
        simulation.callAtSimulationTime(3f, "third", record("third"), false, false);
        simulation.callAfterSimulationDelay(1f, "first", record("first"), false, false);
        simulation.callAtSimulationTime(2f, null, record("second"), true, false);
        simulation.callAfterSimulationDelay(2.5f, record("unscaled"), false, true);

        var ranByFrame = new List<string>();
        for (int frame = 0; frame < 8; frame++)
        {
            advanceBoth(0.5f);
            ranByFrame.Add(context.simulationTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + string.Join("+", ran));
            ran.Clear();
        }

        Assert.Equal(["0.5:", "1:first", "1.5:", "2:second", "2.5:unscaled", "3:third", "3.5:", "4:"], ranByFrame);
        Assert.Empty(simulation.scheduledLogicEntries);
    }

    [Fact]
    public void A_state_due_now_is_shown_at_once_without_an_object_and_a_later_one_when_the_unscaled_clock_reaches_it()
    {
        setClocks(10f, 2f);
        var record = new ClientSimulationState(1, 0, 0, new BlendCountingState(), true, 1, false, new SimulationMoment(0f, 0f));
        BlendCountingState due = new(), later = new();
        record.showAtUnscaledTime(due, 2f, simulation);

        long before = GC.GetAllocatedBytesForCurrentThread();
        record.showAtUnscaledTime(due, 1.5f, simulation);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(due, record.state);
        Assert.Empty(simulation.scheduledLogicEntries);

        // The scaled clock is far past it: only the unscaled one counts.
        record.showAtUnscaledTime(later, 3f, simulation);
        Assert.Same(due, record.state);
        advanceBoth(0.5f);
        Assert.Same(due, record.state);
        advanceBoth(0.5f);
        Assert.Same(later, record.state);
        Assert.Empty(simulation.scheduledLogicEntries);
    }

    [Fact]
    public void Entries_due_in_the_same_update_run_in_insertion_order()
    {
        simulation.callAtSimulationTime(3f, null, record("late"), false, false);
        simulation.callAtSimulationTime(1f, null, record("early"), false, false);

        advanceBoth(5f);

        Assert.Equal(["late", "early"], ran);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, -1f)]
    [InlineData(false, 0f)]
    public void A_zero_delay_runs_inside_the_call_only_when_asked(bool invokeImmediatelyForZeroDelay, float delay)
    {
        simulation.callAfterSimulationDelay(delay, null, record("logic"), invokeImmediatelyForZeroDelay, false);
        Assert.Equal(invokeImmediatelyForZeroDelay ? ["logic"] : [], ran);

        simulation.update(0f);
        Assert.Equal(["logic"], ran);
    }

    [Fact]
    public void After_slow_motion_each_entry_follows_its_own_clock()
    {
        // Slow motion has left the scaled clock far behind the unscaled one.
        setClocks(2f, 10f);

        simulation.callAtSimulationTime(8f, null, record("unscaled passed"), true, true);
        Assert.Equal(["unscaled passed"], ran);

        simulation.callAtSimulationTime(12f, null, record("unscaled ahead"), true, true);
        simulation.callAtSimulationTime(5f, null, record("scaled ahead"), true, false);
        simulation.callAfterSimulationDelay(1f, null, record("unscaled delay"), true, true);
        Assert.Equal(["unscaled passed"], ran);

        // The scaled clock racing ahead does not release the unscaled entries.
        setClocks(20f, 10.5f);
        simulation.update(0f);
        Assert.Equal(["unscaled passed", "scaled ahead"], ran);

        setClocks(20f, 11f);
        simulation.update(0f);
        setClocks(20f, 12f);
        simulation.update(0f);
        Assert.Equal(["unscaled passed", "scaled ahead", "unscaled delay", "unscaled ahead"], ran);
    }

    [Fact]
    public void Logic_scheduled_while_an_update_runs_waits_for_the_next_update()
    {
        simulation.callAfterSimulationDelay(0f, null, () =>
        {
            ran.Add("outer");
            simulation.callAfterSimulationDelay(0f, null, record("inner"), false, false);
        }, false, false);

        simulation.update(0f);
        Assert.Equal(["outer"], ran);
        simulation.update(0f);
        Assert.Equal(["outer", "inner"], ran);
    }

    [Fact]
    public void A_repeated_task_runs_once_per_update_with_interval_zero_until_it_answers_false()
    {
        int calls = 0;
        simulation.repeatAfterIntervalUntilFalse(0f, "repeat", () => ++calls < 3, invokeImmediatelyForZeroDelay: true);
        Assert.Equal(1, calls);

        simulation.update(0f);
        Assert.Equal(2, calls);
        simulation.update(0f);
        simulation.update(0f);
        simulation.update(0f);
        Assert.Equal(3, calls);
        Assert.Empty(simulation.scheduledLogicEntries);
    }

    [Fact]
    public void A_repeated_task_follows_the_scaled_clock()
    {
        var times = new List<float>();
        simulation.repeatAfterIntervalUntilFalse(1f, null, () =>
        {
            times.Add(context.simulationTime);
            return times.Count < 3;
        }, invokeImmediatelyForZeroDelay: true);

        for (int frame = 0; frame < 10; frame++)
        {
            setClocks(context.simulationTime + 0.5f, 0f);
            simulation.update(0.5f);
        }

        Assert.Equal([1f, 2f, 3f], times);
    }

    [Fact]
    public void Updates_and_repetitions_allocate_nothing_per_frame()
    {
        int calls = 0;
        simulation.repeatAfterIntervalUntilFalse(0f, "every frame", () => ++calls > 0, invokeImmediatelyForZeroDelay: false);
        simulation.callAtSimulationTime(1000f, null, record("far away"), false, false);
        advanceBoth(0.01f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 100; frame++)
        {
            advanceBoth(0.01f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(101, calls);
    }

    [Fact]
    public void Pending_entries_can_be_run_all_at_once_or_dropped()
    {
        simulation.callAfterSimulationDelay(100f, null, () =>
        {
            ran.Add("far");
            simulation.callAfterSimulationDelay(0f, null, record("added while running"), false, false);
        }, false, false);
        simulation.callAfterSimulationDelay(50f, null, record("near"), false, true);

        simulation.immediatelyCallAllDelayedActions();
        Assert.Equal(["far", "near"], ran);
        Assert.Single(simulation.scheduledLogicEntries);

        simulation.simulationWillReset();
        advanceBoth(1f);
        Assert.Equal(["far", "near"], ran);
        Assert.Empty(simulation.scheduledLogicEntries);
    }

    [Fact]
    public void Logic_that_clears_the_entries_ends_the_pass_without_running_the_dropped_ones()
    {
        simulation.callAfterSimulationDelay(0f, null, () =>
        {
            ran.Add("reset");
            simulation.clearCallbacks();
            simulation.callAfterSimulationDelay(0f, null, record("after reset"), false, false);
        }, false, false);
        simulation.callAfterSimulationDelay(0f, null, record("dropped"), false, false);

        simulation.update(0f);
        Assert.Equal(["reset"], ran);

        simulation.update(0f);
        Assert.Equal(["reset", "after reset"], ran);
    }

    [Fact]
    public void A_failing_entry_is_gone_when_its_error_reaches_the_caller()
    {
        simulation.callAfterSimulationDelay(0f, null, () => throw new InvalidOperationException("boom"), false, false);
        simulation.callAfterSimulationDelay(0f, null, record("next"), false, false);

        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => simulation.update(0f)).Message);
        simulation.update(0f);

        Assert.Equal(["next"], ran);
    }

    const string rosterWithSpectator = """
        {
          { userSnapshot = { accountId = "b" }, teamIndex = 2 },
          { userSnapshot = { accountId = "watcher" } },
          { userSnapshot = { accountId = "a" }, teamIndex = 1 },
        }
        """;

    [Fact]
    public void A_library_from_not_known_strings_adds_the_known_ones_of_the_match_and_its_configuration()
    {
        SharedRealtimeSimulation shared = fixture.context(fixture.matchData(rosterWithSpectator), fixture.configContext("cfg:one", "cfg:two")).sharedSimulation;

        StringLibrary library = shared.createStringLibraryWithNotKnownStrings(["MsgB", "MsgA"]);

        Assert.Equal(["MsgB", "MsgA", "b", "a", "cfg:one", "cfg:two"], library.contents);
        Assert.Equal(["MsgB", "MsgA"], library.notKnownContents);
    }

    [Fact]
    public void The_outbound_library_holds_the_known_strings_of_the_match_and_its_configuration()
    {
        SharedRealtimeSimulation shared = fixture.context(fixture.matchData(rosterWithSpectator), fixture.configContext("cfg:one")).sharedSimulation;

        StringLibrary library = shared.createStringLibrary();

        // First the message names, sorted and not known, then the known strings of the match and its configuration.
        List<string> messageNames = library.notKnownContents;
        Assert.Contains(Platform.Serialization.getTypeSerializationName(typeof(HeartbeatUdpMessage)), messageNames);
        Assert.DoesNotContain(Platform.Serialization.getTypeSerializationName(typeof(UdpMessage)), messageNames);
        Assert.Equal(messageNames.Order(StringComparer.Ordinal), messageNames);
        Assert.Equal([.. messageNames, "b", "a", "cfg:one"], library.contents);
    }

    [Fact]
    public void A_failure_while_building_a_library_is_logged_and_raised_again_wrapped()
    {
        using var log = new LogCapture();

        var error = Assert.Throws<InvalidOperationException>(() => simulation.createStringLibraryWithNotKnownStrings(["fine", null!]));

        Assert.Equal("Exception in createStringLibraryWithNotKnownStrings", error.Message);
        Assert.IsType<ArgumentNullException>(error.InnerException);
        (string message, LogType type) = Assert.Single(log.messages);
        Assert.Equal(LogType.Error, type);
        Assert.Equal("Exception in createStringLibraryWithNotKnownStrings: " + error.InnerException!.Message, message);
    }

    static NumberAnimation animation(float? startScaled, float? startUnscaled, params (float time, float value)[] keys) => new()
    {
        keys = keys.Select(key => new NumberAnimationKey { time = key.time, value = key.value }).ToList(),
        speed = 1f,
        startScaledSimulationTime = startScaled,
        startUnscaledSimulationTime = startUnscaled,
    };

    public static TheoryData<NumberAnimation, float, float, float> animationCases => new()
    {
        // animation, scaled clock, unscaled clock, value
        { animation(null, null), 5f, 5f, 0f },
        { animation(null, null, (1f, 4f)), 0f, 0f, 4f },
        { animation(null, null, (1f, 4f)), 0f, 100f, 4f },
        { animation(null, null, (0f, 1f), (2f, 3f)), 0f, 1f, 2f },
        { animation(null, null, (0f, 1f), (2f, 3f)), 0f, 5f, 3f },
        { animation(null, null, (1f, 1f), (2f, 3f)), 0f, 0.5f, 1f },
        { animation(null, null, (0f, 1f), (1f, 1f), (1f, 5f), (3f, 9f)), 0f, 2f, 7f },
        { animation(null, null, (1f, 1f), (1f, 5f)), 0f, 1f, 5f },
        { animation(null, null, (1f, 1f), (1f, 5f)), 0f, 0.5f, 1f },
        // Started on the scaled clock: the scaled time since the start, never below 0.
        { animation(10f, 0f, (0f, 0f), (4f, 8f)), 11f, 50f, 2f },
        { animation(10f, null, (0f, 2f), (4f, 8f)), 3f, 50f, 2f },
        // Started on the unscaled clock.
        { animation(null, 20f, (0f, 0f), (4f, 8f)), 0f, 23f, 6f },
    };

    [Theory]
    [MemberData(nameof(animationCases))]
    public void A_number_animation_resolves_by_its_keys_on_its_clock(NumberAnimation numberAnimation, float scaled, float unscaled, float expected)
    {
        setClocks(scaled, unscaled);
        Assert.Equal(expected, simulation.resolveNumberAnimation(numberAnimation), 5);
    }

    [Fact]
    public void A_number_animation_read_from_lua_resolves_by_its_keys()
    {
        NumberAnimation fromLua = NumberAnimation.fromLuaTable(fixture.table("""
            { keys = { { time = 0, value = 1 }, { time = 2, value = 3 } }, speed = 2, startUnscaledSimulationTime = 10 }
            """));

        Assert.Equal(2f, fromLua.speed);
        Assert.Null(fromLua.startScaledSimulationTime);
        setClocks(0f, 11f);
        Assert.Equal(2f, simulation.resolveNumberAnimation(fromLua));

        Assert.Equal("getFloat got null for key: value",
            Assert.ThrowsAny<Exception>(() => NumberAnimation.fromLuaTable(fixture.table("{ keys = { { time = 1 } }, speed = 1 }"))).Message);
    }
}

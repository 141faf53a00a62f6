/*
 * Checks how the server host's state holders are created, stepped, versioned, sent and destroyed.
 * Tests create holders through the host, advance it with fixture.frame, and read a holder's
 * version to see whether a send took place. Others cover the modified mark of reliable states and
 * the StateChangeCount that several holders can share. The last two connect a client and use a
 * visible state's message as proof that earlier traffic would have arrived by then.
 */
namespace Platform.Tests.Realtime.Server;

/// <summary>
/// Sharing the collection with the other host tests keeps them from running at the same time as the
/// test below that writes to SimulationGlobals.current.
/// </summary>
[Collection("Process-wide state")]
public sealed class ServerStateHolderTests : IDisposable
{
    readonly ServerHostFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    TestServerHost host => fixture.host;

    /// <summary>
    /// Takes a new id for each call, so several counters can exist side by side; the same id with
    /// the same state class would be refused. The multiplier stretches the interval between sends.
    /// </summary>
    ServerSimulationState<TestCounterState> createCounter(int multiplier = 1) =>
        host.createSimulationState(new TestCounterState(), multiplier, false, host.getNextStateId(), true, "counter");

    [Fact]
    public void With_two_base_updates_and_multiplier_three_a_state_sends_every_sixth_frame_after_its_offset()
    {
        // The interval is the product of both settings: 2 base updates times multiplier 3 gives a
        // send every 6 frames.
        SimulationGlobals.current.baseUpdatesPerUnreliableStateSend = 2;
        var holder = createCounter(multiplier: 3);
        var sendFrames = new List<int>();
        for (int frame = 1; frame <= 40; frame++)
        {
            // A version that differs after the frame means that a send took place in it.
            int version = holder.version;
            fixture.frame();
            if (holder.version != version) sendFrames.Add(frame);
        }
        // The first send comes a full interval plus the holder's offset after creation. With an
        // offset of 2 the sends would fall on frames 8, 14, 20, 26, 32 and 38.
        Assert.InRange(sendFrames[0], 6, 6 + holder.updatesSinceUnreliableStateSendOffset);
        Assert.Equal(sendFrames[0] - 6, holder.updatesSinceUnreliableStateSendOffset);
        // Zipping the list with itself shifted by one pairs neighbours, such as (8, 14) and (14,
        // 20), and each gap must be 6.
        Assert.All(sendFrames.Zip(sendFrames.Skip(1)), pair => Assert.Equal(6, pair.Second - pair.First));
    }

    [Fact]
    public void A_holder_names_its_state_kind_and_what_made_it_in_its_lines()
    {
        var holder = createCounter();
        // A null label is allowed and shows up as a placeholder text in debugInfo.
        var unnamed = host.createSimulationState(new TestCounterState(), 1, false, host.getNextStateId(), false, null);
        Assert.Equal("TestCounterState: counter", holder.debugInfo.ToString());
        Assert.Equal("ServerSimulationState(TestCounterState: counter, key = " + holder.key.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")",
            holder.ToString());
        Assert.Equal("TestCounterState: <no debug info provided>", unnamed.debugInfo.ToString());
    }

    [Fact]
    public void A_snap_makes_the_next_send_due_and_raises_the_snap_version()
    {
        // The multiplier of 100 puts regular sends far apart, so that the version rise below can
        // be put down to the snap.
        var holder = createCounter(multiplier: 100);
        fixture.frame();
        int version = holder.version;
        holder.snapState();
        fixture.frame();
        Assert.Equal((version + 1, 1), (holder.version, holder.snapVersion));
        // The snap makes just one send due; a further frame leaves the version where it was.
        fixture.frame();
        Assert.Equal(version + 1, holder.version);
    }

    [Fact]
    public void The_frame_steps_a_holder_by_the_class_of_the_state_it_holds_now()
    {
        var holder = host.createSimulationState(new TestHiddenState(), 1, false, host.getNextStateId(), true, "hidden");
        var plain = holder.state;
        fixture.frame();
        // A class without a step keeps the very same state object through a frame.
        Assert.Same(plain, holder.state);

        // Handed a state of a class with a step, the holder is stepped from the next frame on, and left again once
        // it holds a plain one.
        holder.setState(new TestSteppingHiddenState { steps = 10 });
        fixture.frame();
        fixture.frame();
        // Two frames take steps from 10 to 12. The state is read from the holder again rather than
        // from the object handed in, and IsType demands the exact class.
        Assert.Equal(12, Assert.IsType<TestSteppingHiddenState>(holder.state).steps);
        var again = new TestHiddenState();
        holder.setState(again);
        fixture.frame();
        Assert.Same(again, holder.state);

        // A holder created with a steppable class is stepped from its first frame, with no
        // setState needed.
        var counter = createCounter();
        fixture.frame();
        Assert.Equal(1, counter.state.counter);
    }

    /// <summary>
    /// Each name selects what the modify function returns, and the flag says whether the holder
    /// must then count as modified. "new object" is matched by the default arm of the switch.
    /// </summary>
    public static TheoryData<string, bool> modifications => new()
    {
        { "null", false },
        { "same object", false },
        { "new object", true },
    };

    [Theory]
    [MemberData(nameof(modifications))]
    public void Only_a_new_object_marks_a_reliable_state_modified(string result, bool marked)
    {
        var holder = host.createSimulationState(new TestReliableState(), 1, false, host.getNextStateId(), true, "reliable");
        TestReliableState original = holder.state;
        holder.modifyState(state => result switch
        {
            "null" => null,
            "same object" => state,
            _ => new TestReliableState { value = 1 },
        });
        Assert.Equal(marked, holder.hasModifiedSinceReliableSend);
        // The mark and the swap go together: the holder has a different object exactly when it is
        // marked.
        Assert.Equal(marked, !ReferenceEquals(original, holder.state));
    }

    /// <summary>What may happen to one of two holders that share a change count, and whether the count rises.</summary>
    public static TheoryData<string, long> changesToAJoinedHolder => new()
    {
        { "null", 0 },
        { "same object", 0 },
        { "new object", 1 },
        { "destroyed", 1 },
        { "unjoined holder changed", 0 },
    };

    [Theory]
    [MemberData(nameof(changesToAJoinedHolder))]
    public void A_change_count_rises_once_at_each_new_object_or_destruction_of_a_holder_that_joined_it(string change, long rises)
    {
        // The reliable state and the first counter join the count, while the second counter stays
        // outside as a control.
        var reliable = host.createSimulationState(new TestReliableState(), 1, false, host.getNextStateId(), true, "reliable");
        var counter = createCounter();
        var unjoined = createCounter();
        var count = new StateChangeCount();
        Assert.True(count.join(reliable, counter));

        switch (change)
        {
            case "null": reliable.modifyState(_ => null); break;
            case "same object": reliable.modifyState(state => state); break;
            case "new object": reliable.modifyState(_ => new TestReliableState { value = 1 }); break;
            // Destroys the other joined holder, so that the cases show a rise from each of the
            // two.
            case "destroyed": host.destroyState<TestCounterState>(counter.id); break;
            case "unjoined holder changed": unjoined.setState(new TestCounterState { counter = 5 }); break;
        }

        Assert.Equal(rises, count.value);
    }

    [Fact]
    public void A_change_count_joins_no_holder_when_one_of_them_cannot_raise_it_or_raises_another()
    {
        // One holder is free and the other already belongs to the first count, so the joins below
        // can fail only because of their second argument.
        var holder = createCounter();
        var taken = createCounter();
        var first = new StateChangeCount();
        Assert.True(first.join(taken));
        var count = new StateChangeCount();

        // The cached access is not a holder that can raise a count, so the whole join is refused,
        // including the free holder listed before it.
        Assert.False(count.join(holder, new CachedStateAccess<TestCounterState>(new TestCounterState(), 7)));
        Assert.False(count.join(holder, taken));
        holder.setState(new TestCounterState { counter = 1 });
        taken.setState(new TestCounterState { counter = 1 });

        // The free holder's change left the count at 0, so no refused join took hold in part. The
        // taken holder still raises its first count, to 1.
        Assert.Equal((0, 1), (count.value, first.value));
    }

    [Fact]
    public void Creating_a_key_twice_and_destroying_a_missing_state_fail_with_their_messages()
    {
        var holder = createCounter();
        // Kept in a local because both messages quote the key, and the second one is checked after
        // the state is gone.
        int key = holder.key;
        // Reusing the holder's id with the same class leads to the same key, which is what
        // collides.
        Assert.Equal("State already exists for key: " + key,
            Assert.Throws<InvalidOperationException>(() => host.createSimulationState(new TestCounterState(), 1, false, holder.id, true, null)).Message);
        host.destroyState<TestCounterState>(holder.id);
        Assert.False(holder.exists());
        Assert.Equal("Attempted to destroy non-existent state: " + key,
            Assert.Throws<InvalidOperationException>(() => host.destroyState<TestCounterState>(holder.id)).Message);
    }

    [Fact]
    public void States_of_different_classes_with_one_id_have_different_keys_and_are_looked_up_by_class()
    {
        // The key depends on the class as well as the id, so both states can use 5000 without the
        // error for an existing key.
        var counter = host.createSimulationState(new TestCounterState(), 1, false, 5000, true, null);
        var reliable = host.createSimulationState(new TestReliableState(), 1, false, 5000, true, null);
        Assert.NotEqual(counter.key, reliable.key);
        Assert.Same(counter, host.getSimulationStateAccessOrNull<TestCounterState>(5000));
        Assert.Same(reliable, host.simulationStateContext.getSimulationStateAccess<TestReliableState>(5000));
        Assert.Null(host.getSimulationStateAccessOrNull<TestCounterState>(5001));
    }

    [Fact]
    public void A_state_that_is_never_replicated_is_neither_announced_nor_sent_nor_its_end_told()
    {
        var client = fixture.client("a1", 11);
        fixture.connect(client);
        var hidden = host.createSimulationState(new TestHiddenState(), 1, false, host.getNextStateId(), true, "hidden");
        // Traffic must have reached the client before the quiet period starts; otherwise silence
        // about the hidden state would prove nothing.
        fixture.frameUntil(() => client.sequence.Count > 0, "the time scale after the handshake");
        // Fifteen frames give the hidden state time to be sent, and its version must still be 0
        // afterwards.
        for (int frame = 0; frame < 15; frame++) fixture.frame();
        Assert.Equal(0, hidden.version);
        // Drops what arrived so far, so that the exact comparison at the end sees only what
        // follows the two destructions.
        client.sequence.Clear();
        host.destroyState<TestHiddenState>(hidden.id);
        // A visible state's destruction after it, as a sentinel: once it arrives, nothing came before it.
        host.destroyState<TestCounterState>(host.counter!.id);
        fixture.frameUntil(() => client.sequence.Count > 0, "the counter's destruction");
        Assert.Equal(["destroyed " + host.counter.id], client.sequence);
        // The one creation the client saw is the counter's; the hidden state was not announced.
        Assert.Single(client.created);
    }

    [Fact]
    public void A_replays_only_state_is_announced_to_clients_but_its_updates_go_only_to_the_recording()
    {
        var client = fixture.client("a1", 11);
        fixture.connect(client);
        // The third argument, true here, limits the updates to replays, and the client sees it as
        // updatesForReplaysOnly.
        var replayOnly = host.createSimulationState(new TestCounterState { label = "replay" }, 1, true, host.getNextStateId(), true, "replay only");
        long recordedBefore = host.replayMemoryStream.Length;
        // Two creations are expected, the host's own counter and this state, which is why the
        // state is looked up at index 1 below.
        fixture.frameUntil(() => replayOnly.version >= 3 && client.created.Count == 2, "three recorded sends");
        // The counter of every reset streams too: a sentinel for the updates that reached the client.
        int counterVersion = host.counter!.version;
        // An update may come in full or as a diff, so both kinds are searched. Only a version
        // above the one noted counts, which places the sentinel after the three sends of the
        // replay-only state.
        fixture.frameUntil(() => client.stateUpdates.OfType<StateUpdatedDiffUdpMessage>().Any(update => update.id == host.counter.id && update.stateVersion > counterVersion)
            || client.stateUpdates.OfType<StateUpdatedUdpMessage>().Any(update => update.id == host.counter.id && update.stateVersion > counterVersion), "a counter update");

        Assert.Equal(replayOnly.id, client.created[1].id);
        Assert.True(client.created[1].updatesForReplaysOnly);
        Assert.DoesNotContain(client.stateUpdates, update => update is StateUpdatedUdpMessage full && full.id == replayOnly.id
            || update is StateUpdatedDiffUdpMessage diff && diff.id == replayOnly.id);
        Assert.True(host.replayMemoryStream.Length > recordedBefore);
    }
}

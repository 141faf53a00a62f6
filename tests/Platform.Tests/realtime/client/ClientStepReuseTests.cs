namespace Platform.Tests.Realtime;

/// <summary>A state whose blend takes the target's count plus one, written into the earlier blend result it is handed.</summary>
sealed class BlendCountingState : SimulationState
{
    public int blends;

    public override SimulationState interpolate(float percent, SimulationState toUntyped, float? deltaTimeSeconds = null) =>
        new BlendCountingState { blends = blends + 1 };

    public override SimulationState interpolateReusing(SimulationState spare, float percent, SimulationState toUntyped, float? deltaTimeSeconds = null)
    {
        var into = (BlendCountingState)spare;
        into.blends = blends + 1;
        return into;
    }
}

/// <summary>A record a blend writes into again, with the count of the blends and extrapolations behind it.</summary>
sealed class BlendMark
{
    public int blends;
}

/// <summary>
/// A state whose extrapolation shares its blend mark with the state it came from, and whose blend written into a spare
/// writes the spare's mark in place: were the spare's mark still shared with anything, that holder would change too.
/// </summary>
sealed class ExtrapolatedBlendState : SimulationState
{
    public int blends;
    public int extrapolations;
    public BlendMark mark { get; set; } = new();

    public override SimulationState extrapolate(int id, SimulationStateContext context, float deltaTimeSeconds) =>
        new ExtrapolatedBlendState { blends = blends, extrapolations = extrapolations + 1, mark = mark };

    public override SimulationState extrapolateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds)
    {
        var into = (ExtrapolatedBlendState)spare;
        (into.blends, into.extrapolations, into.mark) = (blends, extrapolations + 1, mark);
        return into;
    }

    public override SimulationState interpolate(float percent, SimulationState toUntyped, float? deltaTimeSeconds = null) =>
        new ExtrapolatedBlendState { blends = blends + 1, mark = new BlendMark { blends = blends + 1 } };

    public override SimulationState interpolateReusingWithNested(SimulationState spare, float percent, SimulationState toUntyped, float? deltaTimeSeconds = null)
    {
        var into = (ExtrapolatedBlendState)spare;
        (into.blends, into.extrapolations) = (blends + 1, 0);
        into.mark.blends = blends + 1;
        return into;
    }
}

/// <summary>A state that counts its steps and blends; a blend into a step result the record vouches for goes into that result itself.</summary>
sealed class StepBlendState : SimulationState
{
    public int steps;
    public int blends;

    public override SimulationState simulate(int id, SimulationStateContext context, float deltaTimeSeconds, float predictedTime,
        SimulationMode simulationMode, bool shouldApplyPhysics, Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact) => new StepBlendState { steps = steps + 1, blends = blends };

    public override SimulationState simulateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds,
        float predictedTime, SimulationMode simulationMode, bool shouldApplyPhysics, in SimulationSinks sinks)
    {
        var into = (StepBlendState)spare;
        (into.steps, into.blends) = (steps + 1, blends);
        return into;
    }

    public override SimulationState interpolate(float percent, SimulationState toUntyped, float? deltaTimeSeconds = null) =>
        new StepBlendState { steps = steps, blends = blends + 1 };

    public override SimulationState interpolateUnseenStepResult(int id, SimulationStateContext context, float percent, SimulationState toUntyped,
        float? deltaTimeSeconds = null)
    {
        blends++;
        return this;
    }
}

/// <summary>A client record's own step: written into its result of two steps before only when the game allows it and nobody can hold that one.</summary>
public sealed class ClientStepReuseTests : IDisposable
{
    readonly RealtimeFixture fixture = new();
    readonly SimulationStateContext context;

    public ClientStepReuseTests() => context = fixture.context();

    public void Dispose() => fixture.Dispose();

    static ClientSimulationState record() => new(1, 0, 0, new StepCountingState(), true, 1, false, new SimulationMoment(0f, 0f));

    /// <summary>A frame's step, its result then shown as the frame's interpolation shows it.</summary>
    StepCountingState frame(ClientSimulationState record, bool mayReuse = true)
    {
        record.update(0.02f, context, false, true, mayReuse);
        record.state = record.currentUpdatedState;
        return (StepCountingState)record.currentUpdatedState;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AResultShownAndSteppedOnFromIsWrittenAgainTwoStepsLater(bool locallyControlled)
    {
        var steps = record();
        steps.isLocallyControlled = locallyControlled;
        var first = frame(steps);
        var second = frame(steps);
        var third = frame(steps);
        Assert.NotSame(first, second);
        Assert.Same(first, third);
        Assert.Equal((2, 3), (second.steps, third.steps));
        Assert.Same(second, frame(steps));
        Assert.Equal(4, second.steps);
    }

    public static TheoryData<string, Action<ClientSimulationState, SimulationState>> holders => withThePlayersReSimulationHolders(holdersOfEveryRecord());

    /// <summary>What a locally controlled record holds besides: its re-simulation's spare and reserve.</summary>
    static TheoryData<string, Action<ClientSimulationState, SimulationState>> withThePlayersReSimulationHolders(
        TheoryData<string, Action<ClientSimulationState, SimulationState>> cases)
    {
        cases.Add("the player's re-simulation spare", (kept, retired) =>
        {
            kept.isLocallyControlled = true;
            kept.spareReplayResult = retired;
        });
        cases.Add("the player's re-simulation reserve", (kept, retired) =>
        {
            kept.isLocallyControlled = true;
            kept.keepReplayReserve(retired);
        });
        return cases;
    }

    static TheoryData<string, Action<ClientSimulationState, SimulationState>> holdersOfEveryRecord() => new()
    {
        { "the game keeps shown states", (_, _) => { } },
        { "the diff base", (kept, retired) => kept.simulationStateForServerStateVersion = retired },
        { "the initial state", (kept, retired) => kept.initialState = retired },
        { "the server's copy", (kept, retired) => kept.fastForwardedLastReceivedServerState = retired },
        { "in the input history", (kept, retired) => kept.inputHistoryBuffer.Add(new BufferedSimulationState<SimulationState>(retired, 1f)) },
        { "shown again", (kept, retired) => kept.state = retired },
    };

    /// <summary>Whoever holds the result of two steps before, it keeps its value and the step makes a new state.</summary>
    [Theory]
    [MemberData(nameof(holders))]
    public void AResultSomebodyHoldsKeepsItsValue(string holder, Action<ClientSimulationState, SimulationState> hold)
    {
        var steps = record();
        bool mayReuse = holder != "the game keeps shown states";
        var first = frame(steps, mayReuse);
        frame(steps, mayReuse);
        hold(steps, first);
        steps.update(0.02f, context, false, true, mayReuse);
        var third = steps.currentUpdatedState;
        Assert.NotSame(first, third);
        Assert.Equal(1, first.steps);
    }

    [Fact]
    public void AShownStateThatIsNotTheLastResultBreaksTheChain()
    {
        // Something replaced the shown state (an impulse's copy): the result before it may still be held by whoever read it meanwhile.
        var steps = record();
        var first = frame(steps);
        var pushed = new StepCountingState { steps = 10 };
        steps.currentUpdatedState = pushed;
        steps.state = pushed;
        var afterPush = frame(steps);
        var next = frame(steps);
        Assert.NotSame(first, afterPush);
        Assert.NotSame(first, next);
        Assert.NotSame(pushed, next);
        Assert.Equal((1, 10), (first.steps, pushed.steps));
        // Two steps on from the push the chain holds again.
        Assert.Same(afterPush, frame(steps));
    }

    [Fact]
    public void AResultShownWhileThePhysicsCopyOfItStepsOnIsWrittenAgainTwoStepsLaterButNoCopyIs()
    {
        // The physics write-back replaces the own copy with a copy of the shown result; the shown state stays.
        var steps = record();
        var copies = new List<StepCountingState>();
        StepCountingState physicsFrame()
        {
            var shown = frame(steps);
            var copy = new StepCountingState { steps = shown.steps };
            copies.Add(copy);
            steps.currentUpdatedState = copy;
            return shown;
        }

        var first = physicsFrame();
        var second = physicsFrame();
        var third = physicsFrame();
        Assert.NotSame(first, second);
        Assert.Same(first, third);
        Assert.Same(second, physicsFrame());
        Assert.Equal((4, 3), (second.steps, first.steps));
        long before = GC.GetAllocatedBytesForCurrentThread();
        steps.update(0.02f, context, false, true, true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, steps.currentUpdatedState);
        steps.state = first;
        steps.currentUpdatedState = new StepCountingState { steps = first.steps };
        copies.Add((StepCountingState)steps.currentUpdatedState);
        Assert.Equal([1, 2, 3, 4, 5], copies.Select(copy => copy.steps));

        // Shown again meanwhile (a snap to the copy), the result before is not retired.
        var snapped = record();
        var kept = frame(snapped);
        snapped.state = snapped.currentUpdatedState = new StepCountingState { steps = 10 };
        frame(snapped);
        frame(snapped);
        Assert.Equal(1, kept.steps);
    }

    /// <summary>A frame's blend towards the server's copy, its result then shown.</summary>
    BlendCountingState blendFrame(ClientSimulationState record, bool mayReuse = true)
    {
        record.interpolateTo(0.5f, record.fastForwardedLastReceivedServerState, context, null, mayReuse);
        record.state = record.currentUpdatedState;
        return (BlendCountingState)record.currentUpdatedState;
    }

    [Fact]
    public void ABlendFromTheShownStateIsWrittenIntoTheBlendResultOfTwoFramesBeforeUnlessSomebodyHoldsIt()
    {
        var blends = new ClientSimulationState(1, 0, 0, new BlendCountingState(), true, 1, false, new SimulationMoment(0f, 0f));
        var first = blendFrame(blends);
        var second = blendFrame(blends);
        Assert.NotSame(first, second);
        Assert.Same(first, blendFrame(blends));
        Assert.Equal(3, first.blends);
        Assert.Same(second, blendFrame(blends));

        // Held as the diff base, or not vouched for by the game: the old result keeps its value.
        blends.simulationStateForServerStateVersion = first;
        var held = blendFrame(blends);
        Assert.NotSame(first, held);
        Assert.Equal(3, first.blends);
        var notVouched = new ClientSimulationState(1, 0, 0, new BlendCountingState(), true, 1, false, new SimulationMoment(0f, 0f));
        var made = new[] { blendFrame(notVouched, false), blendFrame(notVouched, false), blendFrame(notVouched, false) };
        Assert.Equal(3, made.Distinct().Count());
        Assert.Equal((1, 2, 3), (made[0].blends, made[1].blends, made[2].blends));
    }

    /// <summary>A frame of a record that only blends (a far aircraft's): its own copy blended towards the server's copy, and shown.</summary>
    ExtrapolatedBlendState ownBlendFrame(ClientSimulationState record)
    {
        record.interpolateTo(0.5f, record.fastForwardedLastReceivedServerState, context, null, true);
        record.showOwnCopy();
        return (ExtrapolatedBlendState)record.state;
    }

    [Fact]
    public void ABlendFromTheShownResultIsWrittenWithItsNestedRecordsIntoTheResultOfTwoFramesBeforeUnlessAPushCopiedIt()
    {
        var record = extrapolatingRecord();
        var first = ownBlendFrame(record);
        var second = ownBlendFrame(record);
        var third = ownBlendFrame(record);
        Assert.Same(first, third);
        Assert.NotSame(first.mark, second.mark);
        Assert.Equal((3, 3, 2, 2), (third.blends, third.mark.blends, second.blends, second.mark.blends));
        ownBlendFrame(record);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var warmed = ownBlendFrame(record);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((5, 5), (warmed.blends, warmed.mark.blends));

        // Pushed, the own copy is a copy of the shown result sharing its mark: the chain ends, and the result before
        // the shown one keeps its values and its mark.
        var shown = (ExtrapolatedBlendState)record.state;
        var older = ReferenceEquals(shown, first) ? second : first;
        record.currentUpdatedState = shown.extrapolate(1, null!, 0f);
        var afterPush = ownBlendFrame(record);
        Assert.NotSame(older, afterPush);
        Assert.Equal((4, 4, 5), (older.blends, older.mark.blends, shown.mark.blends));
    }

    static ClientSimulationState extrapolatingRecord() => new(1, 0, 0, new ExtrapolatedBlendState(), true, 1, false, new SimulationMoment(0f, 0f));

    /// <summary>An extrapolating record's frame: its own copy extrapolated, blended towards the server's copy, and shown.</summary>
    ExtrapolatedBlendState extrapolatedFrame(ClientSimulationState record, bool mayReuse = true)
    {
        record.extrapolationUpdate(0.02f, context);
        record.interpolateTo(0.5f, record.fastForwardedLastReceivedServerState, context, null, mayReuse);
        record.showOwnCopy();
        return (ExtrapolatedBlendState)record.state;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABlendFromAnExtrapolationOfTheShownResultIsWrittenWithItsNestedRecordsIntoTheResultOfTwoFramesBefore(bool locallyControlled)
    {
        var record = extrapolatingRecord();
        record.isLocallyControlled = locallyControlled;
        var first = extrapolatedFrame(record);
        var second = extrapolatedFrame(record);
        Assert.NotSame(first, second);
        Assert.NotSame(first.mark, second.mark);
        var third = extrapolatedFrame(record);
        Assert.Same(first, third);
        // The shown result the extrapolation shared its mark with keeps its values while the older one is written.
        Assert.Equal((3, 3, 2, 2), (third.blends, third.mark.blends, second.blends, second.mark.blends));
        Assert.Same(second, extrapolatedFrame(record));
        Assert.Equal((4, 4), (second.blends, second.mark.blends));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var warmed = extrapolatedFrame(record);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, warmed);
        Assert.Equal((5, 5), (warmed.blends, warmed.mark.blends));
    }

    /// <summary>
    /// The step's holders but the player's word; pushed, the own copy replaced by a copy of the shown result (sharing its
    /// nested records), so the extrapolation is not of the shown result; and a locally controlled record's re-simulation
    /// spare and reserve (the far-off player's blend takes this form too).
    /// </summary>
    public static TheoryData<string, Action<ClientSimulationState, SimulationState>> extrapolatedHolders
    {
        get
        {
            var cases = holdersOfEveryRecord();
            cases.Add("a push's copy", (kept, _) => kept.currentUpdatedState = kept.state.extrapolate(1, null!, 0f));
            return withThePlayersReSimulationHolders(cases);
        }
    }

    /// <summary>Whoever holds the result of two frames before, or whatever the extrapolation came from, that result and its mark keep their values.</summary>
    [Theory]
    [MemberData(nameof(extrapolatedHolders))]
    public void AnExtrapolatedBlendResultSomebodyHoldsKeepsItsValueAndItsNestedRecords(string holder, Action<ClientSimulationState, SimulationState> hold)
    {
        var record = extrapolatingRecord();
        bool mayReuse = holder != "the game keeps shown states";
        var first = extrapolatedFrame(record, mayReuse);
        var second = extrapolatedFrame(record, mayReuse);
        hold(record, first);
        var third = extrapolatedFrame(record, mayReuse);
        Assert.NotSame(first, third);
        Assert.Equal((1, 1), (first.blends, first.mark.blends));
        Assert.Equal(2, second.mark.blends);
    }
    /// <summary>A frame of a record that steps and blends: its step, its blend towards the server's copy, and the result shown.</summary>
    StepBlendState stepAndBlendFrame(ClientSimulationState record, bool showStepResultFirst = false)
    {
        record.update(0.02f, context, false, true, true);
        if (showStepResultFirst)
        {
            record.showOwnCopy();
            // Something else shown since (a snap): the step result is held by the record only as its own copy again.
            record.state = new StepBlendState { steps = -1 };
        }
        record.interpolateTo(0.5f, record.fastForwardedLastReceivedServerState, context, null, true);
        record.showOwnCopy();
        return (StepBlendState)record.state;
    }

    [Fact]
    public void TheBlendGoesIntoTheStepResultOnlyTheRecordHasSeenAndTheStepsThenTakeTurnsInTwoStates()
    {
        var record = new ClientSimulationState(1, 0, 0, new StepBlendState(), true, 1, false, new SimulationMoment(0f, 0f));
        var first = stepAndBlendFrame(record);
        var second = stepAndBlendFrame(record);
        Assert.NotSame(first, second);
        Assert.Same(first, stepAndBlendFrame(record));
        Assert.Equal((3, 3, 2, 2), (first.steps, first.blends, second.steps, second.blends));
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Same(second, stepAndBlendFrame(record));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((4, 4, 3, 3), (second.steps, second.blends, first.steps, first.blends));

        // A step result shown before its blend, even if no longer, may be kept by whoever read it: the blend is a new state and it keeps its values.
        var shownFirst = stepAndBlendFrame(record, showStepResultFirst: true);
        Assert.Equal((5, 4), (first.steps, first.blends));
        Assert.NotSame(first, shownFirst);
        Assert.Equal((5, 5), (shownFirst.steps, shownFirst.blends));
    }
}

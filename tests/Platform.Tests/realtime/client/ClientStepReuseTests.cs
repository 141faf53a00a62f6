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

    [Fact]
    public void AResultShownAndSteppedOnFromIsWrittenAgainTwoStepsLater()
    {
        var steps = record();
        var first = frame(steps);
        var second = frame(steps);
        var third = frame(steps);
        Assert.NotSame(first, second);
        Assert.Same(first, third);
        Assert.Equal((2, 3), (second.steps, third.steps));
        Assert.Same(second, frame(steps));
        Assert.Equal(4, second.steps);
    }

    public static TheoryData<string, Action<ClientSimulationState, SimulationState>> holders => new()
    {
        { "the game keeps shown states", (_, _) => { } },
        { "the diff base", (kept, retired) => kept.simulationStateForServerStateVersion = retired },
        { "the initial state", (kept, retired) => kept.initialState = retired },
        { "the server's copy", (kept, retired) => kept.fastForwardedLastReceivedServerState = retired },
        { "in the input history", (kept, retired) => kept.inputHistoryBuffer.Add(new BufferedSimulationState<SimulationState>(retired, 1f)) },
        { "shown again", (kept, retired) => kept.state = retired },
        { "locally controlled", (kept, _) => kept.isLocallyControlled = true },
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
}

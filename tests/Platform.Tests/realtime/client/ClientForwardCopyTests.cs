namespace Platform.Tests.Realtime;

/// <summary>A state that counts its steps and writes a step into a spare one when it is handed one.</summary>
sealed class StepCountingState : SimulationState
{
    public int steps;

    public override SimulationState simulate(int id, SimulationStateContext context, float deltaTimeSeconds, float predictedTime,
        SimulationMode simulationMode, bool shouldApplyPhysics, Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact) => new StepCountingState { steps = steps + 1 };

    public override SimulationState extrapolate(int id, SimulationStateContext context, float deltaTimeSeconds) => new StepCountingState { steps = steps + 1 };

    public override SimulationState extrapolateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds)
    {
        var into = (StepCountingState)spare;
        into.steps = steps + 1;
        return into;
    }

    public override SimulationState simulateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds,
        float predictedTime, SimulationMode simulationMode, bool shouldApplyPhysics)
    {
        var into = (StepCountingState)spare;
        into.steps = steps + 1;
        return into;
    }

    public override SimulationState simulateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds,
        float predictedTime, SimulationMode simulationMode, bool shouldApplyPhysics, in SimulationSinks sinks) =>
        simulateReusing(spare, id, context, deltaTimeSeconds, predictedTime, simulationMode, shouldApplyPhysics);
}

/// <summary>A state whose blend makes a state of its own, as an aircraft's does (the plain state's blend hands back its target).</summary>
sealed class BlendMakingState : SimulationState
{
    public int steps;

    public override SimulationState extrapolate(int id, SimulationStateContext context, float deltaTimeSeconds) => new BlendMakingState { steps = steps + 1 };

    public override SimulationState extrapolateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds)
    {
        var into = (BlendMakingState)spare;
        into.steps = steps + 1;
        return into;
    }

    public override SimulationState interpolate(float percent, SimulationState toUntyped, float? deltaTimeSeconds = null) =>
        new BlendMakingState { steps = ((BlendMakingState)toUntyped).steps };
}

/// <summary>The server copy a client record brings forward each frame: written into an earlier copy only when nobody can hold that one.</summary>
public sealed class ClientForwardCopyTests : IDisposable
{
    readonly RealtimeFixture fixture = new();
    readonly SimulationStateContext context;

    public ClientForwardCopyTests() => context = fixture.context();

    public void Dispose() => fixture.Dispose();

    static ClientSimulationState record() => new(1, 0, 0, new StepCountingState(), true, 1, false, new SimulationMoment(0f, 0f));

    StepCountingState forward(ClientSimulationState record, int frame)
    {
        record.simulateServerCopyForward(0.02f, context, frame);
        return (StepCountingState)record.fastForwardedLastReceivedServerState;
    }

    [Fact]
    public void ACopyMadeTheFrameBeforeAndHeldNowhereElseTakesTheCopyTwoFramesOn()
    {
        var copies = record();
        var first = forward(copies, 1);
        var second = forward(copies, 2);
        var third = forward(copies, 3);
        Assert.NotSame(first, second);
        Assert.Same(first, third);
        Assert.Equal((2, 3), (second.steps, third.steps));
        Assert.Same(second, forward(copies, 4));
    }

    StepCountingState extrapolateForward(ClientSimulationState record, int frame)
    {
        record.extrapolateServerCopyForward(0.02f, context, frame);
        return (StepCountingState)record.fastForwardedLastReceivedServerState;
    }

    [Fact]
    public void AnExtrapolatedCopyTakesASpareAsAStepDoesButAStepNeverTakesAnExtrapolatedOne()
    {
        var copies = record();
        var first = extrapolateForward(copies, 1);
        var second = extrapolateForward(copies, 2);
        Assert.Same(first, extrapolateForward(copies, 3));
        Assert.Equal(3, first.steps);

        // An extrapolated copy shares what is nested in it with the copy it came from, which a step may write in place.
        var stepped = forward(copies, 4);
        Assert.NotSame(second, stepped);
        Assert.NotSame(first, forward(copies, 5));
        Assert.Equal((2, 3), (second.steps, first.steps));
        // Among stepped copies the chain of spares goes on.
        Assert.Same(stepped, forward(copies, 6));
    }

    [Fact]
    public void TheOwnCopyIsExtrapolatedIntoTheExtrapolationBeforeUnlessThatWasShown()
    {
        var blended = record();
        var server = new StepCountingState { steps = 50 };
        blended.fastForwardedLastReceivedServerState = server;
        blended.extrapolationUpdate(0.02f, context);
        var first = (StepCountingState)blended.currentUpdatedState;
        // The blend makes the own copy anew (here: the server's copy), so nothing holds the extrapolation.
        blended.interpolateTo(0.5f, server);
        blended.showOwnCopy();
        blended.extrapolationUpdate(0.02f, context);
        Assert.Same(first, blended.currentUpdatedState);
        Assert.Equal(51, first.steps);

        // Shown as it was (no blend), whoever reads the shown state may keep it, even once a snap has replaced it.
        var shown = record();
        shown.extrapolationUpdate(0.02f, context);
        var kept = (StepCountingState)shown.currentUpdatedState;
        shown.showOwnCopy();
        shown.state = shown.currentUpdatedState = server;
        shown.extrapolationUpdate(0.02f, context);
        Assert.NotSame(kept, shown.currentUpdatedState);
        Assert.Equal(1, kept.steps);
    }

    /// <summary>Who in a locally controlled record may hold the extrapolation its blend replaced: the prediction's own holders.</summary>
    public static TheoryData<string, Action<ClientSimulationState, SimulationState>?> predictionHolders => new()
    {
        { "nobody", null },
        { "the re-simulation's spare", (local, extrapolated) => local.spareReplayResult = extrapolated },
        { "the re-simulation's reserve", (local, extrapolated) => local.keepReplayReserve(extrapolated) },
        { "recorded as an input", (local, extrapolated) => local.inputHistoryBuffer.Add(new BufferedSimulationState<SimulationState>(extrapolated, 1f)) },
    };

    [Theory]
    [MemberData(nameof(predictionHolders))]
    public void ThePlayersOwnCopyIsExtrapolatedIntoTheOneBeforeUnlessThePredictionHoldsIt(string holder, Action<ClientSimulationState, SimulationState>? hold)
    {
        var local = record();
        local.isLocallyControlled = true;
        var server = new StepCountingState { steps = 50 };
        local.fastForwardedLastReceivedServerState = server;
        local.extrapolationUpdate(0.02f, context);
        var predicted = (StepCountingState)local.currentUpdatedState;
        local.interpolateTo(0.5f, server);
        hold?.Invoke(local, predicted);
        local.showOwnCopy();
        local.extrapolationUpdate(0.02f, context);
        Assert.True((hold == null) == ReferenceEquals(predicted, local.currentUpdatedState), holder);
        Assert.Equal(hold == null ? 51 : 1, predicted.steps);
    }

    [Fact]
    public void ACopyThatWasShownOrSkippedAFrameIsNeverWrittenAgain()
    {
        // Snapped to and shown: the elements may keep it.
        var snapped = record();
        forward(snapped, 1);
        var shown = forward(snapped, 2);
        snapped.currentUpdatedState = shown;
        snapped.state = shown;
        var afterSnap = forward(snapped, 3);
        snapped.currentUpdatedState = afterSnap;
        snapped.state = afterSnap;
        foreach (int frame in new[] { 4, 5, 6 })
        {
            Assert.NotSame(shown, forward(snapped, frame));
            Assert.Equal(2, shown.steps);
        }

        // A frame without a forward step (a snap frame shows the copy) breaks the chain: that copy is not reused.
        var gap = record();
        forward(gap, 1);
        var beforeGap = forward(gap, 2);
        forward(gap, 4);
        forward(gap, 5);
        Assert.NotSame(beforeGap, forward(gap, 6));
        Assert.Equal(2, beforeGap.steps);
    }

    [Fact]
    public void ACopyReplacedByAReceivedStateIsWrittenIntoByTheNextCopyUnlessSomethingHoldsIt()
    {
        // Made in the last forward frame and replaced by a received state before the next: the next copy goes into it.
        var received = record();
        var replaced = forward(received, 1);
        var caughtUp = new StepCountingState { steps = 40 };
        received.takeCaughtUpServerCopy(caughtUp, 1f, lastFrame: 1);
        Assert.Same(caughtUp, received.fastForwardedLastReceivedServerState);
        Assert.Equal(1f, received.fastForwardedLastReceivedServerStateRepresentsSimulationTime);
        Assert.Same(replaced, forward(received, 2));
        Assert.Equal(41, replaced.steps);
        Assert.Equal(40, caughtUp.steps);

        // A stepped copy takes the place of an extrapolated spare, which no step could take.
        var afterFar = record();
        extrapolateForward(afterFar, 1);
        var extrapolated = extrapolateForward(afterFar, 2);
        var stepped = forward(afterFar, 3);
        afterFar.takeCaughtUpServerCopy(new StepCountingState { steps = 40 }, 1f, lastFrame: 3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        afterFar.simulateServerCopyForward(0.02f, context, 4);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(stepped, afterFar.fastForwardedLastReceivedServerState);
        Assert.Equal((41, 2), (stepped.steps, extrapolated.steps));

        // Shown, the record's own copy, or made before a frame that did not bring it forward: never written again.
        foreach (var (name, hold, lastFrame) in new (string, Action<ClientSimulationState, SimulationState>, int)[]
                 {
                     ("shown", (r, copy) => r.state = copy, 1),
                     ("the own copy", (r, copy) => r.currentUpdatedState = copy, 1),
                     ("the diff base", (r, copy) => r.simulationStateForServerStateVersion = copy, 1),
                     ("a frame skipped since", (_, _) => { }, 2),
                 })
        {
            var held = record();
            var copy = forward(held, 1);
            hold(held, copy);
            held.takeCaughtUpServerCopy(new StepCountingState { steps = 40 }, 1f, lastFrame);
            var next = forward(held, lastFrame + 1);
            Assert.True(!ReferenceEquals(copy, next) && copy.steps == 1, name);
        }
    }

    [Fact]
    public void ACatchUpWritesItsFirstStepIntoTheSpareItIsGivenAndHandsBackAFreeResultButNeverTheStartOrTheResult()
    {
        var received = new StepCountingState { steps = 40 };
        var spareCopy = new StepCountingState { steps = -1 };
        SimulationState? spare = spareCopy;
        // Four steps of 0.02 s: the spare takes the first and third, one new state the second and fourth.
        var caughtUp = (StepCountingState)received.simulateInStepsReusing(ref spare, 1, context, 0.08f, 4, SimulationMode.NonLocalFastForward);
        Assert.Equal(44, caughtUp.steps);
        Assert.Equal(40, received.steps);
        Assert.NotNull(spare);
        Assert.NotSame(caughtUp, spare);
        Assert.Same(spareCopy, new[] { caughtUp, (StepCountingState)spare }.Single(state => ReferenceEquals(state, spareCopy)));
        Assert.Equal(43, ((StepCountingState)spare).steps);

        // The received state offered as the spare is never written; without a spare the chain makes its own two.
        SimulationState? start = received;
        var fromStart = (StepCountingState)received.simulateInStepsReusing(ref start, 1, context, 0.08f, 4, SimulationMode.NonLocalFastForward);
        Assert.Equal((44, 40), (fromStart.steps, received.steps));
        Assert.NotSame(received, start);

        // The record hands out only a stepped spare, and keeps a free result as its spare only where it has none.
        var copies = record();
        var first = forward(copies, 1);
        forward(copies, 2);
        Assert.Same(first, copies.takeSpareSteppedCopy());
        Assert.Null(copies.takeSpareSteppedCopy());
        copies.keepSteppedCopies(spare, null);
        copies.keepSteppedCopies(first, null);
        var next = forward(copies, 3);
        Assert.Same(spare, next);
        Assert.Equal(1, first.steps);
        var extrapolated = record();
        extrapolateForward(extrapolated, 1);
        extrapolateForward(extrapolated, 2);
        Assert.Null(extrapolated.takeSpareSteppedCopy());
    }

    [Fact]
    public void ACatchUpGivenASpareAndAReserveMakesNothingNewAndHandsBothBackUnlessOneIsItsResult()
    {
        var received = new StepCountingState { steps = 40 };
        var first = new StepCountingState { steps = -1 };
        var second = new StepCountingState { steps = -2 };
        SimulationState? warmSpare = new StepCountingState(), warmReserve = new StepCountingState();
        received.simulateInStepsReusing(ref warmSpare, ref warmReserve, 1, context, 0.1f, 5, SimulationMode.NonLocalFastForward);
        foreach (var (total, maxSteps, steps) in new[] { (0f, 4, 0), (0.08f, 1, 1), (0.08f, 4, 4) })
        {
            SimulationState? spare = first, reserve = second;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var caughtUp = (StepCountingState)received.simulateInStepsReusing(ref spare, ref reserve, 1, context, total, maxSteps, SimulationMode.NonLocalFastForward);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal((40 + steps, 40), (caughtUp.steps, received.steps));
            // What comes back is the two it was given: the result, where the chain stepped, and the free ones.
            var back = new[] { spare, reserve }.Where(state => state != null).Append(steps == 0 ? null : caughtUp).Where(state => state != null).ToArray();
            Assert.Equal(2, back.Length);
            Assert.Contains(first, back);
            Assert.Contains(second, back);
            Assert.True(spare != null || reserve == null, $"{steps} steps: a lone free result comes back as the spare");
        }

        // The received state is never written, offered as either.
        SimulationState? start = received, other = received;
        var fromStart = (StepCountingState)received.simulateInStepsReusing(ref start, ref other, 1, context, 0.08f, 4, SimulationMode.NonLocalFastForward);
        Assert.Equal((44, 40), (fromStart.steps, received.steps));
        Assert.False(ReferenceEquals(start, received) || ReferenceEquals(other, received));
    }

    /// <summary>Stepped or extrapolated, received states caught up every third frame and brought forward between.</summary>
    [Theory]
    [InlineData(ClientSimulationStatePredictionMode.Simulate)]
    [InlineData(ClientSimulationStatePredictionMode.Extrapolate)]
    public void ReceivedStatesCaughtUpEveryFewFramesAllocateNothingOnceWarmAndNeverWriteWhatIsHeld(ClientSimulationStatePredictionMode mode)
    {
        var copies = record();
        copies.receivedStateForwardPredictionMode = mode;
        if (mode == ClientSimulationStatePredictionMode.Extrapolate) copies.updateMode = ClientSimulationStateUpdateMode.Extrapolate;
        var diffBase = new StepCountingState { steps = 100 };
        int frame = 0;
        void receive(int at)
        {
            copies.simulationStateForServerStateVersion = diffBase;
            copies.catchUpReceivedState(diffBase, context, 0.1f, 1f, at);
        }

        void bringForward(int at)
        {
            if (mode == ClientSimulationStatePredictionMode.Simulate) forward(copies, at);
            else extrapolateForward(copies, at);
        }

        for (; frame < 12; frame++)
        {
            if (frame % 3 == 0) receive(frame - 1);
            bringForward(frame);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (; frame < 30; frame++)
        {
            if (frame % 3 == 0) receive(frame - 1);
            bringForward(frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, diffBase.steps);

        // A caught-up copy that is shown, the own copy or the diff base (caught up from again) is never written again.
        foreach (var (name, hold) in new (string, Action<ClientSimulationState, SimulationState>)[]
                 {
                     ("shown", (r, replaced) => r.state = replaced),
                     ("the own copy", (r, replaced) => r.currentUpdatedState = replaced),
                     ("the diff base", (r, held) => r.simulationStateForServerStateVersion = held),
                 })
        {
            receive(frame - 1);
            var caughtUp = (StepCountingState)copies.fastForwardedLastReceivedServerState;
            int steps = caughtUp.steps;
            hold(copies, caughtUp);
            for (int i = 0; i < 6; i++)
            {
                if (i % 3 == 2) copies.catchUpReceivedState(copies.simulationStateForServerStateVersion, context, 0.1f, 1f, frame - 1);
                bringForward(frame++);
            }

            Assert.True(caughtUp.steps == steps, name);
            copies.state = copies.currentUpdatedState = diffBase;
            copies.simulationStateForServerStateVersion = diffBase;
        }
    }

    /// <summary>
    /// A record that only blends (a far aircraft) never brings its server copy forward: each received state's catch-up is
    /// read by the frames' blends alone, and the catch-up after the next takes it.
    /// </summary>
    [Fact]
    public void ACatchUpOnlyTheBlendsReadGoesIntoTheCatchUpAfterTheNextUnlessItWasShownOrBroughtForward()
    {
        var diffBase = new SimulationState[] { new BlendMakingState { steps = 100 }, new StepCountingState { steps = 100 } };
        (ClientSimulationState record, List<SimulationState> caughtUp) blending(SimulationState start, int receiveEvery, bool forwardFirst,
            int snapAt = -1)
        {
            var far = new ClientSimulationState(1, 0, 0, start, true, 1, false, new SimulationMoment(0f, 0f))
            {
                updateMode = ClientSimulationStateUpdateMode.Interpolate, createdByServer = true,
            };
            var copies = new List<SimulationState>();
            if (forwardFirst)
            {
                // Brought forward in the frame before the first (an aircraft just gone far), and blended then and in the first.
                far.updateMode = ClientSimulationStateUpdateMode.Extrapolate;
                far.extrapolateServerCopyForward(0.02f, context, -1);
                far.updateMode = ClientSimulationStateUpdateMode.Interpolate;
                copies.Add(far.fastForwardedLastReceivedServerState);
                far.interpolateTo(0.5f, far.fastForwardedLastReceivedServerState, context);
                far.showOwnCopy();
            }

            for (int frame = 0; frame < 12; frame++)
            {
                // The receive runs before the frame's blends, with the frame before's count.
                if (frame % receiveEvery == 0 && !(forwardFirst && frame == 0))
                {
                    far.simulationStateForServerStateVersion = start;
                    far.catchUpReceivedState(start, context, 0.1f, 1f, frame - 1);
                    copies.Add(far.fastForwardedLastReceivedServerState);
                }

                if (frame == snapAt) far.currentUpdatedState = far.fastForwardedLastReceivedServerState;
                else far.interpolateTo(0.5f, far.fastForwardedLastReceivedServerState, context);
                far.showOwnCopy();
            }

            return (far, copies);
        }

        // A message every frame or every third: from the third on, each catch-up goes into the one two before, with 0 B once warm.
        foreach (int every in new[] { 1, 3 })
        {
            var (_, twoTurns) = blending(diffBase[0], every, false);
            Assert.Same(twoTurns[0], twoTurns[2]);
            Assert.Same(twoTurns[1], twoTurns[3]);
            Assert.Equal(2, twoTurns.Distinct(ReferenceEqualityComparer.Instance).Count());
            Assert.All(twoTurns, copy => Assert.Equal(101, ((BlendMakingState)copy).steps));
        }

        Assert.Equal(100, ((BlendMakingState)diffBase[0]).steps);
        var (warm, _) = blending(diffBase[0], 1, false);
        warm.interpolateTo(0.5f, warm.fastForwardedLastReceivedServerState, context);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 12; frame < 20; frame++) warm.catchUpReceivedState(diffBase[0], context, 0.1f, 1f, frame - 1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Never written again: a copy the blend handed back and showed, one a snap showed a frame before the next message
        // (shown, then blended from), or a copy the frames brought forward before the record only blended.
        foreach (var (name, start, every, forwardFirst, snapAt) in new (string, SimulationState, int, bool, int)[]
                 {
                     ("shown by its blend", diffBase[1], 1, false, -1),
                     ("shown by a snap", diffBase[0], 3, false, 1),
                     ("brought forward before", diffBase[0], 1, true, -1),
                 })
        {
            var (_, copies) = blending(start, every, forwardFirst, snapAt);
            Assert.True(!copies.Skip(1).Contains(copies[0], ReferenceEqualityComparer.Instance), name);
        }
    }

    /// <summary>
    /// Caught up by extrapolation and stepped between (an aircraft in the middle distances): the frame's first forward step
    /// replaces each catch-up, and the next catch-up goes into it, never into the stepped spares or a copy shown or held.
    /// </summary>
    [Fact]
    public void AnExtrapolatedCatchUpTheForwardStepReplacedTakesTheNextUnlessItWasShownOrIsHeld()
    {
        var diffBase = new StepCountingState { steps = 100 };
        (ClientSimulationState record, List<StepCountingState> caughtUp, List<StepCountingState> forwardCopies) stepping(int frames,
            Action<ClientSimulationState, int>? beforeForward = null)
        {
            var middle = record();
            middle.receivedStateForwardPredictionMode = ClientSimulationStatePredictionMode.Extrapolate;
            var caught = new List<StepCountingState>();
            var copies = new List<StepCountingState>();
            for (int frame = 1; frame <= frames; frame++)
            {
                if (frame % 3 == 1)
                {
                    middle.simulationStateForServerStateVersion = diffBase;
                    middle.catchUpReceivedState(diffBase, context, 0.1f, 1f, frame - 1);
                    caught.Add((StepCountingState)middle.fastForwardedLastReceivedServerState);
                }

                beforeForward?.Invoke(middle, frame);
                if (middle.updateMode == ClientSimulationStateUpdateMode.Snap)
                {
                    middle.currentUpdatedState = middle.fastForwardedLastReceivedServerState;
                    middle.showOwnCopy();
                    middle.updateMode = ClientSimulationStateUpdateMode.Update;
                    continue;
                }

                copies.Add(forward(middle, frame));
            }

            return (middle, caught, copies);
        }

        var (warm, taken, stepped) = stepping(12);
        Assert.Single(taken.Distinct());
        Assert.All(taken, copy => Assert.Equal(101, copy.steps));
        Assert.Empty(stepped.Intersect(taken));
        Assert.Equal(100, diffBase.steps);
        long catchUpBytes = 0;
        for (int frame = 13; frame <= 30; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (frame % 3 == 1) warm.catchUpReceivedState(diffBase, context, 0.1f, 1f, frame - 1);
            catchUpBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            forward(warm, frame);
        }

        Assert.Equal(0, catchUpBytes);

        // Shown by a snap before the frame's step, or the shown state or the diff base at that step: never written again.
        foreach (var (name, hold) in new (string, Action<ClientSimulationState, int>)[]
                 {
                     // Snapped, then another state shown (a later frame's blend or a push) before the frame that steps it forward.
                     ("snapped", (r, frame) =>
                     {
                         if (frame == 1) r.updateMode = ClientSimulationStateUpdateMode.Snap;
                         if (frame == 2) r.state = r.currentUpdatedState = new StepCountingState { steps = 7 };
                     }),
                     ("shown", (r, frame) => { if (frame == 1) r.state = r.fastForwardedLastReceivedServerState; }),
                     ("the diff base", (r, frame) => { if (frame == 1) r.simulationStateForServerStateVersion = r.fastForwardedLastReceivedServerState; }),
                 })
        {
            var (_, caught, _) = stepping(12, hold);
            Assert.True(!caught.Skip(1).Contains(caught[0]), name);
        }
    }

    /// <summary>
    /// Caught up by extrapolation and stepped between: the catch-up replaces a forward copy while the spare is there, and
    /// the step after the one that takes the spare takes that copy, so the forward copies take turns and make nothing new.
    /// </summary>
    [Fact]
    public void AForwardCopyACatchUpReplacedIsTakenByTheStepAfterTheSparesUnlessItIsHeld()
    {
        var diffBase = new StepCountingState { steps = 100 };
        (List<StepCountingState> forwardCopies, long warmBytes) stepping(Action<ClientSimulationState, StepCountingState>? holdReplaced = null)
        {
            var middle = record();
            middle.receivedStateForwardPredictionMode = ClientSimulationStatePredictionMode.Extrapolate;
            var copies = new List<StepCountingState>(30);
            long bytes = 0;
            for (int frame = 1; frame <= 30; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                if (frame % 3 == 1)
                {
                    var replaced = (StepCountingState)middle.fastForwardedLastReceivedServerState;
                    if (frame == 13) holdReplaced?.Invoke(middle, replaced);
                    middle.simulationStateForServerStateVersion = diffBase;
                    middle.catchUpReceivedState(diffBase, context, 0.1f, 1f, frame - 1);
                }

                copies.Add(forward(middle, frame));
                if (frame > 12) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            return (copies, bytes);
        }

        var (warm, warmBytes) = stepping();
        Assert.Equal(0, warmBytes);
        Assert.Equal(2, warm.Skip(6).Distinct().Count());
        Assert.Equal(100, diffBase.steps);

        // The copy the catch-up replaced, shown or the own copy then: never written again.
        foreach (var (name, hold) in new (string, Action<ClientSimulationState, StepCountingState>)[]
                 {
                     ("shown", (r, replaced) => r.state = replaced),
                     ("the own copy", (r, replaced) => r.currentUpdatedState = replaced),
                 })
        {
            StepCountingState? held = null;
            int steps = 0;
            var (copies, _) = stepping((r, replaced) =>
            {
                hold(r, replaced);
                (held, steps) = (replaced, replaced.steps);
            });
            Assert.True(held!.steps == steps && !copies.Skip(12).Contains(held), name);
        }
    }

    [Fact]
    public void AnExtrapolatedCatchUpLeavesAStepsSpareToForwardCopiesThatStepAndTakesItWhereTheyExtrapolate()
    {
        var diffBase = new StepCountingState { steps = 100 };
        // Caught up by extrapolation but stepped between (an aircraft in the middle distances): the stepped spare is the
        // next forward copy's, and the catch-up's result is never a spare.
        var stepping = record();
        var first = forward(stepping, 1);
        forward(stepping, 2);
        stepping.simulationStateForServerStateVersion = diffBase;
        stepping.catchUpReceivedState(diffBase, context, 0.1f, 1f, 2);
        var caughtUp = (StepCountingState)stepping.fastForwardedLastReceivedServerState;
        Assert.NotSame(first, caughtUp);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var afterCatchUp = forward(stepping, 3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, afterCatchUp);
        forward(stepping, 4);
        Assert.NotSame(caughtUp, forward(stepping, 5));
        Assert.Equal((101, 100), (caughtUp.steps, diffBase.steps));

        // Extrapolated between: a stepped spare left from before takes the catch-up, and once freed no step takes it.
        var extrapolating = record();
        var steppedSpare = forward(extrapolating, 1);
        forward(extrapolating, 2);
        extrapolating.updateMode = ClientSimulationStateUpdateMode.Extrapolate;
        extrapolating.simulationStateForServerStateVersion = diffBase;
        extrapolating.catchUpReceivedState(diffBase, context, 0.1f, 1f, 2);
        Assert.Same(steppedSpare, extrapolating.fastForwardedLastReceivedServerState);
        Assert.Equal(101, steppedSpare.steps);
        var extrapolated = extrapolateForward(extrapolating, 3);
        Assert.Same(steppedSpare, extrapolateForward(extrapolating, 4));
        Assert.NotSame(extrapolated, forward(extrapolating, 5));
        Assert.Equal(100, diffBase.steps);
    }
}

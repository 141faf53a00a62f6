namespace Platform.Tests.Realtime;

/// <summary>A state that counts its steps and writes a step into a spare one when it is handed one.</summary>
sealed class StepCountingState : SimulationState
{
    public int steps;

    public override SimulationState simulate(int id, SimulationStateContext context, float deltaTimeSeconds, float predictedTime,
        SimulationMode simulationMode, bool shouldApplyPhysics, Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact) => new StepCountingState { steps = steps + 1 };

    public override SimulationState simulateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds,
        float predictedTime, SimulationMode simulationMode, bool shouldApplyPhysics)
    {
        var into = (StepCountingState)spare;
        into.steps = steps + 1;
        return into;
    }

    public override SimulationState simulateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds,
        float predictedTime, SimulationMode simulationMode, bool shouldApplyPhysics, Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact) =>
        simulateReusing(spare, id, context, deltaTimeSeconds, predictedTime, simulationMode, shouldApplyPhysics);
}

/// <summary>The server copy a client record brings forward each frame: written into an earlier copy only when nobody can hold that one.</summary>
public sealed class ClientForwardCopyTests : IDisposable
{
    readonly RealtimeFixture fixture = new();
    readonly SimulationStateContext context;

    public ClientForwardCopyTests() => context = fixture.context();

    public void Dispose() => fixture.Dispose();

    static ClientSimulationState record() => new(1, 0, 0, new StepCountingState(), true, 1, false, 0f, 0f);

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
}

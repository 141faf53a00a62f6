namespace Platform.Tests.Realtime;

/// <summary>A state that overrides nothing.</summary>
sealed class PlainState : SimulationState
{
}

/// <summary>
/// A body under thrust and quadratic drag, integrated explicitly, so that the result depends on the step sizes.
/// Every step it takes is written to the shared log.
/// </summary>
sealed class DragState : SimulationState
{
    public float position;
    public float velocity;

    // A property, so that it stays out of the serialized fields.
    public List<(float deltaTime, float predictedTime)> steps { get; init; } = new();

    // The states its steps made, and for each step the object it was written into (null for a new one).
    public List<DragState> made { get; init; } = new();
    public List<DragState?> writtenInto { get; init; } = new();

    public override SimulationState simulate(int id, SimulationStateContext context, float deltaTimeSeconds, float predictedTime,
        SimulationMode simulationMode, bool shouldApplyPhysics, Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact) => step(null, deltaTimeSeconds, predictedTime);

    public override SimulationState simulateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds,
        float predictedTime, SimulationMode simulationMode, bool shouldApplyPhysics) => step((DragState)spare, deltaTimeSeconds, predictedTime);

    DragState step(DragState? into, float deltaTimeSeconds, float predictedTime)
    {
        steps.Add((deltaTimeSeconds, predictedTime));
        writtenInto.Add(into);
        float nextVelocity = velocity + (20f - 0.5f * velocity * MathF.Abs(velocity)) * deltaTimeSeconds;
        float nextPosition = position + nextVelocity * deltaTimeSeconds;
        var next = into ?? new DragState { steps = steps, made = made, writtenInto = writtenInto };
        if (into == null) made.Add(next);
        next.position = nextPosition;
        next.velocity = nextVelocity;
        return next;
    }
}

/// <summary>A state whose simulation turns it into a state of another class.</summary>
sealed class ShapeShiftingState : SimulationState
{
    public override SimulationState simulate(int id, SimulationStateContext context, float deltaTimeSeconds, float predictedTime,
        SimulationMode simulationMode, bool shouldApplyPhysics, Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact) => new PlainState();
}

public sealed class SimulationStateTests : IDisposable
{
    readonly RealtimeFixture fixture = new();
    readonly SimulationStateContext context;
    readonly float savedFixedDeltaTime = SimulationGlobals.current.realtimeSimulationFixedDeltaTime;

    public SimulationStateTests()
    {
        context = fixture.context();
        SimulationGlobals.current.realtimeSimulationFixedDeltaTime = 1f / 60f;
    }

    public void Dispose()
    {
        SimulationGlobals.current.realtimeSimulationFixedDeltaTime = savedFixedDeltaTime;
        fixture.Dispose();
    }

    [Fact]
    public void A_state_that_overrides_nothing_replicates_continuously_and_never_changes()
    {
        var state = new PlainState();
        var target = new PlainState();

        Assert.Equal(SynchronizationMode.UnreliableContinuous, state.getSynchronizationMode());
        Assert.Same(state, state.extrapolate(5, context, 0.5f));
        Assert.Same(state, state.simulate(5, context, 0.5f, 0.5f, SimulationMode.ServerSideUpdate, true, null, null));
        Assert.Same(state, state.simulateInSteps(5, context, 2f, 10, true, SimulationMode.NonLocalFastForward, null, null));
        Assert.Same(target, state.interpolate(0.25f, target));
        Assert.Same(state, state.consumeInput(target));
        Assert.Null(state.getLocallyControlledByAccountId(5, context));
        Assert.False(state.shouldForceApplyImmediately());
        Assert.False(state.getAllowClientLocallyControlledExtrapolation());
        Assert.Equal(1f, state.getLocallyControlledServerInterpolationFactor());
        Assert.Null(state.buildDefaultArtifact());
    }

    [Theory]
    [InlineData(5, 1, 100005)]
    [InlineData(5, 0, 5)]
    [InlineData(1000, 3, 301000)]
    [InlineData(-1, 2, 199999)]
    [InlineData(-100001, -1, -200001)]
    public void A_key_is_the_id_plus_the_class_type_id_times_100000(int id, int stateClassTypeId, int key) =>
        Assert.Equal(key, SimulationState.buildKey(id, stateClassTypeId));

    public static TheoryData<float, int, float[]> stepCases => new()
    {
        // Total 0.25 s in at most 3 steps: the steps are longer than the fixed step.
        { 0.25f, 3, [1f / 12f, 1f / 12f, 1f / 12f] },
        // Shorter than one fixed step: a single step of the total.
        { 0.01f, 3, [0.01f] },
        // The fixed step wins over total / maxSteps, and the last step is shortened.
        { 0.04f, 10, [1f / 60f, 1f / 60f, 0.04f - 2f / 60f] },
        { 0f, 3, [] },
        { -1f, 3, [] },
    };

    [Theory]
    [MemberData(nameof(stepCases))]
    public void Steps_are_the_longer_of_the_fixed_step_and_the_share_and_add_up_to_the_total(float total, int maxSteps, float[] expectedSteps)
    {
        var steps = new List<(float deltaTime, float predictedTime)>();
        var state = new DragState { steps = steps };

        SimulationState result = state.simulateInSteps(7, context, total, maxSteps, true, SimulationMode.StateCreationFastForward, null, null);

        Assert.Equal(expectedSteps.Length, steps.Count);
        float elapsed = 0f;
        for (int i = 0; i < steps.Count; i++)
        {
            elapsed += expectedSteps[i];
            Assert.Equal(expectedSteps[i], steps[i].deltaTime, 5);
            Assert.Equal(elapsed, steps[i].predictedTime, 5);
        }
        if (steps.Count > 0)
        {
            Assert.Equal(total, steps[^1].predictedTime);
        }
        else
        {
            Assert.Same(state, result);
        }
    }

    [Fact]
    public void Stepping_over_a_long_interval_equals_stepping_frame_by_frame()
    {
        const float frame = 1f / 60f;
        const int frames = 300;
        var stepped = (DragState)new DragState().simulateInSteps(
            1, context, frames * frame, 1000, true, SimulationMode.NonLocalFastForward, null, null);

        SimulationState byFrame = new DragState();
        for (int i = 0; i < frames; i++)
        {
            byFrame = byFrame.simulate(1, context, frame, (i + 1) * frame, SimulationMode.ClientSideUpdate, true, null, null);
        }
        var expected = (DragState)byFrame;

        Assert.Equal(frames, stepped.steps.Count);
        Assert.Equal(expected.position, stepped.position, 3);
        Assert.Equal(expected.velocity, stepped.velocity, 4);

        // The comparison means something: one long step lands somewhere else entirely.
        var oneStep = (DragState)new DragState().simulateInSteps(
            1, context, frames * frame, 1, true, SimulationMode.NonLocalFastForward, null, null);
        Assert.True(MathF.Abs(oneStep.position - expected.position) > 1f);
    }

    [Fact]
    public void A_catch_up_writes_its_later_steps_into_its_own_spent_results_and_never_into_its_start_or_the_step_s_input()
    {
        var start = new DragState { velocity = 3f };
        var result = (DragState)start.simulateInSteps(1, context, 0.5f, 5, true, SimulationMode.NonLocalFastForward, null, null);

        // Five steps, two new states: from the third step on each is written into the result of the step before the last.
        Assert.Equal(5, start.steps.Count);
        Assert.Equal(2, start.made.Count);
        Assert.Equal([null, null, start.made[0], start.made[1], start.made[0]], start.writtenInto);
        Assert.Same(start.made[0], result);
        Assert.Equal((0f, 3f), (start.position, start.velocity));

        // The values are those of steps that each make a new state.
        SimulationState byNewStates = new DragState { velocity = 3f };
        for (int i = 1; i <= 5; i++) byNewStates = byNewStates.simulate(1, context, 0.1f, i * 0.1f, SimulationMode.NonLocalFastForward, true, null, null);
        Assert.Equal(((DragState)byNewStates).position, result.position);
        Assert.Equal(((DragState)byNewStates).velocity, result.velocity);

        // With a sink the type may hand its results on, so each step makes its own.
        var seen = new List<SimulationArtifact>();
        var reported = new DragState();
        reported.simulateInSteps(1, context, 0.5f, 5, true, SimulationMode.NonLocalFastForward, null, seen.Add);
        Assert.Equal(5, reported.made.Count);
    }

    [Fact]
    public void Dispatching_views_the_result_as_the_class_asked_for()
    {
        var steps = new List<(float deltaTime, float predictedTime)>();
        DragState? moved = SimulationState.dispatchSimulate(new DragState { velocity = 1f, steps = steps }, 1, context, 0.1f, 0f, true,
            SimulationMode.ServerSideUpdate, default(SimulationSinks));
        Assert.NotNull(moved);
        Assert.Equal([(0.1f, 0f)], steps);

        Assert.Null(SimulationState.dispatchSimulate(new ShapeShiftingState(), 1, context, 0.1f, 0f, true,
            SimulationMode.ServerSideUpdate, default(SimulationSinks)));
    }
}

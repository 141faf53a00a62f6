namespace Platform;

/// <summary>
/// Base of every replicated state record. It has no serialized fields of its own, so its part of every state's
/// full encoding is empty and its part of every state's diff is the single end code. The framework never looks
/// into a state's fields; it only calls the operations below, whose defaults suit a state that overrides nothing.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class SimulationState
{
    // The overridable operations, in slot order, with the neutral behaviour of a state that overrides nothing.
    // A state is a snapshot: an operation that changes it returns a new object and returns itself when nothing changed.

    /// <summary>A per-class flag that the framework itself never reads.</summary>
    public virtual bool getAllowClientLocallyControlledExtrapolation() => false;

    /// <summary>The account whose client predicts this state locally, or null when no client does.</summary>
    public virtual string? getLocallyControlledByAccountId(int id, SimulationStateContext context) => null;

    /// <summary>A per-class factor that the framework itself never reads.</summary>
    public virtual float getLocallyControlledServerInterpolationFactor() => 1f;

    public virtual SynchronizationMode getSynchronizationMode() => SynchronizationMode.UnreliableContinuous;

    /// <summary>The artifact a new holder of this state starts with.</summary>
    public virtual SimulationArtifact? buildDefaultArtifact() => null;

    /// <summary>True when a client applies a received reliable update at once instead of at its time stamp.</summary>
    public virtual bool shouldForceApplyImmediately() => false;

    public virtual SimulationState extrapolate(int id, SimulationStateContext context, float deltaTimeSeconds) => this;

    /// <summary>
    /// <see cref="extrapolate"/> by a client record, handed an earlier result of that record's that nobody holds any
    /// more: a type may write its result into it instead of making a new one.
    /// </summary>
    public virtual SimulationState extrapolateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds) =>
        extrapolate(id, context, deltaTimeSeconds);

    /// <summary>
    /// Advances the state by <paramref name="deltaTimeSeconds"/>. <paramref name="predictedTime"/> is how far the end of
    /// the step lies ahead of the last authoritative state; <paramref name="shouldApplyPhysics"/> asks the state to
    /// integrate its motion itself. Either sink may be null, and then nothing is reported to it.
    /// </summary>
    public virtual SimulationState simulate(
        int id,
        SimulationStateContext context,
        float deltaTimeSeconds,
        float predictedTime,
        SimulationMode simulationMode,
        bool shouldApplyPhysics,
        Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact) => this;

    public virtual SimulationState interpolate(float percent, SimulationState toUntyped, float? deltaTimeSeconds = null) => toUntyped;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> stepsByClass = new();

    /// <summary>
    /// Whether states of <paramref name="stateClass"/> have a step of their own: those that leave <see cref="simulate"/>
    /// as it is here come back unchanged from every step, so a host need not step them (nor read them to find that out).
    /// </summary>
    public static bool hasOwnStep(Type stateClass) => stepsByClass.GetOrAdd(stateClass, static type =>
        type.GetMethod(nameof(simulate), System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance,
            [typeof(int), typeof(SimulationStateContext), typeof(float), typeof(float), typeof(SimulationMode), typeof(bool),
                typeof(Action<SimulationInspectionValue>), typeof(Action<SimulationArtifact>)])!.DeclaringType != typeof(SimulationState));

    /// <summary>
    /// <see cref="simulate"/> of a client record's forward copy of the server's state, handed an earlier forward copy of
    /// the same record that nobody holds any more: a type may write its result into it instead of making a new one.
    /// </summary>
    public virtual SimulationState simulateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds,
        float predictedTime, SimulationMode simulationMode, bool shouldApplyPhysics) =>
        simulate(id, context, deltaTimeSeconds, predictedTime, simulationMode, shouldApplyPhysics, null, null);

    /// <summary>
    /// <see cref="simulate"/> of a client record's own copy, handed the result of that record's step before the last one,
    /// which nobody holds any more: a type may write its result into it instead of making a new one.
    /// </summary>
    public virtual SimulationState simulateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds,
        float predictedTime, SimulationMode simulationMode, bool shouldApplyPhysics, in SimulationSinks sinks) =>
        simulate(id, context, deltaTimeSeconds, predictedTime, simulationMode, shouldApplyPhysics, sinks.provideInspectionValue, sinks.provideArtifact);

    /// <summary>
    /// <see cref="interpolate"/> of a client record's shown state, handed the result of that record's blend before the
    /// last one, which nobody holds any more: a type may write the blend into it instead of making a new one.
    /// </summary>
    public virtual SimulationState interpolateReusing(SimulationState spare, float percent, SimulationState toUntyped, float? deltaTimeSeconds = null) =>
        interpolate(percent, toUntyped, deltaTimeSeconds);

    /// <summary>
    /// <see cref="interpolateReusing"/> when the spare's nested records are free with it: the spare is a blend result
    /// the record retired, of a chain with no copies but the record's own extrapolations, each rewritten since, so
    /// what that blend made for the spare alone (as opposed to what it took from the states it read) nobody else holds.
    /// </summary>
    public virtual SimulationState interpolateReusingWithNested(SimulationState spare, float percent, SimulationState toUntyped, float? deltaTimeSeconds = null) =>
        interpolateReusing(spare, percent, toUntyped, deltaTimeSeconds);

    /// <summary>
    /// <see cref="interpolate"/> as a client record blends its own copy when that copy is the result of the record's own
    /// step, which nothing but the record has seen since the step made it: a type may write the blend into this very
    /// state and return it. By default the record's ordinary own-copy blend.
    /// </summary>
    public virtual SimulationState interpolateUnseenStepResult(int id, SimulationStateContext context, float percent, SimulationState toUntyped,
        float? deltaTimeSeconds = null) => interpolateOwnCopy(id, context, percent, toUntyped, deltaTimeSeconds);

    /// <summary>
    /// <see cref="interpolate"/> as a client record blends its own copy, which nothing else of the record holds, told
    /// whose state it is: a type that can tell no one else has seen this object may blend into it and return it.
    /// </summary>
    public virtual SimulationState interpolateOwnCopy(int id, SimulationStateContext context, float percent, SimulationState toUntyped,
        float? deltaTimeSeconds = null) => interpolate(percent, toUntyped, deltaTimeSeconds);

    /// <summary>Takes over the controls carried by another state of the same class.</summary>
    public virtual SimulationState consumeInput(SimulationState state) => this;

    /// <summary>
    /// <see cref="consumeInput"/> for a state only its caller has seen (a step result of the caller's own chain):
    /// a type may take the controls into this very object and return it instead of a copy.
    /// </summary>
    public virtual SimulationState consumeInputIntoOwn(SimulationState state) => consumeInput(state);

    /// <summary>
    /// <see cref="consumeInput"/> written into <paramref name="spare"/>, a state nobody holds (neither this one nor
    /// <paramref name="shown"/>, the state its record shows): a type may return <paramref name="spare"/> with this
    /// state's values and nested records of its own that hold the same values, so that writing the spare later
    /// writes nothing this state shares. By default a new copy, as <see cref="consumeInput"/> makes.
    /// </summary>
    public virtual SimulationState consumeInputInto(SimulationState spare, SimulationState state, SimulationState? shown) => consumeInput(state);

    /// <summary>
    /// <see cref="consumeInput"/> of the blend of two recorded inputs, <paramref name="from"/> towards <paramref name="to"/>
    /// by <paramref name="percent"/> over <paramref name="spanSeconds"/>: a type whose input is only part of its state may
    /// blend that part alone, as the whole blend would have it.
    /// </summary>
    public virtual SimulationState consumeBlendedInput(SimulationState from, SimulationState to, float percent, float spanSeconds) =>
        consumeInput(from.interpolate(percent, to, spanSeconds));

    /// <summary><see cref="consumeBlendedInput"/> for a state only its caller has seen, as <see cref="consumeInputIntoOwn"/> is to <see cref="consumeInput"/>.</summary>
    public virtual SimulationState consumeBlendedInputIntoOwn(SimulationState from, SimulationState to, float percent, float spanSeconds) =>
        consumeInputIntoOwn(from.interpolate(percent, to, spanSeconds));

    /// <summary><see cref="consumeBlendedInput"/> written into <paramref name="spare"/>, as <see cref="consumeInputInto"/> is to <see cref="consumeInput"/>.</summary>
    public virtual SimulationState consumeBlendedInputInto(SimulationState spare, SimulationState from, SimulationState to, float percent, float spanSeconds,
        SimulationState? shown) => consumeBlendedInput(from, to, percent, spanSeconds);

    /// <summary>
    /// Whether this state is <paramref name="other"/> or shares a nested record that a write into <paramref name="other"/>'s
    /// own would change, so that a reader of this state would see it; a type whose copies share all their nested records
    /// answers for the state alone.
    /// </summary>
    public virtual bool sharesOwnRecordsOf(SimulationState other) => ReferenceEquals(this, other);

    /// <summary>
    /// Brings the state forward over a long interval in fixed steps: each step is the framework's fixed step or
    /// total ÷ <paramref name="maxSteps"/>, whichever is longer, and the last one is shortened so that the steps add up
    /// exactly to the total. Each step is told the elapsed time including itself as its predicted time.
    /// </summary>
    /// <remarks>
    /// Without sinks, a step's result is seen by nothing but the next step, so the steps after the second are written
    /// into the result of the step before the last one (<see cref="OwnStepResults"/>): a catch-up makes at most two
    /// states however many steps it takes. With a sink the type may hand the result on, so every step makes its own.
    /// </remarks>
    public SimulationState simulateInSteps(
        int id,
        SimulationStateContext context,
        float totalDeltaTimeSeconds,
        int maxSteps,
        bool includePhysics,
        SimulationMode simulationMode,
        Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact)
    {
        var own = new OwnStepResults(this);
        return simulateInSteps(id, context, totalDeltaTimeSeconds, maxSteps, includePhysics, simulationMode, new SimulationSinks(provideInspectionValue, provideArtifact),
            ref own);
    }

    /// <summary>
    /// <see cref="simulateInSteps(int, SimulationStateContext, float, int, bool, SimulationMode, Action{SimulationInspectionValue}?, Action{SimulationArtifact}?)"/>
    /// without sinks, its first step written into <paramref name="spare"/> (an earlier result of the caller's that
    /// nobody holds, or null); <paramref name="spare"/> comes back as a result of the chain that nothing holds once it
    /// is done (never the one returned), or null.
    /// </summary>
    public SimulationState simulateInStepsReusing(ref SimulationState? spare, int id, SimulationStateContext context, float totalDeltaTimeSeconds, int maxSteps,
        SimulationMode simulationMode)
    {
        SimulationState? noReserve = null;
        return simulateInStepsReusing(ref spare, ref noReserve, id, context, totalDeltaTimeSeconds, maxSteps, simulationMode);
    }

    /// <summary>
    /// <see cref="simulateInStepsReusing(ref SimulationState?, int, SimulationStateContext, float, int, SimulationMode)"/>
    /// with a second state nobody holds for the chain's second step, so a chain of several steps makes nothing new;
    /// both come back as results nothing holds (never the one returned), or null.
    /// </summary>
    public SimulationState simulateInStepsReusing(ref SimulationState? spare, ref SimulationState? reserve, int id, SimulationStateContext context,
        float totalDeltaTimeSeconds, int maxSteps, SimulationMode simulationMode)
    {
        var own = new OwnStepResults(this, spare, reserve);
        var result = simulateInSteps(id, context, totalDeltaTimeSeconds, maxSteps, true, simulationMode, default, ref own);
        spare = own.spare;
        reserve = own.reserve;
        return result;
    }

    /// <summary>The steps, each written into a free result of <paramref name="own"/> unless a sink may keep the results.</summary>
    SimulationState simulateInSteps(int id, SimulationStateContext context, float totalDeltaTimeSeconds, int maxSteps, bool includePhysics, SimulationMode simulationMode,
        in SimulationSinks sinks, ref OwnStepResults own)
    {
        var provideInspectionValue = sinks.provideInspectionValue;
        var provideArtifact = sinks.provideArtifact;
        float step = MathF.Max(SimulationGlobals.current.realtimeSimulationFixedDeltaTime, totalDeltaTimeSeconds / maxSteps);
        SimulationState state = this;
        bool reuse = provideInspectionValue == null && provideArtifact == null;
        float elapsed = 0f;
        while (totalDeltaTimeSeconds > elapsed)
        {
            float remaining = totalDeltaTimeSeconds - elapsed;
            float deltaTime;
            if (step >= remaining)
            {
                deltaTime = remaining;
                elapsed = totalDeltaTimeSeconds;
            }
            else
            {
                deltaTime = step;
                elapsed += step;
            }
            var spare = reuse ? own.spare : null;
            var next = spare != null
                ? state.simulateReusing(spare, id, context, deltaTime, elapsed, simulationMode, includePhysics)
                : state.simulate(id, context, deltaTime, elapsed, simulationMode, includePhysics, provideInspectionValue, provideArtifact);
            own.stepped(state, next);
            state = next;
        }
        return state;
    }

    /// <summary>
    /// The results of one chain of steps that only the chain has seen: once a step has made the next state from one of
    /// them, that one is held by nothing and the step after can be written into it. The chain's start is never among them.
    /// </summary>
    public struct OwnStepResults
    {
        readonly SimulationState start;
        SimulationState? latest;

        public OwnStepResults(SimulationState start) => this.start = start;

        /// <summary>A chain whose first step may be written into <paramref name="spare"/>, a state nobody holds (not the start).</summary>
        public OwnStepResults(SimulationState start, SimulationState? spare) : this(start, spare, null)
        {
        }

        /// <summary>
        /// A chain whose first step may be written into <paramref name="spare"/> and its second into
        /// <paramref name="reserve"/>, two states nobody holds (neither the start).
        /// </summary>
        public OwnStepResults(SimulationState start, SimulationState? spare, SimulationState? reserve)
        {
            this.start = start;
            if (!ReferenceEquals(spare, start)) this.spare = spare;
            if (!ReferenceEquals(reserve, start) && !ReferenceEquals(reserve, this.spare)) this.reserve = reserve;
            if (this.spare == null)
            {
                this.spare = this.reserve;
                this.reserve = null;
            }
        }

        /// <summary>An earlier result of the chain that nothing holds any more, for the next step to be written into.</summary>
        public SimulationState? spare { get; private set; }

        /// <summary>A second state nobody holds, taken once the spare is written and no result of the chain is free yet.</summary>
        public SimulationState? reserve { get; private set; }

        /// <summary>
        /// A step of the chain made <paramref name="next"/> from <paramref name="input"/>, which is the chain's latest
        /// result or a state made from it (the same object when the step made nothing new).
        /// </summary>
        public void stepped(SimulationState input, SimulationState next)
        {
            if (ReferenceEquals(next, input) || ReferenceEquals(next, start)) return;
            if (ReferenceEquals(next, spare)) spare = null;
            if (ReferenceEquals(next, reserve)) reserve = null;
            var previous = latest;
            latest = next;
            // The step has read its input, so the result it came from is free: nothing but the chain has seen it.
            if (previous != null && !ReferenceEquals(previous, next)) spare = previous;
            else if (spare == null)
            {
                spare = reserve;
                reserve = null;
            }
        }

        /// <summary>
        /// The state with the controls of <paramref name="input"/>: the chain's start, which others hold, as a copy;
        /// any later state of the chain (its results, or its copy of the start) takes them itself, as only the chain has seen it.
        /// Before the chain's first result the copy of the start goes into the reserve when the state's type can write
        /// it there (<see cref="consumeInputInto"/>; <paramref name="shown"/> is the state the chain's owner shows), and
        /// then counts as the chain's first result: the step that reads it frees it for the step after.
        /// </summary>
        public SimulationState withInput(SimulationState state, SimulationState input, SimulationState? shown = null)
        {
            if (!ReferenceEquals(state, start)) return state.consumeInputIntoOwn(input);
            return latest == null && reserve is { } into ? tookReserve(state.consumeInputInto(into, input, shown)) : state.consumeInput(input);
        }

        /// <summary><see cref="withInput"/> with the blend of two recorded inputs (see <see cref="consumeBlendedInput"/>).</summary>
        public SimulationState withBlendedInput(SimulationState state, SimulationState from, SimulationState to, float percent, float spanSeconds,
            SimulationState? shown = null)
        {
            if (!ReferenceEquals(state, start)) return state.consumeBlendedInputIntoOwn(from, to, percent, spanSeconds);
            return latest == null && reserve is { } into
                ? tookReserve(state.consumeBlendedInputInto(into, from, to, percent, spanSeconds, shown))
                : state.consumeBlendedInput(from, to, percent, spanSeconds);
        }

        /// <summary>The copy of the start, made; written into the reserve, it is the chain's own from now on.</summary>
        SimulationState tookReserve(SimulationState made)
        {
            if (!ReferenceEquals(made, reserve)) return made;
            reserve = null;
            latest = made;
            return made;
        }
    }

    /// <summary><see cref="simulate"/> on <paramref name="state"/>, its result viewed as <typeparamref name="STATE"/>, or null when it is of another class.</summary>
    public static STATE? dispatchSimulate<STATE>(
        STATE state,
        int id,
        SimulationStateContext context,
        float deltaTimeSeconds,
        float predictedTime,
        bool shouldApplyPhysics,
        SimulationMode simulationMode,
        in SimulationSinks sinks) where STATE : SimulationState =>
        state.simulate(id, context, deltaTimeSeconds, predictedTime, simulationMode, shouldApplyPhysics, sinks.provideInspectionValue, sinks.provideArtifact) as STATE;

    /// <summary>The state's key on the wire: ids stay below 100000, so keys of different classes never meet.</summary>
    public static int buildKey(int id, int stateClassTypeId) => id + stateClassTypeId * 100000;
}

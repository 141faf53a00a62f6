namespace Platform;

/// <summary>
/// The client's record of one replicated state, created by the server or locally: what was received, what is
/// advanced locally and what the game shows, with the versions and times that tie them to the server.
/// </summary>
public class ClientSimulationState
{
    /// <summary>How fast the shown state follows the server; the game tunes it per state.</summary>
    public float interpolationRate;
    public readonly int id;
    public int serverStateVersion;
    public int snapVersion;
    public readonly float createdAtSimulationTime;
    public SimulationState initialState;
    public SimulationState state;
    public SimulationInspectionValue? inspectionValue;
    public SimulationInspectionValue? serverInspectionValue;
    public SimulationArtifact? artifact;
    public bool exists;
    public bool createdByServer;
    public readonly int updatesPerSendMultiplier;
    public readonly bool updatesForReplaysOnly;
    public readonly SynchronizationMode synchronizationMode;
    public float serverStateSentUnscaledSimulationTime;
    public float serverStateSentScaledSimulationTime;

    /// <summary>The exact server state of <see cref="serverStateVersion"/>: the base the next diff is read against.</summary>
    public SimulationState simulationStateForServerStateVersion;
    public SimulationState currentUpdatedState;
    public SimulationState fastForwardedLastReceivedServerState;
    public float fastForwardedLastReceivedServerStateRepresentsSimulationTime;
    public ClientSimulationStateUpdateMode updateMode = ClientSimulationStateUpdateMode.Update;
    public ClientSimulationStatePredictionMode receivedStateForwardPredictionMode = ClientSimulationStatePredictionMode.Extrapolate;
    public readonly List<BufferedSimulationState<SimulationState>> inputHistoryBuffer = new();

    /// <summary>A number in [0, 1) drawn at creation, stable for the record's life.</summary>
    public readonly float savedRandomValue;
    public readonly Type stateType;
    public string? ownerAccountId;

    // The game looks states up by type and id many times a frame; the handle holds nothing but this record, so one
    // made for a type serves every later look-up of that type.
    object? lastAccess;

    /// <summary>A handle on this record as a <typeparamref name="STATE"/>, made once and given again.</summary>
    public ClientSimulationStateAccess<STATE> accessAs<STATE>() where STATE : SimulationState
    {
        if (lastAccess is ClientSimulationStateAccess<STATE> access) return access;
        access = new ClientSimulationStateAccess<STATE>(this);
        lastAccess = access;
        return access;
    }

    ClientSimulationStateAccess<SimulationState>? anyStateAccess;

    /// <summary>A handle on this record as any state, for the client's calls of the game's delegates: made once, beside the typed one.</summary>
    public ClientSimulationStateAccess<SimulationState> accessAsAnyState => anyStateAccess ??= new ClientSimulationStateAccess<SimulationState>(this);
    public bool isLocallyControlled;
    public readonly Action<SimulationInspectionValue> provideInspectionValue;
    public readonly Action<SimulationArtifact> provideArtifact;
    public readonly float createdAtUnscaledSimulationTime;

    public ClientSimulationState(int id, int serverStateVersion, int snapVersion, SimulationState initialState, bool createdByServer,
        int updatesPerSendMultiplier, bool updatesForReplaysOnly, SimulationMoment createdAt)
    {
        float createdAtSimulationTime = createdAt.simulationTime, createdAtUnscaledSimulationTime = createdAt.unscaledSimulationTime;
        ArgumentNullException.ThrowIfNull(initialState);
        this.id = id;
        this.serverStateVersion = serverStateVersion;
        this.snapVersion = snapVersion;
        this.initialState = initialState;
        this.createdByServer = createdByServer;
        this.updatesPerSendMultiplier = updatesPerSendMultiplier;
        this.updatesForReplaysOnly = updatesForReplaysOnly;
        this.createdAtSimulationTime = createdAtSimulationTime;
        this.createdAtUnscaledSimulationTime = createdAtUnscaledSimulationTime;
        interpolationRate = 1f;
        exists = true;
        // 24 bits over 2^24 keep the value below 1, as the engine's own value (which can be 1) would not.
        savedRandomValue = Engine.Random.Range(0, 1 << 24) / (float)(1 << 24);
        state = initialState;
        simulationStateForServerStateVersion = initialState;
        currentUpdatedState = initialState;
        fastForwardedLastReceivedServerState = initialState;
        fastForwardedLastReceivedServerStateRepresentsSimulationTime = createdAtSimulationTime;
        serverStateSentScaledSimulationTime = createdAtSimulationTime;
        serverStateSentUnscaledSimulationTime = createdAtUnscaledSimulationTime;
        artifact = initialState.buildDefaultArtifact();
        synchronizationMode = initialState.getSynchronizationMode();
        stateType = initialState.GetType();
        provideInspectionValue = value => inspectionValue = value;
        provideArtifact = value => artifact = value;
    }

    public void setState(SimulationState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        this.state = state;
    }

    public float getRandomValue() => savedRandomValue;

    /// <summary>
    /// Shows <paramref name="shown"/> now when the unscaled clock has reached <paramref name="unscaledTime"/>, else when it
    /// does. The scheduled closure is made only for a later time, so a state due now costs no object.
    /// </summary>
    public void showAtUnscaledTime(SimulationState shown, float unscaledTime, SharedRealtimeSimulation sharedSimulation)
    {
        ArgumentNullException.ThrowIfNull(shown);
        ArgumentNullException.ThrowIfNull(sharedSimulation);
        if (sharedSimulation.hasReached(unscaledTime, useUnscaledSimulationTime: true)) state = shown;
        else scheduleShow(shown, unscaledTime, sharedSimulation);
    }

    // A method of its own: a lambda captures its method's parameters in an object made on every call, whichever branch runs.
    void scheduleShow(SimulationState shown, float unscaledTime, SharedRealtimeSimulation sharedSimulation) =>
        sharedSimulation.callAtSimulationTime(unscaledTime, "ClientState apply unreliable state", () => state = shown,
            invokeImmediatelyForZeroDelay: true, useUnscaledSimulationTime: true);

    /// <summary>Entries the input history keeps at most; the oldest go first.</summary>
    public const int maxInputHistoryEntries = 300;

    /// <summary>
    /// Writes newly sampled controls into the prediction and records it at <paramref name="simulationTime"/>;
    /// entries older than <paramref name="oldestHistoryBufferAge"/> before it, and any beyond the cap, are dropped.
    /// </summary>
    public void addInputHistory(float simulationTime, float oldestHistoryBufferAge, Func<SimulationState, SimulationState> transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        addInputHistory(simulationTime, oldestHistoryBufferAge, (current, _) => transform(current));
    }

    /// <summary>
    /// <see cref="addInputHistory(float, float, Func{SimulationState, SimulationState})"/> with a transform that may write
    /// into the state it is handed besides the current one: a state of an entry that left the history which nobody holds
    /// (never shown while in it, held nowhere in this record), or null. The history is then a ring: the entry that
    /// leaves it is the next one added.
    /// </summary>
    public void addInputHistory(float simulationTime, float oldestHistoryBufferAge, Func<SimulationState, SimulationState?, SimulationState> transformInto)
    {
        ArgumentNullException.ThrowIfNull(transformInto);
        var entry = spareInputEntry;
        spareInputEntry = null;
        var spareState = entry != null && !entry.shown && !ReferenceEquals(entry.state, currentUpdatedState) && isFreeOfTheRecord(entry.state) ? entry.state : null;
        currentUpdatedState = transformInto(currentUpdatedState, spareState);
        if (entry != null)
        {
            entry.state = currentUpdatedState;
            entry.simulationTime = simulationTime;
            entry.shown = false;
        }
        inputHistoryBuffer.Add(entry ?? new BufferedSimulationState<SimulationState>(currentUpdatedState, simulationTime));
        float oldest = simulationTime - oldestHistoryBufferAge;
        int stale = 0;
        while (stale < inputHistoryBuffer.Count && inputHistoryBuffer[stale].simulationTime < oldest) stale++;
        if (inputHistoryBuffer.Count - stale > maxInputHistoryEntries) stale = inputHistoryBuffer.Count - maxInputHistoryEntries;
        if (stale == 0) return;
        // Entries are looked at only while in the history (the prediction reads their controls), so one that leaves it is
        // the record's to give again.
        spareInputEntry = inputHistoryBuffer[0];
        inputHistoryBuffer.RemoveRange(0, stale);
    }

    /// <summary>An entry that left the input history, for the next one added (its state is written only when nobody holds it).</summary>
    BufferedSimulationState<SimulationState>? spareInputEntry;

    /// <summary>Whether this record holds <paramref name="value"/> nowhere: not as any of its states, spares or reserves, nor in its input history.</summary>
    bool isFreeOfTheRecord(SimulationState value) =>
        isFreeStepResult(value) && !ReferenceEquals(value, spareReplayResult) && !ReferenceEquals(value, replayReserve)
        && !ReferenceEquals(value, spareDiffTarget) && !ReferenceEquals(value, ownExtrapolationSource) && !ReferenceEquals(value, ownExtrapolation);

    /// <summary>
    /// <paramref name="s"/> with the input this record's history holds for <paramref name="simulationTime"/>, as <see cref="NativeClientRealtimeSimulation.getInterpolatedState"/>
    /// finds it: between two entries the blend of their inputs, which the state's type may make without blending the
    /// rest of the entries (only the input is taken); before the oldest entry <paramref name="s"/> as it is.
    /// </summary>
    public SimulationState withRecordedInput(ref SimulationState.OwnStepResults own, SimulationState s, float simulationTime)
    {
        ArgumentNullException.ThrowIfNull(s);
        var history = inputHistoryBuffer;
        for (int index = history.Count - 1; index >= 0; index--)
        {
            var entry = history[index];
            if (entry.simulationTime > simulationTime) continue;
            if (index == history.Count - 1) return own.withInput(s, entry.state, state);
            var next = history[index + 1];
            float span = next.simulationTime - entry.simulationTime;
            if (span <= 0f) return own.withInput(s, next.state, state);
            return own.withBlendedInput(s, entry.state, next.state, (simulationTime - entry.simulationTime) / span, span, state);
        }

        return s;
    }

    /// <summary>The state this record's last step made (a new object, not its input), while that step is the last one.</summary>
    SimulationState? ownStepResult;

    /// <summary>Whether <see cref="ownStepResult"/> has not been shown since its step made it: only the record has seen it.</summary>
    bool ownStepResultUnseen;

    /// <summary>
    /// The step result before <see cref="ownStepResult"/>, once the step after it ran while it was shown (from it, or from
    /// the copy of it the engine's physics wrote back): since then the next step's result has replaced it as the shown
    /// state for a whole frame.
    /// </summary>
    SimulationState? retiredStepResult;

    /// <summary>
    /// One simulation step of the own copy. With <paramref name="mayReuseRetiredStepResult"/> (the game knows that nothing
    /// outside this record keeps a state it showed once a newer one has been shown for a frame), a record whose last
    /// step's result is still its shown state writes the step into the result of the step before, when the record holds
    /// that one nowhere. The own copy may be that result or a copy of it made since (the physics write-back's, or for a
    /// locally controlled record the input recording's, a copy with the sampled controls that the history then holds).
    /// </summary>
    /// <remarks>
    /// A locally controlled record counts its re-simulation's spare and reserve, its extrapolation and its diff spare among
    /// its holders; the state's type keeps the nested records of the result it writes into that another state the record
    /// holds shares (a recorded input is a copy of a shown state, and shares its nested records).
    /// </remarks>
    public void update(float deltaTimeSeconds, SimulationStateContext context, bool enableInspectionValues, bool shouldApplyPhysics,
        bool mayReuseRetiredStepResult = false)
    {
        var input = currentUpdatedState;
        var spare = retiredStepResult;
        retiredStepResult = null;
        var shownStepResult = ownStepResult;
        bool continuesOwnStep = shownStepResult != null && ReferenceEquals(state, shownStepResult);
        var mode = isLocallyControlled ? SimulationMode.ClientSideLocallyControlledUpdate : SimulationMode.ClientSideUpdate;
        var sinks = new SimulationSinks(enableInspectionValues ? provideInspectionValue : null, provideArtifact);
        var next = spare != null && mayReuseRetiredStepResult && continuesOwnStep && (isLocallyControlled ? isFreeOfTheRecord(spare) : isFreeStepResult(spare))
            ? input.simulateReusing(spare, id, context, deltaTimeSeconds, 0f, mode, shouldApplyPhysics, sinks)
            : SimulationState.dispatchSimulate(input, id, context, deltaTimeSeconds, 0f, shouldApplyPhysics, mode, sinks);
        currentUpdatedState = next ?? input;
        ownStepResultUnseen = false;
        if (next == null || ReferenceEquals(next, input))
        {
            ownStepResult = null;
            return;
        }

        if (continuesOwnStep && !ReferenceEquals(next, shownStepResult)) retiredStepResult = shownStepResult;
        ownStepResult = next;
        ownStepResultUnseen = !ReferenceEquals(next, state);
    }

    /// <summary>Whether the record keeps <paramref name="value"/> nowhere: not shown, not its own or a server copy, not the diff base, the initial state or in the input history.</summary>
    bool isFreeStepResult(SimulationState value) =>
        !ReferenceEquals(value, ownStepResult) && !ReferenceEquals(value, ownBlendResult) && !ReferenceEquals(value, retiredStepResult)
        && !ReferenceEquals(value, retiredBlendResult) &&
        !ReferenceEquals(value, currentUpdatedState) && !ReferenceEquals(value, fastForwardedLastReceivedServerState)
        && !ReferenceEquals(value, ownForwardCopy) && !ReferenceEquals(value, spareForwardCopy) && !ReferenceEquals(value, reserveSteppedCopy)
        && !isHeldBesidesTheCopies(value);

    /// <summary>
    /// The own copy this record's last extrapolation made, unless it has been shown since: the blend after it replaces it
    /// as the own copy, and then nothing holds it.
    /// </summary>
    SimulationState? ownExtrapolation;

    /// <summary>The state <see cref="ownExtrapolation"/> was extrapolated from: it shares every nested record with it.</summary>
    SimulationState? ownExtrapolationSource;

    /// <summary>
    /// Extrapolates the own copy by the frame, writing it into the extrapolation of the frame before when that was never
    /// shown and the record holds it nowhere any more.
    /// </summary>
    /// <remarks>
    /// A locally controlled record's own copy is the prediction's, and its readers between the extrapolation and the blend
    /// keep none of it: the input recording writes the sampled controls into a copy (or a history state that left the
    /// history), which the history then holds; the physics handover takes part only for records that step, and copies
    /// what it writes back; an explosion's push copies the state it pushes. So the record's own holders decide, its
    /// re-simulation spare and reserve among them.
    /// </remarks>
    public void extrapolationUpdate(float deltaTimeSeconds, SimulationStateContext context)
    {
        var input = currentUpdatedState;
        var spare = ownExtrapolation;
        ownExtrapolation = null;
        var next = spare != null && !ReferenceEquals(spare, input) && (isLocallyControlled ? isFreeOfTheRecord(spare) : isFreeStepResult(spare))
            ? input.extrapolateReusing(spare, id, context, deltaTimeSeconds)
            : input.extrapolate(id, context, deltaTimeSeconds);
        currentUpdatedState = next;
        ownExtrapolationSource = null;
        if (ReferenceEquals(next, input)) return;
        ownExtrapolation = next;
        ownExtrapolationSource = input;
    }

    /// <summary>
    /// Shows the own copy; an extrapolation or diff base that is shown may be kept by whoever reads the shown state, so it
    /// is never written again, short of the game's word for a shown diff base the record has let go of (<see cref="takeSpareDiffTarget(bool)"/>).
    /// </summary>
    public void showOwnCopy()
    {
        state = currentUpdatedState;
        if (watchedForShows != null && !watchedStateShown && state.sharesOwnRecordsOf(watchedForShows)) watchedStateShown = true;
        // The own copy is the newest input entry until the prediction replaces it: shown, that entry's state is never written again.
        if (inputHistoryBuffer.Count > 0 && ReferenceEquals(state, inputHistoryBuffer[^1].state)) inputHistoryBuffer[^1].shown = true;
        if (ReferenceEquals(state, ownStepResult)) ownStepResultUnseen = false;
        if (ReferenceEquals(state, ownForwardCopy)) ownForwardCopyShown = true;
        if (ReferenceEquals(state, unseenCatchUpExtrapolation)) unseenCatchUpExtrapolation = null;
        if (ReferenceEquals(state, ownExtrapolation)) ownExtrapolation = ownExtrapolationSource = null;
        if (ReferenceEquals(state, simulationStateForServerStateVersion)) diffBaseSeen = true;
    }

    /// <summary>
    /// A state handed to the record as its own copy from outside its steps (the engine physics' read-back), watched from
    /// then on: whether the record has shown it, or a state sharing its own records (<see cref="SimulationState.sharesOwnRecordsOf"/>),
    /// since. The record's own copy is shown only by <see cref="showOwnCopy"/>; its other shows are received states, and
    /// a diff is never read into such a copy's records.
    /// </summary>
    SimulationState? watchedForShows;
    bool watchedStateShown;

    /// <summary>Starts watching <paramref name="handed"/> for shows, unshown until then; the watch of any state before it ends.</summary>
    public void watchShowsOf(SimulationState handed)
    {
        ArgumentNullException.ThrowIfNull(handed);
        watchedForShows = handed;
        watchedStateShown = false;
    }

    /// <summary>
    /// Whether the record may have shown <paramref name="value"/> or a state sharing its own records: false only for the
    /// watched state (<see cref="watchShowsOf"/>) while neither was shown since the watch began.
    /// </summary>
    public bool mayHaveShown(SimulationState value) => !ReferenceEquals(value, watchedForShows) || watchedStateShown;

    /// <summary>The diff base before the current one, let go of unseen: the next streamed diff may be read into it.</summary>
    SimulationState? spareDiffTarget;

    /// <summary>
    /// A step result the last re-simulation of this locally controlled record left free (only that re-simulation saw
    /// it): the next one writes its first step into it.
    /// </summary>
    public SimulationState? spareReplayResult;

    /// <summary>
    /// What the last re-simulation of this locally controlled record left beside its spare: its result, which only
    /// became the blend's target, or a reserve it did not need. The next one writes its second step into it unless
    /// the record holds it by then (a result shown as it was, say).
    /// </summary>
    SimulationState? replayReserve;

    /// <summary>Keeps <paramref name="state"/> for the next re-simulation's second step (see <see cref="takeReplayReserve"/>).</summary>
    public void keepReplayReserve(SimulationState? state) => replayReserve = state;

    /// <summary>The kept reserve when the record holds it nowhere (not shown, not a server copy, not in the input history); the record lets go of it.</summary>
    public SimulationState? takeReplayReserve()
    {
        var reserve = replayReserve;
        replayReserve = null;
        return reserve != null && reserve.GetType() == stateType && !ReferenceEquals(reserve, spareReplayResult) && isFreeStepResult(reserve) ? reserve : null;
    }

    /// <summary>Whether the current diff base has been shown or handed to scheduled logic, which may keep it.</summary>
    bool diffBaseSeen;

    /// <summary>
    /// The diff base before the current one when it had been seen: given to a later read only on the game's word that
    /// nobody outside the record keeps a shown state, once the record holds it nowhere (<see cref="takeSpareDiffTarget(bool)"/>).
    /// </summary>
    SimulationState? retiredShownDiffBase;

    /// <summary>
    /// Takes a streamed server state as the diff base. The base it replaces becomes the spare a later diff is read into
    /// when nothing outside the record has had it: a streamed record's base that was never shown. A locally controlled
    /// record's base is besides the start of its re-simulations, which copy it or step from it but never keep it: the
    /// next base takes that place as it takes this one's.
    /// </summary>
    public void takeStreamedDiffBase(SimulationState serverState)
    {
        ArgumentNullException.ThrowIfNull(serverState);
        var previous = simulationStateForServerStateVersion;
        if (ReferenceEquals(previous, serverState)) return;
        bool previousSeen = diffBaseSeen;
        simulationStateForServerStateVersion = serverState;
        diffBaseSeen = false;
        if (synchronizationMode != SynchronizationMode.UnreliableContinuous || ReferenceEquals(previous, initialState)) return;
        if (!previousSeen)
        {
            spareDiffTarget = previous;
            return;
        }

        retiredShownDiffBase = previous;
    }

    /// <summary>The current diff base has been shown, or given to logic that runs later: it is never read into.</summary>
    public void diffBaseWasSeen() => diffBaseSeen = true;

    /// <summary>
    /// Shows a reliable version as the shown state and the server's copy. The version it takes the place of on screen is
    /// the shown base before the current one from then on (a reliable version is shown after the versions before it, and
    /// every version is a diff base when it arrives): a later diff may be read into it on the game's word
    /// (<see cref="takeSpareDiffTarget(bool)"/>), once the record holds it nowhere. The state the record was made with is
    /// never given.
    /// </summary>
    public void showReliableVersion(SimulationState version)
    {
        ArgumentNullException.ThrowIfNull(version);
        var before = state;
        state = version;
        fastForwardedLastReceivedServerState = version;
        if (!ReferenceEquals(before, version) && !ReferenceEquals(before, initialState)) retiredShownDiffBase = before;
    }

    /// <summary>
    /// The spare for the next streamed diff to be read into, when the record still holds it nowhere (a locally controlled
    /// record's re-simulation spare and reserve and its extrapolation among them); it is given once.
    /// </summary>
    public SimulationState? takeSpareDiffTarget() => takeSpareDiffTarget(false);

    /// <summary>
    /// <see cref="takeSpareDiffTarget()"/>; without such a spare and with <paramref name="shownStatesUnkeptOutside"/> (the
    /// game's word, asked as the read arrives, that nothing outside this remote record keeps a state it showed once a
    /// newer one is on screen) the diff base before the current one that was shown, once the record holds it nowhere. The
    /// own copy lets go of it only in a frame's blend, which the show of the newer state follows at once, and the frame's
    /// readers (the frame data among them) take what they show after that show: none of that frame or after it has the
    /// old base. A reliable record's is the version its newer one's show took the place of (<see cref="showReliableVersion"/>).
    /// It is given once.
    /// </summary>
    public SimulationState? takeSpareDiffTarget(bool shownStatesUnkeptOutside)
    {
        var spare = spareDiffTarget;
        spareDiffTarget = null;
        var shown = retiredShownDiffBase;
        retiredShownDiffBase = null;
        if (spare != null && spare.GetType() == stateType && (isLocallyControlled ? isFreeOfTheRecord(spare) : isFreeStepResult(spare))) return spare;
        return shown != null && shownStatesUnkeptOutside && !isLocallyControlled && shown.GetType() == stateType && isFreeStepResult(shown) ? shown : null;
    }

    /// <summary>Blends the own copy towards <paramref name="serverState"/>; a state the server never sent stays as it is.</summary>
    public void interpolateTo(float percent, SimulationState serverState, float? deltaTimeSeconds = null)
    {
        ArgumentNullException.ThrowIfNull(serverState);
        if (createdByServer) currentUpdatedState = currentUpdatedState.interpolate(percent, serverState, deltaTimeSeconds);
    }

    /// <summary>
    /// <see cref="interpolateTo(float, SimulationState, float?)"/>, letting the state's type blend into the own copy when the
    /// record holds it only as that copy (not shown, not a server copy, the diff base, the initial state or in the input history).
    /// </summary>
    /// <remarks>
    /// With <paramref name="mayReuseRetiredResult"/> (the game's word that nothing outside the record keeps a state it showed
    /// once a newer one has been shown for a frame), a blend from the shown state, when that is the last blend's result, is
    /// written into the blend result before it if the record holds that one nowhere, with what that result's own blend made
    /// for it: the blend after it started from it as it was, so nothing copied it in between (a push, or the physics
    /// write-back of a record that steps, replaces the own copy with its copy, which ends the chain). A locally
    /// controlled record takes only the form from an extrapolation of its shown blend result (the far-off player's): no
    /// input was recorded in between, as the recording replaces the own copy with the history's state, so the only copy
    /// of that older result was its extrapolation, rewritten since; the record's re-simulation spare and reserve count
    /// among its holders.
    /// </remarks>
    public void interpolateTo(float percent, SimulationState serverState, SimulationStateContext context, float? deltaTimeSeconds = null,
        bool mayReuseRetiredResult = false)
    {
        ArgumentNullException.ThrowIfNull(serverState);
        ArgumentNullException.ThrowIfNull(context);
        if (!createdByServer) return;
        var input = currentUpdatedState;
        var spare = retiredBlendResult;
        retiredBlendResult = null;
        var shownBlendResult = ownBlendResult;
        bool continuesFromShownBlend = shownBlendResult != null && ReferenceEquals(state, shownBlendResult);
        bool continuesOwnBlend = continuesFromShownBlend && ReferenceEquals(input, shownBlendResult);
        // An extrapolation of the shown blend result made this frame, never shown: the blend result before the shown
        // one has not been read from since its own extrapolation was rewritten, so it and what its blend made are free.
        bool continuesOwnExtrapolatedBlend = continuesFromShownBlend && !continuesOwnBlend && ReferenceEquals(input, ownExtrapolation)
            && ReferenceEquals(ownExtrapolationSource, shownBlendResult);
        bool spareIsFree = spare != null && mayReuseRetiredResult && !ReferenceEquals(spare, serverState)
            && (isLocallyControlled ? isFreeOfTheRecord(spare) : isFreeStepResult(spare));
        SimulationState next;
        if (spareIsFree && continuesOwnExtrapolatedBlend) next = input.interpolateReusingWithNested(spare!, percent, serverState, deltaTimeSeconds);
        else if (isHeldOnlyAsCurrentUpdatedState())
        {
            next = ownStepResultUnseen && ReferenceEquals(input, ownStepResult) && !isLocallyControlled
                ? input.interpolateUnseenStepResult(id, context, percent, serverState, deltaTimeSeconds)
                : input.interpolateOwnCopy(id, context, percent, serverState, deltaTimeSeconds);
        }
        else if (spareIsFree && continuesOwnBlend && !isLocallyControlled) next = input.interpolateReusingWithNested(spare!, percent, serverState, deltaTimeSeconds);
        else next = input.interpolate(percent, serverState, deltaTimeSeconds);
        currentUpdatedState = next;
        if (ReferenceEquals(next, input))
        {
            ownBlendResult = null;
            return;
        }

        if (continuesOwnBlend || continuesOwnExtrapolatedBlend) retiredBlendResult = shownBlendResult;
        ownBlendResult = next;
    }

    /// <summary>The state the last blend made from a state the record held (a new object), while that blend is the last one.</summary>
    SimulationState? ownBlendResult;

    /// <summary>The blend result before <see cref="ownBlendResult"/>, once the blend after it started from it while it was shown.</summary>
    SimulationState? retiredBlendResult;

    bool isHeldOnlyAsCurrentUpdatedState()
    {
        var current = currentUpdatedState;
        return !ReferenceEquals(current, fastForwardedLastReceivedServerState) && !isHeldBesidesTheCopies(current);
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every state this record holds: shown, own and server copies, step, blend and forward
    /// results and their spares, the diff base and its spare, the initial state and the input history (a state may come twice).
    /// </summary>
    public void collectHeldStates(List<SimulationState> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        anyHeldState(null, into, static (held, list) =>
        {
            list.Add(held);
            return false;
        });
    }

    /// <summary>
    /// Whether <paramref name="test"/> holds for a state this record holds (those <see cref="collectHeldStates"/> lists),
    /// <paramref name="except"/> left out; the states are looked at in that order, up to the first that passes.
    /// </summary>
    public bool anyHeldState<TArg>(SimulationState? except, TArg arg, Func<SimulationState, TArg, bool> test)
    {
        ArgumentNullException.ThrowIfNull(test);
        foreach (var held in (ReadOnlySpan<SimulationState?>)[state, currentUpdatedState, fastForwardedLastReceivedServerState, simulationStateForServerStateVersion,
                     initialState, ownStepResult, retiredStepResult, ownBlendResult, retiredBlendResult, ownForwardCopy, spareForwardCopy, reserveSteppedCopy, ownExtrapolation,
                     spareDiffTarget, spareReplayResult, replayReserve])
        {
            if (held != null && !ReferenceEquals(held, except) && test(held, arg)) return true;
        }

        foreach (var entry in inputHistoryBuffer)
        {
            if (!ReferenceEquals(entry.state, except) && test(entry.state, arg)) return true;
        }
        return false;
    }

    /// <summary>
    /// The game's word for this record, taken each frame before its steps (<see cref="NativeClientRealtimeSimulation.mayReuseRetiredStates"/>):
    /// nothing outside the record keeps a state it showed once a newer one has been shown for a frame, so what only the
    /// record's free states hold may be written again. False until the first frame's word.
    /// </summary>
    public bool retiredStatesUnkeptOutside { get; set; }

    /// <summary>Whether the record holds <paramref name="value"/> as its shown, diff base or initial state or in its input history.</summary>
    bool isHeldBesidesTheCopies(SimulationState value)
    {
        if (ReferenceEquals(value, state) || ReferenceEquals(value, simulationStateForServerStateVersion) || ReferenceEquals(value, initialState))
        {
            return true;
        }

        foreach (var entry in inputHistoryBuffer)
        {
            if (ReferenceEquals(entry.state, value)) return true;
        }

        return false;
    }

    /// <summary>The forward copy this record made at <see cref="ownForwardCopyFrame"/>, held by nothing but the record as that copy.</summary>
    SimulationState? ownForwardCopy;
    int ownForwardCopyFrame = int.MinValue;

    /// <summary>Whether <see cref="ownForwardCopy"/> is a received state's catch-up (made as a message arrived) rather than a frame's forward copy.</summary>
    bool ownForwardCopyIsCatchUp;

    /// <summary>Whether the record has shown <see cref="ownForwardCopy"/> since it made it (a snap, or a blend that hands back its target, shows it).</summary>
    bool ownForwardCopyShown;

    /// <summary>An earlier forward copy nobody holds any more, for the next one to be written into.</summary>
    SimulationState? spareForwardCopy;

    /// <summary>
    /// A second stepped copy nobody holds (never an extrapolated one): a catch-up of several steps takes it with the
    /// spare, so that its chain makes nothing new, and a forward step takes it when there is no spare it may take.
    /// </summary>
    SimulationState? reserveSteppedCopy;

    // An extrapolated copy shares every nested record with the copy it came from, which others may hold: a step may
    // write nested records in place, so it never takes such a spare (an extrapolation writes nothing nested and takes any).
    bool ownForwardCopyIsExtrapolated, spareForwardCopyIsExtrapolated;

    /// <summary>
    /// Takes a received state, already brought to the client clock, as the server's copy. The forward copy it replaces
    /// is kept for the next forward copy to be written into when this record made it in <paramref name="lastFrame"/>, the
    /// last frame that brought copies forward, and holds it nowhere else: as the frame after it would, since nothing
    /// has shown it (only a snap or the prediction show the server's copy, and neither brings it forward).
    /// </summary>
    /// <remarks>
    /// With <paramref name="caughtUpIsOwnStep"/> the caller says <paramref name="caughtUp"/> is a result of its own steps
    /// that nothing else has seen: unless the record holds it otherwise, it counts as the forward copy made in
    /// <paramref name="lastFrame"/>, so the next forward copy frees it as it frees the copies it replaces.
    /// <paramref name="caughtUpIsExtrapolated"/> says that result is an extrapolation (it shares what is nested in it
    /// with the state it came from), so that once freed it is a spare no step takes.
    /// A record that only blends (<see cref="ClientSimulationStateUpdateMode.Interpolate"/>) never brings its server copy
    /// forward, so a catch-up of its own stays the server copy until the next received state, however many frames apart:
    /// each frame's blend reads it without keeping it (a blend result is a state of its own, and shares at most what is
    /// nested in the copy, which an extrapolation never writes), so it too is freed then, unless the record has shown it
    /// since (a snap, or a blend that hands back its target) or holds it otherwise.
    /// </remarks>
    public void takeCaughtUpServerCopy(SimulationState caughtUp, float representsSimulationTime, int lastFrame, bool caughtUpIsOwnStep = false,
        bool caughtUpIsExtrapolated = false)
    {
        ArgumentNullException.ThrowIfNull(caughtUp);
        unseenCatchUpExtrapolation = null;
        var previous = fastForwardedLastReceivedServerState;
        fastForwardedLastReceivedServerState = caughtUp;
        fastForwardedLastReceivedServerStateRepresentsSimulationTime = representsSimulationTime;
        bool previousIsOwn = ReferenceEquals(previous, ownForwardCopy) && !ReferenceEquals(previous, caughtUp);
        bool previousIsExtrapolated = ownForwardCopyIsExtrapolated;
        int previousFrame = ownForwardCopyFrame;
        bool previousIsUnseenCatchUp = ownForwardCopyIsCatchUp && !ownForwardCopyShown;
        if (caughtUpIsOwnStep && !ReferenceEquals(caughtUp, previous) && !ReferenceEquals(caughtUp, currentUpdatedState) && !ReferenceEquals(caughtUp, spareForwardCopy)
            && !ReferenceEquals(caughtUp, reserveSteppedCopy) && !isHeldBesidesTheCopies(caughtUp))
        {
            ownForwardCopy = caughtUp;
            ownForwardCopyFrame = lastFrame;
            ownForwardCopyIsExtrapolated = caughtUpIsExtrapolated;
            ownForwardCopyIsCatchUp = true;
            ownForwardCopyShown = false;
        }
        else if (previousIsOwn)
        {
            ownForwardCopy = null;
        }

        bool onlyBlendedSince = previousFrame != lastFrame;
        if (!previousIsOwn || (onlyBlendedSince && !(previousIsUnseenCatchUp && updateMode == ClientSimulationStateUpdateMode.Interpolate))
            || ReferenceEquals(previous, currentUpdatedState) || isHeldBesidesTheCopies(previous)) return;
        // Such an extrapolation is the next catch-up's alone: as a spare forward copy its nested records (a received state's)
        // would count as held, and keep a diff from reading into the diff base before last's.
        if (onlyBlendedSince && previousIsExtrapolated && spareCatchUpExtrapolation == null)
        {
            spareCatchUpExtrapolation = previous;
            return;
        }

        // A stepped copy replaces an extrapolated spare, which a step never takes (it shares what is nested in it).
        if (spareForwardCopy == null || (spareForwardCopyIsExtrapolated && !previousIsExtrapolated))
        {
            spareForwardCopy = previous;
            spareForwardCopyIsExtrapolated = previousIsExtrapolated;
        }
        else if (reserveSteppedCopy == null && !previousIsExtrapolated)
        {
            reserveSteppedCopy = previous;
        }
    }

    /// <summary>
    /// Brings <paramref name="received"/> (already the diff base) forward by <paramref name="behind"/> seconds, stepped or
    /// extrapolated as the record's forward prediction mode says, and takes the result as the server's copy. The spare
    /// and reserve copies take the first two steps; what the steps leave free (and the result, once the next forward
    /// copy replaces it) are the next ones. An extrapolation goes into the spare, of either kind (it writes nothing
    /// nested), and its result is freed as a stepped result is, as a spare no step takes.
    /// </summary>
    public void catchUpReceivedState(SimulationState received, SimulationStateContext context, float behind, float representsSimulationTime, int lastFrame)
    {
        ArgumentNullException.ThrowIfNull(received);
        if (receivedStateForwardPredictionMode != ClientSimulationStatePredictionMode.Simulate)
        {
            catchUpByExtrapolation(received, context, behind, representsSimulationTime, lastFrame);
            return;
        }

        SimulationState? spare = takeSpareSteppedCopy();
        SimulationState? reserve = takeReserveSteppedCopy();
        var caughtUp = received.simulateInStepsReusing(ref spare, ref reserve, id, context, behind, 5, SimulationMode.NonLocalFastForward);
        keepSteppedCopies(spare, reserve);
        takeCaughtUpServerCopy(caughtUp, representsSimulationTime, lastFrame, caughtUpIsOwnStep: !ReferenceEquals(caughtUp, received));
    }

    void catchUpByExtrapolation(SimulationState received, SimulationStateContext context, float behind, float representsSimulationTime, int lastFrame)
    {
        // Forward copies that step (an aircraft caught up by extrapolation but stepped between its states) need a stepped
        // spare: the catch-up takes the spare only where they extrapolate too or it is extrapolated already, and its result
        // is the record's own only where they extrapolate, since once freed it would take the spare's place as one no step takes.
        bool forwardCopiesStep = updateMode is not (ClientSimulationStateUpdateMode.Extrapolate or ClientSimulationStateUpdateMode.Interpolate
            or ClientSimulationStateUpdateMode.Snap);
        var spare = spareForwardCopy;
        bool spareIsExtrapolated = spareForwardCopyIsExtrapolated;
        bool reuse = spare != null && !ReferenceEquals(spare, received) && (!forwardCopiesStep || spareIsExtrapolated);
        if (reuse) spareForwardCopy = null;
        // Else the catch-up before last that the frame's first forward step (or, for a record that only blends, this catch-up) left free.
        var catchUpSpare = !reuse && !ReferenceEquals(spareCatchUpExtrapolation, received) ? spareCatchUpExtrapolation : null;
        if (catchUpSpare != null) spareCatchUpExtrapolation = null;
        var caughtUp = reuse ? received.extrapolateReusing(spare!, id, context, behind)
            : catchUpSpare != null ? received.extrapolateReusing(catchUpSpare, id, context, behind)
            : received.extrapolate(id, context, behind);
        // A state that stays put hands back itself and leaves the spare as it was.
        if (reuse && !ReferenceEquals(caughtUp, spare))
        {
            spareForwardCopy = spare;
            spareForwardCopyIsExtrapolated = spareIsExtrapolated;
        }
        else if (catchUpSpare != null && !ReferenceEquals(caughtUp, catchUpSpare))
        {
            spareCatchUpExtrapolation = catchUpSpare;
        }

        takeCaughtUpServerCopy(caughtUp, representsSimulationTime, lastFrame, caughtUpIsOwnStep: !forwardCopiesStep && !ReferenceEquals(caughtUp, received),
            caughtUpIsExtrapolated: true);
        if (forwardCopiesStep && !ReferenceEquals(caughtUp, received)) unseenCatchUpExtrapolation = caughtUp;
    }

    /// <summary>
    /// The server copy a catch-up by extrapolation made for forward copies that step, until it is shown or replaced: the
    /// frame's first forward step reads it (into a stepped spare, which takes its nested records only as the step writes
    /// them anew) and replaces it, and from then on nothing holds it.
    /// </summary>
    SimulationState? unseenCatchUpExtrapolation;

    /// <summary>
    /// An extrapolated catch-up nothing holds any more, for the next one to be written into (which replaces every field of
    /// it): one of <see cref="unseenCatchUpExtrapolation"/>'s kind that the forward step has replaced, or one a record that
    /// only blends has replaced (<see cref="takeCaughtUpServerCopy"/>). Not a held state: nothing reads it.
    /// </summary>
    SimulationState? spareCatchUpExtrapolation;

    /// <summary>The spare forward copy for a step to be written into (never an extrapolated one); the record lets go of it.</summary>
    public SimulationState? takeSpareSteppedCopy()
    {
        if (spareForwardCopyIsExtrapolated) return null;
        var spare = spareForwardCopy;
        spareForwardCopy = null;
        return spare;
    }

    /// <summary>The second stepped copy nobody holds, for a catch-up's second step; the record lets go of it.</summary>
    public SimulationState? takeReserveSteppedCopy()
    {
        var reserve = reserveSteppedCopy;
        reserveSteppedCopy = null;
        return reserve;
    }

    /// <summary>
    /// Keeps the free results a catch-up's steps hand back: the first as the spare forward copy unless the record has
    /// one, the other (or the first, when the spare is taken) as the reserve unless it has one.
    /// </summary>
    public void keepSteppedCopies(SimulationState? spare, SimulationState? reserve)
    {
        foreach (var free in (ReadOnlySpan<SimulationState?>)[spare, reserve])
        {
            if (free == null || ReferenceEquals(free, spareForwardCopy) || ReferenceEquals(free, reserveSteppedCopy)) continue;
            if (spareForwardCopy == null)
            {
                spareForwardCopy = free;
                spareForwardCopyIsExtrapolated = false;
            }
            else if (reserveSteppedCopy == null)
            {
                reserveSteppedCopy = free;
            }
        }
    }

    /// <summary>
    /// Brings the server's copy forward by <paramref name="span"/> in frame <paramref name="frame"/>, as the simulating
    /// update mode does. The copy it replaces is kept for the next frame's copy to be written into when this record made
    /// it in the frame before (so nothing has shown it since: only a snap or the prediction show the server's copy, and
    /// neither runs in a frame that brings it forward) and the record holds it nowhere else.
    /// </summary>
    public void simulateServerCopyForward(float span, SimulationStateContext context, int frame) => bringServerCopyForward(span, context, frame, false);

    /// <summary>Extrapolates the server's copy by <paramref name="span"/> in frame <paramref name="frame"/>, writing into a spare copy as <see cref="simulateServerCopyForward"/> does.</summary>
    public void extrapolateServerCopyForward(float span, SimulationStateContext context, int frame) => bringServerCopyForward(span, context, frame, true);

    void bringServerCopyForward(float span, SimulationStateContext context, int frame, bool extrapolating)
    {
        ArgumentNullException.ThrowIfNull(context);
        var previous = fastForwardedLastReceivedServerState;
        var spare = spareForwardCopy;
        bool spareIsExtrapolated = spareForwardCopyIsExtrapolated;
        spareForwardCopy = null;
        bool reuse = spare != null && !ReferenceEquals(spare, previous) && (extrapolating || !spareIsExtrapolated);
        // With no spare it may take, the step takes the reserve: a stepped copy nobody holds, freed as a spare is (a catch-up
        // by extrapolation that replaced a forward copy while the spare was there leaves that copy in it).
        var reserve = !reuse && reserveSteppedCopy != null && !ReferenceEquals(reserveSteppedCopy, previous) ? reserveSteppedCopy : null;
        if (reserve != null) reserveSteppedCopy = null;
        var into = reuse ? spare : reserve;
        var next = extrapolating
            ? into != null ? previous.extrapolateReusing(into, id, context, span) : previous.extrapolate(id, context, span)
            : into != null ? previous.simulateReusing(into, id, context, span, span, SimulationMode.ClientSideUpdate, true)
            : previous.simulate(id, context, span, span, SimulationMode.ClientSideUpdate, true, null, null);
        if (reserve != null && !ReferenceEquals(next, reserve)) reserveSteppedCopy = reserve;
        fastForwardedLastReceivedServerState = next;
        bool previousIsOwn = ReferenceEquals(previous, ownForwardCopy) && ownForwardCopyFrame == frame - 1;
        ownForwardCopyIsCatchUp = false;
        if (ReferenceEquals(previous, unseenCatchUpExtrapolation) && !ReferenceEquals(next, previous))
        {
            unseenCatchUpExtrapolation = null;
            if (!ReferenceEquals(previous, currentUpdatedState) && !isHeldBesidesTheCopies(previous)) spareCatchUpExtrapolation = previous;
        }
        if (ReferenceEquals(next, previous))
        {
            if (previousIsOwn) ownForwardCopyFrame = frame;
            else ownForwardCopy = null;
            spareForwardCopy = spare;
            spareForwardCopyIsExtrapolated = spareIsExtrapolated;
            return;
        }

        bool previousIsExtrapolated = ownForwardCopyIsExtrapolated;
        ownForwardCopy = next;
        ownForwardCopyFrame = frame;
        ownForwardCopyIsExtrapolated = extrapolating;
        if (previousIsOwn && !ReferenceEquals(previous, currentUpdatedState) && !isHeldBesidesTheCopies(previous))
        {
            spareForwardCopy = previous;
            spareForwardCopyIsExtrapolated = previousIsExtrapolated;
        }
        else if (spare != null && !ReferenceEquals(next, spare))
        {
            spareForwardCopy = spare;
            spareForwardCopyIsExtrapolated = spareIsExtrapolated;
        }
    }
}

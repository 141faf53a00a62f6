namespace Platform;

public partial class NativeClientRealtimeSimulation
{
    /// <summary>
    /// The most client time the last server state of a locally controlled record is re-simulated over. A state
    /// older than this (after a stall or a reconnection) is taken as it is, at the client clock, instead of
    /// replaying inputs the history no longer holds.
    /// </summary>
    public const float maxForwardSimulationSeconds = 1f;

    /// <summary>The most re-simulation steps of one record in one frame, whatever the settings ask.</summary>
    public const int maxForwardSimulationStepsPerFrame = 100;

    /// <summary>
    /// Re-simulates the last server state of a locally controlled record up to the client clock, replaying the
    /// recorded inputs, and pulls the prediction towards the result as the client settings say.
    /// </summary>
    void reconcileLocallyControlledState(ClientSimulationState record, float deltaTimeSeconds)
    {
        if (NativeSimulationGlobals.current.ignoreServerSimulation)
        {
            record.showOwnCopy();
            return;
        }
        float t = record.fastForwardedLastReceivedServerStateRepresentsSimulationTime;
        float target = simulationTime;
        SimulationState s = record.fastForwardedLastReceivedServerState;
        if (!float.IsFinite(t) || target - t > maxForwardSimulationSeconds)
        {
            snapToServerState(record, s, target);
            return;
        }
        float span = Math.Clamp(target - t, 0f, 1f);
        SimulationState received = s;
        var own = new SimulationState.OwnStepResults(s, record.spareReplayResult, record.takeReplayReserve());
        if (!ClientSettings.current.disableForwardSimulation && target > t)
        {
            float step = MathF.Max(SimulationGlobals.current.realtimeSimulationFixedDeltaTime * ClientSettings.current.forwardSimulationDeltaTimeMultiplier,
                span / ClientSettings.current.forwardSimulationMaxSteps);
            if (!(step >= span / maxForwardSimulationStepsPerFrame)) step = span / maxForwardSimulationStepsPerFrame;
            float start = t;
            // The re-simulation's own results are seen by nothing but its next step, so later steps are written into
            // them, and a step's input controls go into the state it starts from once that state is the chain's own.
            while (t < target)
            {
                float dt = MathF.Min(step, target - t);
                s = record.withRecordedInput(ref own, s, t);
                var made = own.spare is { } spare
                    ? s.simulateReusing(spare, record.id, simulationStateContext, dt, t - start, SimulationMode.LocallyControlledFastForward, true)
                    : s.simulate(record.id, simulationStateContext, dt, t - start, SimulationMode.LocallyControlledFastForward, true, null, null);
                own.stepped(s, made);
                s = made;
                float next = t + dt;
                if (next <= t) break; // the step vanished against t's magnitude: nothing more can be added
                t = next;
            }
        }
        record.spareReplayResult = own.spare;
        float rate = ClientSettings.current.locallyControlledInterpolationRate;
        if (rate > 15f)
        {
            record.currentUpdatedState = s;
        }
        else if (rate > 0.001f)
        {
            s = record.withRecordedInput(ref own, s, t + 100f);
            // The own copy, this frame's step result only the record has seen, may take the blend (as other vehicles' do);
            // an extrapolation of the shown blend goes, under the game's word, into the blend result before it.
            record.interpolateTo(Math.Clamp(rate * deltaTimeSeconds, 0f, 1f), s, simulationStateContext, null, mayReuseRetiredStates(record));
        }
        record.showOwnCopy();
        // Blended towards, the result is held by nothing once the blend is made; shown as it is, the record's check
        // on the next re-simulation keeps it from being written.
        record.keepReplayReserve(own.reserve ?? (ReferenceEquals(s, received) ? null : s));
    }

    /// <summary>
    /// Takes the server state as the prediction, with the newest input, and lets it stand for the client clock so
    /// that later frames re-simulate only from there.
    /// </summary>
    void snapToServerState(ClientSimulationState record, SimulationState serverState, float clientTime)
    {
        SimulationState s = serverState;
        if (record.inputHistoryBuffer.Count > 0) s = s.consumeInput(record.inputHistoryBuffer[^1].state);
        record.fastForwardedLastReceivedServerState = s;
        record.fastForwardedLastReceivedServerStateRepresentsSimulationTime = clientTime;
        if (record.createdByServer) record.currentUpdatedState = s;
        record.showOwnCopy();
    }
}

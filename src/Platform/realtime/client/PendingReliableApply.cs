namespace Platform;

/// <summary>
/// A reliable version that waits for the client's unscaled clock to reach the server's time of sending: the record,
/// the version's state and times, and the call the clock makes, made once. The client takes these from its pool and
/// each goes back the moment its call runs, before it shows its version (so a version applied by whatever the showing
/// sets off takes another): a closure and its delegate at every reliable version were made for a call nothing keeps.
/// </summary>
sealed class PendingReliableApply
{
    readonly Stack<PendingReliableApply> pool;
    readonly NativeClientRealtimeSimulation client;
    Type? type;
    ClientSimulationState? record;
    SimulationState? state;
    float simulationTime, unscaledSimulationTime;

    /// <summary>The clock's call: shows the version and gives this back to the pool.</summary>
    public readonly Action run;

    PendingReliableApply(Stack<PendingReliableApply> pool, NativeClientRealtimeSimulation client)
    {
        this.pool = pool;
        this.client = client;
        run = runOnce;
    }

    /// <summary>A pending version from <paramref name="pool"/>, or a new one where the pool is empty.</summary>
    public static PendingReliableApply take(Stack<PendingReliableApply> pool, NativeClientRealtimeSimulation client, Type type, ClientSimulationState record,
        SimulationState state, float simulationTime, float unscaledSimulationTime)
    {
        var pending = pool.TryPop(out var free) ? free : new PendingReliableApply(pool, client);
        (pending.type, pending.record, pending.state) = (type, record, state);
        (pending.simulationTime, pending.unscaledSimulationTime) = (simulationTime, unscaledSimulationTime);
        return pending;
    }

    void runOnce()
    {
        var (shownType, shownRecord, shown) = (type!, record!, state!);
        (type, record, state) = (null, null, null);
        pool.Push(this);
        show(client, shownType, shownRecord, shown, simulationTime, unscaledSimulationTime);
    }

    /// <summary>Shows a reliable version: the record's shown state and server copy, the server's times of sending, and the game's delegate told.</summary>
    public static void show(NativeClientRealtimeSimulation client, Type type, ClientSimulationState record, SimulationState receivedState,
        float receivedSimulationTime, float receivedUnscaledSimulationTime)
    {
        record.showReliableVersion(receivedState);
        record.serverStateSentUnscaledSimulationTime = receivedUnscaledSimulationTime;
        record.serverStateSentScaledSimulationTime = receivedSimulationTime;
        client.callDelegate(type, record, static (callbacks, access) => callbacks.reliableUpdateApplied?.Invoke(access));
    }
}

using Platform;

namespace Skyrend;

/// <summary>
/// The account of who may still hold the states a missile's steps made, so that a step can write its result into an
/// earlier one that nobody holds instead of making a new one each step.
/// <para>A missile state is a value that only the server's own record holds past a step: its current state, the
/// last sent state (the base of the next diff) and the spawn's state. Every other reader (the missile and dodge
/// sub-steps, the bots, Lua, which gets single values) reads the current state and lets it go; the previous states
/// for the swept checks keep only a location, and the sends and the replay recording keep encoded bytes. A step
/// writes only the state's own values, never a record nested in it (a copy made by another change shares its lock
/// map), so a state the step made is a spare once it is none of those three, and never while a client in this same
/// process may show the server's own states.</para>
/// </summary>
public sealed class MissileStateOwnership : MissileStepStateSpares
{
    // Enough for the state the last sent one pins until the next send, and the ones made since.
    const int maxSpares = 3;

    /// <summary>The server whose states these are: a client beside it may show them.</summary>
    readonly ICombinedServer server;

    readonly CombinedMissileState combined;

    /// <summary>States the steps made, oldest first; each becomes a spare once nobody can hold it.</summary>
    readonly List<MissileState> made = new(maxSpares);

    /// <summary>The spare handed to the step under way, back among the made ones if the step did not use it.</summary>
    MissileState? lent;

    public MissileStateOwnership(CombinedMissileState combined, ICombinedServer server)
    {
        this.server = server;
        this.combined = combined;
    }

    /// <summary>The states held now (for tests and inspection).</summary>
    public int madeCount => made.Count;

    public MissileState? takeSpare(MissileState current)
    {
        lent = null;
        if (server.statesMayBeShown)
        {
            made.Clear();
            return null;
        }

        // Without the server's own record the sent state cannot be told, so nothing is reused.
        if (combined.stateAccess is not ServerSimulationState<MissileState> record) return null;
        for (int i = 0; i < made.Count; i++)
        {
            var state = made[i];
            // The diff base is free again after the next send: it stays until then.
            if (ReferenceEquals(state, current) || ReferenceEquals(state, record.previousSentState) || ReferenceEquals(state, record.initialState)) continue;
            made.RemoveAt(i);
            lent = state;
            return state;
        }

        return null;
    }

    public void stepped(MissileState previous, MissileState next)
    {
        if (lent is { } unused && !ReferenceEquals(unused, next)) remember(unused);
        lent = null;
        if (!ReferenceEquals(next, previous)) remember(next);
    }

    void remember(MissileState state)
    {
        if (made.Count == maxSpares) made.RemoveAt(0);
        made.Add(state);
    }
}

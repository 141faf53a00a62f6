namespace Skyrend;

/// <summary>
/// The controls a bot's turns handed its vehicle, so that a later turn can write its controls into a pair that nobody
/// can hold instead of making one.
/// <para>A turn's controls are a pair made for it: the vehicle controls and the aircraft controls that only they
/// have. A pair is had by the state the turn's change made, by every later state up to the next change of the
/// controls (a step or a copy takes the current state's controls), by every copy of those, and by the inspection value
/// of a step from one of them. A pair is free only once a flight step of the record has gone from a state without it
/// since it was made, so never while it is the current state's, nor in the step it was replaced in (a bot takes one
/// turn a step), where whatever read it may still read it. From then on, a pair that neither the last sent state (the
/// diff base, which tells the controls by identity) nor the record's inspection value has can be had only by a state
/// someone kept: keeping a state (<see cref="forget"/>) drops its pair from the account for good.</para>
/// </summary>
internal sealed class TurnControlsAccount
{
    // The current state's, the last sent state's and the inspection value's, one replaced in this step, and one to take.
    const int maxKept = 5;

    /// <summary>The pairs, oldest first, each with whether a step has gone from a state without it since it was made.</summary>
    readonly List<(VehicleControls pair, bool released)> pairs = new(maxKept);

    /// <summary>The oldest released pair in the account that none of <paramref name="held"/> has, out of the account; null for none.</summary>
    public VehicleControls? take(in Holders held)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var (pair, released) = pairs[i];
            if (!released || held.has(pair)) continue;
            pairs.RemoveAt(i);
            return pair;
        }

        return null;
    }

    /// <summary>A flight step of the record went from a state with <paramref name="current"/>: every other pair may be taken from now on.</summary>
    public void stepped(VehicleControls? current)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            if (!pairs[i].released && !shares(pairs[i].pair, current)) pairs[i] = (pairs[i].pair, true);
        }
    }

    /// <summary>A turn put <paramref name="pair"/>, new or taken, into the vehicle's state: it must have aircraft controls of its own.</summary>
    public void made(VehicleControls pair)
    {
        if (pair.aircraftControls == null) return;
        for (int i = 0; i < pairs.Count; i++)
        {
            if (ReferenceEquals(pairs[i].pair, pair)) return;
        }

        if (pairs.Count == maxKept) pairs.RemoveAt(0);
        pairs.Add((pair, false));
    }

    /// <summary>Someone keeps a state with <paramref name="kept"/>: a pair it has, or whose aircraft controls it has, is never written again.</summary>
    public void forget(VehicleControls? kept)
    {
        if (kept == null) return;
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            if (shares(pairs[i].pair, kept)) pairs.RemoveAt(i);
        }
    }

    /// <summary>Nothing is written again from here on: a client of the process may show any state.</summary>
    public void clear() => pairs.Clear();

    static bool shares(VehicleControls pair, VehicleControls? held) =>
        held != null && (ReferenceEquals(pair, held) || ReferenceEquals(pair.aircraftControls, held.aircraftControls));

    /// <summary>The controls of what holds a released pair whoever else has it: the last sent state and the inspection value.</summary>
    internal readonly record struct Holders(VehicleControls? sent, VehicleControls? inspected)
    {
        public bool has(VehicleControls pair) => shares(pair, sent) || shares(pair, inspected);
    }
}

namespace Platform;

/// <summary>
/// A count that the state holders sharing it raise whenever one of them takes a different state object or its state
/// is destroyed: a reader that noted the count knows, while it still reads the same, that none of those holders has
/// changed, without comparing what they hold.
/// </summary>
public sealed class StateChangeCount
{
    /// <summary>Only rises.</summary>
    public long value { get; private set; }

    /// <summary>Called by a joined holder at each change of its state object and at its state's destruction.</summary>
    public void raise() => value++;

    /// <summary>
    /// Makes the holders raise this count from now on; false, with none of them joined, when one cannot or already
    /// raises another count (a holder raises one count only, so this one would not stand for all their changes).
    /// </summary>
    public bool join(params ReadOnlySpan<UntypedSimulationStateAccess> accesses)
    {
        foreach (var access in accesses)
        {
            if (access is not ChangeCountedStateAccess counted || (counted.changeCount != null && counted.changeCount != this)) return false;
        }

        foreach (var access in accesses)
        {
            ((ChangeCountedStateAccess)access).changeCount = this;
        }

        return true;
    }
}

/// <summary>A state holder that can raise a <see cref="StateChangeCount"/> at each change of its state object and at its destruction.</summary>
public interface ChangeCountedStateAccess
{
    StateChangeCount? changeCount { get; set; }
}

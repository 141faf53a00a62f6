namespace Platform;

/// <summary>
/// The host's frame walks over its state holders, each in the key map's order: the holders whose state has a step of
/// its own, the holders sent unreliably, and the reliably sent holders changed since their last send. A frame wakes
/// on cold caches, and of a match's 130 or so holders only about 20 step or send each frame: walking the key map,
/// the frame read every other holder's record too, three times, to find nothing to do. The first two lists are made
/// again from the map when a holder comes or goes or a holder's state changes whether it steps; the changed holders
/// are put in the map's order when they are sent.
/// </summary>
internal sealed class StateHolderWalks
{
    readonly Dictionary<int, UntypedServerSimulationState> holdersByKey;
    readonly List<UntypedServerSimulationState> stepping = [];
    readonly List<UntypedServerSimulationState> sentUnreliably = [];
    List<UntypedServerSimulationState> changedReliably = [];
    List<UntypedServerSimulationState> changedBeingSent = [];
    bool stale = true;

    public StateHolderWalks(Dictionary<int, UntypedServerSimulationState> holdersByKey) => this.holdersByKey = holdersByKey;

    /// <summary>A holder came or went, or its state changed whether it steps: the lists are made again before the next walk.</summary>
    public void markStale() => stale = true;

    /// <summary>A reliably sent holder changed since its last send (called once until it is sent).</summary>
    public void noteReliableChange(UntypedServerSimulationState holder) => changedReliably.Add(holder);

    /// <summary>The holders whose state has a step of its own, in the key map's order.</summary>
    public List<UntypedServerSimulationState> steppingHolders
    {
        get
        {
            refreshIfStale();
            return stepping;
        }
    }

    /// <summary>The holders sent unreliably (<see cref="SynchronizationMode.UnreliableContinuous"/>), in the key map's order.</summary>
    public List<UntypedServerSimulationState> unreliablySentHolders
    {
        get
        {
            refreshIfStale();
            return sentUnreliably;
        }
    }

    /// <summary>
    /// The reliably sent holders changed since the last call, still in the map, in the map's order; the list is the
    /// caller's until the next call, and changes meanwhile are kept for that call.
    /// </summary>
    public List<UntypedServerSimulationState> takeReliableChanges()
    {
        refreshIfStale();
        var taken = changedReliably;
        changedReliably = changedBeingSent;
        changedBeingSent = taken;
        changedReliably.Clear();
        taken.RemoveAll(static holder => !holder.isExisting);
        // Insertion sort: a frame changes a few holders, often in the map's order already.
        for (int i = 1; i < taken.Count; i++)
        {
            var holder = taken[i];
            int j = i - 1;
            while (j >= 0 && taken[j].walkOrder > holder.walkOrder)
            {
                taken[j + 1] = taken[j];
                j--;
            }
            taken[j + 1] = holder;
        }
        return taken;
    }

    void refreshIfStale()
    {
        if (!stale) return;
        stale = false;
        stepping.Clear();
        sentUnreliably.Clear();
        int order = 0;
        foreach (var holder in holdersByKey.Values)
        {
            holder.walkOrder = order++;
            if (holder.stepsItself) stepping.Add(holder);
            if (holder.synchronizationMode == SynchronizationMode.UnreliableContinuous) sentUnreliably.Add(holder);
        }
    }
}

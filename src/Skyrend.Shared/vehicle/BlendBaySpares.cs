namespace Skyrend;

/// <summary>
/// The bay list and bays that a step into a client record's spare was offered as free and did not take
/// (<see cref="SpareStepNestedRecords"/>): once that step is over nothing refers to them but this, so the next blend
/// into the vehicle's fresh flight-step state writes its blended bays into them instead of new ones. Emptied by that
/// blend, and replaced by the next step's leftovers.
/// </summary>
sealed class BlendBaySpares
{
    List<ModuleBayState>? list;
    readonly List<ModuleBayState> bays = new();

    /// <summary>Keeps the list (none when the step took it) and the bays a step left.</summary>
    public void keep(List<ModuleBayState>? leftList, List<ModuleBayState> leftBays)
    {
        list = leftList;
        bays.Clear();
        bays.AddRange(leftBays);
    }

    /// <summary>The kept list, emptied, or none; it is kept no more.</summary>
    public List<ModuleBayState>? takeList()
    {
        var taken = list;
        list = null;
        taken?.Clear();
        return taken;
    }

    /// <summary>One of the kept bays when any is left, else a new one.</summary>
    public ModuleBayState takeBay()
    {
        if (bays.Count == 0) return new ModuleBayState();
        var bay = bays[^1];
        bays.RemoveAt(bays.Count - 1);
        return bay;
    }

    /// <summary>Lets go of everything kept.</summary>
    public void clear()
    {
        list = null;
        bays.Clear();
    }
}

using Platform;

namespace Skyrend;

/// <summary>
/// The server's answers for one equipped mod's conditional effects, by the effect's index in the mod's list. An
/// effect without an entry had no answer from the server, and the client evaluates its condition itself.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class EquippedModState
{
    public Dictionary<int, bool> conditionActiveByIndex = new();

    /// <summary>Whether both hold the same answer for the same effects.</summary>
    public bool hasSameAnswers(EquippedModState other)
    {
        if (other.conditionActiveByIndex.Count != conditionActiveByIndex.Count)
        {
            return false;
        }

        foreach (var (index, active) in conditionActiveByIndex)
        {
            if (!other.conditionActiveByIndex.TryGetValue(index, out bool otherActive) || otherActive != active)
            {
                return false;
            }
        }

        return true;
    }
}

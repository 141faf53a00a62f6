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
}

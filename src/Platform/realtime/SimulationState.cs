namespace Platform;

/// <summary>
/// Base of every replicated state record. It has no serialized fields of its own, so its part of every state's
/// full encoding is empty and its part of every state's diff is the single end code.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class SimulationState
{
}

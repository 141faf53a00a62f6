namespace Platform;

/// <summary>Base of the inspection values that the server attaches to state updates for developer overlays.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class SimulationInspectionValue
{
}

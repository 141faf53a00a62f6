using Engine;

namespace Platform;

/// <summary>The replicated state of the running simulation script: its description lines and where it stands.</summary>
public class SimulationScriptState : SimulationState
{
    public List<SimulationScriptDescriptionValue> description = new();
    [StaticSerializationField(nullable: true)]
    public string? runningScriptClassName;
    [StaticSerializationField(nullable: true)]
    public string? currentCheckpointName;

    /// <summary>The script's description and checkpoint change rarely and must not be lost: sent reliably on change.</summary>
    public override SynchronizationMode getSynchronizationMode() => SynchronizationMode.ReliableChanges;

    /// <summary>A shallow copy: the description list stays shared until a writer replaces it.</summary>
    public SimulationScriptState copy() => (SimulationScriptState)MemberwiseClone();
}

/// <summary>One line of a script's description: a label, and a value with its colour when there is one.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class SimulationScriptDescriptionValue
{
    public string label = null!;
    [StaticSerializationField(nullable: true)]
    public string? value;
    public Color? valueColor;
}

namespace Skyrend;

/// <summary>How one rig is built: for which side, from which template, and what it leaves out.</summary>
public sealed record RigBuildOptions
{
    /// <summary>A server rig gets no renderers, effects or sounds.</summary>
    public bool forServer { get; init; }

    /// <summary>Builds from this template instead of the vehicle's own.</summary>
    public string? prefabOverridePath { get; init; }
    public int? maxHpOverride { get; init; }
    public bool shouldSpawnPilots { get; init; }
    public bool useNoVisualPrefab { get; init; }
    public bool useLod1Prefab { get; init; }
    public bool noModuleObjects { get; init; }
    public int layer { get; init; }

    /// <summary>A server rig's template copies are made in removed rigs' copies waiting here, when there are some.</summary>
    public RigCopyPool? copies { get; init; }
}

namespace Platform;

/// <summary>How a replicated state reaches the clients. The values travel and are compared as numbers.</summary>
public enum SynchronizationMode
{
    /// <summary>Sent once on creation; later changes stay on the server.</summary>
    InitialOnly = 0,

    /// <summary>Full or diff snapshots at a fixed cadence, never acknowledged.</summary>
    UnreliableContinuous = 1,

    /// <summary>Sent only when changed, confirmed per client and resent until confirmed.</summary>
    ReliableChanges = 2,

    /// <summary>Never sent; neither creation nor destruction is announced.</summary>
    None = 3,
}

namespace Platform;

/// <summary>Why a state is being simulated. The server only ever uses <see cref="ServerSideUpdate"/>.</summary>
public enum SimulationMode
{
    LocallyControlledFastForward = 0,
    NonLocalFastForward = 1,
    StateCreationFastForward = 2,
    ClientSideUpdate = 3,
    ClientSideLocallyControlledUpdate = 4,
    ServerSideUpdate = 5,
}

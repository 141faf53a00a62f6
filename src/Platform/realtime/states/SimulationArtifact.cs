namespace Platform;

/// <summary>
/// A side product of one simulation step (a vehicle's contact points, for example). Artifacts stay on the side
/// that produced them; the game derives its own kinds.
/// </summary>
public class SimulationArtifact
{
}

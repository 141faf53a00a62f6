namespace Skyrend;

// Stand-in until explosions are built: what an explosion did, per vehicle.
public sealed class SpawnExplosionResult
{
}

/*
 * Supplies the sphere tests of the base class with a centre set once at construction, so the
 * simulation passed to getCenter is ignored.
 */
using System.Numerics;

namespace Skyrend;

/// <summary>A sphere fixed in the world.</summary>
public class UnanchoredSphereAreaEffect : SphereAreaEffect
{
    public readonly Vector3 center;

    public UnanchoredSphereAreaEffect(float radius, Vector3 center, bool enemyOnly) : base(radius, enemyOnly)
    {
        this.center = center;
    }

    public override Vector3 getCenter(SkyrendSharedRealtimeSimulation sharedSimulation) => center;
}

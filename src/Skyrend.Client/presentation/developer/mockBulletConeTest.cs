using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>
/// Estimates how many cannon rounds of a spread hit a target at a distance, seen from behind (a disc) and from the
/// side (a rectangle), by projecting 1000 random rounds onto the target's plane every frame.
/// </summary>
internal sealed class mockBulletConeTest : Behaviour
{
    const int bulletCount = 1000;

    [Copied(CopyMode.Value)] public float bulletSpread;
    [Copied(CopyMode.Value)] public float distance;
    [Copied(CopyMode.Value)] public float targetRadius;
    [Copied(CopyMode.Value)] public float targetHeight;
    [Copied(CopyMode.Value)] public float hitPercentAtHighAspect;
    [Copied(CopyMode.Value)] public float hitPercentAtLowAspect;
    [Copied(CopyMode.Value)] public float referenceBigRadius;
    [Copied(CopyMode.Value)] public float hitPercentRatio;
    [Copied(CopyMode.Value)] public float areaRatio;

    protected override void Update() => estimate(Engine.Random.generator);

    /// <summary>Where a round leaving along the rotation's forward direction crosses the plane z = distance.</summary>
    public static Vector3 projectBullet(Quaternion rotation, float distance)
    {
        Vector3 forward = Rotations.Rotate(rotation, Vectors.forward);
        return forward * distance / forward.Z;
    }

    static Quaternion deflected(float rollDegrees, float spreadDegrees) =>
        Rotations.AngleAxis(rollDegrees, Vectors.forward) * Rotations.AngleAxis(spreadDegrees, Vectors.right);

    public void estimate(RandomGenerator random)
    {
        Vector3 edge = projectBullet(deflected(random.value * 360f, bulletSpread), distance);
        referenceBigRadius = new Vector2(edge.X, edge.Y).Length();
        int high = 0, low = 0;
        for (int i = 0; i < bulletCount; i++)
        {
            Vector3 hit = projectBullet(deflected(random.value * 360f, random.value * bulletSpread), distance);
            if (new Vector2(hit.X, hit.Y).Length() <= targetRadius) high++;
            if (MathF.Abs(hit.X) <= 2f * targetRadius && MathF.Abs(hit.Y) <= targetHeight / 2f) low++;
        }

        hitPercentAtHighAspect = high / (float)bulletCount;
        hitPercentAtLowAspect = low / (float)bulletCount;
        hitPercentRatio = hitPercentAtLowAspect / hitPercentAtHighAspect;
        areaRatio = targetHeight * 2f * targetRadius / (MathF.PI * targetRadius * targetRadius);
    }
}

using System.Numerics;
using System.Runtime.Intrinsics;
using Platform;

namespace Skyrend;

/// <summary>
/// The distance, direction and cosine off the attacker's nose of every target centre of one attacker's potential
/// locks, worked out eight targets at a time. Each lane takes exactly the float operations one target's own arithmetic
/// takes, in the same order (the centre less the attacker's; its length as the square root of (x² + y²) + z², the sum a
/// vector's length is taken by; the direction as the offset over that length, or none at no length; then the cosine
/// between direction and nose, clamped, or 1 for a zero vector), so every lane gives the bits a target worked out alone
/// gives: the long chain of square roots and divisions runs for eight targets at once instead of one after another.
/// </summary>
internal sealed class TargetBearings
{
    const int lanes = 8;

    float[] centerX = new float[64], centerY = new float[64], centerZ = new float[64];
    float[] distances = new float[64], directionX = new float[64], directionY = new float[64], directionZ = new float[64], cosines = new float[64];

    /// <summary>How many centres were added since the last <see cref="clear"/>.</summary>
    public int count { get; private set; }

    public void clear() => count = 0;

    public void add(Vector3 center)
    {
        if (count + lanes > centerX.Length) grow();
        centerX[count] = center.X;
        centerY[count] = center.Y;
        centerZ[count] = center.Z;
        count++;
    }

    public float distanceOf(int index) => distances[index];

    public Vector3 directionOf(int index) => new(directionX[index], directionY[index], directionZ[index]);

    public float cosineOf(int index) => cosines[index];

    /// <summary>Every added centre's cosine, in the order the centres were added.</summary>
    public ReadOnlySpan<float> allCosines => cosines.AsSpan(0, count);

    void grow()
    {
        int size = 2 * centerX.Length;
        Array.Resize(ref centerX, size);
        Array.Resize(ref centerY, size);
        Array.Resize(ref centerZ, size);
        distances = new float[size];
        directionX = new float[size];
        directionY = new float[size];
        directionZ = new float[size];
        cosines = new float[size];
    }

    /// <summary>Works out every added centre's distance, direction and cosine from the attacker's centre and nose.</summary>
    public void work(Vector3 attackerCenter, Vector3 attackerDirection)
    {
        // The lanes past the last centre hold the attacker's own centre: no offset, whose results nobody reads.
        for (int i = count; i < (count + lanes - 1) / lanes * lanes; i++)
        {
            centerX[i] = attackerCenter.X;
            centerY[i] = attackerCenter.Y;
            centerZ[i] = attackerCenter.Z;
        }

        Vector256<float> ax = Vector256.Create(attackerCenter.X), ay = Vector256.Create(attackerCenter.Y), az = Vector256.Create(attackerCenter.Z);
        Vector256<float> nx = Vector256.Create(attackerDirection.X), ny = Vector256.Create(attackerDirection.Y), nz = Vector256.Create(attackerDirection.Z);
        float noseSquared = attackerDirection.X * attackerDirection.X + attackerDirection.Y * attackerDirection.Y + attackerDirection.Z * attackerDirection.Z;
        Vector256<float> nose = Vector256.Create(noseSquared);
        Vector256<float> zero = Vector256<float>.Zero, one = Vector256<float>.One, minusOne = Vector256.Create(-1f);
        Vector256<float> smallest = Vector256.Create(UnityExtensions.smallestAngleDenominator);
        for (int i = 0; i < count; i += lanes)
        {
            Vector256<float> ox = Vector256.Create(centerX, i) - ax, oy = Vector256.Create(centerY, i) - ay, oz = Vector256.Create(centerZ, i) - az;
            Vector256<float> distance = Vector256.Sqrt(ox * ox + oy * oy + oz * oz);
            Vector256<float> some = Vector256.GreaterThan(distance, zero);
            Vector256<float> dx = Vector256.ConditionalSelect(some, ox / distance, zero);
            Vector256<float> dy = Vector256.ConditionalSelect(some, oy / distance, zero);
            Vector256<float> dz = Vector256.ConditionalSelect(some, oz / distance, zero);
            Vector256<float> denominator = Vector256.Sqrt((dx * dx + dy * dy + dz * dz) * nose);
            Vector256<float> cosine = (dx * nx + dy * ny + dz * nz) / denominator;
            // A NaN fails both comparisons and stays, as the scalar clamp leaves it.
            cosine = Vector256.ConditionalSelect(Vector256.LessThan(cosine, minusOne), minusOne, cosine);
            cosine = Vector256.ConditionalSelect(Vector256.GreaterThan(cosine, one), one, cosine);
            cosine = Vector256.ConditionalSelect(Vector256.LessThan(denominator, smallest), one, cosine);
            distance.CopyTo(distances, i);
            dx.CopyTo(directionX, i);
            dy.CopyTo(directionY, i);
            dz.CopyTo(directionZ, i);
            cosine.CopyTo(cosines, i);
        }
    }
}

using System.Numerics;

namespace Skyrend;

/// <summary>A vehicle a bullet can hit, as its test reads it first.</summary>
internal readonly record struct BulletTarget(ServerLocalVehicleState vehicle, int id, Vector3 location, float boundsRadius);

/// <summary>
/// The vehicles the bullets of a step are tested against, in the vehicle map's order, and their order along x: a
/// bullet tests only the vehicles whose x lies within its largest reach of its own, in the map's order. Every vehicle
/// it leaves out lies further along x alone than the reach of any vehicle, so its length test would have passed over
/// it; the first vehicle a bullet meets is the one the walk over all of them meets.
/// </summary>
internal sealed class BulletTargets
{
    BulletTarget[] targets = [];
    // The targets' x in rising order, with each one's place in the map's order beside it.
    float[] alongX = [];
    int[] placesAlongX = [];
    // One bullet's places, picked.
    int[] picked = [];
    int count;
    float largestRadius;
    // Whether the targets are ordered along x: enough of them for the look-up to pay, every x and radius a finite
    // number and no radius below 0, so the order can be trusted.
    bool orderedAlongX;

    /// <summary>Below this many targets a bullet tests them all: the walk costs less than the order and the look-up.</summary>
    internal const int orderedFrom = 32;

    /// <summary>How many targets there are.</summary>
    public int Count => count;

    /// <summary>The targets in the map's order.</summary>
    public ReadOnlySpan<BulletTarget> all => targets.AsSpan(0, count);

    /// <summary>Starts a new list of targets.</summary>
    public void clear()
    {
        Array.Clear(targets, 0, count);
        count = 0;
    }

    /// <summary>Adds the next target in the map's order.</summary>
    public void add(in BulletTarget target)
    {
        if (count == targets.Length) Array.Resize(ref targets, Math.Max(16, 2 * count));
        targets[count++] = target;
    }

    /// <summary>Orders the targets added since <see cref="clear"/> along x; before the first bullet looks them up.</summary>
    public void order()
    {
        if (alongX.Length < count)
        {
            int size = Math.Max(count, 2 * alongX.Length);
            alongX = new float[size];
            placesAlongX = new int[size];
            picked = new int[size];
        }

        orderedAlongX = count >= orderedFrom;
        largestRadius = 0f;
        for (int i = 0; i < count; i++)
        {
            ref readonly var target = ref targets[i];
            alongX[i] = target.location.X;
            placesAlongX[i] = i;
            orderedAlongX &= float.IsFinite(target.location.X) && float.IsFinite(target.boundsRadius) && target.boundsRadius >= 0f;
            largestRadius = MathF.Max(largestRadius, target.boundsRadius);
        }

        if (orderedAlongX) Array.Sort(alongX, placesAlongX, 0, count);
    }

    /// <summary>
    /// The places, rising, of the targets a bullet at <paramref name="x"/> may reach, where its reach at a target is the
    /// target's radius plus <paramref name="fuze"/> plus <paramref name="stepReach"/>, added in that order as the
    /// bullet's test adds them; none, and <paramref name="testsEvery"/> set, when the bullet must test every target
    /// (the order along x cannot be trusted to leave out only targets beyond its reach).
    /// </summary>
    public ReadOnlySpan<int> near(float x, float fuze, float stepReach, out bool testsEvery)
    {
        // The largest reach, worked out as each target's is: float sums never fall as a term grows.
        float reach = largestRadius + fuze + stepReach;
        // Left out: a target more than this from the bullet along x, a margin past the reach far wider than the
        // rounding of the window's ends (the bullet's x kept below a million metres) and of the length test.
        float window = reach * 1.001f + 1f;
        testsEvery = !orderedAlongX || !(reach >= 1f) || !float.IsFinite(window) || !(MathF.Abs(x) < 1e6f);
        if (testsEvery) return default;
        int first = firstAtOrAbove(x - window);
        int end = firstAbove(x + window);
        int n = end - first;
        Array.Copy(placesAlongX, first, picked, 0, n);
        // Back in the map's order.
        Array.Sort(picked, 0, n);
        return picked.AsSpan(0, n);
    }

    int firstAtOrAbove(float value)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (alongX[mid] < value) lo = mid + 1;
            else hi = mid;
        }

        return lo;
    }

    int firstAbove(float value)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (alongX[mid] <= value) lo = mid + 1;
            else hi = mid;
        }

        return lo;
    }
}

/*
 * Requires that per-frame checks, vector and angle helpers and dictionary filtering allocate no
 * bytes on the calling thread. Each test passes its work to allocatedBy, which runs it twice and
 * counts the second run.
 */
using System.Numerics;

namespace Platform.Tests.util;

/// <summary>The per-frame helpers must not allocate on their passing paths.</summary>
public class HotPathAllocationTests
{
    /// <summary>
    /// The caller creates the delegate and its captured variables before counting starts, so the
    /// result covers what the body itself allocates.
    /// </summary>
    static long allocatedBy(Action action)
    {
        action(); // warm up: JIT and static initialisation
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void PassingChecksAndGeometryAllocateNothing()
    {
        Vector3 a = new(1, 2, 3), b = new(-3, 0.5f, 2);
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // Collecting the results here and asserting on them afterwards keeps the JIT from treating
        // the geometry calls as unused work.
        float sink = 0f;
        Assert.Equal(0, allocatedBy(() =>
        {
            a.checkIsRegularRelease("a");
            q.checkIsRegularRelease("q");
            0.5f.checkIsBetweenZeroOneInRelease("x");
            a.normalizedOrForward().checkIsUnitVectorInRelease("n", true);
            2f.checkSafeDivsorRelase("d");
            sink += UtilExtensions.slerpMaxAngle(a, b, 5f).X + q.slerpMaxAngle(Quaternion.Identity, 3f).W;
            sink += MathExtensions.findInterceptDirection(a, b, a, 300f).Y + 7.5f.moveTowardsAngle(350f, 2f);
        }));
        Assert.True(float.IsFinite(sink));
    }

    [Fact]
    public void FilterInPlaceWithoutRejectionsAllocatesNothing()
    {
        var dict = new Dictionary<int, int> { [1] = 1, [2] = 2, [3] = 3 };
        Func<int, int, bool> keepAll = (_, _) => true;
        Assert.Equal(0, allocatedBy(() => dict.filterInPlace(keepAll)));
    }
}

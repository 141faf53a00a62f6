/*
 * Runs line and trail renderers without drawing them and checks the points they hold. The trail
 * test moves its object one metre a frame through EngineLoop.runFrame, and the positions helper
 * reads the X of the points left, oldest first. The line test needs no frames: it sets points,
 * reads them back in world space, then changes a copy and the point count to see what each edit
 * touches.
 */
namespace Engine.Tests.Effects;

public class LineAndTrailRendererTests : EngineTestBase
{
    [Fact]
    public void A_trail_takes_a_point_per_min_vertex_distance_and_drops_the_old_ones()
    {
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.minVertexDistance = 1.5f;
        trail.time = 0.09f;
        // Ten frames put the object at x = 0 to 9. A step of 1 m is under the 1.5 m minimum and
        // two steps are over it, so a point is taken on every second frame.
        for (int k = 0; k < 10; k++)
        {
            trail.transform.position = new Vector3(k, 0f, 0f);
            EngineLoop.runFrame(1f / 60f);
        }

        // Points at x = 0, 2, 4, 6, 8 were taken on frames 1, 3, 5, 7, 9; those older than 0.09 s (over 5 frames) went.
        Assert.Equal([4f, 6f, 8f], positions(trail));

        // With emitting off, the jump to x = 20 adds no point though it is far past the minimum
        // distance, while ageing goes on: the point at 4 is now 7 frames old (0.117 s) and goes,
        // the one at 6 is 5 frames old (0.083 s) and stays.
        trail.emitting = false;
        trail.transform.position = new Vector3(20f, 0f, 0f);
        EngineLoop.runFrame(1f / 60f);
        Assert.Equal([6f, 8f], positions(trail));
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    static float[] positions(TrailRenderer trail)
    {
        var into = new Vector3[trail.positionCount];
        trail.GetPositions(into);
        return into.Select(p => p.X).ToArray();
    }

    [Fact]
    public void A_line_in_local_space_follows_its_object_and_a_copy_keeps_its_own_points()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(0f, 0f, 2f)]);
        line.useWorldSpace = false;
        line.transform.position = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 2f), line.worldPoint(1));
        // The bounds are in world space too: the ends lie at (1, 0, 0) and (1, 0, 2), so the
        // centre is halfway, at z = 1.
        Assert.Equal(new Vector3(1f, 0f, 1f), line.bounds.center);

        var copy = EngineObject.Instantiate(line.gameObject).GetComponent<LineRenderer>()!;
        copy.SetPosition(1, new Vector3(5f, 5f, 5f));
        Assert.Equal(new Vector3(0f, 0f, 2f), line.GetPosition(1));
        // Raising the count keeps the points there are and adds zero points at the end; a negative
        // count throws.
        line.positionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.positionCount = -1);
    }
}

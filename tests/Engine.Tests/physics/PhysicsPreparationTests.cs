namespace Engine.Tests.physics;

public class PhysicsPreparationTests : PhysicsTestBase
{
    // The preparation walks a pair table of its own: the world's tree keeps its boxes and pairs, and no Jitter object
    // is made (Jitter numbers shapes, bodies and constraints from one process-wide count, and the order of those
    // numbers decides which pairs the solver meets first).
    [Fact]
    public void PreparingThePhysicsCodeLeavesTheWorldAndJittersNumbersAsTheyWere()
    {
        box(Vector3.Zero, Vector3.One);
        ball(new Vector3(0f, 0.5f, 0f), 1f);
        frames();
        var tree = GameWorld.current.physics.world.DynamicTree;
        int proxies = tree.Proxies.Count;
        int pairs = overlaps(tree);
        Assert.True(pairs > 0);
        ulong before = Jitter2.World.RequestId();

        Physics.prepareCode();

        Assert.Equal(before + 1, Jitter2.World.RequestId());
        Assert.Equal(proxies, tree.Proxies.Count);
        Assert.Equal(pairs, overlaps(tree));
    }

    static int overlaps(Jitter2.Collision.DynamicTree tree)
    {
        int count = 0;
        tree.EnumerateOverlaps((_, _) => count++);
        return count;
    }
}

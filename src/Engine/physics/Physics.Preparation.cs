using Jitter2.LinearMath;

namespace Engine;

public static partial class Physics
{
    /// <summary>
    /// Brings to its first steps the physics code that compiling alone does not: the comparer the arbiters' table
    /// reaches through the runtime, and Jitter's pair-table walk in its optimized form (nothing of the world is touched).
    /// </summary>
    public static void prepareCode()
    {
        // The arbiters' table compares and hashes its keys through the runtime's comparer for them.
        _ = EqualityComparer<Jitter2.Dynamics.ArbiterKey>.Default.Equals(default, default);
        _ = EqualityComparer<Jitter2.Dynamics.ArbiterKey>.Default.GetHashCode(default);
        prepareOverlapWalk();
    }

    /// <summary>
    /// Brings Jitter's walk over its pair table to its optimized form. Every world step walks all of the table's
    /// 16,384 slots; the first walk, in the first step that moves the round's aircraft, runs so long that the runtime
    /// compiles the walk's loop optimized right there, in the middle of that step (≈13 ms measured). A tree of its
    /// own with two overlapping boxes gets the same table and walk, so that compile happens now; the world's tree,
    /// its bodies and their ids are not touched (the boxes are no shapes).
    /// </summary>
    static void prepareOverlapWalk()
    {
        var tree = new Jitter2.Collision.DynamicTree(static (_, _) => true);
        var box = new JBoundingBox(JVector.Zero, new JVector(1f, 1f, 1f));
        tree.AddProxy(new PreparationProxy(box));
        tree.AddProxy(new PreparationProxy(box));
        tree.Update(false, 0.01f);
        // More walks than the runtime needs to see one loop as long running, wherever its count starts.
        for (int i = 0; i < 4; i++) tree.EnumerateOverlaps(static (_, _) => { });
    }

    /// <summary>A box in a tree of its own, standing for nothing in the world.</summary>
    sealed class PreparationProxy(JBoundingBox box) : Jitter2.Collision.IDynamicTreeProxy
    {
        public int NodePtr { get; set; }

        public int SetIndex { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox => box;
    }
}

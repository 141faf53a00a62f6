using Engine;

namespace Skyrend;

public sealed partial class VehicleLocators
{
    /// <summary>
    /// The collections a rig build uses only while it runs, kept by the thread from one build to the next: the walk of
    /// a subtree, the template's objects no part has claimed yet and the objects in depth order. Nothing the rig keeps
    /// is among them (every list a part or the rig holds is a new one), and each is emptied when the build ends, so no
    /// object of a removed rig stays reachable through them. A build started while another on the same thread holds the
    /// thread's collections gets collections of its own.
    /// </summary>
    internal sealed class BuildScratch
    {
        internal readonly Stack<Transform> walk = new();
        internal readonly List<GameObject> walked = new();
        internal readonly HashSet<GameObject> unclaimed = new(ReferenceEqualityComparer.Instance);
        internal readonly List<DepthOrderKey> depthOrder = new();
        internal readonly List<Transform> ancestors = new();
        internal readonly List<PartOrderKey> partOrder = new();

        /// <summary>
        /// The sets of a server build's parts' objects: a part holds one of them only while the build runs (a server
        /// rig's parts let their sets go when it is built), so the build lends them and takes them back, emptied, when it
        /// ends; a part that asks for its set later makes one of its own.
        /// </summary>
        readonly List<HashSet<GameObject>> spareObjectSets = new();
        internal readonly List<HashSet<GameObject>> lentObjectSets = new();
        internal bool inUse;

        internal bool isEmpty => walk.Count == 0 && walked.Count == 0 && unclaimed.Count == 0 && depthOrder.Count == 0 && ancestors.Count == 0
                                 && partOrder.Count == 0 && lentObjectSets.Count == 0 && spareObjectSets.TrueForAll(set => set.Count == 0);

        /// <summary>An empty set for a part's objects, held by the build until it ends.</summary>
        internal HashSet<GameObject> lendObjectSet()
        {
            HashSet<GameObject> set;
            if (spareObjectSets.Count > 0)
            {
                set = spareObjectSets[^1];
                spareObjectSets.RemoveAt(spareObjectSets.Count - 1);
            }
            else
            {
                set = new HashSet<GameObject>();
            }

            lentObjectSets.Add(set);
            return set;
        }

        internal void empty()
        {
            walk.Clear();
            walked.Clear();
            unclaimed.Clear();
            depthOrder.Clear();
            ancestors.Clear();
            partOrder.Clear();
            foreach (HashSet<GameObject> set in lentObjectSets)
            {
                set.Clear();
                spareObjectSets.Add(set);
            }

            lentObjectSets.Clear();
        }
    }

    [ThreadStatic]
    [ProcessWide("each thread's rig build collections, held by one build at a time and emptied when it ends")]
    static BuildScratch? threadBuildScratch;

    /// <summary>The thread's build collections, or new ones while another build holds them.</summary>
    internal static BuildScratch takeBuildScratch()
    {
        BuildScratch scratch = threadBuildScratch ??= new BuildScratch();
        if (scratch.inUse) scratch = new BuildScratch();
        scratch.inUse = true;
        return scratch;
    }

    internal static void giveBackBuildScratch(BuildScratch scratch)
    {
        scratch.empty();
        scratch.inUse = false;
    }

    /// <summary>The thread's build collections as the next build would find them (tests read that they hold nothing).</summary>
    internal static BuildScratch? threadBuildScratchIfAny => threadBuildScratch;

    /// <summary>Where an object goes in the deepest-first order: its depth, then its sibling index, then its instance id.</summary>
    internal readonly record struct DepthOrderKey(int depth, int siblingIndex, int instanceId, Transform transform);

    /// <summary>Deepest first, then by sibling index, then by instance id: a total order, since no two objects share an id.</summary>
    sealed class DeepestFirst : IComparer<DepthOrderKey>
    {
        internal static readonly DeepestFirst instance = new();

        public int Compare(DepthOrderKey x, DepthOrderKey y)
        {
            int byDepth = y.depth.CompareTo(x.depth);
            if (byDepth != 0) return byDepth;
            int bySibling = x.siblingIndex.CompareTo(y.siblingIndex);
            return bySibling != 0 ? bySibling : x.instanceId.CompareTo(y.instanceId);
        }
    }

    /// <summary>A part in the final order: its root's sibling index and its place in the build's list break ties.</summary>
    internal readonly record struct PartOrderKey(VehiclePart part, int siblingIndex, int buildOrder);

    /// <summary>
    /// By the names of each part's root and its ancestors, nearest first, joined by ":" and compared ordinally, then by
    /// the root's sibling index, then by the order the build made the parts in (so the order is that of a stable sort).
    /// </summary>
    sealed class ByNameChainThenSibling : IComparer<PartOrderKey>
    {
        internal static readonly ByNameChainThenSibling instance = new();

        public int Compare(PartOrderKey x, PartOrderKey y)
        {
            int byNames = compareNameChains(x.part.rootTransform, y.part.rootTransform);
            if (byNames != 0) return byNames;
            int bySibling = x.siblingIndex.CompareTo(y.siblingIndex);
            return bySibling != 0 ? bySibling : x.buildOrder.CompareTo(y.buildOrder);
        }
    }

    /// <summary>
    /// The ordinal order of the two transforms' name chains (the object's name, then each ancestor's, joined by ":"),
    /// read a character at a time without making the joined text: the first unequal character decides, and a chain that
    /// is the start of the other comes first.
    /// </summary>
    internal static int compareNameChains(Transform a, Transform b)
    {
        var x = new NameChainReader(a);
        var y = new NameChainReader(b);
        while (true)
        {
            bool hasX = x.next(out char cx);
            bool hasY = y.next(out char cy);
            if (!hasX || !hasY) return hasX == hasY ? 0 : hasX ? 1 : -1;
            if (cx != cy) return cx < cy ? -1 : 1;
        }
    }

    struct NameChainReader(Transform start)
    {
        Transform? current = start;
        string name = start.gameObject.name;
        int position;

        public bool next(out char c)
        {
            c = ':';
            if (current == null) return false;
            if (position < name.Length)
            {
                c = name[position++];
                return true;
            }

            current = current.parent;
            if (current == null) return false;
            name = current.gameObject.name;
            position = 0;
            return true;
        }
    }

    /// <summary>
    /// Fills the scratch walk with the object and its descendants that are active in the hierarchy, in
    /// <see cref="subtreeOf"/>'s order; the list is valid until the next walk of the same build.
    /// </summary>
    static List<GameObject> walkSubtree(Transform transform, BuildScratch scratch)
    {
        List<GameObject> walked = scratch.walked;
        walked.Clear();
        if (!transform.gameObject.activeInHierarchy) return walked;
        Stack<Transform> stack = scratch.walk;
        stack.Clear();
        stack.Push(transform);
        while (stack.Count > 0)
        {
            Transform current = stack.Pop();
            walked.Add(current.gameObject);
            for (int i = current.childCount - 1; i >= 0; i--)
            {
                Transform child = current.GetChild(i);
                if (child.gameObject.activeSelf) stack.Push(child);
            }
        }

        return walked;
    }
}

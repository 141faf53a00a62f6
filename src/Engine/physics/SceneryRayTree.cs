using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A ray search over the world's shapes split the way the scene is: a bounding-volume hierarchy over the shapes of
/// the static scenery (thousands of terrain triangles that never move), built once and again only when a static
/// collider comes, goes or is placed anew, and every other shape (the vehicles' hundred or so) grouped by body, each
/// group behind one box kept while its body stays put. Jitter's tree mixes both, so a long ray that hits nothing
/// walks thousands of nodes whose boxes move with every vehicle. Only the ray and sphere queries that list every hit use it. Each candidate meets the same filter and the same exact shape test
/// as in Jitter's walk, so the hits are the same; only the walk differs.
/// </summary>
internal sealed class SceneryRayTree
{
    /// <summary>The physics world whose running query judges the candidates.</summary>
    readonly PhysicsWorld judge;

    internal SceneryRayTree(PhysicsWorld judge) => this.judge = judge;

    // Leaf and node boxes are widened a little: a box test that turned a grazing ray away could lose a hit the exact
    // shape test would find, while a wider box only costs an extra exact test that finds nothing.
    const float margin = 1e-2f;
    const int leafSize = 4;

    RigidBodyShape[] staticShapes = [];
    // Each shape's collider beside it (null for a shape of no collider, which no query accepts): the filter judges
    // colliders, and reading one from this array costs less than asking the shape through its interface.
    Collider?[] staticColliders = [];
    // Each static shape's box as the build found it, beside its collider: scenery shapes do not move while they are in
    // the hierarchy (a move or resize makes the world build again), so the walk reads a leaf's boxes from here instead
    // of from each shape object.
    JBoundingBox[] staticBoxes = [];
    // The hierarchy, a node's box and links together: a ray's walk reads one node at a time, and one record of a
    // node takes a single memory line where parallel arrays took one each.
    Node[] nodes = [];
    int nodeCount;

    struct Node
    {
        public float minX, minY, minZ, maxX, maxY, maxZ;
        // An inner node: its left child here and its right one in rightOrCount. A leaf: its first shape in
        // staticShapes here and the negated count of its shapes in rightOrCount.
        public int firstOrLeft;
        public int rightOrCount;
    }
    readonly List<RigidBodyShape> dynamicShapes = new();
    // Run r of shapes of one collider: dynamicShapes[runStarts[r] .. runStarts[r + 1]), all of runColliders[r].
    int[] runStarts = [0];
    Collider?[] runColliders = [];
    int runOwnerCount;
    // The other shapes by body; group g (below groupCount) holds dynamicShapes[start .. end). Each group's box is kept
    // with the body pose and shape-move count it was made at, and made again when either differs. These arrays and the
    // runs' only grow: the tree is built again whenever a shape comes or goes, and a crowd's parts break off often.
    Group[] groups = [];
    int groupCount;
    // The groups' boxes, one array per bound, padded to whole vectors: every ray tests every group's box, a vector
    // of them at a time.
    float[] groupMinX = [], groupMinY = [], groupMinZ = [], groupMaxX = [], groupMaxY = [], groupMaxZ = [];

    struct Group
    {
        public JVector position;
        public JQuaternion orientation;
        public long shapeMoves;
        public int start, end;
        // The group's runs of one collider's shapes: runStart .. runEnd.
        public int runStart, runEnd;
        public RigidBody body;
        // The component of rootType that every collider of the group finds on its scene root, as found at the world's
        // structure count rootsFoundAt (-1: not yet); rootShared is false when the colliders find different ones. The
        // running query's judgement of that component, by round, beside it.
        public long rootsFoundAt;
        public Type? rootType;
        public Component? rootComponent;
        public bool rootShared;
        public long rootJudgedInRound;
        public bool rootAccepted;
    }

    // The static shapes in the order the last build gathered them, with the boxes they had then: the hierarchy is a
    // function of both alone, so a build that gathers the same shapes with the same boxes keeps it instead of making
    // the same one again (a vehicle's spawn or death changes only the other shapes).
    RigidBodyShape[] hierarchyInput = [];
    JBoundingBox[] hierarchyInputBoxes = [];

    /// <summary>How often a build made the static hierarchy anew; the other builds kept it.</summary>
    internal int hierarchyBuilds;

    /// <summary>How often a build gathered the scenery's shapes to compare them with the hierarchy's.</summary>
    internal int sceneryGathers;

    /// <summary>Rises whenever a shape moves or changes size within its body (the world counts it).</summary>
    internal long shapeMoves;

    /// <summary>Rises with every physics step and every write of a body's pose (the world counts it).</summary>
    internal long bodyMoves;
    readonly List<RigidBodyShape> gathered = new();
    int[] stack = new int[64];
    float[] centres = [];

    // The world's body-move count and this tree's shape-move count when the groups' boxes were last all made current:
    // while both stand there, no body and no shape within one has moved since, and no pose need be compared again.
    long groupsCheckedAtBodyMoves = -1;
    long groupsCheckedAtShapeMoves = -1;

    /// <summary>The world's shape-change count at the last build (the world bumps it when shapes come or go or a static body moves).</summary>
    internal long builtFor = -1;

    /// <summary>How often this tree was built (the bench reports it: a tree rebuilt every step would cost more than it saves).</summary>
    internal int builds;

    internal int staticCount => staticShapes.Length;

    internal int dynamicCount => dynamicShapes.Count;

    /// <summary>
    /// Takes the world's colliders anew: the shapes of static bodies that never moved into the hierarchy, the others into
    /// their bodies' groups. The scenery's colliders are compared with those of the last build first, each with the
    /// count its shapes were built or resized at: the same colliders in the same order with the same counts hold the
    /// same shapes with the same boxes, and their thousands of shapes are not gathered to compare one by one (a
    /// vehicle's spawn, a missile or a part that breaks away changes only the other shapes).
    /// </summary>
    // Compiled optimized from the start: its loops over thousands of shapes would otherwise be compiled again the
    // first time they run long, inside the step that spawns the round's aircraft, though the host compiled it while loading.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void build(List<Collider> colliders)
    {
        builds++;
        groupsCheckedAtBodyMoves = -1;
        gathered.Clear();
        dynamicShapes.Clear();
        List<(ulong body, int order, RigidBodyShape shape, Collider? collider)> others = gatheredOthers;
        others.Clear();
        foreach (Collider c in colliders)
        {
            if (c.body == null) continue;
            if (isScenery(c))
            {
                sceneryNow.Add((c, c.shapesBuiltAt));
                continue;
            }

            foreach (RigidBodyShape shape in c.shapes) others.Add((shape.RigidBody.RigidBodyId, others.Count, shape, colliderOf(shape)));
        }

        groupOtherShapes(others);

        bool sceneryAsBefore = sameScenery(sceneryNow, sceneryAtLastGather);
        if (!sceneryAsBefore)
        {
            sceneryGathers++;
            foreach (var (c, _) in sceneryNow) gathered.AddRange(c.shapes);
            sceneryAtLastGather.Clear();
            sceneryAtLastGather.AddRange(sceneryNow);
        }

        sceneryNow.Clear();
        if (sceneryAsBefore || sameHierarchyInput())
        {
            gathered.Clear();
            return;
        }

        buildHierarchy();
    }

    /// <summary>
    /// The other shapes by body (a ray first meets the box around all of a body's shapes), each collider's shapes
    /// together in one run: the query's filter judges a run once and a run it turns down costs no box test.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void groupOtherShapes(List<(ulong body, int order, RigidBodyShape shape, Collider? collider)> others)
    {
        sortByBodyThenOrder(others);
        List<Group> groupList = gatheredGroups;
        List<int> runs = gatheredRuns;
        List<Collider?> runOwners = gatheredRunColliders;
        groupList.Clear();
        runs.Clear();
        runOwners.Clear();
        for (int i = 0; i < others.Count; i++)
        {
            dynamicShapes.Add(others[i].shape);
            bool newBody = i == 0 || others[i - 1].shape.RigidBody != others[i].shape.RigidBody;
            if (newBody)
            {
                if (groupList.Count > 0) CollectionsMarshal.AsSpan(groupList)[^1].runEnd = runs.Count;
                groupList.Add(new Group { body = others[i].shape.RigidBody, start = i, runStart = runs.Count, shapeMoves = -1, rootsFoundAt = -1 });
            }

            if (newBody || others[i - 1].collider != others[i].collider)
            {
                runs.Add(i);
                runOwners.Add(others[i].collider);
            }
        }

        if (groupList.Count > 0) CollectionsMarshal.AsSpan(groupList)[^1].runEnd = runs.Count;
        runs.Add(others.Count);
        int previousGroups = groupCount, previousRuns = runOwnerCount;
        groupCount = groupList.Count;
        groups = atLeast(groups, groupCount);
        groupList.CopyTo(groups);
        // What the last build left past the new ends goes, so the tree holds no body or collider it no longer lists.
        if (previousGroups > groupCount) Array.Clear(groups, groupCount, previousGroups - groupCount);
        int padded = (groupCount + Vector256<float>.Count - 1) / Vector256<float>.Count * Vector256<float>.Count;
        groupMinX = atLeast(groupMinX, padded);
        groupMinY = atLeast(groupMinY, padded);
        groupMinZ = atLeast(groupMinZ, padded);
        groupMaxX = atLeast(groupMaxX, padded);
        groupMaxY = atLeast(groupMaxY, padded);
        groupMaxZ = atLeast(groupMaxZ, padded);
        for (int g = 0; g < groupCount; g++) groups[g].end = runs[groups[g].runEnd];
        runStarts = atLeast(runStarts, runs.Count);
        runs.CopyTo(runStarts);
        runOwnerCount = runOwners.Count;
        runColliders = atLeast(runColliders, runOwnerCount);
        runOwners.CopyTo(runColliders);
        if (previousRuns > runOwnerCount) Array.Clear(runColliders, runOwnerCount, previousRuns - runOwnerCount);
        others.Clear();
        groupList.Clear();
        runOwners.Clear();
    }

    /// <summary>The hierarchy over the scenery's shapes gathered by <see cref="build"/>, which this takes.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void buildHierarchy()
    {
        hierarchyBuilds++;
        hierarchyInput = gathered.ToArray();
        hierarchyInputBoxes = new JBoundingBox[hierarchyInput.Length];
        for (int i = 0; i < hierarchyInput.Length; i++) hierarchyInputBoxes[i] = hierarchyInput[i].WorldBoundingBox;
        staticShapes = gathered.ToArray();
        gathered.Clear();
        staticColliders = sized(staticColliders, staticShapes.Length);
        staticBoxes = sized(staticBoxes, staticShapes.Length);
        int capacity = Math.Max(1, 2 * (staticShapes.Length / leafSize + 1));
        // The node array is the tree's alone and the walk reads only the nodes this build writes, so a build writes
        // into the last one's array when it is large enough: the scenery rarely changes its size.
        if (nodes.Length < capacity) nodes = new Node[capacity];

        nodeCount = 0;
        if (staticShapes.Length > 0)
        {
            if (centres.Length < 3 * staticShapes.Length) centres = new float[3 * staticShapes.Length];
            for (int i = 0; i < staticShapes.Length; i++)
            {
                JBoundingBox b = staticShapes[i].WorldBoundingBox;
                centres[3 * i] = 0.5f * (b.Min.X + b.Max.X);
                centres[3 * i + 1] = 0.5f * (b.Min.Y + b.Max.Y);
                centres[3 * i + 2] = 0.5f * (b.Min.Z + b.Max.Z);
            }

            buildNode(0, staticShapes.Length, centres);
            for (int i = 0; i < staticShapes.Length; i++)
            {
                staticColliders[i] = colliderOf(staticShapes[i]);
                staticBoxes[i] = staticShapes[i].WorldBoundingBox;
            }
        }
    }

    /// <summary>
    /// Sorts the other shapes by body, in gathering order within a body. The keys are unique (the gathering order is),
    /// so any sort gives this one order. The colliders come in the world's list order, which every removal reshuffles
    /// (the last collider takes the removed one's place), so after a match's first deaths they are far from their
    /// bodies' order: the sort runs over the keys packed into numbers beside each shape's place, and the shapes are
    /// moved once, into the sorted order. Moving the tuples themselves through an insertion sort moved each of them
    /// about half the list, every move of its two references through the collector's write barrier.
    /// </summary>
    void sortByBodyThenOrder(List<(ulong body, int order, RigidBodyShape shape, Collider? collider)> others)
    {
        int count = others.Count;
        Span<(ulong body, int order, RigidBodyShape shape, Collider? collider)> items = CollectionsMarshal.AsSpan(others);
        // The order is the place in the gathering; a count or a body number beyond the key's room leaves the sort to
        // the insertion sort, which compares the two parts apart.
        if (count > 1 << orderBits)
        {
            insertionSortByBodyThenOrder(items);
            return;
        }

        sortKeys = atLeast(sortKeys, count);
        sortPlaces = atLeast(sortPlaces, count);
        bool inOrder = true;
        for (int i = 0; i < count; i++)
        {
            if (items[i].body >= 1UL << (64 - orderBits))
            {
                insertionSortByBodyThenOrder(items);
                return;
            }

            sortKeys[i] = items[i].body << orderBits | (uint)items[i].order;
            sortPlaces[i] = i;
            inOrder &= i == 0 || sortKeys[i - 1] < sortKeys[i];
        }

        if (inOrder) return;
        Array.Sort(sortKeys, sortPlaces, 0, count);
        List<(ulong body, int order, RigidBodyShape shape, Collider? collider)> sorted = sortedOthers;
        sorted.Clear();
        for (int i = 0; i < count; i++) sorted.Add(items[sortPlaces[i]]);
        others.Clear();
        others.AddRange(sorted);
        sorted.Clear();
    }

    // Room for a gathering order of up to 2^24 shapes below a body number in one sort key.
    const int orderBits = 24;
    ulong[] sortKeys = [];
    int[] sortPlaces = [];
    readonly List<(ulong body, int order, RigidBodyShape shape, Collider? collider)> sortedOthers = new();

    static void insertionSortByBodyThenOrder(Span<(ulong body, int order, RigidBodyShape shape, Collider? collider)> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && (items[j].body > item.body || (items[j].body == item.body && items[j].order > item.order)))
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    static bool isScenery(Collider c) => c.ownsBody && c.owner == null && !c.movedSinceAttach;

    // The scenery's colliders, in the list's order, with the count their shapes were built or resized at: as this build
    // finds them, and as the last build that gathered their shapes found them.
    readonly List<(Collider collider, long shapesBuiltAt)> sceneryNow = new(), sceneryAtLastGather = new();

    static bool sameScenery(List<(Collider collider, long shapesBuiltAt)> now, List<(Collider collider, long shapesBuiltAt)> then)
    {
        if (now.Count != then.Count) return false;
        for (int i = 0; i < now.Count; i++)
        {
            if (!ReferenceEquals(now[i].collider, then[i].collider) || now[i].shapesBuiltAt != then[i].shapesBuiltAt) return false;
        }

        return true;
    }

    /// <summary>Whether the hierarchy holds the scenery a gathering of <paramref name="colliders"/> finds now, in its order and with its boxes.</summary>
    internal bool holdsSceneryOf(List<Collider> colliders)
    {
        gathered.Clear();
        foreach (Collider c in colliders)
        {
            if (c.body != null && isScenery(c)) gathered.AddRange(c.shapes);
        }

        bool same = sameHierarchyInput();
        gathered.Clear();
        return same;
    }

    /// <summary>Whether the gathered static shapes are the last build's, in the same order and with the same boxes.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    bool sameHierarchyInput()
    {
        if (gathered.Count != hierarchyInput.Length) return false;
        for (int i = 0; i < hierarchyInput.Length; i++)
        {
            if (!ReferenceEquals(gathered[i], hierarchyInput[i])) return false;
            JBoundingBox now = gathered[i].WorldBoundingBox, then = hierarchyInputBoxes[i];
            if (now.Min.X != then.Min.X || now.Min.Y != then.Min.Y || now.Min.Z != then.Min.Z
                || now.Max.X != then.Max.X || now.Max.Y != then.Max.Y || now.Max.Z != then.Max.Z) return false;
        }

        return true;
    }

    // The tree is built again at every spawn and death: the lists and arrays of one build are kept for the next.
    readonly List<(ulong body, int order, RigidBodyShape shape, Collider? collider)> gatheredOthers = new();
    readonly List<Group> gatheredGroups = new();
    readonly List<int> gatheredRuns = new();
    readonly List<Collider?> gatheredRunColliders = new();

    static T[] sized<T>(T[] array, int length) => array.Length == length ? array : new T[length];

    /// <summary>The array when it holds at least <paramref name="length"/> items, else a new one of twice its size or more.</summary>
    static T[] atLeast<T>(T[] array, int length) => array.Length >= length ? array : new T[Math.Max(length, 2 * array.Length)];

    static Collider? colliderOf(RigidBodyShape shape) => shape is IColliderShape withCollider ? withCollider.collider : null;

    int buildNode(int first, int count, float[] centres)
    {
        if (nodeCount == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        int node = nodeCount++;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = first; i < first + count; i++)
        {
            JBoundingBox b = staticShapes[i].WorldBoundingBox;
            minX = MathF.Min(minX, b.Min.X);
            minY = MathF.Min(minY, b.Min.Y);
            minZ = MathF.Min(minZ, b.Min.Z);
            maxX = MathF.Max(maxX, b.Max.X);
            maxY = MathF.Max(maxY, b.Max.Y);
            maxZ = MathF.Max(maxZ, b.Max.Z);
        }

        ref Node n = ref nodes[node];
        n.minX = minX - margin;
        n.minY = minY - margin;
        n.minZ = minZ - margin;
        n.maxX = maxX + margin;
        n.maxY = maxY + margin;
        n.maxZ = maxZ + margin;
        if (count <= leafSize)
        {
            n.firstOrLeft = first;
            n.rightOrCount = -count;
            return node;
        }

        // Split at the median of the shapes' centres along the box's longest side.
        float sizeX = maxX - minX, sizeY = maxY - minY, sizeZ = maxZ - minZ;
        int axis = sizeX >= sizeY && sizeX >= sizeZ ? 0 : sizeY >= sizeZ ? 1 : 2;
        int half = count / 2;
        selectMedian(first, first + count - 1, first + half, axis, centres);
        int left = buildNode(first, half, centres);
        int right = buildNode(first + half, count - half, centres);
        // The array may have grown meanwhile, so the node is looked up again.
        nodes[node].firstOrLeft = left;
        nodes[node].rightOrCount = right;
        return node;
    }

    /// <summary>Puts the shape whose centre is the k-th along the axis at k, smaller ones before it, larger after (quickselect).</summary>
    void selectMedian(int lo, int hi, int k, int axis, float[] centres)
    {
        while (lo < hi)
        {
            float pivot = centres[3 * ((lo + hi) >>> 1) + axis];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (centres[3 * i + axis] < pivot) i++;
                while (centres[3 * j + axis] > pivot) j--;
                if (i > j) break;
                swap(i, j, centres);
                i++;
                j--;
            }

            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }

    void swap(int i, int j, float[] centres)
    {
        (staticShapes[i], staticShapes[j]) = (staticShapes[j], staticShapes[i]);
        for (int a = 0; a < 3; a++) (centres[3 * i + a], centres[3 * j + a]) = (centres[3 * j + a], centres[3 * i + a]);
    }

    /// <summary>
    /// Hands every shape the ray may hit before <paramref name="maxLambda"/> to the filters as Jitter's walk does:
    /// the running query's collider filter (<see cref="PhysicsWorld.acceptsCollider"/>, the one Jitter's walk meets
    /// first), the shape's own exact test, a hit parameter below the bound, then the post-filter.
    /// </summary>
    internal void rayCast(in JVector origin, in JVector direction, float maxLambda, DynamicTree.RayCastFilterPost post)
    {
        var leaf = new RayLeaf(origin, direction, maxLambda, post);
        walk(origin, direction, maxLambda, 0f, ref leaf);
    }

    /// <summary>
    /// The same for a sphere swept from <paramref name="origin"/>: the collider filter, the shape's own sweep test, a
    /// hit parameter not above the bound, then the post-filter.
    /// </summary>
    internal void sweepSphere(float radius, in JVector origin, in JVector direction, float maxLambda, DynamicTree.SweepCastFilterPost post)
    {
        var leaf = new SphereLeaf(radius, origin, direction, maxLambda, post);
        walk(origin, direction, maxLambda, radius, ref leaf);
    }

    interface ILeaf
    {
        /// <summary>The exact test of a shape whose collider the filter took.</summary>
        void testAccepted(RigidBodyShape shape);
    }

    readonly struct RayLeaf(JVector origin, JVector direction, float maxLambda, DynamicTree.RayCastFilterPost post) : ILeaf
    {
        public void testAccepted(RigidBodyShape shape)
        {
            DynamicTree.RayCastResult result;
            bool hit = shape.RayCast(origin, direction, out result.Normal, out result.Lambda);
            result.Entity = shape;
            if (hit && result.Lambda < maxLambda) post(result);
        }
    }

    readonly struct SphereLeaf(float radius, JVector origin, JVector direction, float maxLambda, DynamicTree.SweepCastFilterPost post) : ILeaf
    {
        readonly SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(radius);

        public void testAccepted(RigidBodyShape shape)
        {
            DynamicTree.SweepCastResult result;
            bool hit = shape.Sweep(sphere, JQuaternion.Identity, origin, direction, out result.PointA, out result.PointB, out result.Normal, out result.Lambda);
            result.Entity = shape;
            if (hit && !(result.Lambda > maxLambda)) post(result);
        }
    }

    /// <summary>The shapes whose boxes, widened by <paramref name="inflate"/>, the ray enters before the bound.</summary>
    void walk<TLeaf>(in JVector origin, in JVector direction, float maxLambda, float inflate, ref TLeaf leaf) where TLeaf : struct, ILeaf
    {
        float ox = origin.X, oy = origin.Y, oz = origin.Z;
        float ix = 1f / direction.X, iy = 1f / direction.Y, iz = 1f / direction.Z;
        var ray = new SlabRay(ox, oy, oz, ix, iy, iz, maxLambda);
        float w = inflate;
        // Shape boxes are widened by the tree's own margin as well as the sweep's radius.
        float m = margin + w;
        if (nodeCount > 0)
        {
            // Kept in locals: the leaf tests call out, after which fields would be read again.
            Node[] tree = nodes;
            int[] pending = stack;
            Collider?[] colliders = staticColliders;
            JBoundingBox[] shapeBoxes = staticBoxes;
            int top = 0;
            pending[top++] = 0;
            while (top > 0)
            {
                ref Node n = ref tree[pending[--top]];
                if (!slab(in ray, n.minX - w, n.minY - w, n.minZ - w, n.maxX + w, n.maxY + w, n.maxZ + w)) continue;
                if (n.rightOrCount <= 0)
                {
                    // The leaf's box holds all its shapes: a shape whose own box the ray misses cannot be hit, so its
                    // exact test (a sweep is an iterative search) is left out once the filter has judged it.
                    int first = n.firstOrLeft, end = first - n.rightOrCount;
                    for (int i = first; i < end; i++)
                    {
                        if (colliders[i] is not { } collider || !judge.acceptsCollider(collider)) continue;
                        ref JBoundingBox b = ref shapeBoxes[i];
                        if (slab(in ray, b.Min.X - m, b.Min.Y - m, b.Min.Z - m, b.Max.X + m, b.Max.Y + m, b.Max.Z + m))
                            leaf.testAccepted(staticShapes[i]);
                    }

                    continue;
                }

                if (top + 2 > pending.Length)
                {
                    Array.Resize(ref stack, pending.Length * 2);
                    pending = stack;
                }

                pending[top++] = n.rightOrCount;
                pending[top++] = n.firstOrLeft;
            }
        }

        Group[] all = groups;
        int count = groupCount;
        if (groupsCheckedAtBodyMoves != bodyMoves || groupsCheckedAtShapeMoves != shapeMoves)
        {
            for (int g = 0; g < count; g++)
            {
                if (!isCurrent(ref all[g])) groupBox(ref all[g], g);
            }

            groupsCheckedAtBodyMoves = bodyMoves;
            groupsCheckedAtShapeMoves = shapeMoves;
        }

        if (judge.querySteadyRootFilter is { } steady)
        {
            // Only the groups the filter may take, in their order, each box tested as a vector lane tests it.
            int[] candidates = steadyCandidatesFor(steady);
            for (int k = 0; k < steadyCandidateCount; k++)
            {
                int g = candidates[k];
                if (slab(in ray, groupMinX[g] - w, groupMinY[g] - w, groupMinZ[g] - w, groupMaxX[g] + w, groupMaxY[g] + w, groupMaxZ[g] + w))
                    searchGroup(ref all[g], in ray, m, ref leaf);
            }

            return;
        }

        for (int first = 0; first < count; first += Vector256<float>.Count)
        {
            uint entered = enteredGroups(first, in ray, w);
            for (; entered != 0; entered &= entered - 1)
            {
                int g = first + BitOperations.TrailingZeroCount(entered);
                if (g < count) searchGroup(ref all[g], in ray, m, ref leaf);
            }
        }
    }

    // The groups a filter whose answers hold while the world's structure stands may take (every group it does not turn
    // down by the root all its colliders share), in their order, as found for that filter at that structure count and
    // build: a query with such a filter (the scenery-only casts) tests these boxes alone instead of every body's.
    int[] steadyCandidates = [];
    int steadyCandidateCount;
    RootComponentFilter? steadyCandidatesFilter;
    long steadyCandidatesAtStructure = -1;
    int steadyCandidatesAtBuild = -1;

    int[] steadyCandidatesFor(RootComponentFilter filter)
    {
        long structure = judge.structureVersion;
        if (ReferenceEquals(filter, steadyCandidatesFilter) && structure == steadyCandidatesAtStructure && builds == steadyCandidatesAtBuild)
            return steadyCandidates;

        steadyCandidates = atLeast(steadyCandidates, groupCount);
        int n = 0;
        for (int g = 0; g < groupCount; g++)
        {
            // The running query judges by this filter, so a group it turns down now it turns down at every query
            // until the structure or the groups change.
            if (mayAcceptAnyByRoot(ref groups[g], filter.componentType)) steadyCandidates[n++] = g;
        }

        steadyCandidateCount = n;
        steadyCandidatesFilter = filter;
        steadyCandidatesAtStructure = structure;
        steadyCandidatesAtBuild = builds;
        return steadyCandidates;
    }

    /// <summary>
    /// Of the vector of groups from <paramref name="first"/>, those whose boxes widened by <paramref name="w"/> the ray
    /// enters before the bound, one bit each: the scalar <see cref="slab"/>'s arithmetic in every lane, so the same
    /// groups are entered.
    /// </summary>
    uint enteredGroups(int first, in SlabRay ray, float w)
    {
        if (!Vector256.IsHardwareAccelerated)
        {
            uint bits = 0;
            for (int i = 0; i < Vector256<float>.Count; i++)
            {
                int g = first + i;
                if (slab(in ray, groupMinX[g] - w, groupMinY[g] - w, groupMinZ[g] - w, groupMaxX[g] + w, groupMaxY[g] + w, groupMaxZ[g] + w))
                    bits |= 1u << i;
            }

            return bits;
        }

        Vector256<float> wide = Vector256.Create(w);
        var lanes = new SlabLanes { enter = Vector256<float>.Zero, leave = Vector256.Create(ray.maxLambda), inside = Vector256<float>.AllBitsSet };
        axis(groupMinX, groupMaxX, first, wide, ray.ox, ray.ix, ref lanes);
        axis(groupMinY, groupMaxY, first, wide, ray.oy, ray.iy, ref lanes);
        axis(groupMinZ, groupMaxZ, first, wide, ray.oz, ray.iz, ref lanes);
        return (Vector256.LessThanOrEqual(lanes.enter, lanes.leave) & lanes.inside).ExtractMostSignificantBits();
    }

    // Inlined: passed by value, the vectors would go through memory at every call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static void axis(float[] mins, float[] maxes, int first, Vector256<float> wide, float o, float inverse, ref SlabLanes lanes)
    {
        Vector256<float> min = Vector256.Create(mins, first) - wide, max = Vector256.Create(maxes, first) + wide;
        Vector256<float> origin = Vector256.Create(o);
        if (float.IsInfinity(inverse))
        {
            lanes.inside &= Vector256.GreaterThanOrEqual(origin, min) & Vector256.LessThanOrEqual(origin, max);
            return;
        }

        Vector256<float> factor = Vector256.Create(inverse);
        Vector256<float> t0 = (min - origin) * factor, t1 = (max - origin) * factor;
        // The scalar test's own choices, a comparison and a pick each: the near and far side (swapped only when t0 > t1),
        // then enter raised only by a greater near side and leave lowered only by a smaller far side. A NaN fails
        // every comparison and so changes nothing, as in the scalar test. (Vector256.Min and Max, which order zeros
        // and carry NaNs as IEEE 754 does, take three instructions each here, and every ray tests every group.)
        Vector256<float> swapped = Vector256.GreaterThan(t0, t1);
        Vector256<float> near = Vector256.ConditionalSelect(swapped, t1, t0), far = Vector256.ConditionalSelect(swapped, t0, t1);
        lanes.enter = Vector256.ConditionalSelect(Vector256.GreaterThan(near, lanes.enter), near, lanes.enter);
        lanes.leave = Vector256.ConditionalSelect(Vector256.LessThan(far, lanes.leave), far, lanes.leave);
    }

    /// <summary>The shapes of one group the ray may hit: its colliders judged once each, then their shapes' boxes.</summary>
    void searchGroup<TLeaf>(ref Group group, in SlabRay ray, float m, ref TLeaf leaf)
        where TLeaf : struct, ILeaf
    {
        // Rays start at the caster, inside its own vehicle's box, whose shapes the filter then turns down: one
        // judgement per collider instead of a box test and a judgement per shape, and none at all for a body the
        // filter turns down by the scene root all its colliders share.
        if (judge.queryRootComponentType is { } rootType && !mayAcceptAnyByRoot(ref group, rootType)) return;
        for (int r = group.runStart; r < group.runEnd; r++)
        {
            if (runColliders[r] is not { } collider || !judge.acceptsCollider(collider)) continue;
            int end = runStarts[r + 1];
            for (int i = runStarts[r]; i < end; i++)
            {
                RigidBodyShape shape = dynamicShapes[i];
                JBoundingBox b = shape.WorldBoundingBox;
                if (slab(in ray, b.Min.X - m, b.Min.Y - m, b.Min.Z - m, b.Max.X + m, b.Max.Y + m, b.Max.Z + m)) leaf.testAccepted(shape);
            }
        }
    }

    /// <summary>
    /// Whether the running query, whose filter decides by the scene root's component of <paramref name="rootType"/>, may
    /// take any collider of the group: false when every collider finds the same component there and the filter turns it
    /// down. The shared component is looked up again whenever any object's parent or components have changed since.
    /// </summary>
    bool mayAcceptAnyByRoot(ref Group group, Type rootType)
    {
        long structure = judge.structureVersion;
        if (group.rootsFoundAt != structure || !ReferenceEquals(group.rootType, rootType))
        {
            findSharedRoot(ref group, rootType);
            group.rootsFoundAt = structure;
            group.rootType = rootType;
            group.rootJudgedInRound = 0;
        }

        return !group.rootShared || judge.mayAcceptRoot(group.rootComponent, ref group.rootJudgedInRound, ref group.rootAccepted);
    }

    void findSharedRoot(ref Group group, Type rootType)
    {
        Component? shared = null;
        bool any = false;
        for (int r = group.runStart; r < group.runEnd; r++)
        {
            // A shape of no collider is never taken: it adds no root.
            if (runColliders[r] is not { } collider) continue;
            Component? found = collider.rootComponent(rootType);
            if (any && !ReferenceEquals(found, shared))
            {
                group.rootShared = false;
                group.rootComponent = null;
                return;
            }

            shared = found;
            any = true;
        }

        group.rootShared = any;
        group.rootComponent = shared;
    }

    /// <summary>Whether the group's box was made at its body's present pose and since the last local move of a shape.</summary>
    bool isCurrent(ref Group group)
    {
        if (group.shapeMoves != shapeMoves) return false;
        ref RigidBodyData data = ref group.body.Data;
        return group.position == data.Position && group.orientation == data.Orientation;
    }

    /// <summary>The box around every shape of the group, widened like the leaves.</summary>
    void groupBox(ref Group group, int g)
    {
        ref RigidBodyData data = ref group.body.Data;
        group.position = data.Position;
        group.orientation = data.Orientation;
        group.shapeMoves = shapeMoves;
        JVector min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = group.start; i < group.end; i++)
        {
            JBoundingBox b = dynamicShapes[i].WorldBoundingBox;
            min = JVector.Min(min, b.Min);
            max = JVector.Max(max, b.Max);
        }

        groupMinX[g] = min.X - margin;
        groupMinY[g] = min.Y - margin;
        groupMinZ[g] = min.Z - margin;
        groupMaxX[g] = max.X + margin;
        groupMaxY[g] = max.Y + margin;
        groupMaxZ[g] = max.Z + margin;
    }

    /// <summary>Whether the ray enters the box at a parameter no larger than the bound (an infinite inverse component is an axis-parallel ray).</summary>
    static bool slab(in SlabRay ray, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        float enter = 0f, leave = ray.maxLambda;
        if (!axis(ray.ox, ray.ix, minX, maxX, ref enter, ref leave)) return false;
        if (!axis(ray.oy, ray.iy, minY, maxY, ref enter, ref leave)) return false;
        return axis(ray.oz, ray.iz, minZ, maxZ, ref enter, ref leave);
    }

    /// <summary>A ray as the box tests take it: its origin, the inverse of its direction per axis, and the bound on its parameter.</summary>
    readonly struct SlabRay(float ox, float oy, float oz, float ix, float iy, float iz, float maxLambda)
    {
        public readonly float ox = ox, oy = oy, oz = oz;
        public readonly float ix = ix, iy = iy, iz = iz;
        public readonly float maxLambda = maxLambda;
    }

    /// <summary>Per lane of the vector box test: where the ray enters and leaves the box so far, and whether an axis-parallel ray lies inside it.</summary>
    struct SlabLanes
    {
        public Vector256<float> enter, leave, inside;
    }

    static bool axis(float o, float inverse, float min, float max, ref float enter, ref float leave)
    {
        if (float.IsInfinity(inverse))
        {
            return o >= min && o <= max;
        }

        float t0 = (min - o) * inverse, t1 = (max - o) * inverse;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < leave) leave = t1;
        return enter <= leave;
    }
}

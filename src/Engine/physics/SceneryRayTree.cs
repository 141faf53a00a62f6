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
    // Leaf and node boxes are widened a little: a box test that turned a grazing ray away could lose a hit the exact
    // shape test would find, while a wider box only costs an extra exact test that finds nothing.
    const float margin = 1e-2f;
    const int leafSize = 4;

    RigidBodyShape[] staticShapes = [];
    // Per node: box, then either two children (count 0: left in firstOrChild, right in rightChild) or a run of
    // staticShapes (first, count).
    float[] boxes = [];
    int[] firstOrChild = [];
    int[] rightChild = [];
    int[] counts = [];
    int nodeCount;
    readonly List<RigidBodyShape> dynamicShapes = new();
    // The other shapes' bodies; group g holds dynamicShapes[groupStarts[g] .. groupStarts[g + 1]). Each group's box is
    // kept with the body pose and shape-move count it was made at, and made again when either differs.
    RigidBody[] groupBodies = [];
    int[] groupStarts = [0];
    float[] groupBoxes = [];
    JVector[] groupPositions = [];
    JQuaternion[] groupOrientations = [];
    long[] groupShapeMoves = [];

    /// <summary>Rises whenever a shape moves or changes size within its body (the world counts it).</summary>
    internal long shapeMoves;
    readonly List<RigidBodyShape> gathered = new();
    int[] stack = new int[64];

    /// <summary>The world's shape-change count at the last build (the world bumps it when shapes come or go or a static body moves).</summary>
    internal long builtFor = -1;

    /// <summary>How often this tree was built (the bench reports it: a tree rebuilt every step would cost more than it saves).</summary>
    internal int builds;

    internal int staticCount => staticShapes.Length;

    internal int dynamicCount => dynamicShapes.Count;

    /// <summary>
    /// Up to this many moving bodies the search pays off: each ray tests every moving body's box in turn, so with a
    /// crowd of them Jitter's tree, which sorts moving bodies too, is the faster search. Both find the same hits.
    /// </summary>
    internal const int mostMovingBodies = 40;

    internal bool paysOff => groupBodies.Length <= mostMovingBodies;

    /// <summary>Searches made through Jitter's tree since a build that did not pay off; the world is looked at again after this many.</summary>
    internal int searchesSinceBuild;

    internal const int searchesBeforeLookingAgain = 1024;

    /// <summary>Takes the world's colliders anew: the shapes of static bodies that never moved into the hierarchy, the others into their bodies' groups.</summary>
    internal void build(List<Collider> colliders)
    {
        builds++;
        searchesSinceBuild = 0;
        gathered.Clear();
        dynamicShapes.Clear();
        foreach (Collider c in colliders)
        {
            if (c.body == null) continue;
            bool scenery = c.ownsBody && c.owner == null && !c.movedSinceAttach;
            foreach (RigidBodyShape shape in c.shapes) (scenery ? gathered : dynamicShapes).Add(shape);
        }

        // The other shapes by body: a ray first meets the box around all of a body's shapes.
        dynamicShapes.Sort(static (a, b) => a.RigidBody.RigidBodyId.CompareTo(b.RigidBody.RigidBodyId));
        var bodies = new List<RigidBody>();
        var starts = new List<int>();
        for (int i = 0; i < dynamicShapes.Count; i++)
        {
            if (bodies.Count > 0 && bodies[^1] == dynamicShapes[i].RigidBody) continue;
            bodies.Add(dynamicShapes[i].RigidBody);
            starts.Add(i);
        }

        starts.Add(dynamicShapes.Count);
        groupBodies = bodies.ToArray();
        groupStarts = starts.ToArray();
        groupBoxes = new float[6 * groupBodies.Length];
        groupPositions = new JVector[groupBodies.Length];
        groupOrientations = new JQuaternion[groupBodies.Length];
        groupShapeMoves = new long[groupBodies.Length];
        Array.Fill(groupShapeMoves, -1);

        // The hierarchy is made from the static shapes and their boxes alone: a build for a change elsewhere (a vehicle
        // or one of its parts coming or going) finds them as the last build did and keeps the hierarchy it made.
        if (staticShapesAsLastBuilt())
        {
            gathered.Clear();
            return;
        }

        staticShapes = gathered.ToArray();
        gathered.Clear();
        int capacity = Math.Max(1, 2 * (staticShapes.Length / leafSize + 1));
        boxes = new float[6 * capacity];
        firstOrChild = new int[capacity];
        rightChild = new int[capacity];
        counts = new int[capacity];
        nodeCount = 0;
        if (staticShapes.Length > 0)
        {
            var centres = new float[3 * staticShapes.Length];
            for (int i = 0; i < staticShapes.Length; i++)
            {
                JBoundingBox b = staticShapes[i].WorldBoundingBox;
                centres[3 * i] = 0.5f * (b.Min.X + b.Max.X);
                centres[3 * i + 1] = 0.5f * (b.Min.Y + b.Max.Y);
                centres[3 * i + 2] = 0.5f * (b.Min.Z + b.Max.Z);
            }

            buildNode(0, staticShapes.Length, centres);
        }
    }

    // The static shapes the hierarchy was last made from, in the order they were gathered, with their boxes then.
    RigidBodyShape[] builtFromShapes = [];
    JBoundingBox[] builtFromBoxes = [];

    /// <summary>Whether the gathered static shapes are those of the last hierarchy, in the same order and boxes; if not, they are noted for the one made now.</summary>
    bool staticShapesAsLastBuilt()
    {
        if (gathered.Count == builtFromShapes.Length)
        {
            int same = 0;
            while (same < gathered.Count && gathered[same] == builtFromShapes[same] && sameBox(gathered[same].WorldBoundingBox, builtFromBoxes[same])) same++;
            if (same == gathered.Count) return true;
        }

        builtFromShapes = gathered.ToArray();
        builtFromBoxes = new JBoundingBox[builtFromShapes.Length];
        for (int i = 0; i < builtFromShapes.Length; i++) builtFromBoxes[i] = builtFromShapes[i].WorldBoundingBox;
        return false;
    }

    static bool sameBox(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X == b.Min.X && a.Min.Y == b.Min.Y && a.Min.Z == b.Min.Z && a.Max.X == b.Max.X && a.Max.Y == b.Max.Y && a.Max.Z == b.Max.Z;

    int buildNode(int first, int count, float[] centres)
    {
        if (nodeCount == counts.Length) grow();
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

        int o = 6 * node;
        boxes[o] = minX - margin;
        boxes[o + 1] = minY - margin;
        boxes[o + 2] = minZ - margin;
        boxes[o + 3] = maxX + margin;
        boxes[o + 4] = maxY + margin;
        boxes[o + 5] = maxZ + margin;
        if (count <= leafSize)
        {
            firstOrChild[node] = first;
            counts[node] = count;
            return node;
        }

        // Split at the median of the shapes' centres along the box's longest side.
        float sizeX = maxX - minX, sizeY = maxY - minY, sizeZ = maxZ - minZ;
        int axis = sizeX >= sizeY && sizeX >= sizeZ ? 0 : sizeY >= sizeZ ? 1 : 2;
        int half = count / 2;
        selectMedian(first, first + count - 1, first + half, axis, centres);
        counts[node] = 0;
        int left = buildNode(first, half, centres);
        int right = buildNode(first + half, count - half, centres);
        firstOrChild[node] = left;
        rightChild[node] = right;
        return node;
    }

    void grow()
    {
        int size = counts.Length * 2;
        Array.Resize(ref boxes, 6 * size);
        Array.Resize(ref firstOrChild, size);
        Array.Resize(ref counts, size);
        Array.Resize(ref rightChild, size);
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
    /// the pre-filter, the shape's own exact test, a hit parameter below the bound, then the post-filter.
    /// </summary>
    internal void rayCast(in JVector origin, in JVector direction, float maxLambda, DynamicTree.RayCastFilterPre pre, DynamicTree.RayCastFilterPost post)
    {
        var leaf = new RayLeaf(origin, direction, maxLambda, pre, post);
        walk(origin, direction, maxLambda, 0f, ref leaf);
    }

    /// <summary>
    /// The same for a sphere swept from <paramref name="origin"/>: the pre-filter, the shape's own sweep test, a hit
    /// parameter not above the bound, then the post-filter.
    /// </summary>
    internal void sweepSphere(float radius, in JVector origin, in JVector direction, float maxLambda, DynamicTree.SweepCastFilterPre pre, DynamicTree.SweepCastFilterPost post)
    {
        var leaf = new SphereLeaf(radius, origin, direction, maxLambda, pre, post);
        walk(origin, direction, maxLambda, radius, ref leaf);
    }

    interface ILeaf
    {
        void test(RigidBodyShape shape);
    }

    readonly struct RayLeaf(JVector origin, JVector direction, float maxLambda, DynamicTree.RayCastFilterPre pre, DynamicTree.RayCastFilterPost post) : ILeaf
    {
        public void test(RigidBodyShape shape)
        {
            if (!pre(shape)) return;
            DynamicTree.RayCastResult result;
            bool hit = shape.RayCast(origin, direction, out result.Normal, out result.Lambda);
            result.Entity = shape;
            if (hit && result.Lambda < maxLambda) post(result);
        }
    }

    readonly struct SphereLeaf(float radius, JVector origin, JVector direction, float maxLambda, DynamicTree.SweepCastFilterPre pre, DynamicTree.SweepCastFilterPost post)
        : ILeaf
    {
        readonly SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(radius);

        public void test(RigidBodyShape shape)
        {
            if (!pre(shape)) return;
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
        float w = inflate;
        if (nodeCount > 0)
        {
            int top = 0;
            stack[top++] = 0;
            while (top > 0)
            {
                int node = stack[--top];
                int o = 6 * node;
                if (!slab(ox, oy, oz, ix, iy, iz, boxes[o] - w, boxes[o + 1] - w, boxes[o + 2] - w, boxes[o + 3] + w, boxes[o + 4] + w, boxes[o + 5] + w, maxLambda)) continue;
                int count = counts[node];
                if (count > 0)
                {
                    int first = firstOrChild[node];
                    for (int i = first; i < first + count; i++) leaf.test(staticShapes[i]);
                    continue;
                }

                if (top + 2 > stack.Length) Array.Resize(ref stack, stack.Length * 2);
                stack[top++] = rightChild[node];
                stack[top++] = firstOrChild[node];
            }
        }

        for (int g = 0; g < groupBodies.Length; g++)
        {
            int o = 6 * g;
            if (!groupBoxCurrent(g)) groupBox(g);
            if (!slab(ox, oy, oz, ix, iy, iz, groupBoxes[o] - w, groupBoxes[o + 1] - w, groupBoxes[o + 2] - w, groupBoxes[o + 3] + w, groupBoxes[o + 4] + w,
                    groupBoxes[o + 5] + w, maxLambda))
                continue;
            int end = groupStarts[g + 1];
            float m = margin + w;
            for (int i = groupStarts[g]; i < end; i++)
            {
                RigidBodyShape shape = dynamicShapes[i];
                JBoundingBox b = shape.WorldBoundingBox;
                if (slab(ox, oy, oz, ix, iy, iz, b.Min.X - m, b.Min.Y - m, b.Min.Z - m, b.Max.X + m, b.Max.Y + m, b.Max.Z + m, maxLambda)) leaf.test(shape);
            }
        }
    }

    /// <summary>Whether the group's box was made at its body's present pose and since the last local move of a shape.</summary>
    bool groupBoxCurrent(int g)
    {
        RigidBody body = groupBodies[g];
        return groupShapeMoves[g] == shapeMoves && groupPositions[g] == body.Position && groupOrientations[g] == body.Orientation;
    }

    /// <summary>The box around every shape of the group, widened like the leaves.</summary>
    void groupBox(int g)
    {
        RigidBody body = groupBodies[g];
        groupPositions[g] = body.Position;
        groupOrientations[g] = body.Orientation;
        groupShapeMoves[g] = shapeMoves;
        JVector min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        int end = groupStarts[g + 1];
        for (int i = groupStarts[g]; i < end; i++)
        {
            JBoundingBox b = dynamicShapes[i].WorldBoundingBox;
            min = JVector.Min(min, b.Min);
            max = JVector.Max(max, b.Max);
        }

        int o = 6 * g;
        groupBoxes[o] = min.X - margin;
        groupBoxes[o + 1] = min.Y - margin;
        groupBoxes[o + 2] = min.Z - margin;
        groupBoxes[o + 3] = max.X + margin;
        groupBoxes[o + 4] = max.Y + margin;
        groupBoxes[o + 5] = max.Z + margin;
    }

    /// <summary>Whether the ray enters the box at a parameter no larger than the bound (an infinite inverse component is an axis-parallel ray).</summary>
    static bool slab(float ox, float oy, float oz, float ix, float iy, float iz, float minX, float minY, float minZ, float maxX, float maxY, float maxZ, float maxLambda)
    {
        float enter = 0f, leave = maxLambda;
        if (!axis(ox, ix, minX, maxX, ref enter, ref leave)) return false;
        if (!axis(oy, iy, minY, maxY, ref enter, ref leave)) return false;
        return axis(oz, iz, minZ, maxZ, ref enter, ref leave);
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

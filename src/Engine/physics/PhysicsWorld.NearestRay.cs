using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine;

internal sealed partial class PhysicsWorld
{
    // Node indices the nearest-hit walk has still to visit; kept between queries (queries run one at a time).
    int[] walkStack = new int[64];

    /// <summary>
    /// The distance <see cref="raycastAll"/> would give its first hit, found without listing every hit: the walk
    /// skips subtrees that the ray enters beyond the nearest hit found so far (plus a safety margin), so a ray
    /// that hits something near does not test all that lies behind it. With <paramref name="stopBelow"/> the walk
    /// ends at the first hit nearer than that, whose distance is then not necessarily the nearest. Returns
    /// infinity when nothing is hit.
    /// </summary>
    internal float nearestRayDistance(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers,
        Predicate<Collider>? colliderFilter, float stopBelow)
    {
        if (!ray(origin, ref direction, maxDistance)) return float.PositiveInfinity;
        begin(layerMask, triggers);
        queryColliderFilter = colliderFilter;
        try
        {
            return walkNearest(origin, direction, maxDistance, stopBelow);
        }
        finally
        {
            lastJudged = null;
            queryColliderFilter = null;
        }
    }

    /// <summary>
    /// How far beyond the nearest hit so far a subtree may start and still be walked. A hit point lies inside its
    /// shape's bound (triangle bounds are padded by a centimetre) and the refined distances are exact to well under
    /// a millimetre at these ranges, so a metre and a ten-thousandth of the distance leave room to spare: no hit that
    /// could be nearer is ever skipped.
    /// </summary>
    static float walkMargin(float distance) => 1f + 1e-4f * distance;

    float walkNearest(Vector3 origin, Vector3 direction, float maxDistance, float stopBelow)
    {
        var tree = world.DynamicTree;
        int root = tree.Root;
        float best = float.PositiveInfinity;
        if (root == DynamicTree.NullNode) return best;
        ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
        JVector o = toJ(origin), d = toJ(direction);
        var slabs = new RaySlabs(origin, direction);
        // The farthest a child may be entered and still be walked: the ray's length, shortened by each nearer hit.
        float reach = maxDistance;
        int count = 0;
        walkStack[count++] = root;
        while (count > 0)
        {
            ref readonly DynamicTree.Node node = ref nodes[walkStack[--count]];
            if (node.IsLeaf)
            {
                // The same tests, in the same order, as the tree's own ray query with the collecting filters.
                IDynamicTreeProxy proxy = node.Proxy!;
                if (proxy is not IRayCastable castable || !accepts(proxy)) continue;
                if (!castable.RayCast(in o, in d, out JVector normal, out float lambda) || !(lambda < maxDistance) || !(normal.LengthSquared() > 0f)) continue;
                float distance = rayHitDistance((IColliderShape)proxy, origin, direction, lambda);
                if (!(distance < best)) continue;
                best = distance;
                if (best < stopBelow) return best;
                reach = MathF.Min(maxDistance, best + walkMargin(best));
                continue;
            }

            bool intoLeft = slabs.enters(in nodes[node.Left].ExpandedBox, reach, out float enterLeft);
            bool intoRight = slabs.enters(in nodes[node.Right].ExpandedBox, reach, out float enterRight);
            if (count + 2 > walkStack.Length) Array.Resize(ref walkStack, walkStack.Length * 2);
            // The nearer child is walked first, so that its hits shorten the reach before the farther one is entered.
            if (intoLeft && intoRight)
            {
                bool leftFirst = enterLeft < enterRight;
                walkStack[count++] = leftFirst ? node.Right : node.Left;
                walkStack[count++] = leftFirst ? node.Left : node.Right;
            }
            else if (intoLeft)
            {
                walkStack[count++] = node.Left;
            }
            else if (intoRight)
            {
                walkStack[count++] = node.Right;
            }
        }

        return best;
    }

    /// <summary>The distance <see cref="rayHit"/> gives the hit: refined on a triangle, the tree's own otherwise.</summary>
    static float rayHitDistance(IColliderShape shape, Vector3 origin, Vector3 direction, float lambda) =>
        shape is MeshTriangleShape triangle && triangle.refineRayHit(origin, direction, out _, out float refined) ? refined : lambda;

    /// <summary>
    /// The tree's box test for one ray with the divisions done once: each box costs six multiplications instead of six
    /// divisions. Its answers may only err on the side of entering: a box the tree's own test enters is always entered
    /// (a relative slack of 1e-5 covers the rounding of a reciprocal), so no hit the tree's query finds is missed, and
    /// the few boxes entered besides are settled by the shape tests inside them.
    /// </summary>
    readonly struct RaySlabs
    {
        readonly Vector3 origin;
        readonly Vector3 inverse;
        // Axes along which the ray does not move (the tree's own test treats them the same): only the slab holds it.
        readonly bool flatX, flatY, flatZ;

        public RaySlabs(Vector3 origin, Vector3 direction)
        {
            this.origin = origin;
            flatX = direction.X * direction.X < 1e-24f;
            flatY = direction.Y * direction.Y < 1e-24f;
            flatZ = direction.Z * direction.Z < 1e-24f;
            inverse = new Vector3(flatX ? 0f : 1f / direction.X, flatY ? 0f : 1f / direction.Y, flatZ ? 0f : 1f / direction.Z);
        }

        static float slack(float t) => 1e-5f * MathF.Abs(t) + 1e-6f;

        /// <summary>Whether the ray enters the box no further than <paramref name="reach"/> along it, and where (0 from inside).</summary>
        public bool enters(in TreeBox box, float reach, out float enter)
        {
            enter = 0f;
            float exit = float.MaxValue;
            if (!axis(origin.X, inverse.X, flatX, box.Min.X, box.Max.X, ref enter, ref exit)) return false;
            if (!axis(origin.Y, inverse.Y, flatY, box.Min.Y, box.Max.Y, ref enter, ref exit)) return false;
            if (!axis(origin.Z, inverse.Z, flatZ, box.Min.Z, box.Max.Z, ref enter, ref exit)) return false;
            enter -= slack(enter);
            return enter <= exit + slack(exit) && !(enter > reach);
        }

        static bool axis(float start, float inverse, bool flat, float min, float max, ref float enter, ref float exit)
        {
            if (flat) return start >= min && start <= max;
            float near = (min - start) * inverse, far = (max - start) * inverse;
            if (near > far) (near, far) = (far, near);
            if (near > enter) enter = near;
            if (far < exit) exit = far;
            return true;
        }
    }
}

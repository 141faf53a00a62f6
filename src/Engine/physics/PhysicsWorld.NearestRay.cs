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

            ref readonly DynamicTree.Node left = ref nodes[node.Left];
            ref readonly DynamicTree.Node right = ref nodes[node.Right];
            bool intoLeft = left.ExpandedBox.RayIntersect(in o, in d, out float enterLeft) && !(enterLeft > reach);
            bool intoRight = right.ExpandedBox.RayIntersect(in o, in d, out float enterRight) && !(enterRight > reach);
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
}

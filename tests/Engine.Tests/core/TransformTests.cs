/*
 * Checks how transforms combine local and world poses through a hierarchy: composing, inverting,
 * reparenting, sibling order, path lookup, change tracking and direction helpers. The tests build
 * small trees with node, set local or world values, and compare against results worked out by
 * hand. Comparisons of poses go through a tolerance because rotations are not exact in floats. A
 * pose is scaled first, then turned, then moved, and that order decides the expected numbers.
 */
namespace Engine.Tests.core;

public class TransformTests : EngineTestBase
{
    /// <summary>
    /// Attaches with false, so the new node keeps its untouched local pose under the parent;
    /// without a parent it becomes a root of the active scene.
    /// </summary>
    static Transform node(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        return go.transform;
    }

    [Fact]
    public void WorldPoseComposesParentTransforms()
    {
        Transform parent = node("parent");
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localRotation = Rotations.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        Transform child = node("child", parent);
        child.localPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned 90 degrees about Y to (2, 0, 0), then
        // moved by 10 along x.
        AssertVector.Near(new Vector3(12, 0, 0), child.position);
        AssertVector.Near(new Vector3(1, 0, 0), child.forward);
        AssertVector.Near(new Vector3(2, 2, 2), child.lossyScale);
        AssertVector.Near(child.position, parent.TransformPoint(child.localPosition));
        AssertVector.Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));
        // A vector takes the parent's scale and turn but not its position; a direction takes the
        // turn alone and keeps its length.
        AssertVector.Near(new Vector3(2, 0, 0), parent.TransformVector(Vectors.forward));
        AssertVector.Near(new Vector3(1, 0, 0), parent.TransformDirection(Vectors.forward));
        AssertVector.Near(Vectors.forward, parent.InverseTransformDirection(new Vector3(1, 0, 0)));
        // Turned back, the vector is (0, 0, 1); divided by the scale of 2 it is (0, 0, 0.5).
        AssertVector.Near(new Vector3(0, 0, 0.5f), parent.InverseTransformVector(new Vector3(1, 0, 0)));

        // Setting a world position solves for the local one: (0, 4, 0) from the parent, unchanged
        // by the turn about Y, halved by the scale to (0, 2, 0).
        child.position = new Vector3(10, 4, 0);
        AssertVector.Near(new Vector3(0, 2, 0), child.localPosition);
        child.rotation = Quaternion.Identity;
        AssertVector.SameRotation(Rotations.Euler(0, -90, 0), child.localRotation);
        // The local turn of -90 degrees reads back as 270.
        AssertVector.Near(new Vector3(0, 270, 0), child.localEulerAngles, 1e-3f);
    }

    [Fact]
    public void AnUnevenScaleActsAlongTheLocalAxesBeforeTheTurn()
    {
        // Scaled 2, 3, 4 along its own axes, turned a quarter about Z (x to y, y to -x), then moved 10 along x; under a
        // parent that is scaled 1, 1, 5 and moved 100 up. A point (1, 1, 1) of the child: (2, 3, 4), turned (-3, 2, 4),
        // moved (7, 2, 4); in the parent (7, 2, 20), then (7, 102, 20).
        Transform parent = node("parent");
        parent.localPosition = new Vector3(0, 100, 0);
        parent.localScale = new Vector3(1, 1, 5);
        Transform child = node("child", parent);
        child.localScale = new Vector3(2, 3, 4);
        child.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        child.localPosition = new Vector3(10, 0, 0);

        AssertVector.Near(new Vector3(7, 102, 20), child.TransformPoint(new Vector3(1, 1, 1)));
        // No moves apply to a vector: scaled and turned it is (-3, 2, 4), and the parent's z scale
        // of 5 makes it (-3, 2, 20).
        AssertVector.Near(new Vector3(-3, 2, 20), child.TransformVector(new Vector3(1, 1, 1)));
        AssertVector.Near(new Vector3(1, 1, 1), child.InverseTransformPoint(new Vector3(7, 102, 20)));
        Matrix4x4 m = child.localToWorldMatrix;
        // Rows of the matrix are the images of the child's axes: x doubled and turned onto y, y
        // tripled and turned onto -x, z stretched 4 * 5 = 20.
        AssertVector.Near(new Vector3(0, 2, 0), new Vector3(m.M11, m.M12, m.M13));
        AssertVector.Near(new Vector3(-3, 0, 0), new Vector3(m.M21, m.M22, m.M23));
        AssertVector.Near(new Vector3(0, 0, 20), new Vector3(m.M31, m.M32, m.M33));
    }

    [Fact]
    public void ReparentingKeepsWorldPoseOrLocalPoseAsAsked()
    {
        Transform a = node("a");
        a.SetPositionAndRotation(new Vector3(5, 0, 0), Rotations.Euler(0, 90, 0));
        Transform b = node("b");
        b.position = new Vector3(1, 2, 3);
        b.rotation = Rotations.Euler(10, 20, 30);

        // Keeping the world pose rewrites the local one: the offset from a, (-4, 2, 3), turned
        // back by 90 degrees about Y gives a local position of (-3, 2, -4).
        b.SetParent(a, true);
        AssertVector.Near(new Vector3(1, 2, 3), b.position);
        AssertVector.SameRotation(Rotations.Euler(10, 20, 30), b.rotation);
        Vector3 keptLocal = b.localPosition;

        // With false the local numbers stay as they are, so for a root they become the world
        // position.
        b.SetParent(null, false);
        AssertVector.Near(keptLocal, b.position);
        Assert.Null(b.parent);
        Assert.Contains(b.gameObject, SceneManager.GetActiveScene().GetRootGameObjects());

        b.SetParent(a, false);
        AssertVector.Near(keptLocal, b.localPosition);
        AssertVector.Near(a.TransformPoint(keptLocal), b.position);
        // b hangs under a here, so both calls would close a loop in the tree and are refused.
        Assert.Throws<ArgumentException>(() => a.SetParent(b));
        Assert.Throws<ArgumentException>(() => a.SetParent(a));
    }

    [Fact]
    public void ScaledParentKeepsWorldScaleOnReparent()
    {
        Transform parent = node("p");
        parent.localScale = new Vector3(2, 4, 0.5f);
        Transform child = node("c");
        child.localScale = new Vector3(1, 1, 1);
        // Without the second argument the world pose is kept, so the local scale becomes the
        // inverse of the parent's: 1/2, 1/4 and 1/0.5.
        child.SetParent(parent);
        AssertVector.Near(new Vector3(0.5f, 0.25f, 2f), child.localScale);
        AssertVector.Near(Vector3.One, child.lossyScale);
    }

    [Fact]
    public void SiblingOrderAndFindByPath()
    {
        Transform root = node("root");
        Transform a = node("a", root), b = node("b", root), c = node("c", root);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a.GetSiblingIndex(), b.GetSiblingIndex(), c.GetSiblingIndex() });
        c.SetAsFirstSibling();
        Assert.Same(c, root.GetChild(0));
        // The order goes from a b c to c a b, then to c b a.
        a.SetAsLastSibling();
        Assert.Equal("c b a", string.Join(' ', Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).name)));
        b.SetSiblingIndex(0);
        Assert.Equal(0, b.GetSiblingIndex());

        Transform deep = node("deep", node("mid", a));
        deep.gameObject.SetActive(false);
        Assert.Same(deep, root.Find("a/mid/deep"));
        Assert.Same(a, root.Find("a"));
        // A path starts at the direct children and is not searched deeper, so mid is found only
        // through a. Being inactive does not hide deep.
        Assert.Null(root.Find("mid"));
        Assert.Null(root.Find("a/nothing"));
        Assert.Same(root, deep.root);
        Assert.True(deep.IsChildOf(root));
        Assert.True(root.IsChildOf(root));
        Assert.False(root.IsChildOf(deep));

        Transform other = node("other");
        // Roots are siblings of one another within their scene: root has index 0, so other has 1.
        Assert.Equal(1, other.GetSiblingIndex());
        other.SetAsFirstSibling();
        Assert.Same(other.gameObject, SceneManager.GetActiveScene().GetRootGameObjects()[0]);
    }

    [Fact]
    public void VersionRisesWhenAnAncestorMoves()
    {
        Transform parent = node("p");
        Transform child = node("c", parent);
        int before = child.version;
        Assert.Equal(before, child.version);
        // Cleared first, so that a true value below can come only from the parent's move.
        child.hasChanged = false;
        parent.localPosition = new Vector3(0, 1, 0);
        Assert.True(child.hasChanged);
        Assert.True(child.version > before);
        AssertVector.Near(new Vector3(0, 1, 0), child.position);
    }

    [Fact]
    public void DirectionSettersAndHelpers()
    {
        Transform t = node("t");
        t.forward = new Vector3(1, 0, 0);
        AssertVector.Near(new Vector3(0, 90, 0), t.eulerAngles, 1e-3f);
        t.rotation = Quaternion.Identity;
        t.up = new Vector3(1, 0, 0);
        AssertVector.Near(new Vector3(1, 0, 0), t.up);
        t.rotation = Quaternion.Identity;
        t.Rotate(new Vector3(0, 90, 0));
        AssertVector.Near(new Vector3(1, 0, 0), t.forward);
        // Translate moves along the transform's own axes; after the quarter turn its z points
        // along world x.
        t.Translate(new Vector3(0, 0, 2));
        AssertVector.Near(new Vector3(2, 0, 0), t.position);
        t.LookAt(new Vector3(2, 0, -5));
        AssertVector.Near(new Vector3(0, 0, -1), t.forward);
        // An all-zero quaternion is no rotation, and the setter stores the identity in its place.
        t.localRotation = default;
        Assert.Equal(Quaternion.Identity, t.localRotation);
        Matrix4x4 m = t.localToWorldMatrix * t.worldToLocalMatrix;
        // The product may miss the exact identity by rounding, so carrying a point through it to
        // within 1e-4 also passes.
        Assert.True(Matrix4x4.Identity.Equals(m) || Vector3.Distance(Vector3.Transform(new Vector3(1, 2, 3), m), new Vector3(1, 2, 3)) < 1e-4f);
    }
}

/*
 * Checks how GameObjectElement gets an engine object, places it under its parent element and lets
 * go of it. Each test builds a small tree of elements and reads names, parents, layers and active
 * flags from the objects behind them. Elements built from a template draw their instance from a
 * pool, which the base class resets in Dispose after each test.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests;

public sealed class GameObjectElementTests : ElementsTestBase
{
    /// <summary>
    /// Writes down the state of gameObject at both release hooks, so a single journal shows the
    /// order of the hooks and whether the object was still there at each.
    /// </summary>
    sealed class Journaled(Element? parent, GameObject prefab, List<string> journal, bool allowReturn)
        : GameObjectElement(parent, name: "journaled", prefab: prefab, allowGameObjectReturn: allowReturn)
    {
        protected override void beforeGameObjectDestroyed() => journal.Add("before, live " + !gameObject!.isDestroyed);

        protected override void virtualOnDestroy() => journal.Add("released, object " + (gameObject == null ? "gone" : "held"));
    }

    /// <summary>
    /// Each call gives a new template with its own instance ID and so its own pool key; a test that
    /// wants sharing has to keep one template.
    /// </summary>
    static GameObject prefab()
    {
        var t = new GameObject("spark");
        new GameObject("glow").transform.SetParent(t.transform, false);
        return t;
    }

    [Fact]
    public void An_unnamed_element_gets_a_fresh_object_of_the_default_name_that_children_attach_to()
    {
        var owner = new GameObjectElement(null, placement: new GameObjectPlacement { position = new Vector3(1, 0, 0) });
        var child = new GameObjectElement(owner, name: "child", placement: new GameObjectPlacement { position = new Vector3(0, 2, 0) });
        Assert.Equal("game-object-element", owner.gameObject!.name);
        Assert.Equal(SceneManager.dontDestroyOnLoadSceneName, owner.gameObject.scene.name);
        Assert.Same(owner.transform, child.transform!.parent);
        // Placement positions are local: the owner's (1, 0, 0) plus the child's (0, 2, 0) gives
        // (1, 2, 0) in the world.
        Assert.Equal(new Vector3(1, 2, 0), child.transform.position);
        Assert.Same(child.getOrAddComponent<AudioSource>(), child.getOrAddComponent<AudioSource>());
    }

    [Fact]
    public void Elements_from_one_in_memory_template_share_a_pool_key_and_reuse_the_instance()
    {
        GameObject template = prefab();
        var first = new GameObjectElement(null, name: "first", prefab: template);
        GameObject instance = first.gameObject!;
        // An in-memory template is keyed by name and instance ID, and the element's name goes in
        // front, so reuse by the second element changes only the prefix from first to second.
        string key = "spark:" + template.GetInstanceID();
        Assert.Equal("first:" + key, instance.name);
        first.destroy();
        Assert.False(instance.activeSelf);

        var second = new GameObjectElement(null, name: "second", prefab: template);
        Assert.Same(instance, second.gameObject);
        Assert.Equal("second:" + key, instance.name);
        Assert.True(instance.activeSelf);
    }

    [Theory]
    [InlineData(true, "returned")]
    [InlineData(false, "destroyed")]
    public void Release_runs_the_last_hook_first_then_returns_or_destroys(bool allowReturn, string outcome)
    {
        var journal = new List<string>();
        var element = new Journaled(null, prefab(), journal, allowReturn);
        GameObject instance = element.gameObject!;
        element.destroy();
        // A frame passes so that a deferred destroy has happened before isDestroyed is read.
        frames();

        Assert.Equal(["before, live True", "released, object gone"], journal);
        Assert.Equal(outcome, instance.isDestroyed ? "destroyed" : "returned");
        Assert.Null(element.gameObject);
        Assert.Null(element.transform);
        var e = Assert.Throws<InvalidOperationException>(() => element.getOrAddComponent<AudioSource>());
        Assert.Equal("getOrAddComponent game object is null: journaled", e.Message);
    }

    [Fact]
    public void Layer_comes_from_the_parent_unless_forced_and_reaches_every_descendant()
    {
        var owner = new GameObjectElement(null, name: "owner");
        // Set before the children are built, since they take the owner's layer. Each pair below is
        // the layer of an instance's root and of its glow child.
        owner.gameObject!.layer = 5;
        var inherited = new GameObjectElement(owner, prefab: prefab());
        var forced = new GameObjectElement(owner, prefab: prefab(), placement: new GameObjectPlacement { layer = 8 });
        Assert.Equal([5, 5], new[] { inherited.gameObject!.layer, inherited.transform!.GetChild(0).gameObject.layer });
        Assert.Equal([8, 8], new[] { forced.gameObject!.layer, forced.transform!.GetChild(0).gameObject.layer });
    }

    [Fact]
    public void World_scale_divides_by_the_parents_smallest_axis_and_a_null_override_leaves_the_object_at_the_root()
    {
        var owner = new GameObjectElement(null, name: "owner", placement: new GameObjectPlacement { scale = new Vector3(2, 4, 0.5f) });
        // With no scale given the wanted world scale is 1, and 1 / 0.5 = 2 goes on every axis.
        // Dividing axis by axis would give (0.5, 0.25, 2) instead.
        var scaled = new GameObjectElement(owner, placement: new GameObjectPlacement { scaleIsWorld = true });
        Assert.Equal(new Vector3(2, 2, 2), scaled.transform!.localScale);

        // A container that holds null is an override to no parent, unlike a missing container,
        // which leaves the owner as parent.
        var loose = new GameObjectElement(owner, placement: new GameObjectPlacement { parentTransformOverride = new ValueContainer<Transform?>(null) });
        Assert.Null(loose.transform!.parent);
    }

    [Fact]
    public void Hiding_switches_the_object_off_and_a_self_hidden_child_stays_off_when_its_owner_comes_back()
    {
        var owner = new GameObjectElement(null, name: "owner");
        var child = new GameObjectElement(owner, name: "child");
        // The child's own hide is kept apart from its owner's, so unhiding the owner must not
        // bring the child back.
        child.hide();
        owner.hide();
        Assert.False(owner.gameObject!.activeSelf);
        owner.unhide();
        Assert.True(owner.gameObject.activeSelf);
        Assert.False(child.gameObject!.activeSelf);
    }

    [Fact]
    public void A_moved_element_takes_its_new_owners_place_transform_layer_and_visibility_and_brings_what_it_owns()
    {
        var from = new GameObjectElement(null, name: "from");
        var to = new GameObjectElement(null, name: "to");
        to.gameObject!.layer = 5;
        var moved = new GameObjectElement(from, name: "moved", placement: new GameObjectPlacement { position = new Vector3(0, 2, 0) });
        var inner = new GameObjectElement(moved, name: "inner");
        to.hide();

        moved.moveTo(to);
        Assert.Same(to, moved.parent);
        Assert.Empty(from.children);
        Assert.Contains(moved, to.children);
        Assert.Same(to.mountForChildren, moved.mount);
        Assert.Same(to.transform, moved.transform!.parent);
        Assert.Equal(new Vector3(0, 2, 0), moved.transform.localPosition);
        Assert.Equal(5, inner.gameObject!.layer);
        Assert.True(moved.isHiddenInHierarchy);
        Assert.False(moved.gameObject!.activeSelf);
        Assert.True(inner.isHiddenInHierarchy);

        // Out to a shown owner it shows again, unless it is hidden itself.
        moved.moveTo(from);
        Assert.Same(from.transform, moved.transform.parent);
        Assert.True(moved.gameObject.activeInHierarchy && inner.gameObject.activeInHierarchy);
        // The element is now hidden by its own call; passing through a hidden owner and back to a
        // shown one must not wipe that out.
        moved.hide();
        moved.moveTo(to);
        to.unhide();
        moved.moveTo(from);
        Assert.False(moved.gameObject.activeSelf);

        // An element can't go under its own descendant, which would close a loop in the tree. A
        // destroyed target is refused with another exception type, and the parent stays as it was.
        Assert.Throws<ArgumentException>(() => moved.moveTo(inner));
        to.destroy();
        Assert.Throws<InvalidOperationException>(() => moved.moveTo(to));
        Assert.Same(from, moved.parent);
    }
}

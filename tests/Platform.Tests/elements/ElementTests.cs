/*
 * Checks the element tree: destruction, mounts, hiding, and the refusal of destroyed parents.
 * `Probe` elements write each hook call with their name to one shared journal, from which the
 * tests read both what ran and in what order. xUnit makes a new instance for each test, so the
 * journal starts empty; tests clear it between steps to see the calls of the next step alone.
 */
namespace Platform.Tests;

public sealed class ElementTests
{
    /// <summary>An element that records its hooks into a shared journal.</summary>
    sealed class Probe(Element? parent, string name, List<string> journal, Element? mountParent = null)
        : Element(parent, mountParent, name)
    {
        /// <summary>
        /// Runs inside the destroy hook, which lets a test look at other elements while a
        /// destruction is still under way.
        /// </summary>
        public Action? duringDestroy;

        protected override void onDestroy()
        {
            journal.Add("destroy " + name);
            duringDestroy?.Invoke();
        }

        protected override void onHide() => journal.Add("hide " + name);

        protected override void onUnhide() => journal.Add("unhide " + name);
    }

    /// <summary>
    /// Adds nothing to its base; the tests only compare it by reference.
    /// </summary>
    sealed class MountMark : Mount;

    readonly List<string> journal = new();

    [Fact]
    public void Destruction_runs_hooks_bottom_up_marks_top_down_and_clears_links()
    {
        var owner = new Probe(null, "owner", journal);
        var a = new Probe(owner, "a", journal);
        var b = new Probe(owner, "b", journal);
        var c = new Probe(b, "c", journal);
        bool? ownerDeadDuringC = null, bDeadDuringC = null;
        // `c` is the deepest element, so its hook runs before those of `b` and `owner`, yet both
        // must already be marked as destroyed.
        c.duringDestroy = () => (ownerDeadDuringC, bDeadDuringC) = (owner.isDestroyed, b.isDestroyed);
        // Taken while `c` is alive, to show that the callback answers with the state at the time
        // of the call.
        Func<bool> cAlive = c.isNotDestroyedCallback;

        owner.destroy();
        // A second destroy must do nothing: the journal below holds four entries, one for each
        // element.
        owner.destroy();

        // The order of the siblings `a` and `b` is left open.
        Assert.True(journal.IndexOf("destroy c") < journal.IndexOf("destroy b"));
        Assert.Equal("destroy owner", journal[^1]);
        Assert.Equal(4, journal.Count);
        Assert.Contains("destroy a", journal);
        Assert.Equal((true, true), (ownerDeadDuringC, bDeadDuringC));
        Assert.False(cAlive());
        Assert.True(c.isDestroyedCallback());
        foreach (Element e in new Element[] { owner, a, b, c })
        {
            Assert.Null(e.parent);
            Assert.Null(e.mountParent);
            Assert.Null(e.mount);
            Assert.Null(e.mountForChildren);
            Assert.Empty(e.children);
        }
    }

    [Fact]
    public void Destroying_a_child_leaves_its_owner_alone_and_a_mounted_element_goes_with_its_owner_only()
    {
        var x = new Probe(null, "x", journal) { mountForChildren = new MountMark() };
        var y = new Probe(null, "y", journal);
        // `y` owns this element, but its mount comes from `x`: ownership decides its lifetime, the
        // mount parent only its place.
        var mounted = new Probe(y, "mounted", journal, mountParent: x);
        var child = new Probe(x, "child", journal);
        Assert.Same(x.mountForChildren, mounted.mount);

        child.destroy();
        Assert.DoesNotContain(child, x.children);
        Assert.Equal(["destroy child"], journal);

        x.destroy();
        Assert.False(mounted.isDestroyed);
        y.destroy();
        Assert.True(mounted.isDestroyed);
    }

    [Fact]
    public void A_mount_parent_without_a_mount_for_children_passes_on_its_own_mount()
    {
        var root = new Probe(null, "root", journal) { mountForChildren = new MountMark() };
        var plain = new Probe(root, "plain", journal);
        // `plain` has no mount for children, so the search goes past it and `under` gets the mount
        // of `root`.
        var under = new Probe(null, "under", journal, mountParent: plain);
        Assert.Same(root.mountForChildren, plain.mount);
        Assert.Same(root.mountForChildren, under.mount);
        Assert.Same(root.mountForChildren, plain.getMountForChildrenRecursive());
    }

    [Fact]
    public void Hide_and_unhide_fire_on_effective_changes_only_owner_first()
    {
        var owner = new Probe(null, "owner", journal);
        var a = new Probe(owner, "a", journal);
        var self = new Probe(owner, "self", journal);
        var deep = new Probe(a, "deep", journal);
        // Hidden by its own flag, `self` stays out of every later change of its owner: no hook on
        // hiding, none on unhiding.
        self.hide();
        journal.Clear();

        owner.hide();
        // The owner is hidden already, so setting the property again must add no entry.
        owner.hidden = true;
        Assert.Equal("hide owner", journal[0]);
        // Sorted to compare the set of entries; the order that matters is checked on its own.
        Assert.Equal(["hide a", "hide deep", "hide owner"], journal.Order());
        Assert.True(journal.IndexOf("hide a") < journal.IndexOf("hide deep"));
        // Hiding an owner leaves the child's own flag alone; only the state in the hierarchy
        // changes.
        Assert.False(a.hidden);
        Assert.True(deep.isHiddenInHierarchy);

        journal.Clear();
        owner.visible = true;
        Assert.Equal(["unhide owner", "unhide a", "unhide deep"], journal);
        Assert.True(self.isHiddenInHierarchy);

        journal.Clear();
        // The flag is false already, so nothing changes and no hook runs.
        a.hidden = false;
        Assert.Empty(journal);
    }

    [Fact]
    public void Unhiding_a_child_under_a_hidden_owner_clears_its_flag_without_a_hook()
    {
        var owner = new Probe(null, "owner", journal);
        var child = new Probe(owner, "child", journal);
        owner.hide();
        child.hide();
        journal.Clear();

        // Only the child's own flag goes: the owner still hides it, so what is effective stays the
        // same and the hook waits for the owner.
        child.unhide();
        Assert.False(child.hidden);
        Assert.True(child.isHiddenInHierarchy);
        Assert.Empty(journal);

        owner.unhide();
        Assert.Equal(["unhide owner", "unhide child"], journal);
    }

    [Fact]
    public void An_element_made_under_a_hidden_owner_is_not_marked_and_gets_no_hooks()
    {
        var owner = new Probe(null, "owner", journal);
        owner.hide();
        var late = new Probe(owner, "late", journal);
        // A hidden owner's state is not taken over at construction, so unhiding the owner later is
        // no change for `late` and brings it no hook.
        Assert.False(late.isHiddenInHierarchy);
        journal.Clear();
        owner.unhide();
        Assert.Equal(["unhide owner"], journal);
    }

    [Fact]
    public void Destroyed_owner_or_mount_parent_is_refused()
    {
        var dead = new Probe(null, "dead", journal);
        dead.destroy();
        var live = new Probe(null, "live", journal);

        var e1 = Assert.Throws<InvalidOperationException>(() => new Probe(dead, "x", journal));
        Assert.Equal("Element added to destroyed parent", e1.Message);
        // The refused element must not be left among the children of the parent it named.
        Assert.Empty(dead.children);
        var e2 = Assert.Throws<InvalidOperationException>(() => new Probe(live, "y", journal, mountParent: dead));
        Assert.Equal("Element added to destroyed mount parent", e2.Message);
        // The owner is alive here and only the mount parent is dead, yet the failed construction
        // must leave no child on the owner either.
        Assert.Empty(live.children);
    }
}

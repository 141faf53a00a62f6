namespace Platform;

/// <summary>
/// A node of the retained element tree. Its owner (<see cref="parent"/>) destroys and hides it along with
/// itself; its placement (<see cref="mount"/>) says where its visual lives and may come from another element.
/// Destruction runs the hooks bottom-up and marks destroyed top-down; hiding and unhiding walk owners before
/// their children and fire the hooks only when the effective (in-hierarchy) state changes. Main thread only.
/// </summary>
public class Element
{
    Element? _parent;
    Element? _mountParent;
    bool _isDestroyed;
    bool _hidden;
    bool _isHiddenInHierarchy;
    Mount? _mount;

    public string? name;

    Func<bool>? _isDestroyedCallback;
    Func<bool>? _isNotDestroyedCallback;

    /// <summary>Answers whether this element is destroyed; a cheap liveness test for asynchronous work.</summary>
    // Made at the first asking, the same one ever after: most elements are never asked, and a missile's fifteen
    // elements made thirty of them.
    public Func<bool> isDestroyedCallback => _isDestroyedCallback ??= () => _isDestroyed;

    /// <summary>Answers whether this element is still alive.</summary>
    public Func<bool> isNotDestroyedCallback => _isNotDestroyedCallback ??= () => !_isDestroyed;

    /// <summary>The mount this element offers to the elements placed under it; set by scene-object elements.</summary>
    public Mount? mountForChildren;

    /// <summary>The elements this one owns; unordered.</summary>
    public readonly HashSet<Element> children = new();

    public Element(Element? parent, Element? mountParent = null, string? name = null)
    {
        _parent = parent;
        _mountParent = mountParent;
        this.name = name;
        if (parent is { _isDestroyed: true }) throw new InvalidOperationException("Element added to destroyed parent");
        Element? m = mountParent ?? parent;
        if (m is { _isDestroyed: true }) throw new InvalidOperationException("Element added to destroyed mount parent");
        parent?.children.Add(this);
        if (m != null) _mount = m.getMountForChildrenRecursive();
    }

    public Element? parent => _parent;

    public Element? mountParent => _mountParent;

    public bool isDestroyed => _isDestroyed;

    public bool isNotDestroyed => !_isDestroyed;

    public bool isHiddenInHierarchy => _isHiddenInHierarchy;

    public Mount? mount => _mount;

    public bool hidden
    {
        get => _hidden;
        set
        {
            if (value == _hidden) return;
            if (value) hide();
            else unhide();
        }
    }

    public bool visible
    {
        get => !_hidden;
        set => hidden = !value;
    }

    public Mount? getMountForChildrenRecursive() => mountForChildren ?? _mount;

    public void destroy()
    {
        if (_isDestroyed) return;
        _parent?.children.Remove(this);
        dispatchOnDestroy();
        _parent = null;
        _mount = null;
        _mountParent = null;
        mountForChildren = null;
    }

    void dispatchOnDestroy()
    {
        onDestroying();
        _isDestroyed = true;
        if (children.Count > 0)
        {
            // Every destroyed child takes itself out of the live set, so walk a copy.
            foreach (Element child in new HashSet<Element>(children)) child.destroy();
            children.Clear();
        }
        onDestroy();
    }

    /// <summary>
    /// Puts this element under another owner, placed where that owner places its children: it is hidden in hierarchy
    /// from then on exactly when the new owner is or it is hidden itself. What it owns goes with it.
    /// </summary>
    public void moveTo(Element newParent)
    {
        ArgumentNullException.ThrowIfNull(newParent);
        if (_isDestroyed) throw new InvalidOperationException("A destroyed element cannot move");
        if (newParent._isDestroyed) throw new InvalidOperationException("Element moved to destroyed parent");
        for (Element? e = newParent; e != null; e = e._parent)
        {
            if (ReferenceEquals(e, this)) throw new ArgumentException("An element cannot move under itself or what it owns", nameof(newParent));
        }

        _parent?.children.Remove(this);
        _parent = newParent;
        _mountParent = null;
        newParent.children.Add(this);
        _mount = newParent.getMountForChildrenRecursive();
        onMoved();
        if (_hidden || newParent._isHiddenInHierarchy) hideInHierarchy();
        else unhideInHierarchy();
    }

    public void hide()
    {
        if (_hidden) return;
        _hidden = true;
        hideInHierarchy();
    }

    public void unhide()
    {
        if (!_hidden) return;
        _hidden = false;
        if (_parent == null || !_parent._isHiddenInHierarchy) unhideInHierarchy();
    }

    public void hideInHierarchy()
    {
        if (_isHiddenInHierarchy) return;
        _isHiddenInHierarchy = true;
        onHide();
        foreach (Element child in children) child.hideInHierarchy();
    }

    public void unhideInHierarchy()
    {
        if (!_isHiddenInHierarchy) return;
        _isHiddenInHierarchy = false;
        onUnhide();
        foreach (Element child in children)
        {
            if (!child._hidden) child.unhideInHierarchy();
        }
    }

    /// <summary>Runs once when the element starts to be destroyed, before anything it owns is: what it would keep can still move out.</summary>
    protected virtual void onDestroying()
    {
    }

    /// <summary>Runs after <see cref="moveTo"/> has set the new owner and placement, before the visibility follows them.</summary>
    protected virtual void onMoved()
    {
    }

    /// <summary>Runs once, after every owned descendant's, while this element's links are still set.</summary>
    protected virtual void onDestroy()
    {
    }

    /// <summary>Runs when the element becomes hidden in hierarchy.</summary>
    protected virtual void onHide()
    {
    }

    /// <summary>Runs when the element stops being hidden in hierarchy.</summary>
    protected virtual void onUnhide()
    {
    }
}

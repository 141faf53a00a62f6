namespace Engine;

/// <summary>
/// One world's bookkeeping of live behaviours, activation, destruction and copying. Every object it is handed belongs
/// to its world (the callers check that).
/// </summary>
internal sealed class WorldObjects
{
    readonly GameWorld world;
    internal readonly List<EngineObject> pendingDestroys = new();
    internal readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    internal readonly List<Behaviour> pendingStarts = new();
    internal readonly BehaviourList updates = new(b => b.updateSlot, (b, s) => b.updateSlot = s);
    internal readonly BehaviourList lateUpdates = new(b => b.lateUpdateSlot, (b, s) => b.lateUpdateSlot = s);
    internal readonly BehaviourList guis = new(b => b.guiSlot, (b, s) => b.guiSlot = s);

    internal WorldObjects(GameWorld world) => this.world = world;

    /// <summary>
    /// Rises whenever any of the world's objects changes its parent or component list: a lookup through the hierarchy
    /// (a collider's scene root and its components) stays right while this stays the same. It never goes back, not
    /// even at an engine reset, so a lookup kept from before one can never match a later count.
    /// </summary>
    internal long structureVersion;

    internal void structureChanged() => structureVersion++;

    // ----- components and life cycle -----

    internal Component addComponent(GameObject go, Component component)
    {
        if (go.isDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{go.name}'");
        component.attach(go);
        go.components.Add(component);
        structureChanged();
        if (component is Behaviour b && go.activeInHierarchyFlag) activate(b);
        return component;
    }

    void activate(Behaviour b)
    {
        if (b.isDestroyed) return;
        if (!b.awoken)
        {
            b.awoken = true;
            b.invokeAwake();
        }

        tryEnable(b);
    }

    internal void tryEnable(Behaviour b)
    {
        if (b.running || !b.enabled || !b.awoken || b.isDestroyed || !b.gameObject.activeInHierarchyFlag) return;
        b.running = true;
        if ((b.hooks & BehaviourHooks.Update) != 0) updates.add(b);
        if ((b.hooks & BehaviourHooks.LateUpdate) != 0) lateUpdates.add(b);
        if ((b.hooks & BehaviourHooks.OnGUI) != 0) guis.add(b);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStarts.Add(b);
        }

        b.onRunningChanged(true);
        b.invokeOnEnable();
    }

    internal void disable(Behaviour b)
    {
        if (!b.running) return;
        b.running = false;
        updates.remove(b);
        lateUpdates.remove(b);
        guis.remove(b);
        b.onRunningChanged(false);
        b.invokeOnDisable();
    }

    /// <summary>Brings the activeInHierarchy flags of a subtree up to date and runs the resulting calls, parents first.</summary>
    internal void refreshActive(GameObject go)
    {
        Transform? parent = go.transform.parentTransform;
        bool parentActive = parent != null ? parent.gameObject.activeInHierarchyFlag : go.placed;
        bool active = go.activeSelf && parentActive && !go.isDestroyed;
        if (active == go.activeInHierarchyFlag) return;
        // Objects shown and hidden every frame (HUD parts) come through here; the lists are pooled, one pair per
        // nesting level, since an enable or disable callback may activate other objects.
        List<GameObject> nodes = activationNodeLists.TryPop(out var pooledNodes) ? pooledNodes : new List<GameObject>();
        List<Component> snapshot = activationComponentLists.TryPop(out var pooledComponents) ? pooledComponents : new List<Component>();
        try
        {
            collectChanging(go, active, nodes);
            foreach (GameObject node in nodes) node.activeInHierarchyFlag = active;
            foreach (GameObject node in nodes)
            {
                if (node.activeInHierarchyFlag != active || node.isDestroyed) continue;
                // A copy: the callbacks may add or remove components.
                snapshot.Clear();
                snapshot.AddRange(node.components);
                foreach (Component c in snapshot)
                {
                    if (c is not Behaviour b || b.gameObject != node) continue;
                    if (active)
                    {
                        if (node.activeInHierarchyFlag) activate(b);
                    }
                    else
                    {
                        disable(b);
                    }
                }
            }
        }
        finally
        {
            nodes.Clear();
            snapshot.Clear();
            activationNodeLists.Push(nodes);
            activationComponentLists.Push(snapshot);
        }
    }

    readonly Stack<List<GameObject>> activationNodeLists = new();
    readonly Stack<List<Component>> activationComponentLists = new();

    void collectChanging(GameObject go, bool becomingActive, List<GameObject> nodes)
    {
        nodes.Add(go);
        foreach (Transform child in go.transform.children)
        {
            GameObject c = child.gameObject;
            if (becomingActive ? c.activeSelf : c.activeInHierarchyFlag) collectChanging(c, becomingActive, nodes);
        }
    }

    void collectTree(GameObject go, List<GameObject> nodes)
    {
        nodes.Add(go);
        foreach (Transform child in go.transform.children) collectTree(child.gameObject, nodes);
    }

    /// <summary>Destroys one of the world's game objects or components now.</summary>
    internal void destroyNow(EngineObject obj)
    {
        if (obj is GameObject go) destroyGameObject(go);
        else if (obj is Component component) destroyComponent(component);
    }

    internal void destroyGameObject(GameObject go)
    {
        if (go.isDestroyed) return;
        var nodes = new List<GameObject>();
        collectTree(go, nodes);
        foreach (GameObject node in nodes) node.activeInHierarchyFlag = false;
        // Copied before the walk (a behaviour's handlers may add or remove components), but only where a behaviour is: a
        // server rig's objects hold none, and a removed rig's hundred objects made two arrays each.
        foreach (GameObject node in nodes)
        {
            if (!holdsBehaviour(node)) continue;
            foreach (Component c in node.components.ToArray())
            {
                if (c is Behaviour b) disable(b);
            }
        }

        foreach (GameObject node in nodes)
        {
            if (!holdsBehaviour(node)) continue;
            foreach (Component c in node.components.ToArray())
            {
                if (c is Behaviour { awoken: true, isDestroyed: false } b) b.invokeOnDestroy();
            }
        }

        if (!go.isDestroyed && go.placed) go.transform.detach();
        foreach (GameObject node in nodes)
        {
            node.isDestroyed = true;
            node.isDestroyPending = false;
            node.placed = false;
            foreach (Component c in node.components)
            {
                c.isDestroyed = true;
                c.isDestroyPending = false;
            }
        }
    }

    static bool holdsBehaviour(GameObject node)
    {
        List<Component> components = node.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour) return true;
        }

        return false;
    }

    internal void destroyComponent(Component component)
    {
        if (!component.isAttached)
        {
            component.isDestroyed = true;
            return;
        }

        if (component is Behaviour b)
        {
            disable(b);
            if (b.awoken) b.invokeOnDestroy();
        }

        component.gameObject.components.Remove(component);
        structureChanged();
        component.isDestroyed = true;
        component.isDestroyPending = false;
    }

    /// <summary>Swaps a plain Transform for a subclass (for example a rect transform), keeping pose and hierarchy.</summary>
    internal Transform replaceTransform(GameObject go, Type type)
    {
        Transform old = go.transform;
        if (type.IsInstanceOfType(old)) return old;
        if (old.GetType() != typeof(Transform))
            throw new InvalidOperationException($"'{go.name}' already has a {old.GetType().Name}, which cannot become a {type.Name}");
        var t = (Transform)Activator.CreateInstance(type)!;
        // The swap's parent and child links change below; the object's own setTransform counts it as one change.
        t.attach(go);
        t.copyLocalPose(old);
        t.parentTransform = old.parentTransform;
        if (old.parentTransform != null)
        {
            List<Transform> siblings = old.parentTransform.children;
            siblings[siblings.IndexOf(old)] = t;
        }

        foreach (Transform child in old.children)
        {
            child.parentTransform = t;
            t.children.Add(child);
        }

        old.children.Clear();
        old.parentTransform = null;
        go.setTransform(t);
        old.isDestroyed = true;
        return t;
    }

    // ----- copying -----

    CopyContext? spareCopyContext;
    List<(Component source, Component copy)>? spareCopyPairs;

    internal GameObject instantiateReusable(GameObject original, ReusableCopy? destroyedCopy, out ReusableCopy copy)
    {
        bool again = destroyedCopy != null && destroyedCopy.isCopyOf(original) && destroyedCopy.canBeMadeAgainIn(world);
        copy = again ? destroyedCopy! : new ReusableCopy(original);
        return instantiate(original, null, null, withoutPresentation: true, copy, again);
    }

    internal GameObject instantiate(GameObject original, Transform? parent, (Vector3 position, Quaternion rotation)? pose,
        bool withoutPresentation = false, ReusableCopy? record = null, bool makeAgain = false)
    {
        if (original.isDestroyed) throw new ArgumentException($"Cannot copy the destroyed object '{original.name}'", nameof(original));
        // The original may be of any world (a loaded template is read, never changed); the copy is this world's.
        if (parent != null && !ReferenceEquals(parent.gameObject.world, world))
            throw new InvalidOperationException($"Cannot place a copy of '{original.name}' made in {world} under '{parent.name}' of {parent.gameObject.world}: an object stays in the world it was made in");
        // The map and the pairs of the last copy serve again once emptied: a server copies an aircraft's template (some
        // hundred objects and components) at every spawn. A copy begun inside another (from a component's copy) makes its own.
        var context = spareCopyContext ?? new CopyContext();
        var pairs = spareCopyPairs ?? new List<(Component source, Component copy)>();
        (spareCopyContext, spareCopyPairs) = (null, null);
        GameObject copy;
        try
        {
            var made = new CopyRecord(record, makeAgain);
            if (record != null && !makeAgain) record.objects.Clear();
            copy = copyTree(original, context, pairs, withoutPresentation, ref made);
            foreach ((Component source, Component target) in pairs)
            {
                try
                {
                    target.copyFrom(source, context);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        finally
        {
            context.clear();
            pairs.Clear();
            (spareCopyContext, spareCopyPairs) = (context, pairs);
        }

        Scene scene = parent != null ? parent.gameObject.scene : world.scenes.GetActiveScene();
        copy.transform.place(parent, scene);
        if (pose is { } p) copy.transform.SetPositionAndRotation(p.position, p.rotation);
        else if (parent == null && original.transform.parentTransform != null)
        {
            Transform source = original.transform;
            copy.transform.SetPositionAndRotation(source.position, source.rotation);
            copy.transform.localScale = source.lossyScale;
        }

        refreshActive(copy);
        return copy;
    }

    /// <summary>Where a copy's objects come from: new ones, recorded when <see cref="record"/> is given, or the record's destroyed ones in order.</summary>
    struct CopyRecord(ReusableCopy? record, bool makeAgain)
    {
        public readonly ReusableCopy? record = record;
        public readonly bool makeAgain = makeAgain;
        public int next;
    }

    GameObject copyTree(GameObject source, CopyContext context, List<(Component, Component)> pairs, bool withoutPresentation, ref CopyRecord made)
    {
        // Sized once to what the copy will hold: a copy outlives the frame (a server rig lives a whole life), so the
        // lists' spare room and the arrays they outgrew would be carried or left behind for every object copied.
        int componentCount = componentCountOfCopy(source, withoutPresentation);
        GameObject copy;
        if (made.makeAgain)
        {
            copy = made.record!.objects[made.next++];
            copy.reviveAsCopy(source.name, world.scenes.GetActiveScene(), componentCount);
        }
        else
        {
            copy = new GameObject(source.name, world.scenes.GetActiveScene(), false, source.transform.GetType(), componentCount);
            made.record?.objects.Add(copy);
        }

        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.setActiveSelfSilently(source.activeSelf);
        copy.transform.children.Capacity = source.transform.children.Count;
        context.add(source, copy);
        context.add(source.transform, copy.transform);
        pairs.Add((source.transform, copy.transform));
        for (int i = 1; i < source.components.Count; i++)
        {
            Component original = source.components[i];
            if (withoutPresentation && original is IPresentationComponent)
            {
                context.leaveOut(original);
                continue;
            }

            var component = original is IConstructedForCopy constructedForCopy
                ? constructedForCopy.newForCopy()
                : (Component)(Activator.CreateInstance(original.GetType())
                    ?? throw new InvalidOperationException($"{original.GetType().FullName} cannot be copied"));
            component.attach(copy);
            copy.components.Add(component);
            structureChanged();
            context.add(original, component);
            pairs.Add((original, component));
        }

        foreach (Transform child in source.transform.children)
        {
            GameObject childCopy = copyTree(child.gameObject, context, pairs, withoutPresentation, ref made);
            childCopy.transform.parentTransform = copy.transform;
            structureChanged();
            copy.transform.children.Add(childCopy.transform);
            childCopy.placed = true;
        }

        return copy;
    }

    /// <summary>How many components a copy of <paramref name="source"/> gets: all of them, or all but its presentation.</summary>
    static int componentCountOfCopy(GameObject source, bool withoutPresentation)
    {
        if (!withoutPresentation) return source.components.Count;
        int count = 0;
        foreach (Component component in source.components)
        {
            if (component is not IPresentationComponent) count++;
        }

        return count;
    }

    // ----- queries -----

    internal void collect<T>(List<T> results, bool includeInactive) where T : class
    {
        // By index: the scene list is handed out as an interface, whose enumerator would be a new object a call.
        IReadOnlyList<Scene> scenes = world.scenes.loadedScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            foreach (GameObject root in scenes[i].roots) collectFrom(root, results, includeInactive);
        }
    }

    void collectFrom<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchyFlag) return;
        if (go is T asT) results.Add(asT);
        go.appendComponents(results);
        foreach (Transform child in go.transform.children) collectFrom(child.gameObject, results, includeInactive);
    }

    // ----- frame passes -----

    internal void runStarts()
    {
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            Behaviour b = pendingStarts[i];
            b.startQueued = false;
            if (b.running && !b.started)
            {
                b.started = true;
                b.invokeStart();
            }
        }

        pendingStarts.Clear();
    }

    internal void runUpdates() => runPass(updates, BehaviourHooks.Update);

    internal void runLateUpdates() => runPass(lateUpdates, BehaviourHooks.LateUpdate);

    internal void runGui() => runPass(guis, BehaviourHooks.OnGUI);

    /// <summary>One call to every started, running behaviour of the list; ones enabled during the pass wait for the next.</summary>
    void runPass(BehaviourList list, BehaviourHooks hook)
    {
        int n = list.count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = list[i];
            if (b is not { started: true, running: true }) continue;
            if (hook == BehaviourHooks.Update) b.invokeUpdate();
            else if (hook == BehaviourHooks.LateUpdate) b.invokeLateUpdate();
            else b.invokeOnGUI();
        }

        list.compact();
    }

    /// <summary>Deferred and due delayed destroys, then a requested scene load.</summary>
    internal void endOfFrame()
    {
        double now = world.clock.timeAsDouble;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due > now) continue;
            EngineObject.Destroy(delayedDestroys[i].obj);
            delayedDestroys.RemoveAt(i);
        }

        // Destroying can queue more destroys (from OnDestroy); run until none are left.
        for (int round = 0; pendingDestroys.Count > 0 && round < 100; round++)
        {
            EngineObject[] batch = pendingDestroys.ToArray();
            pendingDestroys.Clear();
            foreach (EngineObject obj in batch)
            {
                obj.isDestroyPending = false;
                if (obj is Transform t && t.isAttached && !t.isDestroyed) continue;
                EngineObject.DestroyImmediate(obj);
            }
        }

        world.scenes.processPendingLoad();
    }

    /// <summary>Lists a broadcast collects its receivers into, kept for the next one: a focus change comes in the
    /// middle of a steady frame (another window on the same screen takes the focus), and a receiver may broadcast
    /// again from its handler, so each broadcast takes a list of its own.</summary>
    readonly Stack<List<Behaviour>> spareBroadcastLists = new();

    internal void broadcast(BehaviourHooks hook, bool value)
    {
        List<Behaviour> behaviours = spareBroadcastLists.Count > 0 ? spareBroadcastLists.Pop() : new List<Behaviour>();
        try
        {
            collect(behaviours, false);
            foreach (Behaviour b in behaviours)
            {
                if (!b.running || (b.hooks & hook) == 0) continue;
                if (hook == BehaviourHooks.OnApplicationPause) b.invokePause(value);
                else if (hook == BehaviourHooks.OnApplicationFocus) b.invokeFocus(value);
                else if (hook == BehaviourHooks.OnApplicationQuit) b.invokeQuit();
            }
        }
        finally
        {
            behaviours.Clear();
            spareBroadcastLists.Push(behaviours);
        }
    }

    internal void reset()
    {
        world.scenes.reset();
        pendingDestroys.Clear();
        delayedDestroys.Clear();
        pendingStarts.Clear();
        updates.clear();
        lateUpdates.clear();
        guis.clear();
    }
}

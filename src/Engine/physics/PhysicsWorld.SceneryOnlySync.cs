namespace Engine;

internal sealed partial class PhysicsWorld
{
    // The colliders and bodies a query filter by the scene root, whose answers hold while the structure stands, may take
    // (those under a root it does not turn down), found for that filter at a structure count and a whole look at the
    // world's colliders and bodies; and the transform count the last such sync looked at them at.
    readonly List<Collider> rootFilterColliders = new();
    readonly List<Rigidbody> rootFilterBodies = new();
    RootComponentFilter? rootFilterListsFor;
    long rootFilterListsAtStructure = -1;
    long rootFilterListsAtMembership = -1;
    long rootFilterSyncedTransformChanges = -1;

    // Rises with every sync that looked at the world's colliders and bodies after one came, went or changed its shapes.
    long membershipLooks;

    /// <summary>
    /// Brings up to date what a query with <paramref name="filter"/> can hit, for a filter whose answers hold while the
    /// world's structure stands: the colliders and bodies under every scene root it does not turn down, as the whole
    /// sync would bring them. Whatever else moved waits for the next whole sync (a query with another filter, or the
    /// step): the client's aircraft move and are drawn larger every frame after its physics step, and the HUD's
    /// scenery-only rays, its first casts after that, brought every aircraft's shapes up to date on the main thread
    /// where the step on the server's thread does it anyway. After a change to the colliders or bodies themselves, or
    /// with nothing moved since the whole sync, it is the whole sync.
    /// </summary>
    void syncFor(RootComponentFilter filter)
    {
        syncDestroys();
        if (changed || owner.transformChanges == syncedTransformChanges)
        {
            sync();
            return;
        }

        long structure = owner.objects.structureVersion;
        if (!ReferenceEquals(filter, rootFilterListsFor) || structure != rootFilterListsAtStructure || membershipLooks != rootFilterListsAtMembership)
        {
            listUnderAcceptedRoots(filter);
            rootFilterListsFor = filter;
            rootFilterListsAtStructure = structure;
            rootFilterListsAtMembership = membershipLooks;
            rootFilterSyncedTransformChanges = -1;
        }
        else if (owner.transformChanges == rootFilterSyncedTransformChanges) return;

        rootFilterSyncedTransformChanges = owner.transformChanges;
        for (int i = 0; i < rootFilterBodies.Count; i++) syncBody(rootFilterBodies[i]);
        for (int i = 0; i < rootFilterColliders.Count; i++)
        {
            Collider c = rootFilterColliders[i];
            Transform t = c.transform;
            int version = t.version;
            if (version != c.syncedVersion || c.shapeDirty) updateCollider(c, t, version);
        }
    }

    void listUnderAcceptedRoots(RootComponentFilter filter)
    {
        rootFilterColliders.Clear();
        rootFilterBodies.Clear();
        Type type = filter.componentType;
        foreach (Collider c in colliders)
        {
            if (filter.accepts(c.rootComponent(type))) rootFilterColliders.Add(c);
        }

        foreach (Rigidbody rb in rigidbodies)
        {
            if (filter.accepts(rb.transform.root.gameObject.GetComponent(type))) rootFilterBodies.Add(rb);
        }
    }
}
